namespace Gravesteel.Game.Scenes;

/// <summary>
/// Where each kind of layer stands in the UI's stack: the sort order of the canvas it sits on. A higher value
/// draws on top and takes the input first; inside one canvas a later panel stands over an earlier one. The table
/// is decided here once, and docs/architecture.md lists it.
/// </summary>
public static class LayerOrder
{
    /// <summary>The in-play HUD, the main menu and its panels, the splash and consent, the loading and game-complete screens.</summary>
    public const int Base = 0;

    /// <summary>The tutorial's hints, over the HUD controls they point at.</summary>
    public const int TutorialHint = 20;

    /// <summary>The pause panel: over a hint, so CONTINUE can be pressed while the attack hint is up.</summary>
    public const int Pause = 30;

    /// <summary>The controls page, opened from the settings panel, over it and the menu.</summary>
    public const int Controls = 35;

    /// <summary>The level-completed and level-failed panels, over pause: a level's end covers everything of play.</summary>
    public const int Results = 40;

    /// <summary>The daily-reward calendar and its reward popup, over the menu.</summary>
    public const int DailyRewards = 40;

    /// <summary>"Quit Gravesteel?", over the menu and everything it opens.</summary>
    public const int QuitPanel = 50;

    /// <summary>The ad service's "no advertisement" notice, over every game panel.</summary>
    public const int NotAvailable = 900;

    /// <summary>The banner: not modal, so it takes only its own clicks.</summary>
    public const int Banner = 950;

    /// <summary>Full-screen advertisements.</summary>
    public const int Advertisement = 1000;

    /// <summary>The store's review sheet, over every other panel.</summary>
    public const int ReviewSheet = 1100;

    /// <summary>The notice that a web page could not be opened: it answers a press on any layer, the review sheet's included.</summary>
    public const int LinkNotice = 1200;
}

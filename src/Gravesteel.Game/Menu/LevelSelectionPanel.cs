using System.Globalization;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Menu;

/// <summary>
/// One button per level in a horizontal list: open up to the stored progress, locked (with the lock marker,
/// each button's second child) beyond it, the list scrolled roughly to where the player stands.
/// </summary>
public sealed class LevelSelectionPanel : Script
{
    public const int LevelLoaderScene = 2;
    public const float MiddleScrollPosition = 0.35f;

    private const int LockMarkerChild = 1;

    public ScrollView? scrollRect;

    /// <summary>The button at position i starts level index i.</summary>
    public Button[] levelButtons = [];

    private UiLayer? focusScope;
    private bool warnedMissingMarker;
    private bool warnedNegativeProgress;

    /// <summary>The list's position for a level progress: three steps, not a proportion.</summary>
    public static float ScrollPositionFor(int progress) => progress switch
    {
        >= 2 and <= 5 => MiddleScrollPosition,
        < 6 => 0f,
        _ => 1f,
    };

    public void OnBackButtonPressed()
    {
        SFXManager.Instance?.PlayClickSfx();
        SceneObject.SetActive(false);
        if (MainMenuManager.Instance?.mainMenuPanel is { } menu && menu.IsAlive())
        {
            menu.SetActive(true);
        }
        else
        {
            Log.Warning("LevelSelectionPanel: there is no main menu panel to return to.");
        }
    }

    public void OnLevelButtonPressed(int levelIndex)
    {
        AdditiveSceneManager.levelNumber = levelIndex;
        Engine.LoadScene(LevelLoaderScene);
    }

    protected override void OnCreated() => focusScope = SceneObject.GetComponent<UiLayer>();

    protected override void OnShown()
    {
        var progress = Store.GetInt(SaveKeys.CurrentLevel);
        if (progress < 0)
        {
            // Only a damaged store holds this; the first level is always open, as on a fresh install.
            if (!warnedNegativeProgress)
            {
                warnedNegativeProgress = true;
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "LevelSelectionPanel: stored level progress {0} is below 0; only the first level is open.", progress));
            }

            progress = 0;
        }

        for (var i = 0; i < levelButtons.Length; i++)
        {
            var button = levelButtons[i];
            if (button is null || button.IsDestroyed)
            {
                continue;
            }

            var open = i <= progress;
            button.Interactable = open;
            if (button.SceneObject.ChildCount > LockMarkerChild)
            {
                button.SceneObject.GetChild(LockMarkerChild).SetActive(!open);
            }
            else if (!warnedMissingMarker)
            {
                warnedMissingMarker = true;
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "LevelSelectionPanel: level button {0} has no lock marker as its second child.", i));
            }
        }

        if (scrollRect is not null)
        {
            scrollRect.NormalizedPosition = ScrollPositionFor(progress);
        }

        // The keys start on the furthest open level: the one a returning player most likely wants.
        var furthest = Math.Min(progress, levelButtons.Length - 1);
        if (focusScope is not null && furthest >= 0 && levelButtons[furthest] is { IsDestroyed: false } next)
        {
            Engine.Ui.Navigation.FocusOn(next);
        }
    }
}

/*
 * Goes back to the main menu in four ways and checks that the calendar object captured beforehand
 * is still the one in use, stays hidden, and becomes the top layer when its button is tapped. The
 * theory takes its case names from a static list, and a switch turns each name into the taps that
 * lead to a menu. All the cases then meet in the same wait and the same checks.
 */
using Gravesteel.Game.Menu;
using Gravesteel.Game.Scenes;

namespace Gravesteel.Game.Tests.Layers;

/// <summary>The menu's DAILY REWARD button in every menu built after the first: it opens the calendar that stayed.</summary>
public sealed class RewardButtonTests
{
    /// <summary>
    /// These names must match the switch labels letter for letter. The switch has no default, so a
    /// misspelt name would run no steps and the checks would look at the first menu again.
    /// </summary>
    public static TheoryData<string> Returns => new() { "quit from a level", "home from a lost level", "the calendar's reload", "the menu twice" };

    [Theory]
    [MemberData(nameof(Returns))]
    public void TheButtonOpensTheCalendarThatStayed(string how)
    {
        using var rig = new LayersRig(dailyRewards: LayersRig.DeviceClock with { IsDebug = true });
        LayerCases.InMenu(rig);
        rig.CalendarReady();
        CloseCalendarIfOpen(rig);
        var kept = rig.Calendar;

        switch (how)
        {
            case "quit from a level":
                rig.PlayLevel(1);
                rig.Tap(rig.Gameplay, "Pause");
                rig.Tap(rig.PausePanel, "Quit");
                break;
            case "home from a lost level":
                LayerCases.Defeat(LayerCases.InPlay(rig));
                rig.Tap(rig.FailedPanel, "Home");
                break;
            case "the calendar's reload":
                rig.Tap(rig.MenuButton("Daily Reward"));
                rig.Tap(LayersRig.Named(kept.canvas!, "Reload Scene"));
                break;
            case "the menu twice":
                rig.OpenMenu();
                rig.OpenMenu();
                break;
        }

        rig.Until(() => rig.SceneName == MainMenuScene.Name && MainMenuManager.Instance is not null, "the menu never came back");
        // A new menu may open the calendar by itself as it starts, so two frames run before it is
        // closed; the hidden check below depends on that.
        rig.Host.Step();
        rig.Host.Step();
        CloseCalendarIfOpen(rig);
        Assert.Same(kept, rig.Calendar);
        Assert.False(kept.canvas!.ActiveSelf);

        rig.Tap(rig.MenuButton("Daily Reward"));
        Assert.True(kept.canvas.ActiveInHierarchy, "DAILY REWARD opened nothing");
        // Being active is not enough: the calendar also has to be the top layer.
        Assert.Same(kept.canvas.GetComponent<Engine.UI.UiLayer>(), rig.Layers.Top);
    }

    // A calendar with something to claim opens by itself on a menu start; this test wants it shut first.
    private static void CloseCalendarIfOpen(LayersRig rig)
    {
        if (rig.Calendar.canvas is { ActiveInHierarchy: true } canvas)
        {
            rig.Press(Engine.Input.Key.Escape);
            Assert.False(canvas.ActiveInHierarchy);
        }
    }
}

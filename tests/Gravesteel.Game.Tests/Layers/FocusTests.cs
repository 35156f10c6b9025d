/*
 * Checks which control has the keyboard and gamepad focus as panels open, close or hide a button,
 * and when the menu returns after a level. Tests reach their starting point through LayerCases,
 * act on the LayersRig with keys or taps, then compare Navigation.FocusedButton or FocusedControl
 * with the expected control. Several go on to press Enter, which proves that the focused button
 * really acts. Layers.Top tells which panel is in front.
 */
using System.Globalization;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Menu;
using DailyRewardsFacility = Gravesteel.Game.Menu.DailyRewards;

namespace Gravesteel.Game.Tests.Layers;

/// <summary>Where the keyboard and gamepad focus lands as the game's panels come and go.</summary>
public sealed class FocusTests
{
    /// <summary>
    /// Two layers are open, the notice above the offer. One Esc may close only the upper one, and
    /// the focus must then move to a button of the offer, not stay on the hidden OK.
    /// </summary>
    [Fact]
    public void TheNotAvailableNoticeFocusesOkAndEscClosesItAloneBackToTheOffer()
    {
        using var rig = LayerCases.Named(LayerCases.NotAvailable).Open();
        var notice = rig.Ads.adNotAvailableCanvas!;
        var popup = LayerCases.Popup(rig);
        Assert.Equal("OK", rig.Navigation.FocusedButton?.SceneObject.Name);

        rig.Press(Key.Escape);

        Assert.False(notice.ActiveSelf);
        Assert.True(popup.ActiveSelf);
        Assert.Same(LayersRig.LayerOn(popup), rig.Layers.Top);
        Assert.Equal("Free Coins", rig.Navigation.FocusedButton?.SceneObject.Name);
    }

    /// <summary>
    /// Each row pairs a state of the daily reward with the button that should hold the focus: Claim
    /// only when a reward can be taken, otherwise the close button.
    /// </summary>
    public static TheoryData<string, string> Calendars => new()
    {
        { "a reward waits", "Claim" },
        { "claimed an hour ago", "Close Calendar" },
        { "no clock", "Close Calendar" },
    };

    [Theory]
    [MemberData(nameof(Calendars))]
    public void TheCalendarFocusesClaimOrCloseWhenNothingCanBeClaimed(string state, string focused)
    {
        var clock = state == "no clock" ? DailyRewardSettings.Offline : LayersRig.DeviceClock;
        using var rig = new LayersRig(dailyRewards: clock, prepare: h =>
        {
            // The store is filled in the prepare callback, handed over as the rig is built, so the
            // menu finds the earlier claim already saved. An hour is too short a wait for the next
            // reward, and the time is written in the culture-independent round-trip format "O".
            if (state == "claimed an hour ago")
            {
                h.Store.SetInt(DailyRewardsFacility.LastRewardKey, 1);
                h.Store.SetString(DailyRewardsFacility.LastRewardTimeKey, DateTime.Now.AddHours(-1).ToString("O", CultureInfo.InvariantCulture));
            }
        });
        LayerCases.InMenu(rig).CalendarReady();
        // The calendar may already have opened by itself; the menu button is tapped only if it has
        // not, so every state arrives at the same open panel.
        if (!rig.Calendar.canvas!.ActiveSelf)
        {
            rig.Tap(rig.MenuButton("Daily Reward"));
        }

        Assert.Same(LayersRig.LayerOn(rig.Calendar.canvas), rig.Layers.Top);
        Assert.Equal(focused, rig.Navigation.FocusedButton?.SceneObject.Name);
    }

    public static TheoryData<string> WaysHome => new() { "pause, quit", "completed, home", "failed, home" };

    [Theory]
    [MemberData(nameof(WaysHome))]
    public void PlayHasTheFocusWhenTheMenuComesBackFromALevel(string way)
    {
        using var rig = LayerCases.InPlay(new LayersRig());
        switch (way)
        {
            case "pause, quit":
                rig.Press(Key.Escape);
                rig.Tap(rig.PausePanel, "Quit");
                break;
            case "completed, home":
                LayerCases.Victory(rig);
                rig.Tap(rig.CompletedPanel, "Home");
                break;
            case "failed, home":
                LayerCases.Defeat(rig);
                rig.Tap(rig.FailedPanel, "Home");
                break;
        }

        // One more step lets the return to the menu settle before the scene name and the focus are
        // read.
        rig.Host.Step();
        Assert.Equal(MainMenuScene.Name, rig.SceneName);
        Assert.Equal("Play", rig.Navigation.FocusedButton?.SceneObject.Name);

        rig.Press(Key.Enter);
        Assert.True(rig.Menu.levelSelectionPanel!.ActiveSelf);
    }

    [Fact]
    public void AfterClaimHidesItselfTheFocusIsOnNext()
    {
        using var rig = LayerCases.InPlay(new LayersRig());
        LayerCases.Victory(rig);
        Assert.Equal("Claim", rig.Navigation.FocusedButton?.SceneObject.Name);
        // The gold is noted before the claim, because the test checks only that it grows and not
        // by how much.
        var gold = rig.Gold;

        rig.Press(Key.Enter);

        Assert.False(LayersRig.Named(rig.CompletedPanel, "Claim").ActiveSelf);
        Assert.True(rig.Gold > gold);
        // Claim had the focus and has just hidden itself. Without a move to Next, the second Enter
        // would have no visible button to press and the next level would not load.
        Assert.Equal("Next", rig.Navigation.FocusedButton?.SceneObject.Name);

        rig.Press(Key.Enter);
        rig.Host.Step();
        Assert.Equal("Level3", rig.SceneName);
    }

    /// <summary>
    /// Six menu buttons, each opened by keys and by pointer, give twelve cases.
    /// </summary>
    public static TheoryData<string, Device> MenuButtons
    {
        get
        {
            var rows = new TheoryData<string, Device>();
            foreach (var name in new[] { "Settings", "Rate Us", "Profile Button", "Daily Reward", "Fighters", "Levels" })
            {
                rows.Add(name, Device.Keys);
                rows.Add(name, Device.Pointer);
            }

            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(MenuButtons))]
    public void ClosingAPanelGivesTheFocusBackToTheMenuButtonThatOpenedIt(string name, Device openedWith)
    {
        using var rig = LayerCases.InMenu(new LayersRig());
        var button = rig.MenuButton(name).GetComponent<Button>()!;
        if (openedWith == Device.Keys)
        {
            Assert.True(rig.TabTo(button));
            rig.Press(Key.Enter);
        }
        else
        {
            rig.Tap(button);
        }

        // Guards the test itself: if no panel had opened, the main menu would still be on top and
        // the checks after Esc could pass without proving anything.
        Assert.NotSame(LayersRig.LayerOn(rig.MainMenuPanel), rig.Layers.Top);

        rig.Press(Key.Escape);
        Assert.Same(LayersRig.LayerOn(rig.MainMenuPanel), rig.Layers.Top);
        // The focus returns to the same button even when it was opened by a tap, where no Tab had
        // placed the focus there first.
        Assert.Same(button, rig.Navigation.FocusedControl);
    }

    [Fact]
    public void TheProfileNameFieldIsReachedWithTabTakesTheTypingAndEnterOnlyEndsTheEdit()
    {
        using var rig = LayerCases.Named(LayerCases.Profile).Open();
        var profile = rig.Menu.profilePanel!.GetComponent<ProfilePanel>()!;
        var field = profile.inputField!;
        // The log hears only presses made after this call, on buttons that exist by now, so it is
        // started after the panel is open and before the first Tab.
        var clicks = ClickLog.Watch(rig);
        Assert.True(rig.TabTo(field));

        // Reached from the keys, the field is ready for typing at once.
        Assert.Same(field, rig.Host.Engine.Ui.FocusedField);
        rig.Host.Type("Ana");
        Assert.Equal("Ana", field.Text);

        rig.Press(Key.Enter);

        // Two kinds of focus part here: Enter ends the typing, so no field takes text any more,
        // while the navigation focus stays on the field and the panel stays open.
        Assert.Null(rig.Host.Engine.Ui.FocusedField);
        Assert.Same(field, rig.Navigation.FocusedControl);
        Assert.True(profile.SceneObject.ActiveSelf);
        // The stored name is still the old one: ending the edit does not save "Ana". The empty
        // click log shows that Enter did not press a button on the panel either.
        Assert.Equal("Tester", rig.Host.Store.GetString(SaveKeys.PlayerName));
        Assert.True(clicks.Clicks.Count == 0, "pressed: " + clicks.Describe());
    }
}

/*
 * Checks the profile panel: saving a name, picking a picture, and closing by button or Escape. The
 * name and the picture are stored at different moments, the name by Save and the picture by the
 * click on it, and several tests depend on that difference. Fresh stores have no name, so opening
 * the menu also opens the profile; tests that need it closed at first store a name beforehand.
 * Where events are checked, ready analytics are added before the menu is opened.
 */
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Platform.Analytics;

namespace Gravesteel.Game.Tests.MenuHub;

public sealed class ProfileTests : IDisposable
{
    private readonly MenuRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Looked up on each use, because a relaunch builds a new menu with a new field.
    /// </summary>
    private InputField Field => rig.Profile.inputField!;

    /// <summary>
    /// The store and the menu keep "Red Fox", while analytics get "redfox". One save sends two
    /// events in this order: one with the name inside the event's own name, and one with the name
    /// as a parameter.
    /// </summary>
    [Fact]
    public void SavingATypedNameStoresItAsTypedAndReportsItCompactedInLowerCase()
    {
        var analytics = rig.AddReadyAnalytics();
        rig.Open();
        Assert.True(rig.ProfileObject.ActiveInHierarchy);

        rig.Host.Click(Field);
        rig.Host.Type("Red Fox");
        rig.Host.Click(rig.ProfileButton("Save"));

        Assert.Equal("Red Fox", rig.Host.Store.GetString(SaveKeys.PlayerName));
        Assert.Equal("Red Fox", rig.Menu.playerNameText!.Text);
        Assert.False(rig.ProfileObject.ActiveSelf);
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Information, "Red Fox"));
        Assert.Equal(
            [new RecordedAnalyticsEvent("player_name_redfox"), new RecordedAnalyticsEvent("player_name", "name", "redfox")],
            analytics.Events);

        // The new menu can have the name from nowhere but the store.
        rig.Relaunch();
        Assert.Equal("Red Fox", rig.Menu.playerNameText!.Text);
        Assert.False(rig.ProfileObject.ActiveSelf);
    }

    /// <summary>
    /// An empty field leaves the stored name alone, but the rest of the save still runs. The events
    /// are built from the field, not from the kept name, so they carry an empty one.
    /// </summary>
    [Fact]
    public void SavingAnEmptyNameKeepsTheOldOneButStillClosesAndReports()
    {
        var analytics = rig.AddReadyAnalytics();
        rig.Open();

        Field.Text = "";
        rig.Host.Click(rig.ProfileButton("Save"));

        Assert.Equal("Guest - 01", rig.Host.Store.GetString(SaveKeys.PlayerName));
        Assert.Equal("Guest - 01", rig.Menu.playerNameText!.Text);
        Assert.False(rig.ProfileObject.ActiveSelf);
        Assert.Equal(
            [new RecordedAnalyticsEvent("player_name_"), new RecordedAnalyticsEvent("player_name", "name", string.Empty)],
            analytics.Events);
    }

    /// <summary>
    /// The test for an empty name does not trim, so spaces pass as a name and replace the old one.
    /// The compact form drops tabs and no-break spaces as well as plain ones, which leaves nothing
    /// to report.
    /// </summary>
    [Theory]
    [InlineData("   ")]
    [InlineData(" \t\u00A0 ")]
    public void ANameOfOnlySpacesIsNotEmptyItIsStoredAsTypedAndReportsTheEmptyCompactForm(string text)
    {
        var analytics = rig.AddReadyAnalytics();
        rig.Open();

        Field.Text = text;
        rig.Host.Click(rig.ProfileButton("Save"));

        Assert.Equal(text, rig.Host.Store.GetString(SaveKeys.PlayerName));
        Assert.Equal(text, rig.Menu.playerNameText!.Text);
        Assert.Equal(
            [new RecordedAnalyticsEvent("player_name_"), new RecordedAnalyticsEvent("player_name", "name", string.Empty)],
            analytics.Events);
    }

    /// <summary>
    /// No analytics wrapper is created here, and the save must neither fail nor log a warning or an
    /// error because of it.
    /// </summary>
    [Fact]
    public void WithoutAnalyticsTheSaveStillStoresTheName()
    {
        rig.Open();
        Field.Text = "Big Sword Master";

        rig.Host.Click(rig.ProfileButton("Save"));

        Assert.Equal("Big Sword Master", rig.Host.Store.GetString(SaveKeys.PlayerName));
        Assert.Equal(0, rig.Host.LogCapture.Count(LogLevel.Warning) + rig.Host.LogCapture.Count(LogLevel.Error));
    }

    /// <summary>
    /// Closing hides the panel without resetting it, so the unsaved text is still in the field when
    /// the profile is opened again. Picture 3 was stored at the click and needs no Save.
    /// </summary>
    [Fact]
    public void ClosingWithoutSavingKeepsTheNameButAPickedPictureStaysChosen()
    {
        rig.Open();
        Field.Text = "Unsaved";
        rig.Host.Click(rig.Picture(3));

        rig.Host.Click(rig.ProfileButton("Close"));

        Assert.False(rig.ProfileObject.ActiveSelf);
        Assert.Equal("Guest - 01", rig.Host.Store.GetString(SaveKeys.PlayerName));
        Assert.Equal(3, rig.Host.Store.GetInt(SaveKeys.CurrentDisplayImage));
        Assert.Equal("Unsaved", Field.Text);

        rig.Host.Click(rig.MenuButton("Profile Button"));
        Assert.True(rig.ProfileObject.ActiveInHierarchy);
        Assert.Equal("Unsaved", Field.Text);
    }

    [Fact]
    public void EachPictureButtonStoresItsIndexShowsOnlyThatPictureAndSlidesTheSelector()
    {
        rig.Open();
        var positions = rig.Profile.selectorXValues;
        // Pictures and selector positions are matched by index, so the two lists must be equally
        // long.
        Assert.Equal(rig.Menu.displayImages.Count, positions.Count);

        // The order moves the selector in both directions and returns to index 0. It ends on 4,
        // which the relaunch below expects to find stored.
        foreach (var index in new[] { 2, 5, 0, 4 })
        {
            rig.Host.Click(rig.Picture(index));
            Assert.Equal(index, rig.Host.Store.GetInt(SaveKeys.CurrentDisplayImage));
            for (var i = 0; i < rig.Menu.displayImages.Count; i++)
            {
                Assert.Equal(i == index, rig.Menu.displayImages[i].ActiveSelf);
            }

            // The slide takes time, so the position is read a quarter of a second later and
            // compared to three decimals.
            rig.Host.Advance(0.25f);
            Assert.Equal(positions[index], rig.SelectorX, 3);
        }

        rig.Relaunch();
        Assert.True(rig.Menu.displayImages[4].ActiveSelf);
    }

    /// <summary>
    /// Covers both cases of showing the profile: with no picture stored it writes 0, and with 5
    /// stored it keeps the 5.
    /// </summary>
    [Fact]
    public void ShowingTheProfileWritesTheFirstPictureOnlyWhenNoneIsStoredAndSlidesToTheStoredOne()
    {
        rig.Host.Store.SetString(SaveKeys.PlayerName, "Red Fox");
        rig.Open();
        Assert.False(rig.Host.Store.HasKey(SaveKeys.CurrentDisplayImage));

        rig.Host.Click(rig.MenuButton("Profile Button"));
        Assert.Equal(0, rig.Host.Store.GetInt(SaveKeys.CurrentDisplayImage));
        rig.Host.Click(rig.ProfileButton("Close"));

        // Chosen through the menu while the profile is closed, so the selector still stands at its
        // old place when the panel opens.
        rig.Menu.ToggleDisplayImage(5);
        rig.Host.Click(rig.MenuButton("Profile Button"));
        Assert.Equal(5, rig.Host.Store.GetInt(SaveKeys.CurrentDisplayImage));
        // Right after opening the selector must not be there yet, which shows that it slides and
        // does not jump.
        Assert.NotEqual(rig.Profile.selectorXValues[5], rig.SelectorX);
        rig.Host.Advance(0.25f);
        Assert.Equal(rig.Profile.selectorXValues[5], rig.SelectorX, 3);
    }

    /// <summary>
    /// -1 and 6 lie just outside the valid 0 to 5 on either side. No picture button has such an
    /// index, so the methods are called directly. The menu and the panel each check the index
    /// themselves and log their own warning, and the earlier choice of 2 stays stored and shown.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void APictureIndexOutsideTheListIsRefusedAndLogged(int index)
    {
        rig.Open();
        rig.Host.Click(rig.Picture(2));

        rig.Menu.ToggleDisplayImage(index);
        rig.Profile.UpdateSelector(index);

        Assert.Equal(2, rig.Host.Store.GetInt(SaveKeys.CurrentDisplayImage));
        Assert.True(rig.Menu.displayImages[2].ActiveSelf);
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Warning, $"MainMenuManager: there is no display image {index} (the menu has 6); the choice is not stored."));
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Warning, $"ProfilePanel: there is no selector position for display image {index} (it has 6); the selector stays."));
    }

    /// <summary>
    /// The focused field takes the first Escape for itself. Only when it has lost the focus does
    /// the key reach the panel and close it.
    /// </summary>
    [Fact]
    public void EscapeWhileTypingOnlyEndsTheEditAndTheNextOneCloses()
    {
        rig.Open();
        rig.Host.Click(Field);
        Assert.True(Field.IsFocused);

        rig.Host.Press(Key.Escape);
        Assert.False(Field.IsFocused);
        Assert.True(rig.ProfileObject.ActiveSelf);

        rig.Host.Press(Key.Escape);
        Assert.False(rig.ProfileObject.ActiveSelf);
    }

    [Fact]
    public void OneEscapeClosesOnlyTheTopmostOverlay()
    {
        // A fifth launch with no name yet: the rate prompt opens, then the profile over it.
        rig.Host.Store.SetInt(SaveKeys.AppOpened, 5);
        rig.Open();
        Assert.True(rig.Menu.rateUsPanel!.ActiveSelf);
        Assert.True(rig.ProfileObject.ActiveSelf);

        // The profile opened last and lies on top, so it takes this press, and the prompt below
        // must not react to the same one.
        rig.Host.Press(Key.Escape);
        Assert.False(rig.ProfileObject.ActiveSelf);
        Assert.True(rig.Menu.rateUsPanel.ActiveSelf);

        rig.Host.Press(Key.Escape);
        Assert.False(rig.Menu.rateUsPanel.ActiveSelf);
    }
}

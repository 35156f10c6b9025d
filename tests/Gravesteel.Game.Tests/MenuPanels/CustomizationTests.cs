/*
 * Checks the customization panel's unlocks, selection, tabs, popup and free coins by pressing its
 * buttons through MenuPanelsRig, then reading the store, the labels and which objects are active.
 * Gold and unlocks are stored before the scene loads, because the panel takes its first state from
 * the store. Open then shows the panel, runs a frame and clears the recorded sounds, so click
 * counts start from there. Entries 0 and 1 are unlocked and entry 0 is selected when nothing is
 * stored, and the expected arrays build on that.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Scenes.Menu;

namespace Gravesteel.Game.Tests.MenuPanels;

public sealed class CustomizationTests
{
    /// <summary>
    /// The rows lie on both sides of a price: 300 gold buys entry 2 and leaves 0, 299 buys nothing
    /// and stays 299, and 1250 less 1000 leaves 250.
    /// </summary>
    [Theory]
    [InlineData(2, 300, 300, true, 0)]
    [InlineData(2, 300, 299, false, 299)]
    [InlineData(4, 1000, 1000, true, 0)]
    [InlineData(4, 1000, 1250, true, 250)]
    [InlineData(7, 4000, 3999, false, 3999)]
    public void AnUnlockNeedsTheWholePriceAndOnlyThenChangesAnything(int entry, int price, int gold, bool unlocks, int goldAfter)
    {
        using var rig = new MenuPanelsRig(prepare: h => h.Store.SetInt(SaveKeys.Gold, gold));
        rig.Open(rig.Customization);
        // Checked first, so a changed price fails here and not as a puzzling balance further down.
        Assert.Equal(price, rig.Customization.PriceOf(entry));
        Assert.Equal(gold.ToString(), rig.Customization.coinsDisplayText!.Text);

        rig.Click(rig.Customization, "Unlock " + entry);

        // The press sounds once whether the purchase goes through or is refused.
        Assert.Equal(1, rig.Clicks);
        Assert.Equal(goldAfter, rig.Gold);
        Assert.Equal(goldAfter.ToString(), rig.Customization.coinsDisplayText.Text);
        Assert.Equal(goldAfter.ToString(), rig.MenuCoins.Text);
        // GetInt gives 0 for a missing key and for a stored 0 alike, so only HasKey shows that a
        // refused unlock wrote nothing.
        Assert.Equal(unlocks, rig.Host.Store.HasKey("Player_" + entry));
        Assert.Equal(unlocks ? 1 : 0, rig.Host.Store.GetInt("Player_" + entry));
        Assert.Equal(unlocks ? 1 : 0, rig.Customization.playerUnlockStatus[entry]);
        Assert.Equal(!unlocks, rig.Popup.ActiveSelf);
        Assert.Equal(!unlocks, rig.Host.LogCapture.Contains(LogLevel.Information, "NOT ENOUGH COINS"));
        Assert.Equal(unlocks, rig.Customization.selectButtons[entry].ActiveSelf);
        Assert.Equal(!unlocks, rig.Customization.unlockButtons[entry].ActiveSelf);

        // An unlock never selects.
        Assert.False(rig.Host.Store.HasKey(SaveKeys.SelectedPlayer));
        Assert.True(rig.Customization.selectedButtons[0].ActiveSelf);
        Assert.False(rig.Customization.selectedButtons[entry].ActiveSelf);
    }

    [Fact]
    public void ThePopupTakesTheMenuLayerAwayUntilItsCloseButtonBringsItBack()
    {
        using var rig = new MenuPanelsRig(prepare: h => h.Store.SetInt(SaveKeys.Gold, 10));
        rig.Open(rig.Customization);
        // Find also returns hidden objects, and holding the result lets the test check the area
        // while the popup has it switched off.
        var safeArea = MenuPanelsRig.Find(rig.Customization.SceneObject, CustomizationPanelBuilder.SafeAreaName);

        rig.Click(rig.Customization, "Unlock 3");
        Assert.True(rig.Popup.ActiveInHierarchy);
        Assert.False(safeArea.ActiveSelf);

        rig.Click(rig.Popup, "Close");
        Assert.False(rig.Popup.ActiveSelf);
        Assert.True(safeArea.ActiveSelf);
        // One sound for the refused unlock and one for Close.
        Assert.Equal(2, rig.Clicks);
        Assert.Equal(10, rig.Gold);
    }

    [Fact]
    public void TheStartShowsTheStoredUnlocksAndSelectionAndLockedEntriesOfferNoSelect()
    {
        using var rig = new MenuPanelsRig(prepare: h =>
        {
            h.Store.SetInt(SaveKeys.Player_5, 1);
            h.Store.SetInt(SaveKeys.SelectedPlayer, 5);
        });
        rig.Open(rig.Customization);
        var panel = rig.Customization;

        // The index is the entry: 0 and 1 are open without a stored key, 5 comes from the store.
        Assert.Equal([1, 1, 0, 0, 0, 1, 0, 0], panel.playerUnlockStatus);
        for (var i = 0; i < CustomizationPanel.EntryCount; i++)
        {
            var unlocked = i is 0 or 1 or 5;
            Assert.Equal(!unlocked, panel.unlockButtons[i].ActiveSelf);
            // The marked entry's SELECT is hidden under its marker, as after any selection.
            Assert.Equal(unlocked && i != 5, panel.selectButtons[i].ActiveSelf);
            Assert.Equal(i == 5, panel.selectedButtons[i].ActiveSelf);
        }

        // Each tab has a selected and an unselected button. The panel starts on the characters
        // page, so characters shows the first kind and swords the second.
        Assert.True(panel.charactersPanel!.ActiveSelf);
        Assert.False(panel.swordsPanel!.ActiveSelf);
        Assert.True(panel.characterSelectedButton!.ActiveSelf);
        Assert.True(panel.swordsUnselectedButton!.ActiveSelf);
    }

    [Fact]
    public void SelectingStoresTheEntryAndMovesTheMarker()
    {
        // Exactly the price of entry 4, so the unlock leaves 0 and the two selections must cost
        // nothing.
        using var rig = new MenuPanelsRig(prepare: h => h.Store.SetInt(SaveKeys.Gold, 1000));
        rig.Open(rig.Customization);
        var panel = rig.Customization;
        rig.Click(panel, "Unlock 4");

        rig.Click(panel, "Select 4");
        Assert.Equal(4, rig.Host.Store.GetInt(SaveKeys.SelectedPlayer));
        Assert.True(panel.selectedButtons[4].ActiveSelf);
        Assert.False(panel.selectButtons[4].ActiveSelf);

        // Moving the marker gives entry 4 its SELECT back. Each entry then shows one of three
        // buttons: the marker on 1, SELECT on 0 and 4, UNLOCK on the other five.
        rig.Click(panel, "Select 1");
        Assert.Equal(1, rig.Host.Store.GetInt(SaveKeys.SelectedPlayer));
        for (var i = 0; i < CustomizationPanel.EntryCount; i++)
        {
            Assert.Equal(i == 1, panel.selectedButtons[i].ActiveSelf);
            Assert.Equal(i is 0 or 4, panel.selectButtons[i].ActiveSelf);
            Assert.Equal(i is not (0 or 1 or 4), panel.unlockButtons[i].ActiveSelf);
        }

        Assert.Equal(3, rig.Clicks);
        Assert.Equal(0, rig.Gold);
    }

    [Fact]
    public void ComingBackToTheMenuRebuildsThePanelFromTheStore()
    {
        using var rig = new MenuPanelsRig(prepare: h => h.Store.SetInt(SaveKeys.Gold, 1000));
        rig.Open(rig.Customization);
        rig.Click(rig.Customization, "Unlock 4");
        rig.Click(rig.Customization, "Select 4");
        var before = rig.Customization;

        // Loading the scene again runs the rig's Build, which puts a new panel into
        // rig.Customization, while the store belongs to the host and lives on.
        rig.Host.LoadScene(1);
        rig.Host.Step();
        rig.Open(rig.Customization);

        // On the same panel the values below could be left over in memory; a new one must have
        // read them from the store.
        Assert.NotSame(before, rig.Customization);
        Assert.Equal([1, 1, 0, 0, 1, 0, 0, 0], rig.Customization.playerUnlockStatus);
        Assert.True(rig.Customization.selectedButtons[4].ActiveSelf);
        Assert.False(rig.Customization.selectedButtons[0].ActiveSelf);
        Assert.False(rig.Customization.unlockButtons[4].ActiveSelf);
        Assert.Equal("0", rig.Customization.coinsDisplayText!.Text);
    }

    [Fact]
    public void TheSwordsTabShowsItsPageOverTheSameEntriesAndReopeningKeepsItWithAFreshBalance()
    {
        using var rig = new MenuPanelsRig(prepare: h => h.Store.SetInt(SaveKeys.Gold, 700));
        rig.Open(rig.Customization);
        var panel = rig.Customization;

        rig.Click(panel, "Swords Tab Button");
        Assert.False(panel.charactersPanel!.ActiveSelf);
        Assert.True(panel.swordsPanel!.ActiveSelf);
        Assert.True(panel.swordsSelectedButton!.ActiveSelf);
        Assert.False(panel.swordsUnselectedButton!.ActiveSelf);
        Assert.True(panel.characterUnselectedButton!.ActiveSelf);
        Assert.False(panel.characterSelectedButton!.ActiveSelf);

        // The swords page works the same entries: its unlock is the entry's unlock.
        rig.Click(panel, "Unlock 3");
        // 700 less the 600 that entry 3 costs.
        Assert.Equal(100, rig.Gold);
        Assert.Equal(1, rig.Host.Store.GetInt(SaveKeys.Player_3));

        rig.Click(panel, "Close");
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.True(rig.MainCanvas.ActiveSelf);
        // Written behind the closed panel's back, so its label can show 42 only if opening reads
        // the store again.
        rig.Host.Store.SetInt(SaveKeys.Gold, 42);
        rig.Open(panel);
        Assert.True(panel.swordsPanel.ActiveSelf);
        Assert.Equal("42", panel.coinsDisplayText!.Text);
        Assert.Equal([1, 1, 0, 1, 0, 0, 0, 0], panel.playerUnlockStatus);

        rig.Click(panel, "Characters Tab Button");
        Assert.True(panel.charactersPanel.ActiveSelf);
        Assert.False(panel.swordsPanel.ActiveSelf);
        Assert.Equal(42, rig.Gold);
    }

    [Fact]
    public void BackLeavesForTheMainLayerAndAlsoClosesThePopup()
    {
        using var rig = new MenuPanelsRig(prepare: h => h.Store.SetInt(SaveKeys.Gold, 0));
        // The main canvas is shown after the build. It is hidden here so that its return further
        // down can only come from Back.
        rig.MainCanvas.SetActive(false);
        rig.Open(rig.Customization);
        rig.Click(rig.Customization, "Unlock 2");
        Assert.True(rig.Popup.ActiveSelf);

        // The popup has switched the safe area off, so Back has two things to undo besides
        // leaving: it hides the popup and makes the area visible for the next opening.
        rig.Customization.OnBackButtonPressed();
        rig.Host.Step();

        Assert.False(rig.Customization.SceneObject.ActiveSelf);
        Assert.False(rig.Popup.ActiveSelf);
        Assert.True(rig.MainCanvas.ActiveSelf);
        rig.Open(rig.Customization);
        // Under a hidden parent nothing is active in the hierarchy, so this check and the next
        // mean something only after the panel is open again.
        Assert.False(rig.Popup.ActiveInHierarchy);
        Assert.True(MenuPanelsRig.Find(rig.Customization.SceneObject, CustomizationPanelBuilder.SafeAreaName).ActiveInHierarchy);
    }

    [Fact]
    public void WithoutAnAdServiceTheFreeCoinsButtonOnlyClicks()
    {
        using var rig = new MenuPanelsRig(prepare: h => h.Store.SetInt(SaveKeys.Gold, 20));
        rig.Open(rig.Customization);
        rig.Click(rig.Customization, "Unlock 6");
        // Drops the click of the refused unlock, leaving only the Free Coins press to be counted.
        rig.Host.Audio.Clear();

        rig.Click(rig.Popup, "Free Coins");
        // Longer than the 5.2 seconds in which the advertisement test gets its reward, so a late
        // reward would still be noticed.
        rig.Host.Advance(6f);

        Assert.Equal(1, rig.Clicks);
        Assert.Equal(20, rig.Gold);
        Assert.Equal("20", rig.Customization.coinsDisplayText!.Text);
        Assert.True(rig.Popup.ActiveSelf);
    }

    [Fact]
    public void AWatchedAdvertisementAddsAHundredCoinsToTheStoreAndBothLabelsEvenWithThePopupClosed()
    {
        using var rig = new MenuPanelsRig(withAds: true, prepare: h => h.Store.SetInt(SaveKeys.Gold, 250));
        rig.Open(rig.Customization);
        rig.Click(rig.Customization, "Unlock 3");
        rig.Click(rig.Popup, "Free Coins");
        rig.Settle();
        // Hidden once the advertisement has started: the reward must not depend on the popup being
        // active.
        rig.Popup.SetActive(false);

        rig.Host.Advance(5.2f);
        // The balance is read only after the network's last reports have been taken on the main
        // thread; 250 plus 100 gives 350.
        rig.Settle();

        Assert.Equal(350, rig.Gold);
        Assert.Equal("350", rig.Customization.coinsDisplayText!.Text);
        Assert.Equal("350", rig.MenuCoins.Text);
        Assert.False(rig.Popup.ActiveSelf);
    }

    [Fact]
    public void UnlockKeysAreBuiltFromTheIndexAndMeetTheNamedKeys()
    {
        // The panel composes its keys from an index, so UnlockKey(3) must equal SaveKeys.Player_3.
        // If they drifted apart, code using the names would miss the panel's unlocks.
        string[] named = [SaveKeys.Player_0, SaveKeys.Player_1, SaveKeys.Player_2, SaveKeys.Player_3, SaveKeys.Player_4, SaveKeys.Player_5, SaveKeys.Player_6, SaveKeys.Player_7];
        for (var i = 0; i < named.Length; i++)
        {
            Assert.Equal(named[i], CustomizationPanel.UnlockKey(i));
        }
    }

    [Fact]
    public void AnEntryTheSceneDoesNotHaveIsRefusedWithAMessage()
    {
        using var rig = new MenuPanelsRig(prepare: h => h.Store.SetInt(SaveKeys.Gold, 9999));
        rig.Open(rig.Customization);

        // Entries run from 0 to 7, so 8 is the first index past the end and -1 the last before the
        // start. Neither call may throw, charge or store anything.
        rig.Customization.OnUnlockButtonPressed(8);
        rig.Customization.OnSelectButtonPressed(-1);

        Assert.Equal(9999, rig.Gold);
        Assert.False(rig.Host.Store.HasKey("Player_8"));
        Assert.False(rig.Host.Store.HasKey(SaveKeys.SelectedPlayer));
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Warning, "CustomizationPanel: there is no character entry 8 to unlock (the panel has 8 entries and 8 prices)."));
    }
}

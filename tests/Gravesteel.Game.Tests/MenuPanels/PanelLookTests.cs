/*
 * Checks what the menu panels show the player: icon sprites, price colours, shortfall wording, and
 * the text of rewards and advertisements. Each panel test builds its own MenuPanelsRig, opens a
 * panel, presses buttons by their object names and then reads the live components. Saved values go
 * in through the prepare callback, because panels and managers must find them when they first read
 * the store. Advertisement tests need withAds and call Settle after a press, before looking for
 * the overlay it brings up or removes.
 */
using Gravesteel.Game.Data;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform.Ads;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.UI;
using Gravesteel.Engine.UI;

namespace Gravesteel.Game.Tests.MenuPanels;

public sealed class PanelLookTests
{
    /// <summary>
    /// Buttons are named after the state they show, so pressing "Sound On" turns sound off and
    /// "Sound Off" turns it on again. The same Image is read throughout, so the panel has to
    /// restyle the existing icon instead of replacing it.
    /// </summary>
    [Theory]
    [InlineData("Sound", SettingsPanel.SoundIcon, SettingsPanel.SoundOffIcon)]
    [InlineData("Music", SettingsPanel.MusicIcon, SettingsPanel.MusicOffIcon)]
    [InlineData("Vibration", SettingsPanel.VibrationIcon, SettingsPanel.VibrationOffIcon)]
    public void ASwitchRowsIconIsCrossedOutAndDimWhileItsSettingIsOff(string row, string onSprite, string offSprite)
    {
        using var rig = new MenuPanelsRig();
        rig.Open(rig.Settings);
        var icon = MenuPanelsRig.Find(MenuPanelsRig.Find(rig.Settings.SceneObject, row), "Icon").GetComponent<Image>()!;
        Assert.Equal(onSprite, icon.Sprite);
        Assert.Equal(Palette.Gold, icon.Colour);

        rig.Click(rig.Settings, row + " On");
        Assert.Equal(offSprite, icon.Sprite);
        Assert.Equal(Palette.DimText, icon.Colour);

        rig.Click(rig.Settings, row + " Off");
        Assert.Equal(onSprite, icon.Sprite);
        Assert.Equal(Palette.Gold, icon.Colour);
    }

    [Fact]
    public void ASwitchStoredOffOpensWithItsCrossedOutIcon()
    {
        // A stored 0 means off. Only music is written, so the sound icon checked below shows that
        // one row's state does not leak into another.
        using var rig = new MenuPanelsRig(prepare: h => h.Store.SetInt(SaveKeys.Music, 0));
        rig.Open(rig.Settings);
        Assert.Equal(SettingsPanel.MusicOffIcon, rig.Settings.musicIcon!.Sprite);
        Assert.Equal(SettingsPanel.SoundIcon, rig.Settings.soundIcon!.Sprite);
    }

    /// <summary>
    /// Each balance is below the price, the tightest being 3999 against 4000, so pressing Unlock
    /// brings up the popup instead of buying.
    /// </summary>
    [Theory]
    [InlineData(3, 50, "Price 600 \u00B7 You have 50")]
    [InlineData(7, 3999, "Price 4000 \u00B7 You have 3999")]
    [InlineData(2, 0, "Price 300 \u00B7 You have 0")]
    public void NotEnoughCoinsSaysThePriceAndTheBalance(int entry, int gold, string expected)
    {
        using var rig = new MenuPanelsRig(prepare: h => h.Store.SetInt(SaveKeys.Gold, gold));
        rig.Open(rig.Customization);

        rig.Click(rig.Customization, "Unlock " + entry);

        Assert.True(rig.Popup.ActiveSelf);
        Assert.Equal(expected, rig.Customization.shortfallText!.Text);
    }

    /// <summary>
    /// A balance of exactly 600 is the edge case: a price equal to the balance is still within
    /// reach, so only prices above it turn red.
    /// </summary>
    [Fact]
    public void PricesOutOfReachReadRedAndTheRestGold()
    {
        using var rig = new MenuPanelsRig(prepare: h => h.Store.SetInt(SaveKeys.Gold, 600));
        rig.Open(rig.Customization);
        var prices = rig.Customization.priceTexts;
        for (var i = 0; i < prices.Count; i++)
        {
            Assert.Equal(rig.Customization.PriceOf(i) > 600 ? Palette.Short : Palette.Gold, prices[i].Colour);
        }

        // Spending changes what is in reach.
        rig.Click(rig.Customization, "Unlock 2");
        // Unlocking entry 2 costs 300 and leaves 300, so entry 3 at 600 must turn red without the
        // panel being reopened.
        Assert.Equal(Palette.Short, prices[3].Colour);
        Assert.Equal(Palette.Gold, prices[2].Colour);
    }

    /// <summary>
    /// The amount 1 is the boundary case for both units, since it alone takes the singular.
    /// </summary>
    [Theory]
    [InlineData(100, false, "+100 coins")]
    [InlineData(1, false, "+1 coin")]
    [InlineData(5, true, "+5 gems")]
    [InlineData(1, true, "+1 gem")]
    public void ARewardFloatNamesTheAmountAndTheUnit(int amount, bool gems, string expected) =>
        Assert.Equal(expected, gems ? RewardFloat.Gems(amount) : RewardFloat.Coins(amount));

    [Fact]
    public void TheFreeCoinsAdvertisementSaysWhatItPaysAndTheArmouryFloatsItOnArrival()
    {
        using var rig = new MenuPanelsRig(withAds: true, prepare: h => h.Store.SetInt(SaveKeys.Gold, 50));
        rig.Open(rig.Customization);
        // Entry 3 costs 600 and the balance is 50, so this press opens the popup that holds the
        // Free Coins button.
        rig.Click(rig.Customization, "Unlock 3");
        rig.Click(rig.Popup, "Free Coins");
        rig.Settle();

        var overlay = rig.Host.FindComponent<LocalAdOverlay>()!;
        var title = MenuPanelsRig.Find(overlay.SceneObject, "Title").GetComponent<TextLabel>()!;
        Assert.Equal("Free coins: +" + CustomizationPanel.FreeCoinsReward + " coins", title.Text);
        // Coins and gems have separate reward texts, so this guards against the advertisement
        // promising the wrong unit anywhere in its tree.
        Assert.DoesNotContain("gem", AllText(overlay.SceneObject), StringComparison.OrdinalIgnoreCase);

        // Its button points at the reward: watching on.
        rig.Click(overlay.SceneObject, "Get It");
        Assert.Equal("Keep watching: +100 coins when the count-down ends.", overlay.subtitleText!.Text);

        // Runs the clock past the end of the count-down, since the reward is paid on completion
        // and not on the press.
        rig.Host.Advance(5.2f);
        rig.Settle();

        // 50 plus the reward of 100 gives 150, still short of 600, so the shortfall text must be
        // refreshed with the new balance.
        Assert.Equal(150, rig.Gold);
        Assert.True(rig.Customization.coinsFloat!.SceneObject.ActiveSelf);
        Assert.Equal("+100 coins", rig.Customization.coinsFloat.label!.Text);
        Assert.Equal("Price 600 \u00B7 You have 150", rig.Customization.shortfallText!.Text);
    }

    [Fact]
    public void APlayNowOnTheMenuClosesTheFighterAdvertisementAndOpensTheArmoury()
    {
        using var rig = new MenuPanelsRig(withAds: true);
        rig.Ads.ShowInterstitialAd();
        rig.Settle();
        var overlay = rig.Host.FindComponent<LocalAdOverlay>()!;
        Assert.Contains("Golden Paladin", AllText(overlay.SceneObject), StringComparison.Ordinal);

        rig.Click(overlay.SceneObject, "Play Now");
        rig.Settle();

        // The overlay has to be gone as well as the armoury open, and the main canvas hidden, so
        // that only one screen is left in front of the player.
        Assert.Null(rig.Host.FindComponent<LocalAdOverlay>());
        Assert.True(rig.Customization.SceneObject.ActiveSelf);
        Assert.False(rig.MainCanvas.ActiveSelf);
    }

    /// <summary>
    /// Gathers label texts depth first, a parent before its children, without checking whether
    /// objects are active. The line break between texts stops a phrase from matching across two
    /// neighbouring labels.
    /// </summary>
    private static string AllText(Gravesteel.Engine.Objects.SceneObject root)
    {
        var texts = new List<string>();
        Walk(root);
        return string.Join("\n", texts);

        void Walk(Gravesteel.Engine.Objects.SceneObject o)
        {
            if (o.GetComponent<TextLabel>() is { } label)
            {
                texts.Add(label.Text);
            }

            for (var i = 0; i < o.ChildCount; i++)
            {
                Walk(o.GetChild(i));
            }
        }
    }
}

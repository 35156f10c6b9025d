/*
 * Checks what the main menu does in its first frame: filling in a fresh store, showing the stored
 * values, and deciding whether the profile or the rate prompt opens. Values go into the store
 * before MenuRig opens the menu, because the menu reads them as it starts. Relaunch builds the
 * menu again over the same store, which separates first-start behaviour from that of later starts.
 */
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Data;

namespace Gravesteel.Game.Tests.MenuHub;

public sealed class MainMenuStartTests : IDisposable
{
    private readonly MenuRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Starts with nothing stored but the launch count that the rig writes. The missing name is
    /// what makes the profile open.
    /// </summary>
    [Fact]
    public void TheFirstStartOfAFreshStoreWritesTheEconomyAndTheGuestNameAndOpensTheProfile()
    {
        rig.Open();

        var store = rig.Host.Store;
        Assert.Equal(50, store.GetInt(SaveKeys.Gold));
        Assert.Equal(10, store.GetInt(SaveKeys.Gems));
        Assert.Equal("Guest - 01", store.GetString(SaveKeys.PlayerName));
        Assert.Equal(1, store.GetInt(SaveKeys.Player_0));
        Assert.Equal(1, store.GetInt(SaveKeys.Player_1));
        // A missing key, not a stored 0, is how a fighter that has not been unlocked looks at
        // first.
        Assert.False(store.HasKey(SaveKeys.Player_2));
        Assert.Equal("50", rig.Menu.coinsDisplayText!.Text);
        // The gem balance is shown in bulletsDisplayText, whatever its name suggests.
        Assert.Equal("10", rig.Menu.bulletsDisplayText!.Text);
        Assert.Equal("Guest - 01", rig.Menu.playerNameText!.Text);

        // The profile opened by itself and, being shown, stored the first picture.
        Assert.True(rig.ProfileObject.ActiveInHierarchy);
        // The key has to exist as well as read 0, so that picture 0 counts as chosen and not as
        // absent.
        Assert.True(store.HasKey(SaveKeys.CurrentDisplayImage));
        Assert.Equal(0, store.GetInt(SaveKeys.CurrentDisplayImage));
        Assert.True(rig.Menu.displayImages[0].ActiveSelf);
        Assert.All(rig.Menu.displayImages.Skip(1), image => Assert.False(image.ActiveSelf));
        // A menu without a rate panel counts as one whose prompt is closed.
        Assert.False(rig.Menu.rateUsPanel?.ActiveSelf ?? false);
        Assert.Equal(0, rig.Host.LogCapture.Count(LogLevel.Warning) + rig.Host.LogCapture.Count(LogLevel.Error));
    }

    /// <summary>
    /// The spaces around the name must survive, as it is shown without trimming. The balances must
    /// be the stored ones, not the starting 50 and 10.
    /// </summary>
    [Fact]
    public void ALaterStartWithAStoredNameShowsItAsTypedAndLeavesTheProfileClosed()
    {
        rig.Host.Store.SetString(SaveKeys.PlayerName, "  Big Sword  ");
        rig.Host.Store.SetInt(SaveKeys.Gold, 730);
        rig.Host.Store.SetInt(SaveKeys.Gems, 3);

        rig.Open();

        Assert.Equal("  Big Sword  ", rig.Menu.playerNameText!.Text);
        Assert.False(rig.ProfileObject.ActiveSelf);
        // The first picture is written when the profile is shown, so a start that leaves it closed
        // writes none.
        Assert.False(rig.Host.Store.HasKey(SaveKeys.CurrentDisplayImage));
        Assert.Equal("730", rig.Menu.coinsDisplayText!.Text);
        Assert.Equal("3", rig.Menu.bulletsDisplayText!.Text);
    }

    /// <summary>
    /// Zero is a real balance and differs from a missing one. A start that took 0 for unset would
    /// pay out the 50 gold and 10 gems again.
    /// </summary>
    [Fact]
    public void ASpentOutBalanceStaysAtZeroOnTheNextStart()
    {
        rig.Open();
        rig.Host.Store.SetInt(SaveKeys.Gold, 0);
        rig.Host.Store.SetInt(SaveKeys.Gems, 0);

        rig.Relaunch();

        Assert.Equal(0, rig.Host.Store.GetInt(SaveKeys.Gold));
        Assert.Equal(0, rig.Host.Store.GetInt(SaveKeys.Gems));
        Assert.Equal("0", rig.Menu.coinsDisplayText!.Text);
        Assert.Equal("0", rig.Menu.bulletsDisplayText!.Text);
    }

    /// <summary>
    /// The first two are overwritten with 1 on each start, even the odd value 7, while the unlock
    /// stored for Player_3 is left alone.
    /// </summary>
    [Fact]
    public void EveryStartUnlocksTheFirstTwoFightersWhateverWasStored()
    {
        rig.Host.Store.SetInt(SaveKeys.Player_0, 0);
        rig.Host.Store.SetInt(SaveKeys.Player_1, 7);
        rig.Host.Store.SetInt(SaveKeys.Player_3, 1);

        rig.Open();

        Assert.Equal(1, rig.Host.Store.GetInt(SaveKeys.Player_0));
        Assert.Equal(1, rig.Host.Store.GetInt(SaveKeys.Player_1));
        Assert.Equal(1, rig.Host.Store.GetInt(SaveKeys.Player_3));
    }

    /// <summary>
    /// Launches 5 and 10 show that the prompt repeats, and 4 and 6 that the neighbours of a fifth
    /// launch stay quiet.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(4, false)]
    [InlineData(6, false)]
    public void TheRatePromptOpensOnEveryFifthLaunch(int launch, bool prompted)
    {
        // A stored name keeps the profile shut, so the prompt is judged by itself.
        rig.Host.Store.SetString(SaveKeys.PlayerName, "Red Fox");
        rig.Host.Store.SetInt(SaveKeys.AppOpened, launch);

        rig.Open();

        Assert.Equal(prompted, rig.Menu.rateUsPanel!.ActiveSelf);
        Assert.False(rig.ProfileObject.ActiveSelf);
    }

    [Fact]
    public void TheMenuAsksForThreeHundredFramesASecond()
    {
        // Without this check the test would also pass on a host that already ran at 300 before the
        // menu opened.
        Assert.NotEqual(300, rig.Host.Platform.AppliedTargetFrameRate);

        rig.Open();

        Assert.Equal(300, rig.Host.Platform.AppliedTargetFrameRate);
        Assert.Equal(300, rig.Host.Engine.TargetFrameRate);
    }

    [Fact]
    public void TheStoredPictureIsTheOneShownAfterARelaunch()
    {
        rig.Host.Store.SetString(SaveKeys.PlayerName, "Red Fox");
        rig.Host.Store.SetInt(SaveKeys.CurrentDisplayImage, 4);

        rig.Open();

        for (var i = 0; i < rig.Menu.displayImages.Count; i++)
        {
            Assert.Equal(i == 4, rig.Menu.displayImages[i].ActiveSelf);
        }
    }

    /// <summary>
    /// With six pictures the valid indexes are 0 to 5, so 9 falls back to picture 0 and logs a
    /// warning. The fallback is for display only: the store still holds 9 afterwards.
    /// </summary>
    [Fact]
    public void AStoredPictureOutsideTheListShowsTheFirstAndSaysSo()
    {
        rig.Host.Store.SetString(SaveKeys.PlayerName, "Red Fox");
        rig.Host.Store.SetInt(SaveKeys.CurrentDisplayImage, 9);

        rig.Open();

        Assert.True(rig.Menu.displayImages[0].ActiveSelf);
        Assert.True(rig.Host.LogCapture.Contains(LogLevel.Warning, "MainMenuManager: stored display image 9 does not exist (the menu has 6); showing image 0."));
        Assert.Equal(9, rig.Host.Store.GetInt(SaveKeys.CurrentDisplayImage));
    }
}

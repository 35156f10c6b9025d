/*
 * Checks how the result panels look, apart from what they pay. One test compares the gem revive
 * button's colours and icons just below and just at the price. The other follows the floating
 * reward texts from hidden, through the claim, to hidden again. Both read the level's own amounts,
 * so the look is tied to the values the panel uses.
 */
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Tests.LevelFlow;

public sealed class ResultLookTests : IDisposable
{
    /// <summary>
    /// The level number is static and would carry over into the next test, so it is set to 0 before
    /// and after each one.
    /// </summary>
    public ResultLookTests() => AdditiveSceneManager.levelNumber = 0;

    public void Dispose() => AdditiveSceneManager.levelNumber = 0;

    // Level 1's revive costs 20 gems.
    [Theory]
    [InlineData(0, true)]
    [InlineData(19, true)]
    [InlineData(20, false)]
    [InlineData(31, false)]
    public void TheGemReviveLooksUnavailableExactlyWhileTheGemsAreShortOfThePrice(int gems, bool isShort)
    {
        // The rows at 19 and 20 pin the edge: one gem short looks locked, while the exact price
        // looks available.
        using var rig = LevelFlowRig.PlayLevel(0, gems: gems);
        Assert.Equal(20, rig.Level.gemsRequiredForReviving);
        rig.ShowFailed();
        var failed = rig.Failed;
        var button = LevelFlowRig.ButtonOf(rig.FailedPanel, "Revive Gems").GetComponent<Button>()!;

        Assert.Equal(isShort, failed.IsShortOfGems);
        Assert.Equal(isShort ? Palette.Unavailable : failed.reviveColour, button.NormalColour);
        Assert.Equal(isShort, failed.reviveLockIcon!.ActiveSelf);
        Assert.Equal(!isShort, failed.reviveGemIcon!.ActiveSelf);
        Assert.Equal(isShort ? Palette.Short : Palette.Text, failed.gemsRequiredForReviving!.Colour);
        Assert.Equal(isShort ? Palette.DimText : Palette.Text, failed.reviveCaption!.Colour);

        // It only looks unavailable: it stays a button a press reaches, as before.
        Assert.True(button.Interactable);
    }

    [Fact]
    public void TheClaimFloatsWhatItPaidOverBothPlatesForAboutASecond()
    {
        using var rig = LevelFlowRig.PlayLevel(3);
        rig.ShowCompleted();
        var level = rig.Level;
        var completed = rig.Completed;
        // The text must start hidden, or finding it active after the claim would prove nothing.
        Assert.False(completed.coinsFloat!.SceneObject.ActiveSelf);

        rig.Click(rig.CompletedPanel, "Claim");
        rig.Host.Step();

        Assert.True(completed.coinsFloat.SceneObject.ActiveSelf);
        Assert.Equal("+" + level.coinsForThisLevel + " coins", completed.coinsFloat.label!.Text);
        // The gems text appears only when the level pays gems, so the expected state is taken from
        // the level's amount.
        Assert.Equal(level.gemsForThisLevel > 0, completed.gemsFloat!.SceneObject.ActiveSelf);
        Assert.Equal(RewardFloat.Gems(level.gemsForThisLevel), completed.gemsFloat.label!.Text);

        // Running 0.2 seconds past the texts' set duration lets both hide, whichever frame ends
        // them.
        rig.Host.Advance(RewardFloat.Seconds + 0.2f);
        Assert.False(completed.coinsFloat.SceneObject.ActiveSelf);
        Assert.False(completed.gemsFloat.SceneObject.ActiveSelf);
    }
}

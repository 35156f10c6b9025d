/*
 * Checks that one press of Esc closes just the topmost thing, be it the popup, an overlay panel or
 * the review sheet. Each test opens its layers through MenuPanelsRig, then presses Esc once per
 * layer and checks what closed and what stayed.
 */
using Gravesteel.Engine.Input;
using Gravesteel.Game.Data;
using Gravesteel.Game.Platform.Review;

namespace Gravesteel.Game.Tests.MenuPanels;

public sealed class EscapeTests
{
    [Fact]
    public void EscClosesThePopupFirstAndThenTheCustomizationPanel()
    {
        using var rig = new MenuPanelsRig(prepare: h => h.Store.SetInt(SaveKeys.Gold, 0));
        rig.MainCanvas.SetActive(false);
        rig.Open(rig.Customization);
        rig.Click(rig.Customization, "Unlock 2");
        Assert.True(rig.Popup.ActiveSelf);

        rig.Host.Press(Key.Escape);
        Assert.False(rig.Popup.ActiveSelf);
        Assert.True(rig.Customization.SceneObject.ActiveSelf);
        // The first Esc must not also act as the panel's Back, which would bring the main canvas
        // up.
        Assert.False(rig.MainCanvas.ActiveSelf);

        rig.Host.Press(Key.Escape);
        Assert.False(rig.Customization.SceneObject.ActiveSelf);
        Assert.True(rig.MainCanvas.ActiveSelf);
    }

    [Fact]
    public void EscClosesOnlyTheOverlayOnTop()
    {
        // Both shown at once: rate-us draws over settings, so it is the top layer and Esc's one target.
        using var rig = new MenuPanelsRig();
        rig.Open(rig.Settings);
        rig.Open(rig.Rateus);

        rig.Host.Press(Key.Escape);
        Assert.False(rig.Rateus.SceneObject.ActiveSelf);
        Assert.True(rig.Settings.SceneObject.ActiveSelf);
        // Open cleared the sounds, so this one click belongs to Esc: closing by key sounds like a
        // button press.
        Assert.Equal(1, rig.Clicks);

        rig.Host.Press(Key.Escape);
        Assert.False(rig.Settings.SceneObject.ActiveSelf);
        Assert.Equal(2, rig.Clicks);
    }

    [Fact]
    public void EscOverTheReviewSheetClosesTheSheetAndLeavesTheRateUsPanel()
    {
        LocalReviewClient? local = null;
        using var rig = new MenuPanelsRig(reviewClients: e => local = new LocalReviewClient(e));
        rig.Open(rig.Rateus);
        // The request needs RequestSeconds to finish; the extra tenth makes sure it is done before
        // Rate is pressed.
        rig.Host.Advance(LocalReviewClient.RequestSeconds + 0.1f);
        rig.Click(rig.Rateus, "Rate");
        rig.Host.Step();
        Assert.NotNull(local!.Sheet);

        rig.Host.Press(Key.Escape);
        Assert.Null(local.Sheet);
        // Leaving the sheet by Esc records no rating, and it does not fall back to the store page
        // either.
        Assert.Empty(local.SubmittedRatings);
        Assert.True(rig.Rateus.SceneObject.ActiveSelf);
        Assert.Empty(rig.Opened);

        rig.Host.Press(Key.Escape);
        Assert.False(rig.Rateus.SceneObject.ActiveSelf);
    }
}

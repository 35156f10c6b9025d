using Gravesteel.Engine.Input;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Data;

namespace Gravesteel.Game.Tests.Layers;

/// <summary>The fall, the failed panel and the revive: Esc opens no pause anywhere on the way, and play comes back bare.</summary>
public sealed class DefeatTests
{
    [Theory]
    [InlineData(false, Device.Pointer)]
    [InlineData(false, Device.Keys)]
    [InlineData(true, Device.Pointer)]
    public void EscAfterADefeatOpensNoPauseAndTheReviveLeavesNone(bool escDuringTheFall, Device revive)
    {
        using var rig = new LayersRig(prepare: h => h.Store.SetInt(SaveKeys.Gems, 100));
        LayerCases.InPlay(rig);
        rig.Fighter.OnPlayerDeathEvent();
        if (escDuringTheFall)
        {
            // The fighter is down and the camera still zooming: no panel yet, so the pause key may pause; the
            // failed panel then takes the pause panel's place.
            rig.Host.Step();
            Assert.False(rig.FailedPanel.ActiveSelf);
            rig.Press(Key.Escape);
            Assert.True(rig.PausePanel.ActiveSelf);
        }

        rig.Until(() => rig.FailedPanel.ActiveSelf, "the failed panel never came");
        rig.Host.Step();
        rig.Press(Key.Escape);
        Assert.False(rig.PausePanel.ActiveSelf);
        Assert.Same(LayersRig.LayerOn(rig.FailedPanel), rig.Layers.Top);
        Assert.Equal(0f, rig.Host.Time.TimeScale);

        if (revive == Device.Pointer)
        {
            rig.Tap(rig.FailedPanel, "Revive Gems");
        }
        else
        {
            Assert.True(rig.TabTo(LayersRig.Named(rig.FailedPanel, "Revive Gems").GetComponent<Button>()!));
            rig.Press(Key.Enter);
        }

        rig.Host.Advance(0.25f);
        Assert.False(rig.Fighter.isPlayerDead);
        Assert.False(rig.FailedPanel.ActiveSelf);
        Assert.False(rig.PausePanel.ActiveSelf);
        Assert.Equal(1f, rig.Host.Time.TimeScale);
        Assert.Same(LayersRig.LayerOn(rig.Gameplay), rig.Layers.Top);
    }
}

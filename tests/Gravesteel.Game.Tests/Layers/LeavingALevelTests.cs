using System.Numerics;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Scenes.Levels;

namespace Gravesteel.Game.Tests.Layers;

/// <summary>Whatever ran in the level's last frame, the next scene starts at time scale 1.</summary>
public sealed class LeavingALevelTests
{
    [Theory]
    [InlineData("Quit")]
    [InlineData("Restart")]
    public void PausedDuringTheFallThePanelsWayOutLeavesNoSlowMotionBehind(string button)
    {
        using var rig = new LayersRig();
        LayerCases.InPlay(rig).Fighter.OnPlayerDeathEvent();
        rig.Host.Step();
        rig.Tap(rig.Gameplay, "Pause");
        Assert.True(rig.PausePanel.ActiveSelf);

        // The fall's slow motion goes on under the pause panel.
        rig.Host.Step();
        Assert.Equal(0.5f, rig.Host.Time.TimeScale);

        rig.Tap(rig.PausePanel, button);
        var scene = button == "Quit" ? MainMenuScene.Name : LevelTable.SceneNames[1];
        rig.Until(() => rig.SceneName == scene, $"{scene} never loaded");
        rig.Frames(0.2f);
        Assert.Equal(1f, rig.Host.Time.TimeScale);

        if (button == "Quit")
        {
            rig.PlayLevel(1);
            rig.Frames(0.2f);
            Assert.Equal(1f, rig.Host.Time.TimeScale);
        }
    }

    [Fact]
    public void TheLevelsLastFrameCannotCarryItsSlowMotionIntoTheMenu()
    {
        // Any button that leaves during the slow motion: its handler runs in the input step, the level's own
        // steps after it in the same frame.
        using var rig = new LayersRig();
        LayerCases.InPlay(rig).Fighter.OnPlayerDeathEvent();
        rig.Host.Step();
        Assert.Equal(0.5f, rig.Host.Time.TimeScale);
        Button leave = null!;
        rig.Host.Engine.Build(() =>
        {
            var canvas = UiBuilder.ScreenCanvas(rig.Host.Engine, "Way Out", 5000);
            canvas.AddComponent<UiLayer>();
            leave = UiBuilder.Button(rig.Host.Engine, "Leave", canvas, UiBuilder.Center, Vector2.Zero, new Vector2(200f, 80f), Colour.White, () =>
            {
                rig.Host.Time.TimeScale = 1f;
                rig.Host.Engine.LoadScene(GameScenes.MainMenuIndex);
            });
        });

        rig.Tap(leave);
        rig.Until(() => rig.SceneName == MainMenuScene.Name, "the menu never loaded");
        Assert.Equal(1f, rig.Host.Time.TimeScale);
    }
}

using System.Globalization;
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Scenes.Levels;

/// <summary>
/// The level's interface: the in-play layer (stage caption, enemy counter, health bar, pause, attack and
/// dodge buttons, the joystick), the pause panel, and the two result panels the level's endings show.
/// </summary>
public static class HudBuilder
{
    public static UIManager Build(GameEngine engine, LevelDefinition level, PlayerActionButtons actions)
    {
        var canvas = UiBuilder.ScreenCanvas(engine, "HUD");
        var manager = canvas.AddComponent<UIManager>();

        var gameplay = UiBuilder.Fill(engine, "Gameplay", canvas);
        manager.gameplayPanel = gameplay;

        var stagePlate = UiBuilder.Place(engine, "Stage", gameplay, UiBuilder.TopLeft, new Vector2(24f, 20f), new Vector2(220f, 48f));
        UiBuilder.Image(stagePlate, Palette.PanelBack);
        manager.stageNumberText = UiBuilder.Label(engine, "Stage Text", stagePlate, "Stage", 28f, Palette.Gold);

        var health = UiBuilder.Place(engine, "Health", gameplay, UiBuilder.TopLeft, new Vector2(56f, 82f), new Vector2(280f, 28f));
        UiBuilder.Image(health, Colour.FromHex("#2A0F12E0"));
        var fill = UiBuilder.Fill(engine, "Health Fill", health, margin: 4f);
        manager.healthBarFillImage = fill.AddComponent(new Image { Colour = Palette.Blood, FillMethod = FillMethod.Horizontal });
        var heart = UiBuilder.Place(engine, "Heart", health, new Vector2(0f, 0.5f), new Vector2(-12f, 0f), new Vector2(40f, 40f), UiBuilder.Center);
        UiBuilder.Image(heart, Colour.FromHex("#E0484E"), "heart");

        var counter = UiBuilder.Place(engine, "Enemy Counter", gameplay, UiBuilder.TopCenter, new Vector2(0f, 20f), new Vector2(230f, 56f));
        UiBuilder.Image(counter, Palette.PanelBack);
        var skull = UiBuilder.Place(engine, "Skull", counter, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(40f, 40f), new Vector2(0f, 0.5f));
        UiBuilder.Image(skull, Palette.ZombieSkin, "sword");
        manager.enemyCounter = counter;
        var counterLabel = UiBuilder.Place(engine, "Counter Text", counter, UiBuilder.Center, new Vector2(22f, 0f), new Vector2(160f, 56f));
        manager.enemyCounterText = counterLabel.AddComponent(new TextLabel { Text = "0 / 0", FontSize = 30f, Colour = Palette.Text, Alignment = TextAlignment.MiddleCenter });

        UiBuilder.Button(engine, "Pause", gameplay, UiBuilder.TopRight, new Vector2(-24f, 20f), new Vector2(64f, 64f), Palette.ButtonBlue, manager.OnPauseButtonPressed, sprite: "pause");
        UiBuilder.Button(engine, "Attack", gameplay, UiBuilder.BottomRight, new Vector2(-48f, -48f), new Vector2(150f, 150f), Colour.FromHex("#B8862BE0"), actions.OnAttackButtonPressed, sprite: "attack");
        UiBuilder.Button(engine, "Dodge", gameplay, UiBuilder.BottomRight, new Vector2(-222f, -40f), new Vector2(100f, 100f), Colour.FromHex("#3C6E8FE0"), actions.OnDodgeButtonPressed, sprite: "dodge");

        OnScreenJoystick.Create(engine, gameplay, new Vector2(460f, 420f), stickRadius: 80f);

        var pause = PausePanel(engine, canvas);
        manager.pausePanel = pause.SceneObject;
        manager.levelCompletedPanel = ResultPanel(engine, canvas, "LEVEL COMPLETE", Palette.Gold, level);
        manager.levelFailedPanel = ResultPanel(engine, canvas, "LEVEL FAILED", Palette.Blood, null);
        return manager;
    }

    private static PausePanel PausePanel(GameEngine engine, SceneObject canvas)
    {
        var panel = UiBuilder.Fill(engine, "Pause Panel", canvas);
        UiBuilder.Image(panel, Colour.FromHex("#05070DB0"));
        var script = panel.AddComponent<PausePanel>();
        var box = UiBuilder.Place(engine, "Box", panel, UiBuilder.Center, Vector2.Zero, new Vector2(420f, 430f), UiBuilder.Center);
        UiBuilder.Image(box, Palette.PanelBack);
        var title = UiBuilder.Place(engine, "Title", box, UiBuilder.TopCenter, new Vector2(0f, 26f), new Vector2(380f, 60f));
        title.AddComponent(new TextLabel { Text = "PAUSED", FontSize = 44f, Colour = Palette.Gold, Alignment = TextAlignment.MiddleCenter });
        UiBuilder.Button(engine, "Continue", box, UiBuilder.TopCenter, new Vector2(0f, 116f), new Vector2(300f, 70f), Colour.FromHex("#3E7D4AE6"), script.OnContinueButtonPressed, "CONTINUE");
        UiBuilder.Button(engine, "Restart", box, UiBuilder.TopCenter, new Vector2(0f, 206f), new Vector2(300f, 70f), Palette.ButtonBlue, script.OnRestartButtonPressed, "RESTART");
        UiBuilder.Button(engine, "Quit", box, UiBuilder.TopCenter, new Vector2(0f, 296f), new Vector2(300f, 70f), Colour.FromHex("#8A3A34E6"), script.OnQuitButtonPressed, "QUIT");
        panel.SetActive(false);
        return script;
    }

    private static SceneObject ResultPanel(GameEngine engine, SceneObject canvas, string title, Colour accent, LevelDefinition? reward)
    {
        var panel = UiBuilder.Fill(engine, title, canvas);
        UiBuilder.Image(panel, Colour.FromHex("#05070DB8"));
        var box = UiBuilder.Place(engine, "Box", panel, UiBuilder.Center, Vector2.Zero, new Vector2(560f, 360f), UiBuilder.Center);
        UiBuilder.Image(box, Palette.PanelBack);
        var caption = UiBuilder.Place(engine, "Title", box, UiBuilder.TopCenter, new Vector2(0f, 30f), new Vector2(520f, 70f));
        caption.AddComponent(new TextLabel { Text = title, FontSize = 52f, Colour = accent, Alignment = TextAlignment.MiddleCenter });
        var line = UiBuilder.Place(engine, "Subtitle", box, UiBuilder.TopCenter, new Vector2(0f, 104f), new Vector2(520f, 40f));
        line.AddComponent(new TextLabel
        {
            Text = reward is null ? "The dead walk on. Rise and fight again." : "The graveyard falls silent.",
            FontSize = 24f,
            Colour = Palette.DimText,
            Alignment = TextAlignment.MiddleCenter,
        });
        if (reward is not null)
        {
            Reward(engine, box, "coin", Palette.Gold, reward.Coins, -110f);
            Reward(engine, box, "gem", Palette.Gem, reward.Gems, 110f);
        }

        panel.SetActive(false);
        return panel;
    }

    private static void Reward(GameEngine engine, SceneObject box, string sprite, Colour colour, int amount, float x)
    {
        var slot = UiBuilder.Place(engine, sprite, box, UiBuilder.Center, new Vector2(x, 30f), new Vector2(200f, 80f), UiBuilder.Center);
        var icon = UiBuilder.Place(engine, "Icon", slot, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f), new Vector2(0f, 0.5f));
        UiBuilder.Image(icon, colour, sprite);
        var label = UiBuilder.Place(engine, "Amount", slot, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(120f, 64f), new Vector2(1f, 0.5f));
        label.AddComponent(new TextLabel { Text = "+" + amount.ToString(CultureInfo.InvariantCulture), FontSize = 40f, Colour = Palette.Text, Alignment = TextAlignment.MiddleLeft });
    }
}

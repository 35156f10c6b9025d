/*
 * Assembles the level's interface as a tree of scene objects under one HUD canvas and returns the
 * UIManager that holds the references the level needs at run time. Build creates the manager
 * first, because button handlers are bound to it, then fills the in-play layer and adds the pause
 * and result panels beside that layer. A panel method attaches its script before its buttons for
 * the same reason, fills the script's fields, and leaves the panel inactive. The small helpers
 * below place repeated pieces such as plates, icons and tags. Offsets grow to the right and
 * downward, so a negative y lifts an element.
 */
using System.Globalization;
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Controls;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Scenes.Levels;

/// <summary>
/// The level's interface: the in-play layer (stage caption, enemy counter, health bar, pause, attack and
/// dodge buttons, the joystick), the pause panel, and the two result panels the level's endings show.
/// </summary>
public static class HudBuilder
{
    /// <summary>Name of the key or button plate over an action button.</summary>
    public const string GlyphName = "Glyph";

    /// <summary>
    /// Shared by Claim, Next and the gem revive button. It is also handed to LevelFailed as
    /// reviveColour, so the available colour in the script matches the one the button is built
    /// with.
    /// </summary>
    private static readonly Colour ClaimGreen = Colour.FromHex("#3E7D4AE6");

    /// <summary>
    /// The actions component must exist before this call, since the attack and dodge buttons bind
    /// its methods. The level supplies reward amounts and the revive price; the stage number is not
    /// written here, only its label handed over.
    /// </summary>
    public static UIManager Build(GameEngine engine, LevelDefinition level, PlayerActionButtons actions)
    {
        var canvas = UiBuilder.ScreenCanvas(engine, "HUD");
        var manager = canvas.AddComponent<UIManager>();

        // The base of the level's stack: its keys are the game's, so it walks no focus.
        var gameplay = UiBuilder.Fill(engine, "Gameplay", canvas);
        gameplay.AddComponent(new UiLayer { TakesFocus = false });
        // The pause and result panels are parented to the canvas, not to this object, so
        // deactivating the in-play layer leaves them able to show.
        manager.gameplayPanel = gameplay;

        var stagePlate = UiBuilder.Place(engine, "Stage", gameplay, UiBuilder.TopLeft, new Vector2(24f, 20f), new Vector2(220f, 48f));
        UiBuilder.Image(stagePlate, Palette.PanelBack);

        // The health bar lies below: the caption steps right of the banner shown over a pause or a result.
        stagePlate.AddComponent(new BannerClearance { sideways = true });
        manager.stageNumberText = UiBuilder.Label(engine, "Stage Text", stagePlate, "Stage", 28f, Palette.Gold);

        var health = UiBuilder.Place(engine, "Health", gameplay, UiBuilder.TopLeft, new Vector2(56f, 82f), new Vector2(280f, 28f));
        UiBuilder.Image(health, Colour.FromHex("#2A0F12E0"));
        // The 4-unit margin insets the fill inside the 280 by 28 bar, leaving 272 by 20, so the
        // dark plate stays visible as a frame at full health.
        var fill = UiBuilder.Fill(engine, "Health Fill", health, margin: 4f);
        manager.healthBarFillImage = fill.AddComponent(new Image { Colour = Palette.Blood, FillMethod = FillMethod.Horizontal });
        // Centred 12 units left of the bar's edge: the bar starts at 56, so the 40-wide heart
        // spans 24 to 64 and its left side lines up with the stage plate at 24.
        var heart = UiBuilder.Place(engine, "Heart", health, new Vector2(0f, 0.5f), new Vector2(-12f, 0f), new Vector2(40f, 40f), UiBuilder.Center);
        UiBuilder.Image(heart, Colour.FromHex("#E0484E"), "heart");

        var counter = UiBuilder.Place(engine, "Enemy Counter", gameplay, UiBuilder.TopCenter, new Vector2(0f, 20f), new Vector2(230f, 56f));
        UiBuilder.Image(counter, Palette.PanelBack);
        var skull = UiBuilder.Place(engine, "Skull", counter, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(40f, 40f), new Vector2(0f, 0.5f));
        UiBuilder.Image(skull, Palette.ZombieSkin, "sword");
        // The manager gets the whole plate as well as the label, so the counter can be handled as
        // a unit apart from its text.
        manager.enemyCounter = counter;
        var counterLabel = UiBuilder.Place(engine, "Counter Text", counter, UiBuilder.Center, new Vector2(22f, 0f), new Vector2(160f, 56f));
        // The text is a starting value; whatever updates the count goes through this reference.
        manager.enemyCounterText = counterLabel.AddComponent(new TextLabel { Text = "0 / 0", FontSize = 30f, Colour = Palette.Text, Alignment = TextAlignment.MiddleCenter });

        UiBuilder.Button(engine, "Pause", gameplay, UiBuilder.TopRight, new Vector2(-24f, 20f), new Vector2(64f, 64f), Palette.ButtonBlue, manager.OnPauseButtonPressed, sprite: "pause");
        // Measured from the right edge, attack covers 48 to 198 and dodge starts at 222, which
        // leaves a 24-unit gap. Resizing or moving one means checking the other.
        var attack = UiBuilder.Button(engine, "Attack", gameplay, UiBuilder.BottomRight, new Vector2(-48f, -48f), new Vector2(150f, 150f), Colour.FromHex("#B8862BE0"), actions.OnAttackButtonPressed, sprite: "attack");
        var dodge = UiBuilder.Button(engine, "Dodge", gameplay, UiBuilder.BottomRight, new Vector2(-222f, -40f), new Vector2(100f, 100f), Colour.FromHex("#3C6E8FE0"), actions.OnDodgeButtonPressed, sprite: "dodge");
        Glyph(engine, attack.SceneObject, PromptKind.AttackGlyph);
        Glyph(engine, dodge.SceneObject, PromptKind.DodgeGlyph);

        // Must stay somewhere under the HUD canvas: LevelScene finds the joystick by searching the
        // manager's children for its component and hands it to the player's input.
        OnScreenJoystick.Create(engine, gameplay, new Vector2(460f, 420f), stickRadius: 80f);

        var pause = PausePanel(engine, canvas);
        // The manager stores the scene object, not the script. LevelScene later reads the
        // PausePanel component back from it to wire the player's input.
        manager.pausePanel = pause.SceneObject;
        manager.levelCompletedPanel = CompletedPanel(engine, canvas, level);
        manager.levelFailedPanel = FailedPanel(engine, canvas, level);
        return manager;
    }

    /// <summary>
    /// Returns the script rather than the scene object, unlike the two result panels; the caller
    /// takes the object from it.
    /// </summary>
    private static PausePanel PausePanel(GameEngine engine, SceneObject canvas)
    {
        var panel = OwnLayer(engine, "Pause Panel", canvas, LayerOrder.Pause);
        UiBuilder.Image(panel, Palette.Dim);
        // Attached before the buttons because their handlers are methods of this instance.
        var script = panel.AddComponent<PausePanel>();
        var box = UiBuilder.Place(engine, "Box", panel, UiBuilder.Center, Vector2.Zero, new Vector2(420f, 430f), UiBuilder.Center);
        UiBuilder.Image(box, Palette.PanelBack);
        var title = UiBuilder.Place(engine, "Title", box, UiBuilder.TopCenter, new Vector2(0f, 26f), new Vector2(380f, 60f));
        title.AddComponent(new TextLabel { Text = "PAUSED", FontSize = 44f, Colour = Palette.Gold, Alignment = TextAlignment.MiddleCenter });
        var resume = UiBuilder.Button(engine, "Continue", box, UiBuilder.TopCenter, new Vector2(0f, 116f), new Vector2(300f, 70f), Colour.FromHex("#3E7D4AE6"), script.OnContinueButtonPressed, "CONTINUE");
        // Continue serves as both the default and the back button, so going back from the pause
        // resumes the level. The layer is added once the button exists, as it holds a reference to
        // it.
        panel.AddComponent(new UiLayer { DefaultButton = resume, BackButton = resume });
        // Rows are 90 apart and 70 high, at 116, 206 and 296, leaving gaps of 20. The last ends at
        // 366 in a box 430 high, so a fourth row would need a taller box.
        UiBuilder.Button(engine, "Restart", box, UiBuilder.TopCenter, new Vector2(0f, 206f), new Vector2(300f, 70f), Palette.ButtonBlue, script.OnRestartButtonPressed, "RESTART");
        UiBuilder.Button(engine, "Quit", box, UiBuilder.TopCenter, new Vector2(0f, 296f), new Vector2(300f, 70f), Colour.FromHex("#8A3A34E6"), script.OnQuitButtonPressed, "QUIT");
        // Hidden last, after the whole panel is built; it stays out of play until something
        // activates it.
        panel.SetActive(false);
        return script;
    }

    /// <summary>
    /// Builds the victory panel: two reward plates, then a row where the two claim buttons and Next
    /// share the same place, then Home. LevelCompleted receives the references it needs to swap
    /// that row.
    /// </summary>
    private static SceneObject CompletedPanel(GameEngine engine, SceneObject canvas, LevelDefinition level)
    {
        var (panel, box) = PanelBox(engine, canvas, "Level Completed Panel", "LEVEL COMPLETE", Palette.Gold, "The graveyard falls silent.", 470f);
        var script = panel.AddComponent<LevelCompleted>();

        (script.coinsText, script.coinsFloat) = RewardPlate(engine, box, "Coins", "coin", Palette.Gold, level.Coins, -130f);
        (script.gemsText, script.gemsFloat) = RewardPlate(engine, box, "Gems", "gem", Palette.Gem, level.Gems, 130f);

        // The claim buttons are 240 wide and centred at -130 and 130, so they span -250 to -10 and
        // 10 to 250 around the box's middle.
        var claim = UiBuilder.Button(engine, "Claim", box, UiBuilder.TopCenter, new Vector2(-130f, 268f), new Vector2(240f, 76f), ClaimGreen, script.OnClaimButtonPressed, "CLAIM", fontSize: 30f);
        var claim2x = UiBuilder.Button(engine, "Claim 2x", box, UiBuilder.TopCenter, new Vector2(130f, 268f), new Vector2(240f, 76f), Palette.Ember.Lerp(Palette.Night, 0.15f), script.OnClaim2xButtonPressed, "CLAIM x2", fontSize: 30f);
        AdMark(engine, claim2x.SceneObject);
        // Sits at the same height as the claim buttons and spans -150 to 150, overlapping both. It
        // therefore starts inactive, and showing it calls for hiding the other two.
        var next = UiBuilder.Button(engine, "Next", box, UiBuilder.TopCenter, new Vector2(0f, 268f), new Vector2(300f, 76f), ClaimGreen, script.OnNextButtonPressed, "NEXT", fontSize: 30f);
        var nextIcon = UiBuilder.Place(engine, "Icon", next.SceneObject, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(36f, 36f), new Vector2(1f, 0.5f));
        UiBuilder.Image(nextIcon, Palette.Text, "next");
        next.SceneObject.SetActive(false);
        // Claim is the default because Next is inactive when the panel is built.
        panel.AddComponent(new UiLayer { DefaultButton = claim });
        // The script gets scene objects here, not button components, which is what it needs to
        // switch them on and off.
        script.claimButton = claim.SceneObject;
        script.claim2xButton = claim2x.SceneObject;
        script.nextButton = next.SceneObject;

        IconButton(engine, box, "Home", new Vector2(0f, 372f), "home", "HOME", script.OnHomeButtonPresed);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Builds the defeat panel. The builder sets up both looks of the gem revive button, available
    /// and short of gems, and LevelFailed receives the icons, labels and colours to choose between
    /// them.
    /// </summary>
    private static SceneObject FailedPanel(GameEngine engine, SceneObject canvas, LevelDefinition level)
    {
        var (panel, box) = PanelBox(engine, canvas, "Level Failed Panel", "LEVEL FAILED", Palette.Blood, "The dead walk on. Rise and fight again.", 470f);
        var failed = panel.AddComponent<LevelFailed>();

        // Starts at 0 because the level data holds the price but not the player's balance; the
        // returned label lets the script write the real number. The price beside it is known now.
        failed.totalGemsText = GemPlate(engine, box, "Gem Balance", "YOUR GEMS", 0, -130f);
        failed.gemsRequiredForReviving = GemPlate(engine, box, "Revive Price", "REVIVE PRICE", level.RevivePrice, 130f);

        // Short of gems it greys, a lock takes the gem's place and the price reads red; a press still only clicks.
        var withGems = UiBuilder.Button(engine, "Revive Gems", box, UiBuilder.TopCenter, new Vector2(-130f, 268f), new Vector2(240f, 76f), ClaimGreen, () => failed.OnReviveButtonPressed(true), "REVIVE", fontSize: 30f);
        var gem = UiBuilder.Place(engine, "Icon", withGems.SceneObject, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(36f, 36f), new Vector2(0f, 0.5f));
        // Does not catch the pointer, so a press on the icon still reaches the button beneath it.
        UiBuilder.Image(gem, Colour.White, "gem").RaycastTarget = false;
        // Same anchor, offset and size as the gem icon, so the two must not be visible together.
        // The lock starts hidden, matching the available look the button is built with.
        var padlock = UiBuilder.Place(engine, "Lock", withGems.SceneObject, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(36f, 36f), new Vector2(0f, 0.5f));
        UiBuilder.Image(padlock, Palette.Text, "lock").RaycastTarget = false;
        padlock.SetActive(false);
        failed.reviveWithGemsButton = withGems;
        failed.reviveGemIcon = gem;
        failed.reviveLockIcon = padlock;
        // Found by the child's name, so it depends on the button builder calling its text object
        // "Caption". If that child or its label is missing, the field becomes null instead of the
        // build failing.
        failed.reviveCaption = withGems.SceneObject.FindChild("Caption")?.GetComponent<TextLabel>();
        // These colours come in pairs, one for enough gems and one for too few: button, price and
        // caption. A change to one look should be checked against its partner.
        failed.reviveColour = ClaimGreen;
        failed.unavailableColour = Palette.Unavailable;
        failed.priceColour = Palette.Text;
        failed.shortColour = Palette.Short;
        failed.captionColour = Palette.Text;
        failed.unavailableCaptionColour = Palette.DimText;
        // Shares its handler with the gem button; the argument tells them apart, true for paying
        // with gems and false for the advertisement.
        var withAd = UiBuilder.Button(engine, "Revive Ad", box, UiBuilder.TopCenter, new Vector2(130f, 268f), new Vector2(240f, 76f), Palette.Ember.Lerp(Palette.Night, 0.15f), () => failed.OnReviveButtonPressed(false), "REVIVE", fontSize: 30f);
        AdMark(engine, withAd.SceneObject);

        var restart = UiBuilder.Button(engine, "Restart", box, UiBuilder.TopCenter, new Vector2(-130f, 372f), new Vector2(240f, 64f), Palette.ButtonBlue, failed.OnRestartButtonPressed, "RESTART");
        // Restart takes the default focus, so confirming without moving the focus first does not
        // choose a revive.
        panel.AddComponent(new UiLayer { DefaultButton = restart });
        UiBuilder.Button(engine, "Home", box, UiBuilder.TopCenter, new Vector2(130f, 372f), new Vector2(240f, 64f), Palette.ButtonBlue, failed.OnHomeButtonPresed, "HOME");
        panel.SetActive(false);
        return panel;
    }

    // The key or pad button of the action, on a small plate above its button; the pointer needs none.
    private static void Glyph(GameEngine engine, SceneObject button, PromptKind kind)
    {
        // The pivot is the plate's bottom centre and the offset lifts it 6 units, so the 30-high
        // plate spans 6 to 36 above the button's top edge.
        var plate = UiBuilder.Place(engine, GlyphName, button, UiBuilder.TopCenter, new Vector2(0f, -6f), new Vector2(92f, 30f), new Vector2(0.5f, 1f));
        UiBuilder.Image(plate, Palette.PanelBack).RaycastTarget = false;
        var text = UiBuilder.Label(engine, "Text", plate, string.Empty, 20f, Palette.Text);
        // The label is left empty above because its wording depends on the device. The component
        // sits on the button rather than on the plate, so hiding the plate does not deactivate the
        // component with it.
        button.AddComponent(new DevicePrompt { kind = kind, label = text, plate = plate });
    }

    // A panel on a canvas of its own, so it draws, and takes the input, at its place in the stack.
    private static SceneObject OwnLayer(GameEngine engine, string name, SceneObject parent, int sortOrder)
    {
        var panel = engine.CreateObject(name, parent);
        // The sort order decides the stacking, not the order in which panels are created, so new
        // panels need a value from LayerOrder that fits between the others.
        panel.AddComponent(new Canvas { Space = CanvasSpace.ScreenSpace, SortOrder = sortOrder });
        return panel;
    }

    // A dimmed screen with a centred box, its title and one line under it.
    private static (SceneObject Panel, SceneObject Box) PanelBox(GameEngine engine, SceneObject canvas, string name, string title, Colour accent, string subtitle, float height)
    {
        // Both result panels use the same order, which works as long as they are not shown
        // together.
        var panel = OwnLayer(engine, name, canvas, LayerOrder.Results);
        UiBuilder.Image(panel, Palette.Dim);
        var box = UiBuilder.Place(engine, "Box", panel, UiBuilder.Center, Vector2.Zero, new Vector2(600f, height), UiBuilder.Center);
        UiBuilder.Image(box, Palette.PanelBack);
        var band = UiBuilder.Place(engine, "Accent", box, UiBuilder.TopCenter, Vector2.Zero, new Vector2(600f, 6f));
        UiBuilder.Image(band, accent);
        var caption = UiBuilder.Place(engine, "Title", box, UiBuilder.TopCenter, new Vector2(0f, 28f), new Vector2(560f, 64f));
        caption.AddComponent(new TextLabel { Text = title, FontSize = 52f, Colour = accent, Alignment = TextAlignment.MiddleCenter });
        var line = UiBuilder.Place(engine, "Subtitle", box, UiBuilder.TopCenter, new Vector2(0f, 94f), new Vector2(560f, 36f));
        line.AddComponent(new TextLabel { Text = subtitle, FontSize = 24f, Colour = Palette.DimText, Alignment = TextAlignment.MiddleCenter });
        return (panel, box);
    }

    // An icon and an amount on a plate; the amount label is the one the panel's script writes.
    // The sprite carries its own colours (white keeps them), the accent colours the float that rises on claim.
    private static (TextLabel Amount, RewardFloat Float) RewardPlate(GameEngine engine, SceneObject box, string name, string sprite, Colour accent, int amount, float x)
    {
        // The plate ends at 148 + 96 = 244, which leaves 24 units before the button row at 268.
        // GemPlate uses the same slot, so both result panels line up.
        var plate = UiBuilder.Place(engine, name, box, UiBuilder.TopCenter, new Vector2(x, 148f), new Vector2(240f, 96f));
        UiBuilder.Image(plate, Palette.Slate);
        var icon = UiBuilder.Place(engine, "Icon", plate, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(64f, 64f), new Vector2(0f, 0.5f));
        UiBuilder.Image(icon, Colour.White, sprite);
        // The icon covers 18 to 82, so the amount starts 16 units after it and ends at 228, inside
        // the 240-wide plate.
        var label = UiBuilder.Place(engine, "Amount", plate, new Vector2(0f, 0.5f), new Vector2(98f, 0f), new Vector2(130f, 64f), new Vector2(0f, 0.5f));
        var text = label.AddComponent(new TextLabel { Text = Number(amount), FontSize = 42f, Colour = Palette.Text, Alignment = TextAlignment.MiddleLeft });
        // Uses the menu's float builder, so a change there also affects the rewards shown here.
        return (text, Scenes.Menu.MenuPanelLayout.RewardFloat(engine, plate, accent));
    }

    // A small caption over a gem icon and a number.
    private static TextLabel GemPlate(GameEngine engine, SceneObject box, string name, string caption, int amount, float x)
    {
        var plate = UiBuilder.Place(engine, name, box, UiBuilder.TopCenter, new Vector2(x, 148f), new Vector2(240f, 96f));
        UiBuilder.Image(plate, Palette.Slate);
        var title = UiBuilder.Place(engine, "Caption", plate, UiBuilder.TopCenter, new Vector2(0f, 6f), new Vector2(220f, 26f));
        title.AddComponent(new TextLabel { Text = caption, FontSize = 18f, Colour = Palette.DimText, Alignment = TextAlignment.MiddleCenter });
        // Anchored and pivoted at the bottom left, so -10 raises it from the lower edge. In the
        // 96-high plate it covers 38 to 86 and clears the caption, which ends at 32.
        var icon = UiBuilder.Place(engine, "Icon", plate, new Vector2(0f, 1f), new Vector2(46f, -10f), new Vector2(48f, 48f), new Vector2(0f, 1f));
        UiBuilder.Image(icon, Colour.White, "gem");
        var label = UiBuilder.Place(engine, "Amount", plate, new Vector2(0f, 1f), new Vector2(106f, -10f), new Vector2(120f, 48f), new Vector2(0f, 1f));
        return label.AddComponent(new TextLabel { Text = Number(amount), FontSize = 36f, Colour = Palette.Text, Alignment = TextAlignment.MiddleLeft });
    }

    // The plain "AD" tag in a button's corner, so the player knows the press plays an advertisement.
    private static void AdMark(GameEngine engine, SceneObject button)
    {
        // The offset pushes the tag 10 units past the button's right edge and 12 above its top, so
        // it overhangs the corner and stays off the caption.
        var mark = UiBuilder.Place(engine, "Ad", button, UiBuilder.TopRight, new Vector2(10f, -12f), new Vector2(48f, 28f));
        UiBuilder.Image(mark, Palette.Gold);
        UiBuilder.Label(engine, "Text", mark, "AD", 18f, Palette.Night);
    }

    /// <summary>
    /// Adds a left-hand icon to a captioned button. The icon covers 16 to 50 of the 240-unit width,
    /// leaving the middle to the caption.
    /// </summary>
    private static void IconButton(GameEngine engine, SceneObject box, string name, Vector2 position, string sprite, string caption, Action onClick)
    {
        var button = UiBuilder.Button(engine, name, box, UiBuilder.TopCenter, position, new Vector2(240f, 64f), Palette.ButtonBlue, onClick, caption);
        var icon = UiBuilder.Place(engine, "Icon", button.SceneObject, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(34f, 34f), new Vector2(0f, 0.5f));
        UiBuilder.Image(icon, Palette.Text, sprite);
    }

    /// <summary>
    /// Formats without regard to the system's language and without group separators: 1250 becomes
    /// "1250".
    /// </summary>
    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

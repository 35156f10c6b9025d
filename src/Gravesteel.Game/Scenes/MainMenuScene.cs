/*
 * Assembles the main menu in code: a 3D graveyard with the fighter, and over it the canvases with
 * the menu's pages. Build is the entry point; it creates the MainMenuManager first, because the
 * buttons bind to its methods, and then stores each finished page in the manager's fields. The
 * private methods each build one page or a repeated piece and return the object or label that the
 * manager needs. Level selection, profile and the quit question are returned hidden, while the
 * main page stays active. What happens on a press lies in the manager and the panel scripts, not
 * here.
 */
using System.Globalization;
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Review;
using Gravesteel.Game.Scenes.Levels;
using Gravesteel.Game.Scenes.Menu;
using Gravesteel.Game.UI;

namespace Gravesteel.Game.Scenes;

/// <summary>
/// The main menu: the chosen fighter standing in the moonlit graveyard behind the title, the balances, the
/// player's name and picture and the menu's buttons; level selection, profile, customization, settings and
/// rate-us panels. It carries the sound manager and the ad service, so a run can start here.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    /// <summary>
    /// Sets both the number of buttons and the width of the scrolled content. It must be at least
    /// 1, since the first button takes the focus.
    /// </summary>
    public const int LevelButtonCount = 10;
    /// <summary>
    /// Shared by the plate on the main page and the profile panel, whose pictures are matched by
    /// index. Raising it needs a further sprite, as the names run from avatar_0 to avatar_5.
    /// </summary>
    public const int DisplayPictureCount = 6;
    public const int NameCharacterLimit = 16;

    private const float LevelButtonWidth = 200f;
    /// <summary>
    /// Used between the buttons and also as the margin before the first and after the last.
    /// </summary>
    private const float LevelButtonGap = 24f;
    /// <summary>
    /// Measured from centre to centre: pictures 100 wide leave 16 between them, enough for the 7
    /// units by which the selector shows on each side.
    /// </summary>
    private const float PictureSpacing = 116f;

    private static readonly Colour PlayGreen = Colour.FromHex("#3E8A4CF0");
    private static readonly Colour LevelBlue = Colour.FromHex("#3B5D8FF2");
    private static readonly Colour Well = Colour.FromHex("#0A0D16DC");
    private static readonly Colour Dim = Palette.Dim;
    private static readonly Colour CloseRed = Colour.FromHex("#8A3A34E6");

    /// <summary>
    /// The whole menu; the panels' settings and the review client default to the local ones, the daily rewards
    /// to no time service at all (a host hands its own, so headless runs stay off the network).
    /// </summary>
    public static void Build(GameEngine engine, GameServices services, MenuPanelsSettings? panelSettings = null, Func<GameEngine, IStoreReviewClient>? reviewClientFactory = null, DailyRewardSettings? dailyRewardSettings = null)
    {
        // Only the engine and the services are required; the settings left out get defaults below,
        // and a null review factory is passed on to the rate-us builder as it is.
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(services);
        panelSettings ??= new MenuPanelsSettings();
        dailyRewardSettings ??= DailyRewardSettings.Offline;
        engine.Build(() =>
        {
            SoundManagerBuilder.Build(engine, services.Vibration);
            AdsBuilder.Build(engine, services);
            // The graveyard comes before the canvas because MenuFighter needs the fighter's looks
            // that it returns.
            var looks = BuildGraveyard(engine);

            var canvas = UiBuilder.ScreenCanvas(engine, "Main Canvas");
            // Must exist before the pages are built: their buttons take its methods as handlers,
            // and the page builders write labels and pictures into it.
            var manager = canvas.AddComponent(new MainMenuManager { mainCanvas = canvas });

            manager.mainMenuPanel = MainMenuPanel(engine, canvas, manager);
            manager.levelSelectionPanel = LevelSelection(engine, canvas);
            // The balances hang on the canvas and not on the main page, so hiding that page does
            // not take them away.
            Balances(engine, canvas, manager);
            var fighter = engine.CreateObject("Menu Fighter", canvas);
            // The component lives on the canvas, but the looks it gets belong to the fighter out
            // in the graveyard.
            fighter.AddComponent(new MenuFighter { looks = looks });

            // Built ahead of the settings panel, which takes controls.Open as the action that
            // leads there.
            var controls = ControlsPanelBuilder.Build(engine, canvas);
            manager.settingsPanel = SettingsPanelBuilder.Build(engine, canvas, panelSettings, services.Options, controls.Open).SceneObject;
            manager.rateUsPanel = RateusPanelBuilder.Build(engine, canvas, panelSettings, reviewClientFactory).SceneObject;
            manager.profilePanel = ProfilePanel(engine, canvas, manager);
            manager.quitPanel = QuitPanel(engine);

            // Customization replaces the whole main layer, so it has a canvas of its own.
            var customization = UiBuilder.ScreenCanvas(engine, "Customization Canvas");
            manager.customizationPanel = CustomizationPanelBuilder.Build(engine, customization, panelSettings).SceneObject;

            // The calendar has a canvas of its own too: as a singleton it outlives this scene.
            manager.dailyRewardPanel = DailyRewardsBuilder.Build(engine, dailyRewardSettings).canvas;
        });
    }

    // The moonlit graveyard behind the menu, and the fighter standing in it; the fighter's looks are returned.
    private static SceneObject[] BuildGraveyard(GameEngine engine)
    {
        // Light is set on the engine's renderer and not on an object of the scene, so whatever was
        // set there before is overwritten.
        engine.Render.LightDirection = new Vector3(0.45f, -1f, -0.6f);
        engine.Render.LightColour = Palette.Moon;
        engine.Render.AmbientColour = Palette.Ambient;

        var camera = engine.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0.2f, 1.45f, 4.3f);
        // The aim point lies 1.35 to the side of the origin, where the fighter stands, so the
        // figure is off the middle of the view and leaves room for the buttons.
        camera.Transform.LookAt(new Vector3(-1.35f, 1.05f, 0f));
        camera.AddComponent(new Camera { FieldOfView = 50f, Background = Palette.Night, FarPlane = 90f });

        var root = engine.CreateObject("Graveyard");
        Prop(engine, root, "Ground", ModelKinds.Ground, Vector3.Zero, 0f, new Vector3(70f, 0f, 70f), Colour.White, Colour.White);
        Prop(engine, root, "Tombstone", ModelKinds.Tombstone, new Vector3(-1.6f, 0f, -2.2f), 0.2f, ModelKinds.NaturalSize(ModelKinds.Tombstone) * 1.1f, Colour.FromHex("#6E7380"), Colour.FromHex("#4F5560"));
        Prop(engine, root, "Tombstone", ModelKinds.Tombstone, new Vector3(1.9f, 0f, -1.6f), -0.35f, ModelKinds.NaturalSize(ModelKinds.Tombstone), Colour.FromHex("#6E7380"), Colour.FromHex("#4F5560"));
        Prop(engine, root, "Tombstone", ModelKinds.Tombstone, new Vector3(3.4f, 0f, -3.6f), -0.1f, ModelKinds.NaturalSize(ModelKinds.Tombstone) * 1.25f, Colour.FromHex("#666B77"), Colour.FromHex("#4A505A"));
        Prop(engine, root, "Cross", ModelKinds.Cross, new Vector3(0.6f, 0f, -3.4f), 0.1f, ModelKinds.NaturalSize(ModelKinds.Cross), Colour.FromHex("#7C7F88"), Colour.FromHex("#555A63"));
        Prop(engine, root, "Cross", ModelKinds.Cross, new Vector3(-3.2f, 0f, -4.4f), -0.25f, ModelKinds.NaturalSize(ModelKinds.Cross) * 1.2f, Colour.FromHex("#7C7F88"), Colour.FromHex("#555A63"));
        Prop(engine, root, "Rock", ModelKinds.Rock, new Vector3(2.6f, 0f, -0.3f), 0.8f, ModelKinds.NaturalSize(ModelKinds.Rock) * 0.7f, Colour.FromHex("#545A62"), Colour.FromHex("#3D424A"));
        Prop(engine, root, "Rock", ModelKinds.Rock, new Vector3(-2.6f, 0f, -0.6f), 2.1f, ModelKinds.NaturalSize(ModelKinds.Rock), Colour.FromHex("#545A62"), Colour.FromHex("#3D424A"));
        Prop(engine, root, "Dead Tree", ModelKinds.DeadTree, new Vector3(4.6f, 0f, -6.5f), 0.6f, ModelKinds.NaturalSize(ModelKinds.DeadTree) * 1.3f, Colour.FromHex("#3B2E25"), Colour.FromHex("#2A211B"));
        Prop(engine, root, "Dead Tree", ModelKinds.DeadTree, new Vector3(-5.5f, 0f, -8f), 2.4f, ModelKinds.NaturalSize(ModelKinds.DeadTree) * 1.5f, Colour.FromHex("#3B2E25"), Colour.FromHex("#2A211B"));
        // Five pieces at x = -5, -2.5, 0, 2.5 and 5. Odd ones stand 0.3 further back and turn the
        // other way, so the row looks crooked rather than ruled.
        for (var i = 0; i < 5; i++)
        {
            var at = new Vector3(-5f + (i * 2.5f), 0f, -5.2f - ((i % 2) * 0.3f));
            Prop(engine, root, "Fence", ModelKinds.Fence, at, (i % 2 == 0 ? 0.06f : -0.08f), ModelKinds.NaturalSize(ModelKinds.Fence), Colour.FromHex("#4A4F57"), Colour.FromHex("#2F3339"));
        }

        Prop(engine, root, "Lantern", ModelKinds.Lantern, new Vector3(2.9f, 0f, -1.1f), 0f, ModelKinds.NaturalSize(ModelKinds.Lantern), Colour.FromHex("#2B2B30"), Colour.FromHex("#FFB347"));
        Prop(engine, root, "Lantern", ModelKinds.Lantern, new Vector3(-2.1f, 0f, -2.8f), 0f, ModelKinds.NaturalSize(ModelKinds.Lantern), Colour.FromHex("#2B2B30"), Colour.FromHex("#FFB347"));

        var fighter = engine.CreateObject("Fighter");
        fighter.Transform.Rotation = Transform.YawRotation(0.4f);
        // The base model is not drawn itself; it is passed to FighterBuilder.Looks, which returns
        // the objects that the menu can show in its place.
        var body = fighter.AddComponent(new ModelVisual { Kind = ModelKinds.Fighter, Size = ModelKinds.NaturalSize(ModelKinds.Fighter), Visible = false });
        var animation = fighter.AddComponent(new AnimationController());
        animation.AddState(PoseNames.Idle, 2.4f);
        // The one state there is, so the fighter keeps idling and needs no transitions or
        // parameters.
        animation.DefaultState = PoseNames.Idle;

        var looks = FighterBuilder.Looks(engine, fighter, body);
        FighterBuilder.Sword(engine, fighter);
        return looks;
    }

    /// <summary>
    /// Puts one model into the scenery. The yaw turns it about the upright axis, and the size is
    /// the full size of the model, so callers scale NaturalSize themselves.
    /// </summary>
    private static void Prop(GameEngine engine, SceneObject parent, string name, string kind, Vector3 at, float yaw, Vector3 size, Colour primary, Colour secondary)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.Position = at;
        o.Transform.Rotation = Transform.YawRotation(yaw);
        o.AddComponent(new ModelVisual { Kind = kind, Primary = primary, Secondary = secondary, Size = size });
    }

    // The page of buttons: the profile plate with the name and picture, the title and the menu's buttons.
    private static SceneObject MainMenuPanel(GameEngine engine, SceneObject canvas, MainMenuManager manager)
    {
        var panel = UiBuilder.Fill(engine, "Main Menu Panel", canvas);
        // Added early, but its default and back buttons are filled in further down, once those
        // buttons exist.
        var scope = panel.AddComponent<UiLayer>();

        // A dark band down the left keeps the buttons readable over the graveyard.
        var shade = UiBuilder.Place(engine, "Shade", panel, UiBuilder.TopLeft, Vector2.Zero, new Vector2(560f, 0f), new Vector2(0f, 0.5f));
        // The band is placed with zero height; spreading its anchors over the full height makes
        // that zero mean "as tall as the panel", while the width stays 560.
        shade.GetComponent<UiRect>()!.AnchorMax = new Vector2(0f, 1f);
        // Decoration must not catch the pointer, or it could take presses meant for something
        // else.
        UiBuilder.Image(shade, Palette.Night.WithAlpha(150)).RaycastTarget = false;

        var profile = UiBuilder.Button(engine, "Profile Button", panel, UiBuilder.TopLeft, new Vector2(28f, 24f), new Vector2(480f, 96f), Palette.PanelBack, manager.OnProfileButtonPressed);
        profile.SceneObject.AddComponent(new BannerClearance { sideways = true });
        var frame = UiBuilder.Place(engine, "Picture Frame", profile.SceneObject, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(76f, 76f), new Vector2(0f, 0.5f));
        UiBuilder.Image(frame, Palette.Gold);
        // The pictures are stacked on the same spot and all start hidden, so one has to be
        // switched on later. Their order in displayImages is the picture's index, the same number
        // that the profile panel passes to ToggleDisplayImage.
        for (var i = 0; i < DisplayPictureCount; i++)
        {
            var picture = UiBuilder.Place(engine, "Picture " + i.ToString(CultureInfo.InvariantCulture), frame, UiBuilder.Center, Vector2.Zero, new Vector2(70f, 70f), UiBuilder.Center);
            UiBuilder.Image(picture, Colour.White, "avatar_" + i.ToString(CultureInfo.InvariantCulture));
            picture.SetActive(false);
            manager.displayImages.Add(picture);
        }

        var name = UiBuilder.Place(engine, "Player Name", profile.SceneObject, UiBuilder.TopLeft, new Vector2(104f, 12f), new Vector2(364f, 44f));
        // The default name stands here until the manager, which keeps the label, writes another.
        manager.playerNameText = name.AddComponent(new TextLabel { Text = MainMenuManager.DefaultPlayerName, FontSize = 26f, Colour = Palette.Text, Alignment = TextAlignment.MiddleLeft });
        var edit = UiBuilder.Place(engine, "Edit", profile.SceneObject, UiBuilder.TopLeft, new Vector2(104f, 56f), new Vector2(364f, 28f));
        edit.AddComponent(new TextLabel { Text = "PROFILE", FontSize = 18f, Colour = Palette.DimText, Alignment = TextAlignment.MiddleLeft });

        var title = UiBuilder.Place(engine, "Title", panel, UiBuilder.TopLeft, new Vector2(28f, 142f), new Vector2(640f, 96f));
        title.AddComponent(new TextLabel { Text = "GRAVESTEEL", FontSize = 84f, Colour = Palette.Gold, Alignment = TextAlignment.MiddleLeft });
        var subtitle = UiBuilder.Place(engine, "Subtitle", panel, UiBuilder.TopLeft, new Vector2(32f, 240f), new Vector2(640f, 32f));
        subtitle.AddComponent(new TextLabel { Text = "Ten nights. One blade. The dead will not rest.", FontSize = 22f, Colour = Palette.DimText, Alignment = TextAlignment.MiddleLeft });

        // The column keeps 12 units between rows and ends well above the bottom of the shortest screen.
        var play = UiBuilder.Button(engine, "Play", panel, UiBuilder.TopLeft, new Vector2(28f, 290f), new Vector2(400f, 96f), PlayGreen, manager.OnPlayButtonPressed, "PLAY", fontSize: 46f);
        Icon(engine, play.SceneObject, "play", Palette.Text, 46f);
        scope.DefaultButton = play;
        // Shares its handler with PLAY, so a change to OnPlayButtonPressed affects both buttons.
        var levels = UiBuilder.Button(engine, "Levels", panel, UiBuilder.TopLeft, new Vector2(28f, 398f), new Vector2(400f, 62f), Palette.ButtonBlue, manager.OnPlayButtonPressed, "LEVELS", fontSize: 28f);
        Icon(engine, levels.SceneObject, "star", Palette.Gold, 34f);
        var fighters = UiBuilder.Button(engine, "Fighters", panel, UiBuilder.TopLeft, new Vector2(28f, 472f), new Vector2(400f, 62f), Palette.ButtonBlue, manager.OnCustomizationButtonPressed, "FIGHTERS", fontSize: 28f);
        Icon(engine, fighters.SceneObject, "sword", Palette.Text, 34f);
        // SETTINGS and RATE US split one row: 194 + 12 + 194 makes the 400 of the buttons around
        // them.
        var settings = UiBuilder.Button(engine, "Settings", panel, UiBuilder.TopLeft, new Vector2(28f, 546f), new Vector2(194f, 58f), Palette.ButtonBlue, manager.OnSettingsButtonPressed, "SETTINGS", fontSize: 22f);
        Icon(engine, settings.SceneObject, "gear", Palette.Text, 28f);
        var rate = UiBuilder.Button(engine, "Rate Us", panel, UiBuilder.TopLeft, new Vector2(234f, 546f), new Vector2(194f, 58f), Palette.ButtonBlue, manager.OnRateUsButtonPressed, "RATE US", fontSize: 22f);
        Icon(engine, rate.SceneObject, "star", Palette.Gold, 28f);

        // The page has no way back, so Esc asks whether to leave the game.
        var quit = UiBuilder.Button(engine, "Quit", panel, UiBuilder.TopLeft, new Vector2(28f, 616f), new Vector2(400f, 50f), Palette.Slate, manager.OnQuitButtonPressed, "QUIT", fontSize: 22f);
        Icon(engine, quit.SceneObject, "close", Palette.DimText, 24f);
        scope.BackButton = quit;

        // Under the balances, where the rewards land.
        var rewards = UiBuilder.Button(engine, "Daily Reward", panel, UiBuilder.TopRight, new Vector2(-28f, 100f), new Vector2(440f, 64f), Palette.ButtonBlue, manager.OnRewardButtonPressed, "DAILY REWARD", fontSize: 24f);
        Icon(engine, rewards.SceneObject, "star", Palette.Gold, 32f);

        ControlHints.AddTo(engine, panel, UiBuilder.BottomLeft, withBack: false);
        // Returned active, unlike the other pages built here, so the menu opens on it.
        return panel;
    }

    // A small icon at a button's left end, clear of its centred caption.
    private static void Icon(GameEngine engine, SceneObject button, string sprite, Colour colour, float size)
    {
        // The inset grows with the icon: a size of 46 starts 20.7 from the button's edge, a size
        // of 24 starts 10.8 from it.
        var icon = UiBuilder.Place(engine, "Icon", button, new Vector2(0f, 0.5f), new Vector2(size * 0.45f, 0f), new Vector2(size, size), new Vector2(0f, 0.5f));
        // The icon lies on top of the button, so it must let the pointer through for a press there
        // to count.
        UiBuilder.Image(icon, colour, sprite).RaycastTarget = false;
    }

    /// <summary>
    /// Fills two pairs of manager fields from two plates. Note that bulletsDisplayText holds the
    /// label of the gems plate, so code that writes the gem balance goes through that name.
    /// </summary>
    private static void Balances(GameEngine engine, SceneObject canvas, MainMenuManager manager)
    {
        var holder = UiBuilder.Fill(engine, "Balances", canvas);
        (manager.coinsDisplayText, manager.coinsFloat) = Balance(engine, holder, "Coins", "coin", new Vector2(-256f, 28f), Palette.Gold);
        (manager.bulletsDisplayText, manager.gemsFloat) = Balance(engine, holder, "Gems", "gem", new Vector2(-28f, 28f), Palette.Gem);
    }

    /// <summary>
    /// Builds one plate and returns the two parts that change later: the amount's label and the
    /// float that belongs to the plate. The offset is taken from the top right corner, which is why
    /// the callers pass a negative x.
    /// </summary>
    private static (TextLabel Amount, RewardFloat Float) Balance(GameEngine engine, SceneObject parent, string name, string sprite, Vector2 at, Colour accent)
    {
        var plate = UiBuilder.Place(engine, name, parent, UiBuilder.TopRight, at, new Vector2(212f, 60f));
        UiBuilder.Image(plate, Palette.PanelBack);
        var icon = UiBuilder.Place(engine, "Icon", plate, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(44f, 44f), new Vector2(0f, 0.5f));
        UiBuilder.Image(icon, Colour.White, sprite);
        // The amount is set from the right and keeps clear of the icon: it begins 212 - 16 - 140 =
        // 56 from the left, and the icon ends at 54.
        var amount = UiBuilder.Place(engine, "Amount", plate, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(140f, 60f), new Vector2(1f, 0.5f));
        var label = amount.AddComponent(new TextLabel { Text = "0", FontSize = 32f, Colour = Palette.Text, Alignment = TextAlignment.MiddleRight });
        return (label, MenuPanelLayout.RewardFloat(engine, plate, accent));
    }

    // Ten level buttons in a horizontal list, each with its lock marker as its second child.
    private static SceneObject LevelSelection(GameEngine engine, SceneObject canvas)
    {
        var panel = UiBuilder.Fill(engine, "Level Selection Panel", canvas);
        UiBuilder.Image(panel, Dim);
        var scope = panel.AddComponent<UiLayer>();
        // Created before the buttons, whose handlers are bound to it; its own references are set
        // at the end of the method.
        var script = panel.AddComponent<LevelSelectionPanel>();

        scope.BackButton = UiBuilder.Button(engine, "Back", panel, UiBuilder.TopLeft, new Vector2(28f, 24f), new Vector2(170f, 64f), Palette.ButtonBlue, script.OnBackButtonPressed, "BACK");
        var title = UiBuilder.Place(engine, "Title", panel, UiBuilder.TopCenter, new Vector2(0f, 104f), new Vector2(640f, 70f));
        title.AddComponent(new TextLabel { Text = "SELECT LEVEL", FontSize = 58f, Colour = Palette.Gold, Alignment = TextAlignment.MiddleCenter });
        var hint = UiBuilder.Place(engine, "Hint", panel, UiBuilder.TopCenter, new Vector2(0f, 176f), new Vector2(640f, 32f));
        hint.AddComponent(new TextLabel { Text = "Clear a level to open the next one.", FontSize = 22f, Colour = Palette.DimText, Alignment = TextAlignment.MiddleCenter });

        var view = UiBuilder.Place(engine, "Level List", panel, new Vector2(0f, 0.5f), new Vector2(0f, 70f), new Vector2(-96f, 300f), UiBuilder.Center);
        var viewRect = view.GetComponent<UiRect>()!;
        // With the anchors spread from the left edge to the right, the width of -96 means the
        // panel's width less 96. On a panel 1280 wide the list is 1184, with 48 free at each side.
        viewRect.AnchorMax = new Vector2(1f, 0.5f);
        UiBuilder.Image(view, Well);
        var scroll = view.AddComponent<ScrollView>();
        // Ten buttons and eleven gaps: 10 * 200 + 11 * 24 = 2264. This is the length the view
        // scrolls over, so it has to follow the same numbers as the x positions below.
        var contentWidth = (LevelButtonCount * LevelButtonWidth) + ((LevelButtonCount + 1) * LevelButtonGap);
        var content = UiBuilder.Place(engine, "Content", view, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(contentWidth, 300f), new Vector2(0f, 0.5f));
        scroll.Content = content;

        var buttons = new Button[LevelButtonCount];
        for (var i = 0; i < buttons.Length; i++)
        {
            // The handler needs a copy of its own. A for loop has one variable for all passes, so
            // capturing i would make every button report 10, its value after the loop.
            var index = i;
            var number = (i + 1).ToString(CultureInfo.InvariantCulture);
            // The first button starts at 24 and the tenth at 24 + 9 * 224 = 2040. That one ends at
            // 2240, which leaves the last gap before 2264.
            var x = LevelButtonGap + (i * (LevelButtonWidth + LevelButtonGap));
            var button = UiBuilder.Button(engine, "Level " + number, content, new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(LevelButtonWidth, 250f), LevelBlue, () => script.OnLevelButtonPressed(index), number, fontSize: 96f);

            // The marker is found by its place among the children, so it has to be created
            // straight after the button and its caption. Anything added to the button before it
            // would shift it.
            var marker = UiBuilder.Fill(engine, "Lock", button.SceneObject);
            // The marker darkens the button without blocking it: a press goes through to the
            // button, and whether the level may be opened is not decided here.
            UiBuilder.Image(marker, Palette.Night.WithAlpha(200)).RaycastTarget = false;
            var padlock = UiBuilder.Place(engine, "Icon", marker, UiBuilder.Center, new Vector2(0f, 82f), new Vector2(60f, 60f), UiBuilder.Center);
            UiBuilder.Image(padlock, Palette.DimText, "lock").RaycastTarget = false;

            var word = UiBuilder.Place(engine, "Level Word", button.SceneObject, UiBuilder.TopCenter, new Vector2(0f, 16f), new Vector2(180f, 30f));
            word.AddComponent(new TextLabel { Text = "LEVEL", FontSize = 22f, Colour = Palette.DimText, Alignment = TextAlignment.MiddleCenter });
            buttons[i] = button;
        }

        // Focus starts on level 1, whatever the player has already cleared.
        scope.DefaultButton = buttons[0];
        ControlHints.AddTo(engine, panel, UiBuilder.BottomCenter, withBack: true);
        // The script gets its list and buttons only now, after the loop. The array's order is the
        // level index that the handlers pass.
        script.scrollRect = scroll;
        script.levelButtons = buttons;
        panel.SetActive(false);
        return panel;
    }

    // The name field, six pictures with the selector behind the chosen one, and SAVE.
    private static SceneObject ProfilePanel(GameEngine engine, SceneObject canvas, MainMenuManager manager)
    {
        var panel = UiBuilder.Fill(engine, "Profile Panel", canvas);
        UiBuilder.Image(panel, Dim);
        var scope = panel.AddComponent<UiLayer>();
        // Made first so that the close, picture and save buttons can bind to it; the field and the
        // selector are handed over at the end.
        var script = panel.AddComponent<ProfilePanel>();

        var box = UiBuilder.Place(engine, "Box", panel, UiBuilder.Center, Vector2.Zero, new Vector2(780f, 540f), UiBuilder.Center);
        UiBuilder.Image(box, Palette.PanelBack);
        UiBuilder.Image(UiBuilder.Place(engine, "Accent", box, UiBuilder.TopCenter, Vector2.Zero, new Vector2(780f, 6f)), Palette.Gold);
        var title = UiBuilder.Place(engine, "Title", box, UiBuilder.TopCenter, new Vector2(0f, 22f), new Vector2(600f, 60f));
        title.AddComponent(new TextLabel { Text = "PROFILE", FontSize = 50f, Colour = Palette.Gold, Alignment = TextAlignment.MiddleCenter });
        scope.BackButton = MenuPanelLayout.CloseButton(engine, box, UiBuilder.TopRight, new Vector2(-14f, 14f), script.OnCloseButtonPressed, 48f);

        Caption(engine, box, "Name Caption", "YOUR NAME", 100f);
        var field = UiBuilder.Place(engine, "Name Field", box, UiBuilder.TopCenter, new Vector2(0f, 136f), new Vector2(560f, 68f));
        UiBuilder.Image(field, Well);
        // Starts without text, so the placeholder shows until a name is filled in or typed. The
        // limit of 16 characters is enforced by the field.
        var input = field.AddComponent(new InputField
        {
            Placeholder = "Type your name…",
            FontSize = 30f,
            TextColour = Palette.Text,
            PlaceholderColour = Palette.DimText,
            CharacterLimit = NameCharacterLimit,
        });

        Caption(engine, box, "Picture Caption", "YOUR PICTURE", 226f);
        var row = UiBuilder.Place(engine, "Pictures", box, UiBuilder.TopCenter, new Vector2(0f, 264f), new Vector2(720f, 120f));
        // Created before the picture buttons, so it is drawn behind them. At 114 against their 100
        // it shows as a gold rim of 7 units, and it starts at picture 0.
        var selector = UiBuilder.Place(engine, "Image Selector", row, UiBuilder.Center, new Vector2(PictureX(0), 0f), new Vector2(114f, 114f), UiBuilder.Center);
        UiBuilder.Image(selector, Palette.Gold).RaycastTarget = false;
        for (var i = 0; i < DisplayPictureCount; i++)
        {
            // Copied for the handler, as with the level buttons; with i itself each picture would
            // report 6.
            var index = i;
            var label = i.ToString(CultureInfo.InvariantCulture);
            UiBuilder.Button(engine, "Picture " + label, row, UiBuilder.Center, new Vector2(PictureX(i), 0f), new Vector2(100f, 100f), Colour.White, () =>
            {
                // One press does two things with the same index: the script moves the selector
                // within this panel, and the manager changes the picture on the main page's plate.
                script.UpdateSelector(index);
                manager.ToggleDisplayImage(index);
            }, sprite: "avatar_" + label);
            // Added in picture order, so entry i is the x at which the selector stands behind
            // picture i. It uses the same PictureX as the button, which keeps the two aligned.
            script.selectorXValues.Add(PictureX(i));
        }

        var note = UiBuilder.Place(engine, "Note", box, UiBuilder.TopCenter, new Vector2(0f, 392f), new Vector2(700f, 30f));
        note.AddComponent(new TextLabel { Text = "A picture is kept as soon as you pick it.", FontSize = 20f, Colour = Palette.DimText, Alignment = TextAlignment.MiddleCenter });
        var save = UiBuilder.Button(engine, "Save", box, UiBuilder.TopCenter, new Vector2(0f, 440f), new Vector2(280f, 72f), PlayGreen, script.OnSaveButtonPressed, "SAVE", fontSize: 32f);
        scope.DefaultButton = save;

        // Handed over before the panel is hidden, so the script is complete by the time it is
        // first shown.
        script.inputField = input;
        script.imageSelector = selector;
        panel.SetActive(false);
        return panel;
    }

    // Over the menu on a canvas of its own, so it stands over the calendar too; QUIT has the focus, STAY is the way back.
    private static SceneObject QuitPanel(GameEngine engine)
    {
        // The canvas itself is the panel here, so the object returned to the manager switches the
        // backdrop and the box together.
        var panel = UiBuilder.ScreenCanvas(engine, "Quit Panel", LayerOrder.QuitPanel);
        var script = panel.AddComponent<QuitPanel>();
        UiBuilder.Image(UiBuilder.Fill(engine, "Backdrop", panel), Dim);
        var box = UiBuilder.Place(engine, "Box", panel, UiBuilder.Center, Vector2.Zero, new Vector2(600f, 280f), UiBuilder.Center);
        UiBuilder.Image(box, Palette.PanelBack);
        UiBuilder.Image(UiBuilder.Place(engine, "Accent", box, UiBuilder.TopCenter, Vector2.Zero, new Vector2(600f, 6f)), Palette.Gold);
        var title = UiBuilder.Place(engine, "Title", box, UiBuilder.TopCenter, new Vector2(0f, 36f), new Vector2(540f, 60f));
        title.AddComponent(new TextLabel { Text = "Quit Gravesteel?", FontSize = 46f, Colour = Palette.Gold, Alignment = TextAlignment.MiddleCenter });
        var note = UiBuilder.Place(engine, "Note", box, UiBuilder.TopCenter, new Vector2(0f, 104f), new Vector2(540f, 32f));
        note.AddComponent(new TextLabel { Text = "Your progress is kept.", FontSize = 22f, Colour = Palette.DimText, Alignment = TextAlignment.MiddleCenter });
        // The pair is set evenly about the middle: with a width of 220 and centres at -130 and
        // 130, a gap of 40 is left between them.
        var quit = UiBuilder.Button(engine, "Quit", box, UiBuilder.BottomCenter, new Vector2(-130f, -36f), new Vector2(220f, 70f), CloseRed, script.OnQuitButtonPressed, "QUIT", fontSize: 30f);
        var stay = UiBuilder.Button(engine, "Stay", box, UiBuilder.BottomCenter, new Vector2(130f, -36f), new Vector2(220f, 70f), Palette.ButtonBlue, script.OnStayButtonPressed, "STAY", fontSize: 30f);
        // The layer is added last because it needs both buttons; going back presses STAY, so it
        // does not quit the game.
        panel.AddComponent(new UiLayer { DefaultButton = quit, BackButton = stay });
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Spreads the pictures evenly about the row's middle. With six, the middle index is 2.5, so
    /// index 0 gives -290, index 2 gives -58 and index 5 gives 290. Dividing by 2f matters:
    /// whole-number division would give 2 and push the row 58 to the right.
    /// </summary>
    private static float PictureX(int index) => (index - ((DisplayPictureCount - 1) / 2f)) * PictureSpacing;

    /// <summary>
    /// The label is 560 wide and left-aligned like the name field, so captions begin at the field's
    /// left edge. The y counts down from the top of the box.
    /// </summary>
    private static void Caption(GameEngine engine, SceneObject box, string name, string text, float y)
    {
        var caption = UiBuilder.Place(engine, name, box, UiBuilder.TopCenter, new Vector2(0f, y), new Vector2(560f, 30f));
        caption.AddComponent(new TextLabel { Text = text, FontSize = 22f, Colour = Palette.DimText, Alignment = TextAlignment.MiddleLeft });
    }
}

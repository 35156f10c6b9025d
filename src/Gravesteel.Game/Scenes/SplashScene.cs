/*
 * Assembles the start-up scene inside one engine.Build call: the interface, the run-long services,
 * the start-up scripts and the graveyard backdrop. Interface creates the SplashSceneManager and
 * fills its fields with the loading and privacy widgets, both left inactive. PrivacyPanel needs
 * that manager before it can wire its buttons, so the manager is added to the canvas first.
 * Graveyard is independent of the interface and places its models through Prop under a single
 * root. Build returns the manager to its caller.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Scenes.Levels;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.Scenes;

/// <summary>
/// The first scene of every run: the services that live through the whole run (sound, ads, analytics), the
/// start-up scripts, a moonlit graveyard behind the title, the loading counter and the privacy-consent panel.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    private static readonly Colour Stone = new(122, 126, 134);
    private static readonly Colour Moss = new(66, 88, 58);
    private static readonly Colour Iron = new(58, 60, 66);
    private static readonly Colour Rust = new(104, 66, 44);
    private static readonly Colour Bark = new(70, 62, 56);
    private static readonly Colour BarkTips = new(96, 88, 80);
    private static readonly Colour LanternLight = new(255, 170, 80);
    private static readonly Colour Steel = new(204, 212, 226);
    private static readonly Colour DeadCloth = new(104, 118, 96);
    private static readonly Colour DeadTrousers = new(88, 72, 58);
    /// <summary>
    /// The face of the main button in the privacy panel.
    /// </summary>
    private static readonly Colour AcceptGold = Colour.FromHex("#B8862BF0");
    /// <summary>
    /// Alpha is zero, so a button given this face shows nothing of its own.
    /// </summary>
    private static readonly Colour Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Returns the manager that the build callback creates. This relies on engine.Build having run
    /// the callback by the time it returns, since the local is null until then.
    /// </summary>
    public static SplashSceneManager Build(GameEngine engine, GameServices services, SplashSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(settings);
        SplashSceneManager? manager = null;
        engine.Build(() =>
        {
            // First frames run in creation order: the splash's consent and launch count are stored before the
            // sound manager's flags on a fresh install.
            manager = Interface(engine, settings);
            // This builder calls engine.Build itself, so its build is nested inside the one
            // already running. The manager it returns isn't needed here.
            SoundManagerBuilder.Build(engine, services.Vibration);
            AdsBuilder.Build(engine, services);
            var analytics = engine.CreateObject("AnalyticsInit");
            // The settings supply a factory rather than a ready client, so the client is made
            // here, during the build, with the engine at hand.
            analytics.AddComponent(new AnalyticsInit { analyticsClient = settings.CreateAnalyticsClient(engine) });

            // One object hosts the three scripts, of which only the quality manager is handed
            // something here, the player's options.
            var startUp = engine.CreateObject("Start-up Scripts");
            startUp.AddComponent(new QualitySettingsManager { options = services.Options });
            startUp.AddComponent<VisualEffectsManager>();
            startUp.AddComponent<AppTrackingTransparencyManager>();

            Graveyard(engine);
        });

        return manager!;
    }

    /// <summary>
    /// Builds the canvas from the title down to the privacy panel and returns the manager with its
    /// four widget fields set. Offsets are from the named anchor with y growing downward: 64 moves
    /// the title down from the top edge and -48 lifts the loading panel off the bottom.
    /// </summary>
    private static SplashSceneManager Interface(GameEngine engine, SplashSettings settings)
    {
        var canvas = UiBuilder.ScreenCanvas(engine, "Splash Canvas");
        // A see-through wash over the whole screen, at 96 of 255 or about 38 per cent, which
        // leaves the 3D graveyard visible behind the text.
        UiBuilder.Image(UiBuilder.Fill(engine, "Night Tint", canvas), Palette.Night.WithAlpha(96));

        var title = UiBuilder.Place(engine, "Title", canvas, UiBuilder.TopCenter, new Vector2(0f, 64f), new Vector2(1100f, 130f));
        title.AddComponent(new TextLabel { Text = "GRAVESTEEL", FontSize = 112f, Colour = Palette.Gold, Alignment = TextAlignment.MiddleCenter });
        var tagline = UiBuilder.Place(engine, "Tagline", canvas, UiBuilder.TopCenter, new Vector2(0f, 198f), new Vector2(900f, 40f));
        tagline.AddComponent(new TextLabel { Text = "The dead do not rest. Neither does your blade.", FontSize = 28f, Colour = Palette.Moon, Alignment = TextAlignment.MiddleCenter });

        // Must exist before the widgets below, which are stored in its fields, and before the
        // privacy panel, whose buttons call its methods.
        var manager = canvas.AddComponent(new SplashSceneManager { privacyPolicyAddress = settings.PrivacyPolicyAddress });

        var loading = UiBuilder.Place(engine, "Loading Panel", canvas, UiBuilder.BottomCenter, new Vector2(0f, -48f), new Vector2(560f, 110f));
        UiBuilder.Image(loading, Palette.PanelBack);
        var caption = UiBuilder.Place(engine, "Loading Caption", loading, UiBuilder.TopCenter, new Vector2(0f, 12f), new Vector2(520f, 30f));
        caption.AddComponent(new TextLabel { Text = "Raising the dead…", FontSize = 24f, Colour = Palette.DimText, Alignment = TextAlignment.MiddleCenter });
        // The offset of 42 is the caption's own offset of 12 plus its height of 30, so the two
        // lines meet without overlapping. Move them together.
        var counter = UiBuilder.Place(engine, "Loading Text", loading, UiBuilder.TopCenter, new Vector2(0f, 42f), new Vector2(520f, 40f));
        // The text and the bar both start at zero and are separate fields, so whoever reports
        // progress has to update both.
        manager.loadingText = counter.AddComponent(new TextLabel { Text = "0%", FontSize = 36f, Colour = Palette.Text, Alignment = TextAlignment.MiddleCenter });
        var bar = UiBuilder.Place(engine, "Loading Bar", loading, UiBuilder.BottomCenter, new Vector2(0f, -12f), new Vector2(500f, 14f));
        UiBuilder.Image(bar, Palette.Slate);
        // The margin leaves a 2-unit rim of the slate bar showing round the gold fill.
        var fill = UiBuilder.Fill(engine, "Loading Fill", bar, margin: 2f);
        manager.loadingBar = fill.AddComponent(new Image { Colour = Palette.Gold, FillMethod = FillMethod.Horizontal, FillAmount = 0f });
        // Hidden until something activates it. The manager keeps the panel itself as well as its
        // text and bar, because switching the parent on or off covers everything inside it.
        loading.SetActive(false);
        manager.loadingPanel = loading;

        manager.privacyPanel = PrivacyPanel(engine, canvas, manager);
        return manager;
    }

    /// <summary>
    /// Builds the consent panel with its notice, accept button and policy link, and returns it
    /// inactive. The two buttons are bound to methods of the given manager, which must therefore
    /// not be null.
    /// </summary>
    private static SceneObject PrivacyPanel(GameEngine engine, SceneObject canvas, SplashSceneManager manager)
    {
        var panel = UiBuilder.Fill(engine, "Privacy Panel", canvas);
        // Covers the full screen with a darker tint than the canvas has, 160 of 255 against 96, so
        // the title and scene recede behind the box.
        UiBuilder.Image(panel, Palette.Night.WithAlpha(160));
        var scope = panel.AddComponent<UiLayer>();

        var box = UiBuilder.Place(engine, "Box", panel, UiBuilder.Center, new Vector2(0f, 84f), new Vector2(840f, 400f), UiBuilder.Center);
        UiBuilder.Image(box, Palette.PanelBack);
        var heading = UiBuilder.Place(engine, "Heading", box, UiBuilder.TopCenter, new Vector2(0f, 26f), new Vector2(780f, 50f));
        heading.AddComponent(new TextLabel { Text = "YOUR PRIVACY", FontSize = 40f, Colour = Palette.Gold, Alignment = TextAlignment.MiddleCenter });
        var body = UiBuilder.Place(engine, "Notice", box, UiBuilder.TopCenter, new Vector2(0f, 88f), new Vector2(780f, 136f));
        body.AddComponent(new TextLabel
        {
            Text = "Gravesteel keeps your progress and settings on this device,\n"
                + "sends a few anonymous gameplay events to help us improve it,\n"
                + "and shows advertisements from our partners.\n"
                + "Please read our privacy notice, then accept to continue.",
            FontSize = 24f,
            Colour = Palette.Text,
            Alignment = TextAlignment.MiddleCenter,
        });

        var accept = UiBuilder.Button(engine, "Accept", box, UiBuilder.BottomCenter, new Vector2(0f, -78f), new Vector2(300f, 76f), AcceptGold, manager.AcceptPrivacyPanel, "ACCEPT", fontSize: 32f);
        // Names the accept button as this layer's default, rather than the policy link. It can
        // only be set once the button exists, which is why the layer is held in a local.
        scope.DefaultButton = accept;

        // A link, not a second main button: no face, underlined text.
        var link = UiBuilder.Button(engine, "Privacy Policy", box, UiBuilder.BottomCenter, new Vector2(0f, -20f), new Vector2(260f, 44f), Clear, manager.PrivacyPolicy);
        var linkText = UiBuilder.Place(engine, "Caption", link.SceneObject, UiBuilder.Center, new Vector2(0f, -2f), new Vector2(260f, 30f), UiBuilder.Center);
        linkText.AddComponent(new TextLabel { Text = "Privacy Policy", FontSize = 24f, Colour = Palette.Gem, Alignment = TextAlignment.MiddleCenter });
        // Sits just under the caption: that box is 30 high and centred at -2, so it ends at 13,
        // and this line, 2 high and centred at 15, spans 14 to 16.
        var underline = UiBuilder.Place(engine, "Underline", link.SceneObject, UiBuilder.Center, new Vector2(0f, 15f), new Vector2(160f, 2f), UiBuilder.Center);
        // The line is decoration laid over the link, so it is left out of pointer hits and a press
        // on it can reach the button.
        UiBuilder.Image(underline, Palette.Gem).RaycastTarget = false;

        // Done last, once the content is in place; the caller stores the panel in the manager so
        // that it can be shown later.
        panel.SetActive(false);
        return panel;
    }

    // A fighter waiting among the graves, two of the dead behind, lanterns and the moon's light.
    private static void Graveyard(GameEngine engine)
    {
        var render = engine.Render;
        render.LightDirection = new Vector3(0.4f, -1f, -0.6f);
        render.LightColour = Palette.Moon;
        render.AmbientColour = Palette.Ambient;

        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 1.9f, 7.2f);
        // The camera aims from its current position, so this has to follow the line above. The
        // target lies at z = -2, between the fighter in front and the zombies behind.
        cameraObject.Transform.LookAt(new Vector3(0f, 1.5f, -2f));
        cameraObject.AddComponent(new Camera { FieldOfView = 48f, Background = Palette.Night, NearPlane = 0.1f, FarPlane = 90f });

        // Parent of the models below; the camera and the light settings stay outside it.
        var root = engine.CreateObject("Graveyard");
        Prop(root, "Ground", ModelKinds.Ground, Vector3.Zero, 0f, new Vector3(64f, 0f, 64f), Colour.White, Colour.White);
        // Only a white sphere set far back. The light comes from the render settings above, so
        // moving this one doesn't change the shading.
        Prop(root, "Moon", ModelKinds.Sphere, new Vector3(17f, 11.5f, -24f), 0f, new Vector3(3f, 3f, 3f), Colour.White, Colour.White);

        // Stands at z = 1.2, ahead of the graves, with a slight turn so that the figure isn't seen
        // square on.
        var fighter = Prop(root, "Fighter", ModelKinds.Fighter, new Vector3(0f, 0f, 1.2f), 0.25f, ModelKinds.NaturalSize(ModelKinds.Fighter), Palette.Ember, Palette.Gold);
        fighter.AddComponent<AnimationController>().AddState(PoseNames.Idle, 2.4f, loop: true);

        // Dressed as the Ember Knight, helm, pauldrons and blade, like every fighter in play.
        FighterBuilder.Look(engine, fighter, fighter.GetComponent<ModelVisual>()!, 1).SetActive(true);

        // The two idle loops differ in length, 3.1 and 2.7 seconds, so the zombies sway out of
        // step; started together, they would line up again only after 83.7 seconds.
        Zombie(root, new Vector3(-2.6f, 0f, -3.4f), 0.5f, 3.1f);
        Zombie(root, new Vector3(2.9f, 0f, -4.6f), -0.45f, 2.7f);

        // Position on the ground, yaw and model kind for each grave. The order counts, because the
        // index also sets size and shade.
        var graves = new (float X, float Z, float Yaw, string Kind)[]
        {
            (-5.6f, -1.8f, 0.2f, ModelKinds.Tombstone),
            (-3.9f, -5.8f, -0.1f, ModelKinds.Cross),
            (-1.2f, -6.4f, 0.1f, ModelKinds.Tombstone),
            (1.1f, -2.9f, -0.15f, ModelKinds.Tombstone),
            (4.6f, -2.2f, 0.12f, ModelKinds.Cross),
            (5.8f, -6.1f, -0.2f, ModelKinds.Tombstone),
            (-6.8f, -7.9f, 0.05f, ModelKinds.Tombstone),
            (0.4f, -9.4f, 0.1f, ModelKinds.Cross),
        };
        for (var i = 0; i < graves.Length; i++)
        {
            var (x, z, yaw, kind) = graves[i];
            // Cycles through 0.8, 0.88 and 0.96, which become blends of 0.2, 0.12 and 0.04 towards
            // black. Size follows the same cycle, 0.9, 1.0 and 1.1, so the smallest stones are
            // also the darkest.
            var shade = 0.8f + (0.08f * (i % 3));
            Prop(root, kind, kind, new Vector3(x, 0f, z), yaw, ModelKinds.NaturalSize(kind) * (0.9f + (0.1f * (i % 3))), Stone.Lerp(Colour.Black, 1f - shade), Moss);
        }

        for (var i = 0; i < 6; i++)
        {
            // Six panels 2.5 apart reach from x = -7.2 to x = 5.3. Each turns 0.04 more than the
            // last, from -0.12 to 0.08, so the fence looks uneven.
            Prop(root, "Fence", ModelKinds.Fence, new Vector3(-7.2f + (2.5f * i), 0f, -11.5f), 0.04f * (i - 3), ModelKinds.NaturalSize(ModelKinds.Fence), Iron, Rust);
        }

        Prop(root, "Dead Tree", ModelKinds.DeadTree, new Vector3(-7.4f, 0f, -5.2f), 0.6f, ModelKinds.NaturalSize(ModelKinds.DeadTree) * 1.1f, Bark, BarkTips);
        Prop(root, "Dead Tree", ModelKinds.DeadTree, new Vector3(7.8f, 0f, -7.4f), 2.4f, ModelKinds.NaturalSize(ModelKinds.DeadTree) * 1.25f, Bark, BarkTips);
        Prop(root, "Lantern", ModelKinds.Lantern, new Vector3(-3.4f, 0f, 0.4f), 0.3f, ModelKinds.NaturalSize(ModelKinds.Lantern), Iron, LanternLight);
        Prop(root, "Lantern", ModelKinds.Lantern, new Vector3(3.6f, 0f, -0.6f), -0.3f, ModelKinds.NaturalSize(ModelKinds.Lantern), Iron, LanternLight);
        Prop(root, "Rock", ModelKinds.Rock, new Vector3(-4.6f, 0f, 2.4f), 0.4f, ModelKinds.NaturalSize(ModelKinds.Rock) * 1.2f, Stone.Lerp(Colour.Black, 0.3f), Moss);
        Prop(root, "Rock", ModelKinds.Rock, new Vector3(4.9f, 0f, 1.8f), 2f, ModelKinds.NaturalSize(ModelKinds.Rock), Stone.Lerp(Colour.Black, 0.25f), Moss);
    }

    /// <summary>
    /// Adds a zombie that only idles. The loop length is a parameter so that each caller can give
    /// its figure a different rhythm.
    /// </summary>
    private static void Zombie(SceneObject root, Vector3 at, float yaw, float idleSeconds)
    {
        var zombie = Prop(root, "Zombie", ModelKinds.Zombie, at, yaw, ModelKinds.NaturalSize(ModelKinds.Zombie), DeadCloth, DeadTrousers);
        zombie.AddComponent<AnimationController>().AddState(PoseNames.Idle, idleSeconds, loop: true);
    }

    /// <summary>
    /// Creates a model under the parent, using the parent's own engine, so no engine has to be
    /// passed. Position and rotation are set in world terms after parenting, which means the
    /// coordinates in Graveyard are scene coordinates and not offsets from the root.
    /// </summary>
    private static SceneObject Prop(SceneObject parent, string name, string kind, Vector3 at, float yaw, Vector3 size, Colour primary, Colour secondary)
    {
        var o = parent.Engine.CreateObject(name, parent);
        o.Transform.Position = at;
        o.Transform.Rotation = Transform.YawRotation(yaw);
        o.AddComponent(new ModelVisual { Kind = kind, Primary = primary, Secondary = secondary, Size = size });
        return o;
    }
}

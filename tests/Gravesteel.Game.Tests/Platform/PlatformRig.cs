using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Platform;

namespace Gravesteel.Game.Tests.Platform;

/// <summary>Small scenes for the platform pieces: a camera, a player that walks, a HUD with a joystick.</summary>
internal static class PlatformRig
{
    public const string Scene = "Rig";

    /// <summary>A host with one scene built by the action, loaded.</summary>
    public static HeadlessHost Host(Action<GameEngine> build)
    {
        var host = new HeadlessHost(new SceneCatalogue().Add(Scene, build));
        host.LoadScene(Scene);
        return host;
    }

    /// <summary>A main camera looking along the direction, from behind and above the origin.</summary>
    public static Transform Camera(GameEngine engine, Vector3 looking)
    {
        var camera = engine.CreateObject("Camera");
        camera.AddComponent<Camera>();
        var flat = Vector3.Normalize(new Vector3(looking.X, 0f, looking.Z));
        camera.Transform.Position = (-6f * flat) + new Vector3(0f, 4f, 0f);
        camera.Transform.LookAt(Vector3.Zero);
        return camera.Transform;
    }

    public static AnimationController Animation()
    {
        var animation = new AnimationController();
        animation.AddFloat("Speed");
        animation.AddState("Idle", 1f);
        return animation;
    }

    /// <summary>A walking player facing +Z at the origin.</summary>
    public static ThirdPersonController Walker(GameEngine engine, Transform camera, OnScreenJoystick? joystick = null)
    {
        var player = engine.CreateObject("Player");
        player.Tag = "Player";
        player.AddComponent(Animation());
        var input = player.AddComponent(new PlayerInput { joystick = joystick });
        return player.AddComponent(new ThirdPersonController { input = input, cameraTransform = camera });
    }

    /// <summary>A HUD canvas with a 500 x 400 joystick zone in the lower left (x 0..500, y 320..720).</summary>
    public static OnScreenJoystick Joystick(GameEngine engine, out SceneObject canvas)
    {
        canvas = engine.CreateObject("HUD");
        canvas.AddComponent(new Canvas { Space = CanvasSpace.ScreenSpace });
        return OnScreenJoystick.Create(engine, canvas, new Vector2(500f, 400f), stickRadius: 90f);
    }

    /// <summary>A plain button placed by its top-left corner.</summary>
    public static Button Button(GameEngine engine, SceneObject parent, Vector2 corner, Vector2 size)
    {
        var o = engine.CreateObject("Button", parent);
        var rect = o.AddComponent<UiRect>();
        rect.SetAnchor(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.Position = corner;
        rect.Size = size;
        o.AddComponent(new Image { Colour = Colour.Grey });
        return o.AddComponent<Button>();
    }

    public static Vector2 CentreOf(HeadlessHost host, Image image) => host.Engine.Ui.ScreenRectOf(image.SceneObject).Center;

    public static void MovePointer(HeadlessHost host, Vector2 to)
    {
        host.Engine.Input.PointerMove(to);
        host.Step();
    }

    public static void Gamepad(HeadlessHost host, Vector2 stick, params GamepadButton[] held)
    {
        var buttons = new bool[Enum.GetValues<GamepadButton>().Length];
        foreach (var button in held)
        {
            buttons[(int)button] = true;
        }

        host.Engine.Input.SetGamepad(true, stick, buttons);
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}

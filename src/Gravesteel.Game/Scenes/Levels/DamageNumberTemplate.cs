/*
 * Describes how to build one damage number: a small world-space canvas with a LookAtCam, a text
 * label and the FloatingDamageNumber script that is given that label.
 */
using System.Numerics;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Gameplay;
using Gravesteel.Game.Platform;

namespace Gravesteel.Game.Scenes.Levels;

/// <summary>The floating number a sword hit raises over a zombie.</summary>
public static class DamageNumberTemplate
{
    public static Template Create() => new("Damage Number", engine =>
    {
        var root = engine.CreateObject("Damage Number");
        root.AddComponent(new Canvas { Space = CanvasSpace.WorldSpace, WorldSize = new Vector2(1.2f, 0.5f), Scale = 0.01f });
        root.AddComponent<LookAtCam>();
        var label = UiBuilder.Label(engine, "Value", root, "", 46f, Colour.FromHex("#FF5A4A"));
        // The label starts empty, so the script needs this reference to show a value.
        root.AddComponent(new FloatingDamageNumber { label = label });
        return root;
    });
}

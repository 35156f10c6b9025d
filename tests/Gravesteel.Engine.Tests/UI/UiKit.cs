using System.Numerics;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine.Tests.UI;

/// <summary>Builds small UI trees for the tests: boxes are placed by their top-left corner inside the parent.</summary>
internal static class UiKit
{
    public static Canvas Canvas(GameEngine engine, string name = "Canvas", int sortOrder = 0)
    {
        var canvas = engine.CreateObject(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    public static SceneObject Box(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var o = parent.Engine.CreateObject(name, parent);
        var rect = o.AddComponent<UiRect>();
        rect.SetAnchor(Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.Position = new Vector2(x, y);
        rect.Size = new Vector2(width, height);
        return o;
    }

    /// <summary>An image with a button; each click adds the button's name to the journal.</summary>
    public static Button Button(SceneObject parent, string name, float x, float y, float width, float height, List<string> clicks)
    {
        var o = Box(parent, name, x, y, width, height);
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>A full-width button on its own canvas.</summary>
    public static Button ButtonOnCanvas(GameEngine engine, string name, int sortOrder, List<string> clicks) =>
        Button(Canvas(engine, name + " canvas", sortOrder).SceneObject, name, 0f, 0f, 1280f, 720f, clicks);
}

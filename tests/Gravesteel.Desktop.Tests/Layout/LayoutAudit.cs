using System.Globalization;
using Gravesteel.Desktop.Ui;
using Gravesteel.Engine;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;

namespace Gravesteel.Desktop.Tests.Layout;

/// <summary>
/// Reads what a player sees from the widgets' own rectangles: every shown control and text inside the screen
/// (a control with room for its focus ring), no two controls of one layer on top of each other, and nothing a
/// non-modal layer (the banner) covers that a player would need to read or press, and every label's text shown
/// whole in its box, laid out as the window lays it out, with the UI font's own measures.
/// </summary>
internal static class LayoutAudit
{
    /// <summary>How far the keyboard focus ring reaches beyond its control, in UI units.</summary>
    public const float FocusRingReach = 10.5f;

    // Rectangles that meet along an edge, or overlap by less than this in either direction, are not on top of each other.
    private const float Slack = 0.5f;

    public static void Check(GameEngine engine, UiText text, string view, List<string> problems)
    {
        var screen = engine.Ui.ScreenBounds;
        var shown = new List<Shown>();
        foreach (var canvas in engine.Ui.Canvases)
        {
            if (canvas.Space == CanvasSpace.ScreenSpace && canvas.SceneObject.ActiveInHierarchy)
            {
                Collect(engine, canvas.SceneObject, null, shown);
            }
        }

        foreach (var item in shown)
        {
            var reach = item.Control is Button { Interactable: true } or Slider or InputField ? FocusRingReach : 0f;
            if (item.Kind != Kind.Other && item.Viewport is null && !Inside(item.Rect, screen, reach))
            {
                problems.Add($"{view}: {Describe(item)} is not inside the screen {Size(screen)}{(reach > 0f ? " with room for its focus ring" : string.Empty)}");
            }
        }

        foreach (var item in shown)
        {
            if (item.Kind == Kind.Text && item.Object.GetComponent<TextLabel>() is { } label && label.SceneObject.GetComponentInParent<InputField>() is null)
            {
                var block = text.Get(label, label.Text, TextLayout.BaseWidth(item.Rect.Width, label.FontSize), TextLayout.LinesThatFit(item.Rect.Height, label.FontSize), engine.Time.FrameCount);
                if (block.Cut)
                {
                    problems.Add($"{view}: {Describe(item)} does not fit its box at size {label.FontSize.ToString(CultureInfo.InvariantCulture)}");
                }
            }
        }

        for (var i = 0; i < shown.Count; i++)
        {
            var a = shown[i];
            if (a.Kind == Kind.Other)
            {
                continue;
            }

            // Controls must not sit on controls, and a text must not run into another text or a control it is not part of.
            for (var j = i + 1; j < shown.Count; j++)
            {
                var b = shown[j];
                if (b.Kind == Kind.Other || !ReferenceEquals(a.Layer, b.Layer) || Related(a.Object, b.Object) || SameControl(a.Object, b.Object))
                {
                    continue;
                }

                if (Overlap(a.Rect, b.Rect) && VisibleTogether(a, b))
                {
                    problems.Add($"{view}: {Describe(a)} and {Describe(b)} overlap");
                }
            }
        }

        // A non-modal layer sits over what is under it without taking its input: it must not hide it either,
        // whether what is under it is in play or waits under a dimmed panel.
        foreach (var layer in engine.Ui.Layers.Shown)
        {
            if (layer.Modal)
            {
                continue;
            }

            var order = OrderOf(layer.SceneObject);
            foreach (var cover in shown)
            {
                if (!ReferenceEquals(cover.Object.Parent, layer.SceneObject))
                {
                    continue;
                }

                foreach (var item in shown)
                {
                    if (item.Kind != Kind.Other && !ReferenceEquals(item.Layer, layer) && item.Order <= order && Overlap(item.Rect, cover.Rect))
                    {
                        problems.Add($"{view}: {Describe(item)} is under \"{layer.SceneObject.Name}\" at {Size(cover.Rect)}");
                    }
                }
            }
        }
    }

    private static bool VisibleTogether(Shown a, Shown b) =>
        (a.Viewport is null || Overlap(a.Rect, a.Viewport.Value)) && (b.Viewport is null || Overlap(b.Rect, b.Viewport.Value));

    private static int OrderOf(SceneObject o)
    {
        for (var at = o; at is not null; at = at.Parent)
        {
            if (at.GetComponent<Canvas>() is { } canvas)
            {
                return canvas.SortOrder;
            }
        }

        return 0;
    }

    private static void Collect(GameEngine engine, SceneObject o, ScreenRect? viewport, List<Shown> into)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }

        var rect = engine.Ui.ScreenRectOf(o);
        // What a scroll view shows is clipped to it: the view itself is what must fit.
        Component? control = o.GetComponent<Button>() ?? (Component?)o.GetComponent<Slider>() ?? (Component?)o.GetComponent<InputField>() ?? o.GetComponent<ScrollView>();
        var label = o.GetComponent<TextLabel>();
        var kind = control is not null ? Kind.Control : label is { Text.Length: > 0 } ? Kind.Text : Kind.Other;
        if (rect.Width > 0f && rect.Height > 0f)
        {
            into.Add(new Shown(o, rect, kind, control, UiLayerStack.LayerOf(o), viewport, OrderOf(o)));
        }

        var inner = viewport;
        if (o.GetComponent<ScrollView>() is not null)
        {
            inner = viewport is { } outer ? Intersect(outer, rect) : rect;
        }

        foreach (var child in o.Children)
        {
            // A canvas inside another is read as the canvas it is, once.
            if (child.GetComponent<Canvas>() is null)
            {
                Collect(engine, child, inner, into);
            }
        }
    }

    /// <summary>Two parts of one control (its caption and its icon): they are laid out together on purpose.</summary>
    private static bool SameControl(SceneObject a, SceneObject b)
    {
        var owner = ControlOf(a);
        return owner is not null && ReferenceEquals(owner, ControlOf(b));
    }

    private static SceneObject? ControlOf(SceneObject o)
    {
        for (var at = o; at is not null; at = at.Parent)
        {
            if (at.GetComponent<Button>() is not null || at.GetComponent<Slider>() is not null || at.GetComponent<InputField>() is not null)
            {
                return at;
            }
        }

        return null;
    }

    private static bool Related(SceneObject a, SceneObject b)
    {
        for (var o = a.Parent; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, b))
            {
                return true;
            }
        }

        for (var o = b.Parent; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, a))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Inside(ScreenRect r, ScreenRect screen, float reach) =>
        r.X - reach >= screen.X - Slack && r.Y - reach >= screen.Y - Slack
        && r.X + r.Width + reach <= screen.X + screen.Width + Slack && r.Y + r.Height + reach <= screen.Y + screen.Height + Slack;

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > Slack
        && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > Slack;

    private static ScreenRect Intersect(ScreenRect a, ScreenRect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new ScreenRect(x, y, MathF.Max(0f, MathF.Min(a.X + a.Width, b.X + b.Width) - x), MathF.Max(0f, MathF.Min(a.Y + a.Height, b.Y + b.Height) - y));
    }

    private static string Describe(Shown item)
    {
        var path = item.Object.Name;
        for (var o = item.Object.Parent; o is not null && o.GetComponent<Canvas>() is null; o = o.Parent)
        {
            path = o.Name + "/" + path;
        }

        var text = item.Object.GetComponent<TextLabel>() is { Text.Length: > 0 } label ? $" \"{label.Text}\"" : string.Empty;
        return $"\"{path}\"{text} at {Size(item.Rect)}";
    }

    private static string Size(ScreenRect r) =>
        string.Create(CultureInfo.InvariantCulture, $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})");

    private enum Kind
    {
        Other,
        Text,
        Control,
    }

    private readonly record struct Shown(SceneObject Object, ScreenRect Rect, Kind Kind, Component? Control, UiLayer? Layer, ScreenRect? Viewport, int Order);
}

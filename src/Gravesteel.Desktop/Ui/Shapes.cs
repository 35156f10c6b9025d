using System.Numerics;
using Gravesteel.Desktop.Rendering;
using Raylib_cs;

namespace Gravesteel.Desktop.Ui;

/// <summary>
/// Filled 2D shapes in window pixels. Angles are degrees measured clockwise from straight up, the way radial
/// fills sweep.
/// </summary>
internal static class Shapes
{
    private const float DegreesToRadians = MathF.PI / 180f;

    /// <summary>A triangle in either winding: raylib culls the clockwise ones, so they are turned round.</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, colour);
        DrawRecorder.Current?.Triangle(a, b, c, colour);
    }

    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color colour)
    {
        Triangle(a, b, c, colour);
        Triangle(a, c, d, colour);
    }

    /// <summary>A convex polygon, fanned from its first point.</summary>
    public static void Polygon(ReadOnlySpan<Vector2> points, Color colour)
    {
        for (var i = 1; i + 1 < points.Length; i++)
        {
            Triangle(points[0], points[i], points[i + 1], colour);
        }
    }

    /// <summary>The point on an ellipse at an angle (0 up, clockwise).</summary>
    public static Vector2 OnEllipse(Vector2 centre, float radiusX, float radiusY, float degrees)
    {
        var radians = degrees * DegreesToRadians;
        return new Vector2(centre.X + (MathF.Sin(radians) * radiusX), centre.Y - (MathF.Cos(radians) * radiusY));
    }

    /// <summary>A filled ellipse, or the pie slice of it between two angles.</summary>
    public static void Ellipse(Vector2 centre, float radiusX, float radiusY, Color colour, float fromDegrees = 0f, float toDegrees = 360f)
    {
        if (radiusX <= 0f || radiusY <= 0f || toDegrees <= fromDegrees)
        {
            return;
        }

        var steps = StepsFor(MathF.Max(radiusX, radiusY), toDegrees - fromDegrees);
        var step = (toDegrees - fromDegrees) / steps;
        var previous = OnEllipse(centre, radiusX, radiusY, fromDegrees);
        for (var i = 1; i <= steps; i++)
        {
            var next = OnEllipse(centre, radiusX, radiusY, fromDegrees + (step * i));
            Triangle(centre, previous, next, colour);
            previous = next;
        }
    }

    public static void Circle(Vector2 centre, float radius, Color colour) => Ellipse(centre, radius, radius, colour);

    /// <summary>A band between two radii, whole or between two angles.</summary>
    public static void Ring(Vector2 centre, float inner, float outer, Color colour, float fromDegrees = 0f, float toDegrees = 360f)
    {
        if (outer <= inner || toDegrees <= fromDegrees)
        {
            return;
        }

        var steps = StepsFor(outer, toDegrees - fromDegrees);
        var step = (toDegrees - fromDegrees) / steps;
        var innerPrevious = OnEllipse(centre, inner, inner, fromDegrees);
        var outerPrevious = OnEllipse(centre, outer, outer, fromDegrees);
        for (var i = 1; i <= steps; i++)
        {
            var angle = fromDegrees + (step * i);
            var innerNext = OnEllipse(centre, inner, inner, angle);
            var outerNext = OnEllipse(centre, outer, outer, angle);
            Quad(innerPrevious, outerPrevious, outerNext, innerNext, colour);
            innerPrevious = innerNext;
            outerPrevious = outerNext;
        }
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Stroke(Vector2 from, Vector2 to, float thickness, Color colour)
    {
        // Built from quads like every other shape here, so it joins the same draw call.
        var along = to - from;
        var length = along.Length();
        var radius = thickness / 2f;
        if (length > 0f)
        {
            var side = new Vector2(-along.Y, along.X) * (radius / length);
            Quad(from + side, to + side, to - side, from - side, colour);
        }

        Circle(from, radius, colour);
        Circle(to, radius, colour);
    }

    public static void Rect(Rectangle rect, Color colour)
    {
        if (rect.Width > 0f && rect.Height > 0f)
        {
            Raylib.DrawRectangleRec(rect, colour);
            DrawRecorder.Current?.Rectangle(rect, colour);
        }
    }

    /// <summary>A rectangle with corners of the given radius in pixels (at most half the shorter side).</summary>
    public static void RoundedRect(Rectangle rect, float radius, Color colour)
    {
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var roundness = Roundness(rect, radius);
        if (roundness <= 0f)
        {
            Rect(rect, colour);
            return;
        }

        Raylib.DrawRectangleRounded(rect, roundness, CornerSteps(radius), colour);
        DrawRecorder.Current?.RoundedRectangle(rect, roundness, CornerSteps(radius), colour);
    }

    /// <summary>An outline drawn just inside the rectangle's edge.</summary>
    public static void RoundedBorder(Rectangle rect, float radius, float thickness, Color colour)
    {
        // raylib draws a border of 1 pixel or less as lines, which would split the draw call.
        thickness = MathF.Max(1.01f, thickness);
        var inset = new Rectangle(rect.X + thickness, rect.Y + thickness, rect.Width - (2f * thickness), rect.Height - (2f * thickness));
        if (inset.Width <= 0f || inset.Height <= 0f)
        {
            return;
        }

        var innerRadius = MathF.Max(0f, radius - thickness);
        Raylib.DrawRectangleRoundedLinesEx(inset, Roundness(inset, innerRadius), CornerSteps(radius), thickness, colour);
        DrawRecorder.Current?.RoundedOutline(inset, Roundness(inset, innerRadius), CornerSteps(radius), thickness, colour);
    }

    public static Rectangle Inset(Rectangle rect, float by) =>
        new(rect.X + by, rect.Y + by, MathF.Max(0f, rect.Width - (2f * by)), MathF.Max(0f, rect.Height - (2f * by)));

    private static float Roundness(Rectangle rect, float radius)
    {
        var shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0f ? 0f : Math.Clamp(2f * radius / shorter, 0f, 1f);
    }

    private static int CornerSteps(float radius) => Math.Clamp((int)(radius / 2f), 3, 12);

    private static int StepsFor(float radius, float degrees) =>
        Math.Max(3, (int)(Math.Clamp(radius / 2f, 10f, 64f) * degrees / 360f));
}

/*
 * Paints a sword from a fighter's look data: the blade first, then the grip, guard and pommel over
 * its root. AddSwords registers one icon per fighter, and Draw later hands the icon's variant to
 * Sword, which picks the look, works out where the tip falls and calls Blade and Guard. Both place
 * their points through Along, in a frame that runs along the blade (t) and across it (w), so
 * shapes are written as if the sword lay flat and the two axes alone turn it. Centre, half, tint
 * and alpha must already be set, as Draw does.
 */
using System.Numerics;
using Gravesteel.Desktop.Hosting;
using Gravesteel.Engine.Rendering.Figures;
using Gravesteel.Game.Scenes.Levels;
using Raylib_cs;

namespace Gravesteel.Desktop.Ui;

/// <summary>
/// The sword icons: one per fighter's sword ("sword_0" to "sword_7"), each painted from the same description the
/// hand's blade is built from, lying corner to corner with the tip at the top right. "sword" is the first fighter's.
/// </summary>
internal sealed partial class IconPainter
{
    /// <summary>
    /// Screen y grows downwards, so (1, -1) points to the top right. The axis has unit length, so t
    /// = 1 lies one half-side from the centre, at about (0.71, -0.71), while the square's corner is
    /// at t = 1.41.
    /// </summary>
    private static readonly Vector2 BladeAxis = Vector2.Normalize(new Vector2(1f, -1f));
    /// <summary>
    /// Positive w is the lower right side of the blade and negative w the upper left. Mirrored
    /// guard parts are the same points with the sign of w flipped.
    /// </summary>
    private static readonly Vector2 BladeSide = Vector2.Normalize(new Vector2(1f, 1f));

    // Where the guard sits along the icon's diagonal; the longest sword's tip reaches TipReach.
    private const float GuardAt = -0.4f;
    /// <summary>
    /// On the diagonal 1.12 comes to about 0.79 in x and in y, so the longest blade still ends
    /// inside the square.
    /// </summary>
    private const float TipReach = 1.12f;

    /// <summary>The sword an icon variant paints: 0 the plain "sword" glyph (the first fighter's), then each fighter's.</summary>
    internal static SwordLookData SwordOf(int variant) => FighterLooks.All[variant <= 0 ? 0 : Math.Min(variant - 1, FighterLooks.All.Count - 1)].Sword;

    /// <summary>
    /// Worked out once, when the class's static fields are set up. Sword divides by it, so at least
    /// one look needs a length above zero.
    /// </summary>
    private static readonly float LongestSwordLength = LongestSword();

    private static float LongestSword()
    {
        var longest = 0f;
        for (var i = 0; i < FighterLooks.All.Count; i++)
        {
            longest = MathF.Max(longest, FighterLooks.All[i].Sword.Length);
        }

        return longest;
    }

    private void AddSwords()
    {
        for (var i = 0; i < FighterLooks.All.Count; i++)
        {
            // The variant is one more than the fighter's index because 0 belongs to the plain
            // "sword" icon. "sword_2" is stored as 3, and SwordOf takes the one off again to reach
            // All[2].
            Add("sword_" + i, IconKind.Sword, i + 1);
        }
    }

    /// <summary>
    /// Lets Attack paint a sword without choosing one: variant 0 resolves to the first fighter's.
    /// </summary>
    private void Sword() => Sword(0);

    /// <summary>
    /// The blade's length is measured from t = -0.34, the front edge of the crossbar, and 1.46 is
    /// left from there to TipReach. The longest sword's tip therefore lands at -0.34 + 1.46 = 1.12,
    /// and one three quarters as long ends at -0.34 + 1.095 = 0.755.
    /// </summary>
    private void Sword(int variant)
    {
        var sword = SwordOf(variant);
        // Lengths scale the blade only, so every guard and grip sits in the same place on every card.
        var tip = GuardAt + 0.06f + ((TipReach - GuardAt - 0.06f) * sword.Length / LongestSwordLength);
        var steel = sword.Steel.ToRaylib();
        var edge = sword.Edge.ToRaylib();
        // The blade goes first because its root, at t = -0.36, runs in under the guard, which then
        // hides the blunt end.
        Blade(sword.Blade, tip, steel, edge);
        Guard(sword.Guard, sword.Hilt.ToRaylib(), sword.Grip.ToRaylib());
    }

    /// <summary>
    /// Each form lists its outline in order round the blade, then lays accent and light strokes
    /// over the body. Offsets near the point are taken from tip and those near the guard from Root,
    /// so a shorter sword loses length in the middle and keeps the shape of its ends.
    /// </summary>
    private void Blade(BladeForm form, float tip, Color steel, Color edge)
    {
        const float Root = GuardAt + 0.04f;
        var light = C(UiColours.Lighten(steel, 0.35f));
        var body = C(steel);
        var accent = C(edge);
        // One five-point buffer serves every form that draws a polygon; Pointed fills it for the
        // straight blades, and Curve does without it.
        Span<Vector2> shape = stackalloc Vector2[5];
        switch (form)
        {
            case BladeForm.Falchion:
                shape[0] = Along(Root, 0.11f);
                shape[1] = Along(tip - 0.26f, 0.11f);
                shape[2] = Along(tip, -0.05f);
                shape[3] = Along(tip - 0.16f, -0.21f);
                shape[4] = Along(Root, -0.11f);
                Shapes.Polygon(shape, body);
                // The cutting edge is on the negative side here, so the accent follows the belly
                // and the light runs near the straight back.
                Shapes.Stroke(Along(Root + 0.06f, -0.1f), Along(tip - 0.17f, -0.19f), L(0.05f), accent);
                Shapes.Stroke(Along(Root + 0.06f, 0.05f), Along(tip - 0.3f, 0.06f), L(0.04f), light);
                break;
            case BladeForm.Cleaver:
                shape[0] = Along(Root, 0.12f);
                shape[1] = Along(tip, 0.12f);
                shape[2] = Along(tip, -0.27f);
                shape[3] = Along(tip - 0.08f, -0.3f);
                shape[4] = Along(Root, -0.24f);
                Shapes.Polygon(shape, body);
                // The cleaver is the other way round: its accent runs along the positive side,
                // just inside the straight edge at 0.12.
                Shapes.Stroke(Along(Root, 0.1f), Along(tip, 0.1f), L(0.06f), accent);
                Shapes.Circle(Along(tip - 0.22f, -0.04f), L(0.06f), C(28, 22, 20));
                break;
            case BladeForm.Crescent:
                Curve(Root, tip, 0.075f, body, light, accent);
                break;
            case BladeForm.Greatsword:
                Pointed(shape, Root, tip, 0.17f, 0.18f, body, light);
                Shapes.Quad(Along(Root, -0.1f), Along(Root + 0.14f, -0.1f), Along(Root + 0.14f, 0.1f), Along(Root, 0.1f), accent);
                Shapes.Stroke(Along(Root + 0.2f, 0f), Along(tip - 0.26f, 0f), L(0.05f), accent);
                break;
            case BladeForm.Thorned:
                // Thorns sit 0.22 apart and lean towards the tip. With the tip at 1.0 they start
                // at -0.18, 0.04, 0.26, 0.48 and 0.70, and the next, at 0.92, is past the limit of
                // 0.8. They are drawn before the blade so that its body, 0.12 to each side, covers
                // their bases at 0.1.
                for (var t = Root + 0.18f; t < tip - 0.2f; t += 0.22f)
                {
                    Shapes.Triangle(Along(t, 0.1f), Along(t + 0.13f, 0.1f), Along(t + 0.2f, 0.27f), accent);
                }

                Pointed(shape, Root, tip, 0.12f, 0.16f, body, light);
                Shapes.Stroke(Along(Root + 0.06f, 0f), Along(tip - 0.3f, 0f), L(0.035f), accent);
                break;
            case BladeForm.Rapier:
                Pointed(shape, Root, tip, 0.05f, 0.1f, body, light);
                Shapes.Stroke(Along(Root + 0.04f, 0f), Along(tip - 0.12f, 0f), L(0.025f), accent);
                break;
            case BladeForm.Sunblade:
                Pointed(shape, Root, tip, 0.18f, 0.2f, body, light);
                // Both strips stop 0.2 short of the tip, just where the taper begins, so they
                // don't run out over the narrowing sides.
                Shapes.Stroke(Along(Root + 0.04f, 0.15f), Along(tip - 0.2f, 0.15f), L(0.05f), accent);
                Shapes.Stroke(Along(Root + 0.04f, -0.15f), Along(tip - 0.2f, -0.15f), L(0.05f), accent);
                break;
            default:
                Pointed(shape, Root, tip, 0.14f, 0.24f, body, light);
                Shapes.Stroke(Along(Root + 0.06f, 0f), Along(tip - 0.36f, 0f), L(0.045f), accent);
                break;
        }
    }

    // A straight blade of half-width `half` with a point `point` long; its upper half catches the light.
    private void Pointed(Span<Vector2> shape, float root, float tip, float half, float point, Color body, Color light)
    {
        // The parameter half is a share of the icon and hides the field of that name, which is in
        // pixels; Along and L still read the field. The outline runs up the negative side to the
        // tip and back down the positive side.
        shape[0] = Along(root, -half);
        shape[1] = Along(tip - point, -half);
        shape[2] = Along(tip, 0f);
        shape[3] = Along(tip - point, half);
        shape[4] = Along(root, half);
        Shapes.Polygon(shape, body);
        Shapes.Quad(Along(root, -half), Along(tip - point, -half), Along(tip, 0f), Along(root, 0f), light);
    }

    // A slim blade bending towards its edge side as it nears the point.
    private void Curve(float root, float tip, float half, Color body, Color light, Color accent)
    {
        // The bend grows with the square of the way along, so the blade leaves the guard nearly
        // straight: halfway it is -0.075 and at the last step -0.3. Each piece starts from the
        // previous piece's end points, which leaves no gap between them. As in Pointed, half here
        // is the blade's own half-width.
        const int Steps = 6;
        var previous = root;
        var previousBend = 0f;
        for (var i = 1; i <= Steps; i++)
        {
            var f = i / (float)Steps;
            var t = root + ((tip - 0.1f - root) * f);
            var bend = -0.3f * f * f;
            Shapes.Quad(Along(previous, previousBend - half), Along(t, bend - half), Along(t, bend + half), Along(previous, previousBend + half), body);
            Shapes.Stroke(Along(previous, previousBend + (half * 0.4f)), Along(t, bend + (half * 0.4f)), L(0.03f), light);
            Shapes.Stroke(Along(previous, previousBend - (half * 0.7f)), Along(t, bend - (half * 0.7f)), L(0.03f), accent);
            previous = t;
            previousBend = bend;
        }

        // The steps stop 0.1 short of the tip, and this triangle closes the blade. Its point is
        // pushed a further 0.14 sideways to carry the curve on, ending at w = -0.44.
        Shapes.Triangle(Along(previous, previousBend - half), Along(tip, previousBend - 0.14f), Along(previous, previousBend + half), body);
    }

    /// <summary>
    /// Works in two passes over the form. The first only settles where grip and pommel sit, since
    /// the grip is drawn before either; the second paints the metal on top, so that guard and
    /// pommel cover the grip's two ends.
    /// </summary>
    private void Guard(GuardForm form, Color hilt, Color grip)
    {
        var metal = C(hilt);
        var dark = C(UiColours.Shade(hilt, 0.72f));
        var shine = C(UiColours.Lighten(hilt, 0.5f));
        var pommel = -1f;
        var gripEnd = -0.9f;
        switch (form)
        {
            case GuardForm.WideCross:
                gripEnd = -1.04f;
                pommel = -1.13f;
                break;
            case GuardForm.Block:
                // The block pommel reaches forward only to -0.92, so the grip is lengthened to
                // -0.94 to meet it without a gap.
                gripEnd = -0.94f;
                break;
        }

        Shapes.Quad(Along(gripEnd, -0.09f), Along(GuardAt - 0.06f, -0.09f), Along(GuardAt - 0.06f, 0.09f), Along(gripEnd, 0.09f), C(grip));
        var wrap = C(UiColours.Shade(grip, 0.65f));
        // Slanted wraps fill whatever length the grip has. The usual grip, from -0.9, gets three,
        // at -0.82, -0.71 and -0.60; the wide cross's longer one gets five.
        for (var t = gripEnd + 0.08f; t < GuardAt - 0.1f; t += 0.11f)
        {
            Shapes.Stroke(Along(t, -0.09f), Along(t + 0.05f, 0.09f), L(0.03f), wrap);
        }

        switch (form)
        {
            case GuardForm.Fangs:
                Bar(-0.15f, 0.15f, metal);
                Shapes.Quad(Along(GuardAt - 0.05f, 0.08f), Along(GuardAt + 0.05f, 0.14f), Along(GuardAt + 0.32f, 0.5f), Along(GuardAt + 0.18f, 0.5f), metal);
                Shapes.Quad(Along(GuardAt - 0.05f, -0.08f), Along(GuardAt + 0.05f, -0.14f), Along(GuardAt + 0.32f, -0.5f), Along(GuardAt + 0.18f, -0.5f), metal);
                // The spike goes down before the knob, which hides its flat base.
                Shapes.Triangle(Along(pommel + 0.02f, -0.1f), Along(pommel - 0.2f, 0f), Along(pommel + 0.02f, 0.1f), metal);
                Knob(pommel, 0.11f, metal, shine);
                break;
            case GuardForm.Block:
                Shapes.Quad(Along(GuardAt - 0.1f, -0.36f), Along(GuardAt + 0.06f, -0.36f), Along(GuardAt + 0.06f, 0.36f), Along(GuardAt - 0.1f, 0.36f), metal);
                // A dark strip over the grip side of the block gives it thickness.
                Shapes.Quad(Along(GuardAt - 0.1f, -0.36f), Along(GuardAt - 0.04f, -0.36f), Along(GuardAt - 0.04f, 0.36f), Along(GuardAt - 0.1f, 0.36f), dark);
                Shapes.Quad(Along(pommel - 0.08f, -0.14f), Along(pommel + 0.08f, -0.14f), Along(pommel + 0.08f, 0.14f), Along(pommel - 0.08f, 0.14f), metal);
                break;
            case GuardForm.Crescent:
                Shapes.Stroke(Along(GuardAt, 0f), Along(GuardAt + 0.05f, 0.3f), L(0.09f), metal);
                Shapes.Stroke(Along(GuardAt + 0.05f, 0.3f), Along(GuardAt + 0.26f, 0.4f), L(0.07f), metal);
                Shapes.Stroke(Along(GuardAt, 0f), Along(GuardAt + 0.05f, -0.3f), L(0.09f), metal);
                Shapes.Stroke(Along(GuardAt + 0.05f, -0.3f), Along(GuardAt + 0.26f, -0.4f), L(0.07f), metal);
                Shapes.Circle(Along(GuardAt, 0f), L(0.1f), metal);
                Knob(pommel, 0.14f, C(UiColours.Lighten(hilt, 0.3f)), C(255, 255, 255, 230));
                break;
            case GuardForm.WideCross:
                Bar(-0.7f, 0.7f, metal);
                Knob(GuardAt, 0.1f, metal, shine, 0.7f);
                Knob(GuardAt, 0.1f, metal, shine, -0.7f);
                Knob(pommel, 0.14f, metal, shine);
                break;
            case GuardForm.Spiked:
                Shapes.Quad(Along(GuardAt - 0.05f, 0f), Along(GuardAt + 0.05f, 0f), Along(GuardAt - 0.16f, 0.46f), Along(GuardAt - 0.26f, 0.42f), metal);
                Shapes.Quad(Along(GuardAt - 0.05f, 0f), Along(GuardAt + 0.05f, 0f), Along(GuardAt - 0.16f, -0.46f), Along(GuardAt - 0.26f, -0.42f), metal);
                Shapes.Triangle(Along(GuardAt - 0.16f, 0.46f), Along(GuardAt - 0.26f, 0.42f), Along(GuardAt - 0.24f, 0.64f), metal);
                Shapes.Triangle(Along(GuardAt - 0.16f, -0.46f), Along(GuardAt - 0.26f, -0.42f), Along(GuardAt - 0.24f, -0.64f), metal);
                Bar(-0.12f, 0.12f, metal);
                Shapes.Triangle(Along(pommel, -0.08f), Along(pommel - 0.24f, 0f), Along(pommel, 0.08f), metal);
                Knob(pommel, 0.12f, metal, shine);
                break;
            case GuardForm.Cup:
                Shapes.Stroke(Along(GuardAt, 0.2f), Along(gripEnd + 0.02f, 0.14f), L(0.04f), metal);
                // The dark bowl is larger than the metal one laid over it, and what stays
                // uncovered becomes its rim.
                Shapes.Ellipse(Along(GuardAt, 0f), L(0.24f), L(0.24f), dark);
                Shapes.Ellipse(Along(GuardAt + 0.02f, 0f), L(0.19f), L(0.19f), metal);
                Shapes.Stroke(Along(GuardAt + 0.06f, -0.42f), Along(GuardAt + 0.06f, 0.42f), L(0.04f), metal);
                // Moving this small knob 0.04 forward makes it overlap the grip's end at -0.9,
                // which it would otherwise only touch.
                Knob(pommel + 0.04f, 0.1f, metal, shine);
                break;
            case GuardForm.Winged:
                Shapes.Triangle(Along(GuardAt - 0.04f, 0.06f), Along(GuardAt + 0.2f, 0.56f), Along(GuardAt - 0.12f, 0.42f), metal);
                Shapes.Triangle(Along(GuardAt - 0.04f, -0.06f), Along(GuardAt + 0.2f, -0.56f), Along(GuardAt - 0.12f, -0.42f), metal);
                // The dark feathers lie over the bright ones and point further back, which
                // separates the two layers of each wing.
                Shapes.Triangle(Along(GuardAt - 0.06f, 0.06f), Along(GuardAt - 0.1f, 0.6f), Along(GuardAt - 0.2f, 0.3f), dark);
                Shapes.Triangle(Along(GuardAt - 0.06f, -0.06f), Along(GuardAt - 0.1f, -0.6f), Along(GuardAt - 0.2f, -0.3f), dark);
                Knob(GuardAt, 0.13f, metal, C(255, 255, 255, 230));
                Knob(pommel, 0.15f, metal, shine);
                break;
            default:
                Bar(-0.5f, 0.5f, metal);
                Shapes.Circle(Along(GuardAt, -0.5f), L(0.09f), metal);
                Shapes.Circle(Along(GuardAt, 0.5f), L(0.09f), metal);
                Knob(pommel, 0.14f, metal, shine);
                break;
        }
    }

    // The crossbar of a guard, from one side to the other.
    private void Bar(float from, float to, Color colour) =>
        Shapes.Quad(Along(GuardAt - 0.06f, from), Along(GuardAt + 0.06f, from), Along(GuardAt + 0.06f, to), Along(GuardAt - 0.06f, to), colour);

    /// <summary>
    /// The glint's offsets, turned onto the diagonal, move it about 0.39 of the radius to the left
    /// and hardly up or down. With its own radius of 0.36 it reaches 0.75 at most, so it stays
    /// inside the knob.
    /// </summary>
    private void Knob(float t, float radius, Color colour, Color shine, float across = 0f)
    {
        Shapes.Circle(Along(t, across), L(radius), colour);
        Shapes.Circle(Along(t - (radius * 0.25f), across - (radius * 0.3f)), L(radius * 0.36f), shine);
    }

    /// <summary>A point of the sword, along its blade (t) and across it (w).</summary>
    private Vector2 Along(float t, float w) => centre + (((BladeAxis * t) + (BladeSide * w)) * half);
}

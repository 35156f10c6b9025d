/*
 * Keeps a table of icons and paints them with simple shapes. The constructor registers each sprite
 * id with a kind and a variant; IndexOf turns an id into an index, and Draw turns that index into
 * a call to the matching paint method. Before that call Draw stores the centre, half-side, tint
 * and alpha in fields, and the small helpers read them to turn icon coordinates into pixels and
 * plain colours into tinted ones. Paint methods therefore depend on Draw having set those fields,
 * and one painter can draw only one icon at a time. Later shapes cover earlier ones, so the order
 * of calls matters.
 */
using System.Numerics;
using Gravesteel.Engine.Rendering;
using Raylib_cs;

namespace Gravesteel.Desktop.Ui;

/// <summary>
/// Draws the game's icons from shapes, by sprite id, in the largest square that fits the image's rectangle.
/// Coloured icons (coin, gem, heart, star, sword, portraits, joystick, action buttons) are multiplied by the
/// image colour; single-colour glyphs (lock, gear, play, ...) are drawn in it.
/// </summary>
internal sealed partial class IconPainter
{
    /// <summary>
    /// Each of the four avatar colour arrays needs an entry for every avatar, so raising this count
    /// means extending them all, and giving the new variant its hair in Avatar.
    /// </summary>
    public const int AvatarCount = 6;

    // Avatars: background, skin, hair, clothes.
    private static readonly Color[] AvatarBackground = [new(58, 84, 132, 255), new(112, 64, 106, 255), new(48, 106, 92, 255), new(138, 92, 46, 255), new(84, 60, 140, 255), new(140, 54, 58, 255)];
    /// <summary>
    /// The arrays are read with the same index: entry 2 in each belongs to "avatar_2".
    /// </summary>
    private static readonly Color[] AvatarSkin = [new(242, 204, 170, 255), new(204, 150, 108, 255), new(150, 100, 68, 255), new(232, 186, 150, 255), new(118, 78, 54, 255), new(246, 212, 182, 255)];
    private static readonly Color[] AvatarHair = [new(70, 46, 32, 255), new(232, 192, 96, 255), new(34, 30, 36, 255), new(176, 72, 40, 255), new(210, 210, 222, 255), new(96, 62, 40, 255)];
    private static readonly Color[] AvatarClothes = [new(206, 160, 70, 255), new(64, 132, 176, 255), new(176, 62, 62, 255), new(82, 146, 84, 255), new(150, 152, 166, 255), new(94, 74, 146, 255)];

    /// <summary>
    /// Ids are matched by exact characters, so "Coin" would not find "coin".
    /// </summary>
    private readonly Dictionary<string, int> indices = new(StringComparer.Ordinal);
    /// <summary>
    /// An icon's index is its position in this list. The 48 is only a starting capacity; the list
    /// grows beyond it if needed.
    /// </summary>
    private readonly List<(IconKind Kind, int Variant)> icons = new(48);
    private Vector2 centre;
    /// <summary>
    /// Half the side of the icon's square, in pixels: the scale for all coordinates and lengths.
    /// Attack shrinks it for a while to fit a sword on its button.
    /// </summary>
    private float half;
    private Colour tint;
    private float alpha;

    /// <summary>
    /// The order of registration fixes the indices, so an icon added in the middle shifts those
    /// after it. Indices should come from IndexOf and not be written down as numbers.
    /// </summary>
    public IconPainter()
    {
        Add("coin", IconKind.Coin);
        Add("gem", IconKind.Gem);
        Add("lock", IconKind.Lock);
        Add("heart", IconKind.Heart);
        Add("gear", IconKind.Gear);
        Add("play", IconKind.Play);
        Add("pause", IconKind.Pause);
        Add("sword", IconKind.Sword);
        Add("star", IconKind.Star);
        Add("home", IconKind.Home);
        Add("restart", IconKind.Restart);
        Add("next", IconKind.Next);
        Add("close", IconKind.Close);
        Add("music", IconKind.Music);
        Add("sound", IconKind.Sound);
        Add("vibration", IconKind.Vibration);
        // The struck-through icons reuse the kinds of the three above with variant 1, which is why
        // Draw sends both versions through Switch.
        AddSwitchIcons();
        Add("joystick_base", IconKind.JoystickBase);
        Add("joystick_knob", IconKind.JoystickKnob);
        Add("attack", IconKind.Attack);
        Add("dodge", IconKind.Dodge);
        for (var i = 0; i < AvatarCount; i++)
        {
            Add("avatar_" + i, IconKind.Avatar, i);
        }

        AddFighters();
        AddSwords();
    }

    /// <summary>The icon's index, or -1 for a sprite id this painter does not draw.</summary>
    public int IndexOf(string sprite) => indices.TryGetValue(sprite, out var index) ? index : -1;

    /// <summary>Draws the icon with the given index in the largest square centred in the box.</summary>
    public void Draw(int index, Rectangle box, Colour tint, float alpha)
    {
        // The index must come from IndexOf and must not be its -1: the lookup throws for an index
        // outside the list, even when the box is too small to draw in.
        var icon = icons[index];
        var side = MathF.Min(box.Width, box.Height);
        // Below one pixel there is nothing worth painting, and an empty or negative box ends here
        // too.
        if (side < 1f)
        {
            return;
        }

        // A box at (10, 20) of 100 by 60 gives a side of 60, a centre of (60, 50) and a half of
        // 30, so the icon's top left corner, P(-1, -1), lands at (30, 20) with 20 pixels free on
        // either side.
        centre = new Vector2(box.X + (box.Width / 2f), box.Y + (box.Height / 2f));
        half = side / 2f;
        this.tint = tint;
        this.alpha = alpha;
        // A kind without a case here would be registered and found, yet draw nothing.
        switch (icon.Kind)
        {
            case IconKind.Coin: Coin(); break;
            case IconKind.Gem: Gem(); break;
            case IconKind.Lock: Lock(); break;
            case IconKind.Heart: Heart(); break;
            case IconKind.Gear: Gear(); break;
            case IconKind.Play: Play(); break;
            case IconKind.Pause: Pause(); break;
            case IconKind.Sword: Sword(icon.Variant); break;
            case IconKind.Star: Star(); break;
            case IconKind.Home: Home(); break;
            case IconKind.Restart: Restart(); break;
            case IconKind.Next: Next(); break;
            case IconKind.Close: Close(); break;
            case IconKind.Music: Switch(IconKind.Music, icon.Variant); break;
            case IconKind.Sound: Switch(IconKind.Sound, icon.Variant); break;
            case IconKind.Vibration: Switch(IconKind.Vibration, icon.Variant); break;
            case IconKind.Avatar: Avatar(icon.Variant); break;
            case IconKind.Fighter: Fighter(icon.Variant); break;
            case IconKind.JoystickBase: JoystickBase(); break;
            case IconKind.JoystickKnob: JoystickKnob(); break;
            case IconKind.Attack: Attack(); break;
            case IconKind.Dodge: Dodge(); break;
        }
    }

    private void Add(string id, IconKind kind, int variant = 0)
    {
        // The count is read before the entry is appended, so it is the new entry's index. A
        // repeated id throws here, before the list has changed, which keeps dictionary and list in
        // step.
        indices.Add(id, icons.Count);
        icons.Add((kind, variant));
    }

    // ---- coordinates: (-1,-1) is the top left of the icon's square, (1,1) the bottom right ----
    private Vector2 P(float x, float y) => centre + (new Vector2(x, y) * half);

    /// <summary>
    /// Turns a length in icon units into pixels; 1 is half the square's side.
    /// </summary>
    private float L(float length) => length * half;

    /// <summary>
    /// A point round the icon's centre. Angles are used with 0 at the top and 90 at the right: the
    /// lock's shackle spans -90 to 90, the sound waves about 90, and a beard 90 to 270.
    /// </summary>
    private Vector2 Polar(float radius, float degrees) => Shapes.OnEllipse(centre, L(radius), L(radius), degrees);

    // A coloured part: its own colour times the tint.
    private Color C(byte r, byte g, byte b, byte a = 255) => UiColours.Tinted(new Color(r, g, b, a), tint, alpha);

    private Color C(Color colour) => UiColours.Tinted(colour, tint, alpha);

    // A glyph part: the tint itself, shaded.
    private Color G(float shade = 1f) => UiColours.Shade(UiColours.Of(tint, alpha), shade);

    private void Disc(float x, float y, float radius, Color colour) => Shapes.Circle(P(x, y), L(radius), colour);

    private void Oval(float x, float y, float rx, float ry, Color colour, float from = 0f, float to = 360f) =>
        Shapes.Ellipse(P(x, y), L(rx), L(ry), colour, from, to);

    private void Arc(float x, float y, float inner, float outer, Color colour, float from = 0f, float to = 360f) =>
        Shapes.Ring(P(x, y), L(inner), L(outer), colour, from, to);

    /// <summary>
    /// Takes two opposite corners, top left first; given the other way round, the width or height
    /// would come out negative.
    /// </summary>
    private void Box(float x0, float y0, float x1, float y1, Color colour, float radius = 0f)
    {
        var a = P(x0, y0);
        var b = P(x1, y1);
        Shapes.RoundedRect(new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y), L(radius), colour);
    }

    private void Tri(float ax, float ay, float bx, float by, float cx, float cy, Color colour) =>
        Shapes.Triangle(P(ax, ay), P(bx, by), P(cx, cy), colour);

    private void Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, Color colour) =>
        Shapes.Quad(P(ax, ay), P(bx, by), P(cx, cy), P(dx, dy), colour);

    private void Line(float ax, float ay, float bx, float by, float thickness, Color colour) =>
        Shapes.Stroke(P(ax, ay), P(bx, by), L(thickness), colour);

    /// <summary>
    /// Fans ten triangles out from the middle, with rim points 36 degrees apart that alternate
    /// between the outer and inner radius. It starts on an outer point at 0 degrees, and step 10 is
    /// even, so the last point is again the outer one, at 360, and the star closes.
    /// </summary>
    private void StarShape(float x, float y, float outer, float inner, Color colour)
    {
        var middle = P(x, y);
        var previous = Shapes.OnEllipse(middle, L(outer), L(outer), 0f);
        for (var i = 1; i <= 10; i++)
        {
            var radius = i % 2 == 0 ? outer : inner;
            var next = Shapes.OnEllipse(middle, L(radius), L(radius), i * 36f);
            Shapes.Triangle(middle, previous, next, colour);
            previous = next;
        }
    }

    // ---- rewards ----
    private void Coin()
    {
        // The dark disc is lowered by 0.08, so its bottom edge at 0.08 + 0.92 = 1 just meets the
        // square's edge, and a thin crescent shows below the coin as its thickness.
        Disc(0f, 0.08f, 0.92f, C(132, 86, 22));
        Disc(0f, 0f, 0.92f, C(200, 138, 36));
        Disc(0f, 0f, 0.76f, C(248, 198, 74));
        Arc(0f, 0f, 0.6f, 0.67f, C(214, 154, 44));
        StarShape(0f, 0.02f, 0.38f, 0.17f, C(220, 156, 42));
        StarShape(0f, -0.01f, 0.3f, 0.13f, C(255, 222, 120));
        Arc(0f, 0f, 0.79f, 0.88f, C(255, 238, 170, 170), -80f, -15f);
        Oval(-0.34f, -0.4f, 0.14f, 0.09f, C(255, 252, 230, 200));
    }

    private void Gem()
    {
        // Table, girdle and culet points.
        const float TableY = -0.56f;
        // The upper and lower facets share this line, and neighbouring triangles share their
        // corners, so the gem has no gaps. A change to one corner has to be made in each triangle
        // that uses it.
        const float GirdleY = -0.14f;
        Tri(-0.92f, GirdleY, -0.46f, TableY, -0.3f, GirdleY, C(118, 230, 250));
        Tri(-0.46f, TableY, 0.46f, TableY, -0.3f, GirdleY, C(196, 246, 255));
        Tri(-0.3f, GirdleY, 0.46f, TableY, 0.3f, GirdleY, C(150, 206, 255));
        Tri(0.46f, TableY, 0.92f, GirdleY, 0.3f, GirdleY, C(186, 150, 255));
        Tri(-0.92f, GirdleY, -0.3f, GirdleY, 0f, 0.94f, C(40, 168, 214));
        Tri(-0.3f, GirdleY, 0.3f, GirdleY, 0f, 0.94f, C(86, 128, 232));
        Tri(0.3f, GirdleY, 0.92f, GirdleY, 0f, 0.94f, C(136, 84, 214));
        // Thin translucent lines over the seams, drawn after the facets so that neither side
        // covers them.
        var edge = C(236, 250, 255, 120);
        Line(-0.92f, GirdleY, 0.92f, GirdleY, 0.035f, edge);
        Line(-0.3f, GirdleY, 0f, 0.94f, 0.03f, edge);
        Line(0.3f, GirdleY, 0f, 0.94f, 0.03f, edge);
        Tri(-0.38f, -0.5f, -0.12f, -0.5f, -0.34f, -0.3f, C(255, 255, 255, 210));
    }

    private void Heart()
    {
        var red = C(226, 56, 76);
        Disc(-0.42f, -0.26f, 0.46f, red);
        Disc(0.42f, -0.26f, 0.46f, red);
        // The top corners at 0.87 lie almost on the discs' outlines, which reach 0.864 at this
        // height, so lobes and point join smoothly.
        Tri(-0.87f, -0.14f, 0.87f, -0.14f, 0f, 0.88f, red);
        // Fills the space between the lobes. The discs alone cover the middle line only up to
        // about -0.45; this triangle's flat top sets the notch at -0.5.
        Tri(-0.42f, -0.5f, 0.42f, -0.5f, 0f, 0.2f, red);
        Oval(0.42f, -0.1f, 0.3f, 0.3f, C(196, 36, 60, 120), 90f, 200f);
        Oval(-0.5f, -0.38f, 0.15f, 0.11f, C(255, 220, 226, 200));
    }

    private void Star()
    {
        StarShape(0f, 0.04f, 0.98f, 0.44f, C(214, 146, 34));
        StarShape(0f, 0f, 0.94f, 0.42f, C(255, 204, 72));
        StarShape(-0.04f, -0.06f, 0.5f, 0.22f, C(255, 232, 150));
    }

    // ---- glyphs ----
    private void Lock()
    {
        var body = G();
        // A glyph has one colour, so the keyhole is painted in a dark shade of the tint and not
        // cut out.
        var hole = G(0.3f);
        Arc(0f, -0.3f, 0.26f, 0.44f, body, -90f, 90f);
        // The legs are exactly as wide as the arc's band, 0.26 to 0.44. They start 0.01 above its
        // ends and run in under the body, which hides both joints.
        Box(-0.44f, -0.31f, -0.26f, 0f, body);
        Box(0.26f, -0.31f, 0.44f, 0f, body);
        Box(-0.64f, -0.04f, 0.64f, 0.86f, body, 0.14f);
        Disc(0f, 0.3f, 0.13f, hole);
        Box(-0.055f, 0.3f, 0.055f, 0.6f, hole, 0.04f);
    }

    private void Gear()
    {
        var colour = G();
        Arc(0f, 0f, 0.28f, 0.64f, colour);
        for (var i = 0; i < 8; i++)
        {
            var angle = i * 45f;
            // The teeth start at 0.6, inside the ring's outer radius of 0.64, so no seam shows.
            // Each narrows from 28 degrees at the root to 18 at the end.
            Shapes.Quad(Polar(0.6f, angle - 14f), Polar(0.94f, angle - 9f), Polar(0.94f, angle + 9f), Polar(0.6f, angle + 14f), colour);
        }
    }

    /// <summary>
    /// The triangle reaches further right than left so that its centre of mass, at x = -0.03, sits
    /// almost in the middle of the square.
    /// </summary>
    private void Play() => Tri(-0.44f, -0.74f, 0.8f, 0f, -0.44f, 0.74f, G());

    private void Pause()
    {
        Box(-0.6f, -0.72f, -0.16f, 0.72f, G(), 0.1f);
        Box(0.16f, -0.72f, 0.6f, 0.72f, G(), 0.1f);
    }

    private void Home()
    {
        var colour = G();
        Tri(-0.94f, -0.02f, 0f, -0.86f, 0.94f, -0.02f, colour);
        Box(0.44f, -0.74f, 0.66f, -0.3f, colour);
        // Two walls and a lintel leave the doorway open between x = -0.17 and 0.17, so the
        // background shows through it. The lintel overlaps each wall by 0.01 to hide the joints.
        Box(-0.64f, -0.1f, -0.17f, 0.82f, colour);
        Box(0.17f, -0.1f, 0.64f, 0.82f, colour);
        Box(-0.18f, -0.1f, 0.18f, 0.3f, colour);
    }

    private void Restart()
    {
        var colour = G();
        // The ring runs clockwise from 55 degrees round to the top, leaving a gap at the upper
        // right. The arrowhead sits in that gap at y = -0.6, the middle of the band from 0.48 to
        // 0.72.
        Arc(0f, 0f, 0.48f, 0.72f, colour, 55f, 360f);
        Tri(-0.02f, -0.98f, 0.4f, -0.6f, -0.02f, -0.22f, colour);
    }

    private void Next()
    {
        Tri(-0.7f, -0.68f, 0.36f, 0f, -0.7f, 0.68f, G());
        Box(0.4f, -0.68f, 0.66f, 0.68f, G(), 0.08f);
    }

    private void Close()
    {
        Line(-0.54f, -0.54f, 0.54f, 0.54f, 0.26f, G());
        Line(0.54f, -0.54f, -0.54f, 0.54f, 0.26f, G());
    }

    private void Music()
    {
        var colour = G();
        Oval(-0.44f, 0.52f, 0.28f, 0.21f, colour);
        Oval(0.46f, 0.36f, 0.28f, 0.21f, colour);
        // Each stem stands just inside the right edge of its note head, and the slanted beam below
        // joins their tops.
        Box(-0.3f, -0.5f, -0.17f, 0.52f, colour);
        Box(0.61f, -0.68f, 0.74f, 0.36f, colour);
        Quad(-0.3f, -0.5f, 0.74f, -0.7f, 0.74f, -0.44f, -0.3f, -0.24f, colour);
    }

    private void Sound()
    {
        var colour = G();
        Box(-0.88f, -0.24f, -0.5f, 0.24f, colour, 0.05f);
        Quad(-0.52f, -0.24f, -0.08f, -0.64f, -0.08f, 0.64f, -0.52f, 0.24f, colour);
        Arc(-0.08f, 0f, 0.28f, 0.4f, colour, 48f, 132f);
        Arc(-0.08f, 0f, 0.54f, 0.66f, colour, 42f, 138f);
        // The outermost wave is drawn in a darker shade, so the sound seems to fade with distance.
        Arc(-0.08f, 0f, 0.8f, 0.92f, G(0.8f), 50f, 130f);
    }

    private void Vibration()
    {
        var colour = G();
        var screen = G(0.3f);
        Box(-0.3f, -0.74f, 0.3f, 0.74f, colour, 0.12f);
        Box(-0.2f, -0.58f, 0.2f, 0.48f, screen, 0.03f);
        Disc(0f, 0.61f, 0.055f, screen);
        // Runs twice, with side at -1 and then 1, and mirrors the same zigzag and outer mark to
        // the left and right of the phone.
        for (var side = -1f; side <= 1f; side += 2f)
        {
            Line(side * 0.46f, -0.42f, side * 0.6f, -0.21f, 0.075f, colour);
            Line(side * 0.6f, -0.21f, side * 0.46f, 0f, 0.075f, colour);
            Line(side * 0.46f, 0f, side * 0.6f, 0.21f, 0.075f, colour);
            Line(side * 0.6f, 0.21f, side * 0.46f, 0.42f, 0.075f, colour);
            Line(side * 0.76f, -0.24f, side * 0.88f, 0f, 0.075f, colour);
            Line(side * 0.88f, 0f, side * 0.76f, 0.24f, 0.075f, colour);
        }
    }

    // ---- controls ----
    private void JoystickBase()
    {
        Disc(0f, 0f, 0.98f, C(16, 22, 36, 150));
        Arc(0f, 0f, 0.86f, 0.98f, C(196, 206, 228, 120));
        Arc(0f, 0f, 0.42f, 0.46f, C(196, 206, 228, 50));
        var arrow = C(220, 230, 250, 150);
        for (var i = 0; i < 4; i++)
        {
            var angle = i * 90f;
            // The arrows point outwards and stay between the inner ring, which ends at 0.46, and
            // the rim, which starts at 0.86.
            Shapes.Triangle(Polar(0.78f, angle), Polar(0.62f, angle - 12f), Polar(0.62f, angle + 12f), arrow);
        }
    }

    private void JoystickKnob()
    {
        // The shadow is 0.1 lower than the knob, and its bottom edge meets the square's at 1.
        Disc(0f, 0.1f, 0.9f, C(0, 0, 0, 90));
        Disc(0f, 0f, 0.9f, C(168, 178, 200));
        Disc(0f, -0.05f, 0.78f, C(226, 232, 242));
        Disc(0f, -0.08f, 0.56f, C(244, 247, 252));
        Oval(-0.28f, -0.42f, 0.2f, 0.12f, C(255, 255, 255, 200));
    }

    private void Attack()
    {
        Disc(0f, 0.06f, 0.96f, C(60, 14, 18, 160));
        Disc(0f, 0f, 0.96f, C(232, 174, 72));
        Disc(0f, 0f, 0.86f, C(156, 38, 42));
        Oval(0f, -0.3f, 0.7f, 0.5f, C(196, 66, 62, 150), -90f, 90f);
        // The sword's points and stroke widths all scale with half, so shrinking the field shrinks
        // the whole sword. A tip at 1.12 then ends at 0.74, within the red disc's 0.86. The saved
        // values go back afterwards, so that anything drawn later in this icon has its full size
        // again.
        var keepCentre = centre;
        var keepHalf = half;
        half *= 0.66f;
        Sword();
        centre = keepCentre;
        half = keepHalf;
    }

    private void Dodge()
    {
        Disc(0f, 0.06f, 0.96f, C(10, 30, 40, 160));
        Disc(0f, 0f, 0.96f, C(150, 222, 232));
        Disc(0f, 0f, 0.86f, C(36, 104, 126));
        Oval(0f, -0.3f, 0.7f, 0.5f, C(60, 140, 160, 150), -90f, 90f);
        var mark = C(236, 250, 255);
        // The streaks at the left are translucent, the middle one less so, and trail behind the
        // two solid chevrons.
        Line(-0.62f, -0.26f, -0.26f, -0.26f, 0.1f, C(236, 250, 255, 150));
        Line(-0.7f, 0f, -0.3f, 0f, 0.1f, C(236, 250, 255, 200));
        Line(-0.62f, 0.26f, -0.26f, 0.26f, 0.1f, C(236, 250, 255, 150));
        Line(-0.12f, -0.38f, 0.16f, 0f, 0.14f, mark);
        Line(0.16f, 0f, -0.12f, 0.38f, 0.14f, mark);
        Line(0.22f, -0.38f, 0.5f, 0f, 0.14f, mark);
        Line(0.5f, 0f, 0.22f, 0.38f, 0.14f, mark);
    }

    // ---- portraits ----
    private void Portrait(Color background)
    {
        // Fills the whole square, so a portrait has to call this before its other parts.
        Box(-1f, -1f, 1f, 1f, C(background), 0.26f);
        Oval(0f, -0.15f, 0.82f, 0.74f, C(UiColours.Lighten(background, 0.18f)));
    }

    /// <summary>
    /// The ears come first and the head covers their inner halves. The parameter eyeY moves the
    /// eyes alone.
    /// </summary>
    private void Face(Color skin, float eyeY = -0.1f)
    {
        Disc(-0.35f, -0.08f, 0.08f, C(UiColours.Shade(skin, 0.9f)));
        Disc(0.35f, -0.08f, 0.08f, C(UiColours.Shade(skin, 0.9f)));
        Oval(0f, -0.12f, 0.36f, 0.42f, C(skin));
        Disc(-0.13f, eyeY, 0.045f, C(36, 28, 30));
        Disc(0.13f, eyeY, 0.045f, C(36, 28, 30));
    }

    private void Mouth(Color skin) => Line(-0.08f, 0.13f, 0.08f, 0.13f, 0.03f, C(UiColours.Shade(skin, 0.62f)));

    /// <summary>
    /// Must come before Face: the neck starts at y = 0.12, and the head, which reaches down to
    /// 0.30, has to cover its top. Only the upper half of the clothes' oval is drawn.
    /// </summary>
    private void Shoulders(Color clothes, Color skin)
    {
        Oval(0f, 1.02f, 0.78f, 0.6f, C(clothes), -90f, 90f);
        Box(-0.14f, 0.12f, 0.14f, 0.5f, C(UiColours.Shade(skin, 0.85f)));
        Tri(-0.2f, 0.42f, 0.2f, 0.42f, 0f, 0.64f, C(UiColours.Shade(skin, 0.85f)));
    }

    /// <summary>
    /// The upper half of an oval slightly wider than the head, 0.39 against 0.36, with its flat
    /// edge at y forming the hairline.
    /// </summary>
    private void Cap(Color hair, float y = -0.3f) => Oval(0f, y, 0.39f, 0.3f, C(hair), -90f, 90f);

    /// <summary>
    /// Paints from back to front in two passes over the variant: the first switch draws what lies
    /// behind the head, the second what lies over the face. The variant indexes the colour arrays
    /// directly, so it must be from 0 to 5.
    /// </summary>
    private void Avatar(int variant)
    {
        var skin = AvatarSkin[variant];
        var hair = AvatarHair[variant];
        var clothes = AvatarClothes[variant];
        Portrait(AvatarBackground[variant]);
        switch (variant)
        {
            case 1:
                // Long hair hangs behind the head and shoulders here; the second pass adds the two
                // locks that fall in front.
                Box(-0.46f, -0.5f, 0.46f, 0.36f, C(hair), 0.2f);
                break;
            case 3:
                // The back of a hood, in a darker shade of the clothes; its front edge is added
                // over the head later.
                Oval(0f, -0.08f, 0.52f, 0.56f, C(UiColours.Shade(clothes, 0.7f)));
                break;
            case 5:
                // A bun: the cap drawn later covers its lower part, so only the top stands out.
                Disc(0f, -0.62f, 0.18f, C(hair));
                break;
        }

        Shoulders(clothes, skin);
        Face(skin);
        Mouth(skin);
        switch (variant)
        {
            case 0:
                Cap(hair);
                Box(-0.38f, -0.34f, -0.3f, -0.06f, C(hair));
                Box(0.3f, -0.34f, 0.38f, -0.06f, C(hair));
                break;
            case 1:
                Cap(hair);
                Box(-0.42f, -0.32f, -0.28f, 0.3f, C(hair), 0.06f);
                Box(0.28f, -0.32f, 0.42f, 0.3f, C(hair), 0.06f);
                break;
            case 2:
                // The lower half of an oval makes the beard. It covers the mouth already drawn at
                // y = 0.13, so the next line paints a new one in a darker shade of the hair.
                Oval(0f, 0.02f, 0.37f, 0.34f, C(hair), 90f, 270f);
                Line(-0.1f, 0.1f, 0.1f, 0.1f, 0.05f, C(UiColours.Shade(hair, 0.6f)));
                Box(-0.37f, -0.22f, -0.3f, 0f, C(hair));
                Box(0.3f, -0.22f, 0.37f, 0f, C(hair));
                Oval(-0.12f, -0.42f, 0.11f, 0.05f, C(255, 255, 255, 90));
                break;
            case 3:
                // The hood's front goes on first, and the smaller patch of hair over it leaves a
                // rim of cloth showing.
                Oval(0f, -0.26f, 0.44f, 0.34f, C(UiColours.Shade(clothes, 0.7f)), -90f, 90f);
                Oval(0f, -0.26f, 0.36f, 0.22f, C(hair), -90f, 90f);
                break;
            case 4:
                Cap(hair, -0.32f);
                for (var i = 0; i < 5; i++)
                {
                    // Five spikes stand 0.17 apart, from x = -0.34 to 0.34. The middle one is the
                    // tallest, at y = -0.8, and each step away from it lowers the tip by 0.07,
                    // giving -0.73 and then -0.66.
                    var x = -0.34f + (i * 0.17f);
                    Tri(x - 0.1f, -0.4f, x + 0.03f, -0.8f + (MathF.Abs(i - 2) * 0.07f), x + 0.12f, -0.4f, C(hair));
                }

                break;
            case 5:
                Cap(hair);
                // A tie in the colour of the clothes, laid over the cap just below the bun.
                Box(-0.09f, -0.52f, 0.09f, -0.46f, C(clothes));
                break;
        }
    }
}

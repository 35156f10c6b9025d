/*
 * Registers numbered portrait sprites and paints each one back to front from flat shapes.
 * AddFighters pairs each id with a number, and Fighter turns such a number into a FighterSketch
 * through SketchOf, then paints backdrop, rear hair or hood, shoulders, face, beard, hair cap and
 * headgear. Each step covers part of the one before, so the order of calls is part of the picture.
 * Shapes are placed around x = 0 with y growing downwards: headgear sits at negative y and
 * shoulders at positive y.
 */
using Gravesteel.Desktop.Hosting;
using Gravesteel.Engine.Rendering.Figures;
using Gravesteel.Game.Scenes.Levels;
using Raylib_cs;

namespace Gravesteel.Desktop.Ui;

/// <summary>
/// The fighter portraits ("fighter_0" to "fighter_7"), painted from the same look the 3D figure wears: its
/// headgear, hair, beard, skin, shoulders and colours, over a backdrop of its cloth darkened into the night.
/// </summary>
internal sealed partial class IconPainter
{
    /// <summary>
    /// Sets how many ids are registered, not how many looks exist. SketchOf clamps, so with fewer
    /// looks than this the surplus portraits repeat the last one; looks beyond it get no id here.
    /// </summary>
    public const int FighterCount = 8;

    private static readonly Color Night = new(20, 24, 38, 255);
    private static readonly Color Ink = new(30, 24, 24, 255);
    private static readonly Color DarkLeather = new(50, 39, 31, 255);

    /// <summary>What a fighter's portrait is painted from, read from its look alone.</summary>
    internal static FighterSketch SketchOf(int variant)
    {
        // Out-of-range variants take the nearest look: with 8 looks, 9 gives index 7 and -1 gives
        // 0. An empty list would make Math.Clamp throw, since its maximum would be -1.
        var look = FighterLooks.All[Math.Clamp(variant, 0, FighterLooks.All.Count - 1)];
        // Arguments are positional and seven in a row are colours, so a swapped pair would still
        // compile and only show as a wrongly coloured portrait.
        return new FighterSketch(
            look.Headgear, look.Hair, look.Beard, look.Shoulders,
            look.Skin.ToRaylib(), look.HairColour.ToRaylib(), look.HeadgearColour.ToRaylib(), look.HeadgearTrim.ToRaylib(),
            look.Cloth.ToRaylib(), look.Trim.ToRaylib(), look.Armour.ToRaylib());
    }

    private void AddFighters()
    {
        for (var i = 0; i < FighterCount; i++)
        {
            // The same number goes into the id and beside the kind, so "fighter_3" is tied to 3.
            Add("fighter_" + i, IconKind.Fighter, i);
        }
    }

    private void Fighter(int variant)
    {
        var look = SketchOf(variant);
        // Moves each channel 55% of the way to Night: a cloth red of 100 becomes 100 + (20 - 100)
        // * 0.55 = 56.
        Portrait(Blend(look.Cloth, Night, 0.55f));

        // Behind the head: long hair and the back of a hood.
        if (look.Hair == HairStyle.Long)
        {
            Box(-0.46f, -0.48f, 0.46f, 0.44f, C(look.HairColour), 0.2f);
        }

        if (look.Headgear == Headgear.HoodAndMask)
        {
            // Darker than the hood front that FighterHeadgear paints later in the full colour, so
            // the two layers stay distinct.
            Oval(0f, -0.06f, 0.52f, 0.58f, C(UiColours.Shade(look.HeadgearColour, 0.8f)));
        }

        FighterShoulders(look);
        Face(look.Skin);
        // A beard paints its own mouth line, and the mask covers the lower face, so the bare mouth
        // is for neither.
        if (look.Beard == BeardStyle.None && look.Headgear != Headgear.HoodAndMask)
        {
            Mouth(look.Skin);
        }

        FighterBeard(look);
        if (look.Hair != HairStyle.None)
        {
            // Long hair gets this cap as well as the box painted behind the head; headgear must
            // follow, or the cap would cover it.
            Cap(look.HairColour);
        }

        FighterHeadgear(look);
    }

    private void FighterShoulders(FighterSketch look)
    {
        var armour = look.Armour;
        var trim = C(look.Trim);
        // The cloth tops out at 1.02 - 0.62 = 0.40, and the neck runs down to 0.5, so they overlap
        // and leave no gap. This base is painted for every look; a shoulder style without a case
        // below shows it bare.
        Oval(0f, 1.02f, 0.82f, 0.62f, C(look.Cloth), -90f, 90f);
        Box(-0.14f, 0.12f, 0.14f, 0.5f, C(UiColours.Shade(look.Skin, 0.85f)));
        switch (look.Shoulders)
        {
            case ShoulderGear.Pauldrons:
            case ShoulderGear.HeavyPauldrons:
                var heavy = look.Shoulders == ShoulderGear.HeavyPauldrons;
                var radius = heavy ? 0.31f : 0.24f;
                Box(-0.3f, 0.56f, 0.3f, 1f, C(UiColours.Shade(armour, 0.9f)), 0.08f);
                Box(-0.05f, 0.6f, 0.05f, 1f, trim);
                // The extra lower plates come before the main discs, which cover most of them.
                // They reach down to 0.8 + 0.26 = 1.06 against 0.66 + 0.31 = 0.97, so a darker
                // edge shows below.
                if (heavy)
                {
                    Box(-0.26f, 0.4f, 0.26f, 0.58f, C(UiColours.Shade(armour, 0.8f)), 0.06f);
                    Disc(-0.66f, 0.8f, 0.26f, C(UiColours.Shade(armour, 0.8f)));
                    Disc(0.66f, 0.8f, 0.26f, C(UiColours.Shade(armour, 0.8f)));
                }

                Disc(-0.62f, 0.66f, radius, C(UiColours.Lighten(armour, 0.15f)));
                Disc(0.62f, 0.66f, radius, C(UiColours.Lighten(armour, 0.15f)));
                // The ring is derived from the radius, so the trim stays on the plate's rim at
                // either size: 0.19 to 0.24, or 0.26 to 0.31 when heavy.
                Arc(-0.62f, 0.66f, radius - 0.05f, radius, trim);
                Arc(0.62f, 0.66f, radius - 0.05f, radius, trim);
                break;
            case ShoulderGear.Mantle:
                // The trim oval is 0.05 larger in both radii than the armour oval painted over it,
                // which leaves a border of that width.
                Oval(0f, 1.02f, 0.86f, 0.5f, trim, -90f, 90f);
                Oval(0f, 1.02f, 0.81f, 0.45f, C(armour), -90f, 90f);
                Disc(0f, 0.6f, 0.07f, trim);
                break;
            case ShoulderGear.Sash:
                Oval(0f, 0.5f, 0.36f, 0.1f, trim);
                Line(-0.5f, 0.58f, 0.42f, 1.02f, 0.16f, C(armour));
                break;
            case ShoulderGear.FurCollar:
                Line(-0.4f, 0.62f, 0.3f, 0.98f, 0.12f, C(DarkLeather));
                for (var i = 0; i < 7; i++)
                {
                    // Seven tufts run from x = -0.42 to 0.42, lowest at the ends (y = 0.59) and
                    // highest in the middle (0.5). Their radius of 0.13 exceeds half the 0.14
                    // step, so they overlap, and alternating shades keep them apart.
                    Disc(-0.42f + (i * 0.14f), 0.5f + (MathF.Abs(i - 3) * 0.03f), 0.13f, C(UiColours.Shade(armour, i % 2 == 0 ? 1f : 0.85f)));
                }

                Disc(-0.64f, 0.68f, 0.2f, C(UiColours.Shade(armour, 0.9f)));
                Disc(0.64f, 0.68f, 0.2f, C(UiColours.Shade(armour, 0.9f)));
                break;
        }
    }

    /// <summary>
    /// Runs after the face and before the headgear, so a mask or helm can cover the beard.
    /// BeardStyle.None matches no case and paints nothing.
    /// </summary>
    private void FighterBeard(FighterSketch look)
    {
        var hair = C(look.HairColour);
        var darker = C(UiColours.Shade(look.HairColour, 0.82f));
        switch (look.Beard)
        {
            case BeardStyle.Full:
                Oval(0f, 0.04f, 0.38f, 0.4f, hair, 90f, 270f);
                Line(-0.16f, 0.06f, 0.16f, 0.06f, 0.08f, darker);
                break;
            case BeardStyle.Long:
                Oval(0f, 0.02f, 0.37f, 0.36f, hair, 90f, 270f);
                // Carries the beard to a point at 0.66, well below the half oval, which ends at
                // 0.02 + 0.36 = 0.38.
                Tri(-0.3f, 0.2f, 0.3f, 0.2f, 0f, 0.66f, hair);
                Line(-0.14f, 0.06f, 0.14f, 0.06f, 0.07f, darker);
                break;
        }
    }

    private void FighterHeadgear(FighterSketch look)
    {
        var gear = C(look.HeadgearColour);
        var trim = C(look.HeadgearTrim);
        switch (look.Headgear)
        {
            case Headgear.ClosedHelm:
                Box(-0.06f, -0.84f, 0.06f, -0.5f, trim, 0.03f);
                // Covers the face already painted; the ridge, eye slit and holes must come after
                // it, and the slit after the ridge it cuts across.
                Box(-0.4f, -0.62f, 0.4f, 0.32f, gear, 0.32f);
                Box(-0.04f, -0.6f, 0.04f, 0.3f, C(UiColours.Lighten(look.HeadgearColour, 0.3f)));
                Box(-0.3f, -0.18f, 0.3f, -0.06f, C(20, 22, 30), 0.03f);
                for (var i = -1; i <= 1; i++)
                {
                    Disc(i * 0.12f, 0.12f, 0.03f, C(40, 44, 56));
                }

                Box(-0.05f, -0.9f, 0.05f, -0.62f, trim, 0.03f);
                Oval(-0.2f, -0.44f, 0.1f, 0.06f, C(255, 255, 255, 110));
                break;
            case Headgear.HornedHelm:
                var horn = C(GearKinds.HornColour.ToRaylib());
                // Horns go before the bowl so that it hides their roots.
                Tri(-0.36f, -0.36f, -0.66f, -0.84f, -0.24f, -0.46f, horn);
                Tri(0.36f, -0.36f, 0.66f, -0.84f, 0.24f, -0.46f, horn);
                Oval(0f, -0.28f, 0.41f, 0.33f, gear, -90f, 90f);
                Box(-0.41f, -0.33f, 0.41f, -0.24f, trim);
                Box(-0.04f, -0.26f, 0.04f, -0.02f, gear);
                break;
            case Headgear.HoodAndMask:
                // The mask starts at -0.02 and the hood front ends at -0.26, leaving an open band
                // in which the brow lines lie.
                Box(-0.34f, -0.02f, 0.34f, 0.3f, trim, 0.12f);
                Oval(0f, -0.26f, 0.44f, 0.34f, gear, -90f, 90f);
                Tri(-0.2f, -0.58f, 0.2f, -0.58f, 0f, -0.86f, gear);
                Line(-0.2f, -0.18f, -0.06f, -0.15f, 0.035f, C(Ink));
                Line(0.2f, -0.18f, 0.06f, -0.15f, 0.035f, C(Ink));
                break;
            case Headgear.Topknot:
                // Repaints the hair cap in the headgear colour, so cap and knot match whatever the
                // hair colour is.
                Cap(look.HeadgearColour);
                Disc(0f, -0.66f, 0.11f, gear);
                Box(-0.38f, -0.34f, 0.38f, -0.25f, trim);
                Line(0.36f, -0.3f, 0.56f, -0.12f, 0.06f, trim);
                Line(-0.22f, -0.17f, -0.06f, -0.13f, 0.035f, C(Ink));
                Line(0.22f, -0.17f, 0.06f, -0.13f, 0.035f, C(Ink));
                break;
            case Headgear.WingedHelm:
                var feather = C(GearKinds.FeatherColour.ToRaylib());
                Oval(0f, -0.28f, 0.41f, 0.33f, gear, -90f, 90f);
                // Unlike the horns, the wings go over the bowl, so their inner ends stay visible.
                Tri(-0.4f, -0.36f, -0.82f, -0.7f, -0.5f, -0.2f, feather);
                Tri(0.4f, -0.36f, 0.82f, -0.7f, 0.5f, -0.2f, feather);
                Box(-0.41f, -0.33f, 0.41f, -0.25f, trim);
                Disc(0f, -0.62f, 0.05f, trim);
                break;
            case Headgear.Circlet:
                Box(-0.39f, -0.36f, 0.39f, -0.28f, gear);
                Disc(0f, -0.32f, 0.06f, trim);
                break;
            case Headgear.BrimmedHat:
                Line(0.06f, -0.26f, 0.22f, 0.04f, 0.03f, C(UiColours.Shade(look.HeadgearTrim, 1.2f)));
                Box(-0.28f, -0.8f, 0.28f, -0.34f, gear, 0.06f);
                Box(-0.28f, -0.46f, 0.28f, -0.38f, trim);
                // The brim comes last and spans -0.44 to -0.24, hiding the crown's lower edge at
                // -0.34 and the upper end of the thin line at -0.26.
                Oval(0f, -0.34f, 0.66f, 0.1f, C(UiColours.Shade(look.HeadgearColour, 0.85f)));
                break;
            case Headgear.Mohawk:
                // Alpha 200 lets some of the face show through the painted stripe.
                Box(-0.33f, -0.02f, 0.33f, 0.04f, C(look.HeadgearTrim.R, look.HeadgearTrim.G, look.HeadgearTrim.B, 200));
                for (var i = 0; i < 5; i++)
                {
                    // Both base and tip move down with i, the tip faster: the first spike spans
                    // -0.56 to -0.9, the last -0.36 to -0.62, so the crest shortens towards the
                    // brow.
                    Tri(-0.1f, -0.56f + (i * 0.05f), 0.1f, -0.56f + (i * 0.05f), 0f, -0.9f + (i * 0.07f), gear);
                }

                Line(-0.34f, -0.28f, 0.34f, -0.02f, 0.035f, C(Ink));
                Disc(0.13f, -0.1f, 0.09f, C(Ink));
                break;
        }
    }

    /// <summary>
    /// Linear mix that drops fractions and returns an opaque colour whatever the inputs' alpha.
    /// Keep t within 0 to 1, since beyond it a channel can leave the byte range before the cast.
    /// </summary>
    private static Color Blend(Color from, Color to, float t) => new(
        (byte)(from.R + ((to.R - from.R) * t)),
        (byte)(from.G + ((to.G - from.G) * t)),
        (byte)(from.B + ((to.B - from.B) * t)),
        (byte)255);

    /// <summary>The parts of a look a fighter portrait is painted from.</summary>
    internal readonly record struct FighterSketch(
        Headgear Headgear,
        HairStyle Hair,
        BeardStyle Beard,
        ShoulderGear Shoulders,
        Color Skin,
        Color HairColour,
        Color HeadgearColour,
        Color HeadgearTrim,
        Color Cloth,
        Color Trim,
        Color Armour);
}

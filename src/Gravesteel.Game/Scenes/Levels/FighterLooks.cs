/*
 * Holds the fixed table from which the fighters' looks are made. FighterBuilder.Look reads one
 * entry by index and turns it into a hidden object named after the fighter, with parts on the
 * head, chest and right hand; FighterBuilder.Looks does so for the whole list, so its array has
 * the same order and length. Cloth, trim and build go to the figure's body, while the remaining
 * colours and styles go to the worn parts and the sword. Nothing here changes after the type is
 * initialised, so a new look is a matter of data unless it needs a new gear style.
 */
using System.Numerics;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;

namespace Gravesteel.Game.Scenes.Levels;

/// <summary>The eight selectable fighters and their swords, in the order of the customization entries.</summary>
public static class FighterLooks
{
    // Shared with the catalogue's own steel, so plates and helms fall into the same draw batches.
    private static readonly Colour Steel = new(196, 206, 220);
    /// <summary>
    /// Used as the last colour of the Warden's sword. Like the other shared colours it must stay
    /// above the list: static initialisers run from top to bottom, so a colour declared below it
    /// would still hold its default value when the entries are built.
    /// </summary>
    private static readonly Colour Leather = new(86, 60, 40);
    /// <summary>
    /// Shared by two swords, Ember Fang and Iron Oath, so a change here alters both. The four
    /// colours of a sword are passed by position, and swapping two of them still compiles but
    /// paints the wrong parts.
    /// </summary>
    private static readonly Colour DarkLeather = new(50, 39, 31);
    // The figure's own bare head is this colour, so a fair-skinned look shares its batch.
    private static readonly Colour FairSkin = new(206, 160, 122);

    /// <summary>
    /// The position of an entry is its identity, so inserting or reordering shifts which fighter an
    /// index selects. The Y of Build also scales the worn gear evenly: the Golden Paladin's 1.06
    /// gives head and shoulder parts a size of 1.06 on each axis, while his blade and guard take
    /// the sword's own 1.1. HairColour paints hair and beard alike, which is why the Ember Knight
    /// needs it with no hair but a full beard. The record has no default values, so an entry with
    /// neither still has to supply one.
    /// </summary>
    public static IReadOnlyList<FighterLookData> All { get; } =
    [
        new(
            Name: "Warden",
            Cloth: Colour.FromHex("#2F3E5C"),
            Trim: Palette.Gold,
            Build: new Vector3(1f, 1f, 1f),
            Skin: FairSkin,
            Headgear: Headgear.ClosedHelm,
            HeadgearColour: Steel,
            HeadgearTrim: Palette.Gold,
            Hair: HairStyle.None,
            Beard: BeardStyle.None,
            HairColour: new Colour(70, 46, 32),
            Shoulders: ShoulderGear.Pauldrons,
            Armour: Steel,
            Sword: new("Night Warden", BladeForm.Arming, GuardForm.Cross, 1f, new Colour(201, 209, 220), new Colour(96, 116, 168), Palette.Gold, Leather)),
        new(
            Name: "Ember Knight",
            Cloth: Colour.FromHex("#7A2E1F"),
            Trim: Palette.Ember,
            Build: new Vector3(1.05f, 1f, 1.05f),
            Skin: new Colour(236, 190, 156),
            Headgear: Headgear.HornedHelm,
            HeadgearColour: Steel,
            HeadgearTrim: new Colour(176, 124, 58),
            Hair: HairStyle.None,
            Beard: BeardStyle.Full,
            HairColour: new Colour(184, 82, 40),
            Shoulders: ShoulderGear.Pauldrons,
            Armour: new Colour(120, 90, 64),
            Sword: new("Ember Fang", BladeForm.Falchion, GuardForm.Fangs, 0.95f, new Colour(150, 144, 146), Palette.Ember, new Colour(176, 124, 58), DarkLeather)),
        new(
            Name: "Grave Ranger",
            Cloth: Colour.FromHex("#3D5231"),
            Trim: Colour.FromHex("#D9C27A"),
            Build: new Vector3(0.95f, 1.02f, 0.95f),
            Skin: FairSkin,
            Headgear: Headgear.HoodAndMask,
            HeadgearColour: new Colour(44, 78, 58),
            HeadgearTrim: new Colour(28, 36, 32),
            Hair: HairStyle.None,
            Beard: BeardStyle.None,
            HairColour: new Colour(70, 46, 32),
            Shoulders: ShoulderGear.Mantle,
            Armour: new Colour(44, 78, 58),
            Sword: new("Grave Cleaver", BladeForm.Cleaver, GuardForm.Block, 0.88f, new Colour(140, 146, 150), new Colour(60, 62, 66), new Colour(74, 78, 84), new Colour(52, 70, 44))),
        new(
            Name: "Moon Monk",
            Cloth: Colour.FromHex("#E3DCC8"),
            Trim: Colour.FromHex("#5C7FB8"),
            Build: new Vector3(0.95f, 0.98f, 0.95f),
            Skin: new Colour(214, 170, 124),
            Headgear: Headgear.Topknot,
            HeadgearColour: new Colour(26, 24, 28),
            HeadgearTrim: Colour.FromHex("#5C7FB8"),
            Hair: HairStyle.None,
            Beard: BeardStyle.None,
            HairColour: new Colour(26, 24, 28),
            Shoulders: ShoulderGear.Sash,
            Armour: Colour.FromHex("#5C7FB8"),
            Sword: new("Moon Crescent", BladeForm.Crescent, GuardForm.Crescent, 1.05f, new Colour(214, 226, 244), new Colour(150, 180, 240), new Colour(190, 196, 210), new Colour(60, 80, 130))),
        new(
            Name: "Iron Sentinel",
            Cloth: Colour.FromHex("#6B7078"),
            Trim: Colour.FromHex("#F2C14E"),
            Build: new Vector3(1.12f, 1.04f, 1.12f),
            Skin: FairSkin,
            Headgear: Headgear.WingedHelm,
            HeadgearColour: Steel,
            HeadgearTrim: Colour.FromHex("#F2C14E"),
            Hair: HairStyle.Long,
            Beard: BeardStyle.None,
            HairColour: new Colour(240, 206, 110),
            Shoulders: ShoulderGear.HeavyPauldrons,
            Armour: Steel,
            Sword: new("Iron Oath", BladeForm.Greatsword, GuardForm.WideCross, 1.15f, new Colour(180, 188, 200), new Colour(90, 96, 108), new Colour(96, 100, 110), DarkLeather)),
        new(
            Name: "Crimson Blade",
            Cloth: Colour.FromHex("#5A1624"),
            Trim: Colour.FromHex("#F0E0C0"),
            Build: new Vector3(1f, 1.03f, 1f),
            Skin: new Colour(176, 118, 80),
            Headgear: Headgear.Mohawk,
            HeadgearColour: new Colour(200, 60, 40),
            HeadgearTrim: new Colour(60, 110, 170),
            Hair: HairStyle.None,
            Beard: BeardStyle.None,
            HairColour: new Colour(200, 60, 40),
            Shoulders: ShoulderGear.FurCollar,
            Armour: new Colour(130, 86, 54),
            Sword: new("Crimson Thorn", BladeForm.Thorned, GuardForm.Spiked, 1f, new Colour(170, 160, 160), new Colour(150, 34, 52), new Colour(60, 52, 50), Colour.FromHex("#5A1624"))),
        new(
            Name: "Ash Witch-Hunter",
            Cloth: Colour.FromHex("#23232B"),
            Trim: Colour.FromHex("#C8A2FF"),
            Build: new Vector3(0.97f, 1.05f, 0.97f),
            Skin: new Colour(198, 188, 176),
            Headgear: Headgear.BrimmedHat,
            HeadgearColour: new Colour(34, 34, 40),
            HeadgearTrim: new Colour(120, 40, 40),
            Hair: HairStyle.Cropped,
            Beard: BeardStyle.None,
            HairColour: new Colour(46, 42, 44),
            Shoulders: ShoulderGear.Mantle,
            Armour: new Colour(44, 44, 54),
            Sword: new("Ash Reaper", BladeForm.Rapier, GuardForm.Cup, 1.05f, new Colour(120, 124, 136), Colour.FromHex("#C8A2FF"), new Colour(70, 74, 84), new Colour(28, 26, 30))),
        new(
            Name: "Golden Paladin",
            Cloth: Colour.FromHex("#C89B3C"),
            Trim: Colour.FromHex("#FFF2C4"),
            Build: new Vector3(1.08f, 1.06f, 1.08f),
            Skin: new Colour(240, 206, 178),
            Headgear: Headgear.Circlet,
            HeadgearColour: new Colour(226, 178, 70),
            HeadgearTrim: new Colour(90, 200, 240),
            Hair: HairStyle.Long,
            Beard: BeardStyle.Long,
            HairColour: new Colour(236, 236, 240),
            Shoulders: ShoulderGear.Pauldrons,
            Armour: new Colour(226, 222, 210),
            Sword: new("Dawnbringer", BladeForm.Sunblade, GuardForm.Winged, 1.1f, new Colour(236, 238, 246), new Colour(255, 214, 110), new Colour(226, 178, 70), new Colour(226, 222, 210))),
    ];
}

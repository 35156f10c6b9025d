using System.Numerics;
using Gravesteel.Engine.Rendering;

namespace Gravesteel.Game.Scenes.Levels;

/// <summary>The eight selectable fighters, in the order of the customization entries.</summary>
public static class FighterLooks
{
    public static IReadOnlyList<FighterLookData> All { get; } =
    [
        new("Warden", Colour.FromHex("#2F3E5C"), Palette.Gold, new Vector3(1f, 1f, 1f)),
        new("Ember Knight", Colour.FromHex("#7A2E1F"), Palette.Ember, new Vector3(1.05f, 1f, 1.05f)),
        new("Grave Ranger", Colour.FromHex("#3D5231"), Colour.FromHex("#D9C27A"), new Vector3(0.95f, 1.02f, 0.95f)),
        new("Moon Monk", Colour.FromHex("#E3DCC8"), Colour.FromHex("#5C7FB8"), new Vector3(0.95f, 0.98f, 0.95f)),
        new("Iron Sentinel", Colour.FromHex("#6B7078"), Colour.FromHex("#F2C14E"), new Vector3(1.12f, 1.04f, 1.12f)),
        new("Crimson Blade", Colour.FromHex("#5A1624"), Colour.FromHex("#F0E0C0"), new Vector3(1f, 1.03f, 1f)),
        new("Ash Witch-Hunter", Colour.FromHex("#23232B"), Colour.FromHex("#C8A2FF"), new Vector3(0.97f, 1.05f, 0.97f)),
        new("Golden Paladin", Colour.FromHex("#C89B3C"), Colour.FromHex("#FFF2C4"), new Vector3(1.08f, 1.06f, 1.08f)),
    ];
}

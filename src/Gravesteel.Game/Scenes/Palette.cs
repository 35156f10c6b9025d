using Gravesteel.Engine.Rendering;

namespace Gravesteel.Game.Scenes;

/// <summary>The game's colours: night blues for the world and panels, gold for the player and rewards, greens for the dead.</summary>
public static class Palette
{
    public static readonly Colour Night = Colour.FromHex("#161C2E");
    // Opaque: a panel stacked over another must not let the text under it read through.
    public static readonly Colour PanelBack = Colour.FromHex("#1C2336");

    /// <summary>The screen behind an overlay: dark enough that the panel under it falls back.</summary>
    public static readonly Colour Dim = Colour.FromHex("#05070DCC");
    public static readonly Colour PanelEdge = Colour.FromHex("#3A4766");
    public static readonly Colour Slate = Colour.FromHex("#28324A");
    public static readonly Colour Gold = Colour.FromHex("#E8B33C");
    public static readonly Colour Ember = Colour.FromHex("#E0762B");
    public static readonly Colour Blood = Colour.FromHex("#B3282D");
    public static readonly Colour Text = Colour.FromHex("#F2EEE4");
    public static readonly Colour DimText = Colour.FromHex("#A9B0C2");
    public static readonly Colour Gem = Colour.FromHex("#4FD6E8");
    public static readonly Colour Moon = Colour.FromHex("#BACCEE");
    public static readonly Colour Ambient = Colour.FromHex("#3C4870");
    public static readonly Colour ZombieSkin = Colour.FromHex("#8FA77A");
    /// <summary>The face of a control that cannot act now, and a price the balance does not reach.</summary>
    public static readonly Colour Unavailable = Colour.FromHex("#575C68E6");
    public static readonly Colour Short = Colour.FromHex("#F0585C");
    public static readonly Colour ButtonBlue = Colour.FromHex("#34507ACC");
}

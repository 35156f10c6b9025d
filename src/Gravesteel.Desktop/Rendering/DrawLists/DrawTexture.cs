namespace Gravesteel.Desktop.Rendering.DrawLists;

/// <summary>The textures a recorded frame samples, by role: the replay makes its own of each.</summary>
internal enum DrawTexture : byte
{
    /// <summary>raylib's plain white texture, or one the recorder did not know.</summary>
    White,

    /// <summary>The ground's painted texture, 1024 pixels square, mipmapped.</summary>
    Ground,

    /// <summary>The soft round dot of shadows, glows and particles, 64 pixels square.</summary>
    SoftDot,

    /// <summary>The UI atlas, 2048 pixels square: the font's glyphs at the top, stamps below.</summary>
    Atlas,
}

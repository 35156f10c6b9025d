using Raylib_cs;

namespace Gravesteel.Desktop.Ui;

/// <summary>The switch glyphs' off states: the same glyph struck through, so an off row reads at a glance.</summary>
internal sealed partial class IconPainter
{
    private const int SwitchOff = 1;

    // A cut a little darker than any panel, so the stroke reads as a gap in the glyph.
    private static readonly Color StrikeCut = new(12, 15, 24, 255);

    private void AddSwitchIcons()
    {
        Add("sound-off", IconKind.Sound, SwitchOff);
        Add("music-off", IconKind.Music, SwitchOff);
        Add("vibration-off", IconKind.Vibration, SwitchOff);
    }

    private void Switch(IconKind kind, int variant)
    {
        switch (kind)
        {
            case IconKind.Sound: Sound(); break;
            case IconKind.Music: Music(); break;
            case IconKind.Vibration: Vibration(); break;
        }

        if (variant == SwitchOff)
        {
            Strike();
        }
    }

    // Top left to bottom right: a dark cut, then the stroke in the glyph's own colour inside it.
    private void Strike()
    {
        Line(-0.84f, -0.84f, 0.84f, 0.84f, 0.34f, UiColours.Fade(StrikeCut, alpha));
        Line(-0.78f, -0.78f, 0.78f, 0.78f, 0.16f, G());
    }
}

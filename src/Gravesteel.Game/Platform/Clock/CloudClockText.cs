using System.Text;

namespace Gravesteel.Game.Platform.Clock;

/// <summary>Text that came from a time service, made fit for one log line: short, with no control characters.</summary>
internal static class CloudClockText
{
    public const int MaxShown = 80;

    public static string Shown(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var length = Math.Min(text.Length, MaxShown);
        var shown = new StringBuilder(length + 8);
        for (var i = 0; i < length; i++)
        {
            var c = text[i];
            shown.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        }

        if (text.Length > MaxShown)
        {
            shown.Append('…');
        }

        return shown.ToString();
    }
}

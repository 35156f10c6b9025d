using System.Text;

namespace Gravesteel.Engine.Storage;

/// <summary>
/// Text as the SQLite store keeps it: stored as UTF-8, so a lone surrogate (which UTF-8 cannot hold) comes back
/// as U+FFFD. The memory store applies the same rule so that keys and values behave alike in both.
/// </summary>
internal static class PreferenceText
{
    public static string AsStored(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
            }
        }

        return text;
    }
}

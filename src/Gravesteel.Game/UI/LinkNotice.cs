using System.Globalization;
using System.Text;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.UI;
using Gravesteel.Game.Services;

namespace Gravesteel.Game.UI;

/// <summary>
/// Says on screen that a web page could not be opened, why, and which address it was, so the player is not left
/// pressing a link that does nothing (and can type the address elsewhere). It survives scene changes; a second one
/// destroys itself. Only the engine's report shows it, and only OK closes it.
/// </summary>
public sealed class LinkNotice : Script
{
    /// <summary>Characters of an address shown per line: a URL has no spaces to break at.</summary>
    public const int LineLength = 32;

    /// <summary>Lines of address the notice has room for.</summary>
    public const int LineCount = 3;

    /// <summary>Characters of the reason per line: labels do not break lines themselves.</summary>
    public const int ReasonLineLength = 52;

    /// <summary>Of a longer address, this much of its start is shown, then an ellipsis, then its end.</summary>
    public const int KeptStart = 63;

    private const string Ellipsis = "…";
    private const string NoAddress = "(no address)";

    private static readonly SingleInstance<LinkNotice> Registry = new();

    /// <summary>The notice's own canvas, shown over every panel.</summary>
    public SceneObject? panel;
    public TextLabel? reasonText;
    public TextLabel? addressText;

    private Action<string, string>? onFailed;

    public static LinkNotice? Instance => Registry.Current;

    /// <summary>True while the notice is up.</summary>
    public bool IsOpen => panel.IsAlive() && panel!.ActiveSelf;

    /// <summary>Shows the notice for an address that could not be opened; a later failure replaces what it says.</summary>
    public void Show(string? address, string? reason)
    {
        if (!panel.IsAlive() || reasonText is null || addressText is null)
        {
            Log.Warning("LinkNotice: the notice is not built; the failure is only in the log.");
            return;
        }

        reasonText.Text = Wrap(string.IsNullOrWhiteSpace(reason) ? "The page could not be opened." : Escape(reason.Trim()), ReasonLineLength);
        addressText.Text = ShownAddress(address);
        panel!.SetActive(true);
    }

    public void OnOkButtonPressed()
    {
        SFXManager.Instance?.PlayClickSfx();
        if (panel.IsAlive())
        {
            panel!.SetActive(false);
        }
    }

    /// <summary>
    /// The address as the notice shows it: control, format and separator characters and broken surrogates written
    /// as escapes (a line break or a right-to-left mark must not change what the player reads), a long address
    /// kept to its start and end, in lines of <see cref="LineLength"/> characters.
    /// </summary>
    public static string ShownAddress(string? address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return NoAddress;
        }

        var escaped = Escape(address);
        var room = LineLength * LineCount;
        if (escaped.Length > room)
        {
            var start = CutBefore(escaped, KeptStart);
            var endLength = room - start - Ellipsis.Length;
            var end = escaped.Length - endLength;
            if (end < escaped.Length && char.IsLowSurrogate(escaped[end]))
            {
                end++;
            }

            escaped = string.Concat(escaped.AsSpan(0, start), Ellipsis, escaped.AsSpan(end));
        }

        var lines = new StringBuilder(escaped.Length + LineCount);
        var at = 0;
        while (at < escaped.Length)
        {
            var take = CutBefore(escaped, Math.Min(escaped.Length, at + LineLength)) - at;
            if (lines.Length > 0)
            {
                lines.Append('\n');
            }

            lines.Append(escaped, at, take);
            at += take;
        }

        return lines.ToString();
    }

    protected override void OnCreated()
    {
        if (!Registry.Register(this))
        {
            return;
        }

        SceneObject.KeepAcrossScenes();
        onFailed = Show;
        Engine.UrlOpenFailed += onFailed;
    }

    protected override void OnDestroyed()
    {
        if (onFailed is not null)
        {
            Engine.UrlOpenFailed -= onFailed;
            onFailed = null;
        }

        Registry.Unregister(this);
    }

    private static string Escape(string text)
    {
        var shown = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                shown.Append(c).Append(text[i + 1]);
                i++;
                continue;
            }

            switch (c)
            {
                case '\n':
                    shown.Append("\\n");
                    break;
                case '\r':
                    shown.Append("\\r");
                    break;
                case '\t':
                    shown.Append("\\t");
                    break;
                default:
                    if (char.IsSurrogate(c) || char.IsControl(c) || IsInvisible(c))
                    {
                        shown.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        shown.Append(c);
                    }

                    break;
            }
        }

        return shown.ToString();
    }

    /// <summary>Text broken into lines at spaces, none longer than the given length unless one word is.</summary>
    internal static string Wrap(string text, int lineLength)
    {
        var lines = new StringBuilder(text.Length + 4);
        var lineStart = 0;
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (lines.Length > lineStart)
            {
                if (lines.Length - lineStart + 1 + word.Length > lineLength)
                {
                    lines.Append('\n');
                    lineStart = lines.Length;
                }
                else
                {
                    lines.Append(' ');
                }
            }

            lines.Append(word);
        }

        return lines.ToString();
    }

    private static bool IsInvisible(char c) => char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    // A cut at this index, moved back so that it never splits a surrogate pair.
    private static int CutBefore(string text, int index) =>
        index > 0 && index < text.Length && char.IsLowSurrogate(text[index]) ? index - 1 : index;
}

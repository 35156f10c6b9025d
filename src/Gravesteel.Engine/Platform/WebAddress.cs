using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;

namespace Gravesteel.Engine.Platform;

/// <summary>
/// Checks that text is an absolute http or https address before anything opens it, and gives the forms that
/// leave the game: the opener's one argument (ASCII, starting with the scheme, so never read as an option) and
/// the log's (no query, fragment or user name, where tokens and passwords travel).
/// </summary>
public static class WebAddress
{
    /// <summary>The longest address opened; the game's own pages are far shorter, and openers differ beyond it.</summary>
    public const int MaxLength = 2048;

    /// <summary>How much of a refused text a log line shows.</summary>
    public const int MaxShownInLog = 120;

    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? address) => TryParse(text, out address, out _);

    /// <summary>The address, or why it is refused (a phrase to follow "refused:").</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? address, out string reason)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            reason = "the address is empty";
            return false;
        }

        var trimmed = text.Trim();
        if (trimmed.Length > MaxLength)
        {
            reason = string.Format(CultureInfo.InvariantCulture, "the address is longer than {0} characters", MaxLength);
            return false;
        }

        foreach (var c in trimmed)
        {
            // A line break or the like is never part of a page's address, and would split a log line.
            if (char.IsControl(c))
            {
                reason = "the address holds a control character";
                return false;
            }
        }

        if (!Uri.TryCreate(trimmed, UriKind.Absolute, out var parsed))
        {
            reason = "it is not an absolute web address";
            return false;
        }

        if (!IsOpenable(parsed, out reason))
        {
            return false;
        }

        address = parsed;
        return true;
    }

    /// <summary>Whether an address may be handed to the browser: absolute http or https, with a host and no user name.</summary>
    public static bool IsOpenable(Uri? address, out string reason)
    {
        if (address is null || !address.IsAbsoluteUri)
        {
            reason = "it is not an absolute web address";
            return false;
        }

        if (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps)
        {
            reason = "only http and https addresses are opened";
            return false;
        }

        if (string.IsNullOrEmpty(address.Host))
        {
            reason = "the address names no host";
            return false;
        }

        // None of the game's pages needs one, and "https://trusted@elsewhere/" disguises where a link goes.
        if (address.UserInfo.Length > 0)
        {
            reason = "the address carries a user name or password";
            return false;
        }

        if (ForOpener(address).Length > MaxLength)
        {
            reason = string.Format(CultureInfo.InvariantCulture, "the address is longer than {0} characters", MaxLength);
            return false;
        }

        reason = "";
        return true;
    }

    /// <summary>
    /// The opener's argument: the host in its ASCII (IDN) form and the rest percent-escaped, so it holds no white
    /// space, quotes or non-ASCII characters and starts with the scheme.
    /// </summary>
    public static string ForOpener(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.HostNameType == UriHostNameType.Dns && !string.Equals(address.IdnHost, address.Host, StringComparison.Ordinal))
        {
            return new UriBuilder(address) { Host = address.IdnHost }.Uri.AbsoluteUri;
        }

        return address.AbsoluteUri;
    }

    /// <summary>An address for a log line: scheme, host and path only.</summary>
    public static string ForLog(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var opened = new Uri(ForOpener(address));
        return opened.GetLeftPart(UriPartial.Path);
    }

    /// <summary>
    /// Text that was refused, for a log line: no query or fragment, any user name masked, control characters
    /// shown as '?', and at most <see cref="MaxShownInLog"/> characters.
    /// </summary>
    public static string ForLog(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var end = text.IndexOfAny(['?', '#']);
        var kept = end >= 0 ? text[..end] : text;
        var hostStart = kept.IndexOf("://", StringComparison.Ordinal);
        if (hostStart >= 0)
        {
            hostStart += 3;
            var hostEnd = kept.IndexOf('/', hostStart);
            var at = kept.LastIndexOf('@', hostEnd < 0 ? kept.Length - 1 : hostEnd - 1);
            if (at >= hostStart)
            {
                kept = kept[..hostStart] + "***" + kept[at..];
            }
        }

        var shown = new StringBuilder(Math.Min(kept.Length, MaxShownInLog) + 1);
        for (var i = 0; i < kept.Length && i < MaxShownInLog; i++)
        {
            var c = kept[i];
            shown.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        }

        if (kept.Length > MaxShownInLog || end >= 0)
        {
            shown.Append('…');
        }

        return shown.ToString();
    }
}

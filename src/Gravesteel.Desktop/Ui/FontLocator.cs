using System.Diagnostics;
using Gravesteel.Desktop.Hosting;

namespace Gravesteel.Desktop.Ui;

/// <summary>
/// Finds a TrueType font for the UI: well-known paths first, then, only when none of them is there, fontconfig's
/// match for the family. Asking fontconfig starts a child process, which costs the first frame more than looking
/// at a few files does. Null means none was found and the renderer falls back to raylib's built-in font.
/// </summary>
public static class FontLocator
{
    public const string PreferredFamily = "DejaVu Sans:style=Bold";

    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

    public static string? Find() => Find(AskFontconfig, File.Exists);

    /// <summary>The first known path that exists; else fontconfig's answer when it names an existing .ttf.</summary>
    public static string? Find(Func<string, string?> fontconfig, Func<string, bool> exists)
    {
        ArgumentNullException.ThrowIfNull(fontconfig);
        ArgumentNullException.ThrowIfNull(exists);
        foreach (var path in KnownPaths)
        {
            if (exists(path))
            {
                return path;
            }
        }

        // A relative answer would be looked for in the current folder.
        var matched = fontconfig(PreferredFamily)?.Trim();
        return !string.IsNullOrEmpty(matched) && Path.IsPathFullyQualified(matched) && matched.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && exists(matched)
            ? matched
            : null;
    }

    private static string? AskFontconfig(string family)
    {
        if (HelperPrograms.Find("fc-match") is not { } program)
        {
            return null;
        }

        try
        {
            var start = new ProcessStartInfo(program)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(family);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            // Both streams drain on their own, so neither a chatty nor a stuck fc-match can hold the start.
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                process.Kill(entireProcessTree: true);
                return null;
            }

            return process.ExitCode == 0 && output.Wait(500) ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}

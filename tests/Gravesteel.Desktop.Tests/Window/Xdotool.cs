using System.Diagnostics;

namespace Gravesteel.Desktop.Tests.Window;

/// <summary>
/// The player's keyboard and window switching, through xdotool. A key is held for a few frames, since a press and
/// release inside one frame can be missed.
/// </summary>
internal static class Xdotool
{
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(80);

    /// <summary>The xdotool program on the PATH, or null.</summary>
    public static string? Location { get; } = Find();

    /// <summary>The window the process opened, once it is there, or null when none showed in time.</summary>
    public static string? WindowOf(Process process, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout && !process.HasExited)
        {
            // Matches nothing (exit 1) until the window is mapped.
            var (exit, output) = Run("search", "--onlyvisible", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Gravesteel$");
            if (exit == 0 && output.Length > 0)
            {
                return output.Split('\n')[0];
            }

            Thread.Sleep(100);
        }

        return null;
    }

    /// <summary>The root window: focusing it takes the focus away from every application, as clicking the desktop does.</summary>
    public static string RootWindow() => Checked("search", "--maxdepth", "0", "--name", string.Empty).Split('\n')[0];

    public static void Focus(string window) => Checked("windowfocus", window);

    public static string FocusedWindow()
    {
        var (exit, output) = Run("getwindowfocus");
        return exit == 0 ? output : string.Empty;
    }

    /// <summary>Gives the window the focus and taps the key (an X key name: Escape, Return).</summary>
    public static void Tap(string window, string key)
    {
        Focus(window);
        Checked("keydown", key);
        Thread.Sleep(Hold);
        Checked("keyup", key);
    }

    private static string Checked(params string[] args)
    {
        var (exit, output) = Run(args);
        return exit == 0 ? output : throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed with exit {exit}.");
    }

    private static (int Exit, string Output) Run(params string[] args)
    {
        var start = new ProcessStartInfo(Location ?? "xdotool")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(CommandTimeout))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', args)} took longer than {CommandTimeout.TotalSeconds} s: {errors.Result}");
        }

        return (process.ExitCode, output.Result.Trim());
    }

    private static string? Find()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "xdotool");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}

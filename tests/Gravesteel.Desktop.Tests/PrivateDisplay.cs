using System.Diagnostics;
using System.Globalization;

namespace Gravesteel.Desktop.Tests;

/// <summary>
/// A virtual X display of one test's own. On a shared display without a window manager the window under the pointer
/// has the focus, so another test's window opening over it pauses a game that is meant to play on unattended.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private const string Server = "/usr/bin/Xvfb";
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(15);
    private static readonly Lock Choosing = new();
    private static int next = 140 + (Environment.ProcessId % 200);

    private readonly Process server;

    private PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The value for DISPLAY, such as ":141".</summary>
    public string Name { get; }

    /// <summary>True where a test can start its own display; otherwise such a test shares the one it was given.</summary>
    public static bool Available => OperatingSystem.IsLinux() && File.Exists(Server);

    public static PrivateDisplay Start(int width = 1280, int height = 720)
    {
        for (var attempt = 0; attempt < 20; attempt++)
        {
            int number;
            lock (Choosing)
            {
                number = next++;
            }

            if (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            {
                continue;
            }

            var start = new ProcessStartInfo(Server)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var arg in new[] { ":" + number.ToString(CultureInfo.InvariantCulture), "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            {
                start.ArgumentList.Add(arg);
            }

            var process = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
            _ = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            var socket = $"/tmp/.X11-unix/X{number}";
            var clock = Stopwatch.StartNew();
            while (!process.HasExited && !File.Exists(socket) && clock.Elapsed < StartTimeout)
            {
                Thread.Sleep(20);
            }

            if (!process.HasExited && File.Exists(socket))
            {
                return new PrivateDisplay(process, ":" + number.ToString(CultureInfo.InvariantCulture));
            }

            // Another server took the number first: try the next.
            Stop(process);
        }

        throw new InvalidOperationException("No free display number for a private Xvfb.");
    }

    public void Dispose() => Stop(server);

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }

        process.Dispose();
    }
}

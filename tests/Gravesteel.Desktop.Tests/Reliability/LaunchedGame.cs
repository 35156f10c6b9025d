using System.Diagnostics;
using System.Globalization;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// Starts the built game for a store case: as this user, as user nobody (through setpriv), with process id 1 (in
/// a namespace of its own), or on a full disk (a small memory file system mounted over the data folder in a mount
/// namespace of its own, filled from "staged" beside the data folder and copied out to "after" once the game ends).
/// </summary>
internal static class LaunchedGame
{
    public const int Nobody = 65534;

    private const string PrintMarker = "=== print-store ===";

    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>The folder the full-disk case copies into its small disk.</summary>
    public static string Staged(string dataFolder) => Path.Combine(Path.GetDirectoryName(dataFolder)!, "staged");

    /// <summary>The folder the full-disk case copies its small disk out to after the run.</summary>
    public static string After(string dataFolder) => Path.Combine(Path.GetDirectoryName(dataFolder)!, "after");

    /// <summary>The window run and, when asked, the print-store run after it.</summary>
    public static (GameRun Run, GameRun? Printed) Run(StoreCase.Plan plan, string home, string? xauthority)
    {
        var window = WindowArguments(plan.DataFolder);
        var environment = new Dictionary<string, string> { ["HOME"] = home };
        if (xauthority is not null)
        {
            environment["XAUTHORITY"] = xauthority;
        }

        if (plan.Start == StoreCase.Launcher.FullDisk)
        {
            const string script = """
                mount -t tmpfs -o size=256k tmpfs "$DATA" || exit 90
                cp -a "$STAGED/." "$DATA/"
                dd if=/dev/zero of="$DATA/.fill" bs=4k 2>/dev/null
                "$DOTNET" exec "$GAME" "$@"
                status=$?
                echo "$MARKER"; echo "$MARKER" >&2
                "$DOTNET" exec "$GAME" --data-dir "$DATA" --print-store
                rm -f "$DATA/.fill"
                cp -a "$DATA/." "$AFTER/"
                exit $status
                """;
            environment["DATA"] = plan.DataFolder;
            environment["STAGED"] = Staged(plan.DataFolder);
            environment["AFTER"] = After(plan.DataFolder);
            environment["DOTNET"] = GameProcess.DotnetHost();
            environment["GAME"] = GameAssembly();
            environment["MARKER"] = PrintMarker;
            var both = Once(["unshare", "--mount", "--", "sh", "-c", script, "sh", .. window], environment);
            var output = both.Output.Split(PrintMarker + "\n");
            var errors = both.Errors.Split(PrintMarker + "\n");
            return (
                new GameRun(both.ExitCode, output[0], errors[0]),
                output.Length > 1 && errors.Length > 1 ? new GameRun(0, output[1], errors[1]) : null);
        }

        string[] prefix = plan.Start switch
        {
            StoreCase.Launcher.AsNobody => ["setpriv", $"--reuid={Nobody}", $"--regid={Nobody}", "--clear-groups", "--"],
            StoreCase.Launcher.ProcessIdOne => ["unshare", "--pid", "--fork", "--kill-child", "--"],
            _ => [],
        };
        string[] game = [GameProcess.DotnetHost(), "exec", GameAssembly()];
        var run = Once([.. prefix, .. game, .. window], environment);
        var printed = plan.PrintStore ? Once([.. prefix, .. game, "--data-dir", plan.DataFolder, "--print-store"], environment) : null;
        return (run, printed);
    }

    /// <summary>Runs a command with the environment added; a run past the time-out counts as exit -1.</summary>
    public static GameRun Once(IReadOnlyList<string> command, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(command[0])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in command.Skip(1))
        {
            start.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in environment)
        {
            start.Environment[name] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{command[0]} did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            return new GameRun(-1, string.Empty, $"ran longer than {Timeout.TotalSeconds} s: " + string.Join(' ', command));
        }

        return new GameRun(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>The game's arguments for a short run in a small window, every log line on standard error.</summary>
    public static string[] WindowArguments(string dataFolder, int frames = GameRun.Frames) =>
    [
        "--data-dir", dataFolder, "--scene", "Splash", "--frames", frames.ToString(CultureInfo.InvariantCulture),
        "--fixed-step", "0.016", "--width", "640", "--height", "360", "--verbose",
    ];

    /// <summary>The game's build beside these tests (or the one GRAVESTEEL_TEST_GAME names).</summary>
    public static string GameAssembly()
    {
        if (Environment.GetEnvironmentVariable("GRAVESTEEL_TEST_GAME") is { Length: > 0 } other)
        {
            return other;
        }

        var here = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(here).Parent?.Name ?? "Debug";
        var framework = new DirectoryInfo(here).Name;
        for (var folder = new DirectoryInfo(here); folder is not null; folder = folder.Parent)
        {
            var built = Path.Combine(folder.FullName, "src", "Gravesteel.Desktop", "bin", configuration, framework, "gravesteel.dll");
            if (File.Exists(Path.Combine(folder.FullName, "Gravesteel.sln")) && File.Exists(built))
            {
                return built;
            }
        }

        return Path.Combine(here, "gravesteel.dll");
    }
}

using System.Diagnostics;

namespace Gravesteel.Desktop.Tests;

/// <summary>Runs the built game as its own process, as a player would start it.</summary>
internal static class GameProcess
{
    /// <summary>The program that runs a command as another user, for a test that needs a user the system does not know.</summary>
    public const string SetPriv = "/usr/bin/setpriv";

    public static (int ExitCode, string Output, string Errors) Run(TimeSpan timeout, IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        RunWith(timeout, new GameLaunch { Environment = environment }, args);

    public static (int ExitCode, string Output, string Errors) RunWith(TimeSpan timeout, GameLaunch launch, params string[] args)
    {
        var run = RunOnce(timeout, launch, args);

        // A virtual display busy with every other test's windows can refuse a connection for a moment; raylib then
        // dies inside its window set-up (the game's own check found the display answering just before). Once more.
        if (run.ExitCode == 139 && run.Errors.Contains("Failed to open display", StringComparison.Ordinal))
        {
            run = RunOnce(timeout, launch, args);
        }

        return run;
    }

    private static (int ExitCode, string Output, string Errors) RunOnce(TimeSpan timeout, GameLaunch launch, string[] args)
    {
        using var process = StartWith(launch, args);
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game ran longer than {timeout.TotalSeconds} s: {errors.Result}");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Starts the game and leaves it running; the caller reads both output streams and ends it.</summary>
    public static Process Start(IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        StartWith(new GameLaunch { Environment = environment }, args);

    public static Process StartWith(GameLaunch launch, params string[] args)
    {
        var start = new ProcessStartInfo(launch.UserId is null ? "dotnet" : SetPriv)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = launch.WorkingDirectory ?? string.Empty,
        };
        if (launch.UserId is { } user)
        {
            var id = user.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var arg in new[] { "--reuid=" + id, "--regid=" + id, "--clear-groups", "--", DotnetHost() })
            {
                start.ArgumentList.Add(arg);
            }
        }

        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(GameAssembly());
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (launch.Environment is not null)
        {
            foreach (var (name, value) in launch.Environment)
            {
                start.Environment[name] = value;
            }
        }

        foreach (var name in launch.Unset)
        {
            start.Environment.Remove(name);
        }

        return Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
    }

    /// <summary>The dotnet host running these tests, by its absolute path.</summary>
    public static string DotnetHost() =>
        Environment.ProcessPath is { } host && Path.GetFileNameWithoutExtension(host) == "dotnet"
            ? host
            : Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "..", "..", "..", "dotnet");

    // The game's own build output, beside this test assembly's configuration; GRAVESTEEL_TEST_GAME names another
    // build's gravesteel.dll, to run these tests against it.
    private static string GameAssembly()
    {
        if (Environment.GetEnvironmentVariable("GRAVESTEEL_TEST_GAME") is { Length: > 0 } other)
        {
            return other;
        }

        var here = AppContext.BaseDirectory;
        var configuration = new DirectoryInfo(here).Parent?.Name ?? "Debug";
        for (var folder = new DirectoryInfo(here); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Gravesteel.sln")))
            {
                var framework = new DirectoryInfo(here).Name;
                var built = Path.Combine(folder.FullName, "src", "Gravesteel.Desktop", "bin", configuration, framework, "gravesteel.dll");
                if (File.Exists(built))
                {
                    return built;
                }
            }
        }

        // A referenced build sits beside the tests too.
        return Path.Combine(here, "gravesteel.dll");
    }
}

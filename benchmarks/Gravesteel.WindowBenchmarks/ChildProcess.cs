using System.Diagnostics;

namespace Gravesteel.WindowBenchmarks;

/// <summary>
/// Starts a program as its own process with an argument list (no shell): a .NET assembly of this build through the
/// dotnet host, anything else (a published build's executable) directly.
/// </summary>
internal static class ChildProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(5);

    /// <summary>The harness itself, the game, or the bare renderer: assemblies copied beside this one.</summary>
    public static string Assembly(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, name);
        return File.Exists(path) ? path : throw new FileNotFoundException($"{name} is not beside the benchmark; build benchmarks/Gravesteel.WindowBenchmarks.", path);
    }

    public static ProcessStartInfo StartInfo(string assembly, IEnumerable<string> args)
    {
        var throughHost = assembly.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(!throughHost ? assembly : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (throughHost)
        {
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(assembly);
        }

        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        return start;
    }

    /// <summary>Runs it to the end; its output and errors, or an exception with its errors when it fails.</summary>
    public static string Run(string assembly, params string[] args)
    {
        using var process = Process.Start(StartInfo(assembly, args)) ?? throw new InvalidOperationException($"{assembly} did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(assembly)} ran longer than {Timeout.TotalMinutes} minutes.");
        }

        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(assembly)} {string.Join(' ', args)} ended with exit code {process.ExitCode}:\n{Quiet(errors.Result)}");
        }

        return output.Result;
    }

    // ALSA complains on machines without a sound card; those lines say nothing about the run.
    private static string Quiet(string errors) =>
        string.Join('\n', errors.Split('\n').Where(line => !line.StartsWith("ALSA lib", StringComparison.Ordinal)));
}

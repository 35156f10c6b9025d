using System.Diagnostics;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;

namespace Gravesteel.WindowBenchmarks;

/// <summary>
/// The game as a player gets it: published self-contained for this machine's system the way the release tool
/// publishes it (a ReadyToRun build), into a folder of the benchmark's own, and started through its executable.
/// </summary>
internal static class PublishedGame
{
    /// <summary>Publishes the desktop project into the folder; the executable to start and a line saying what it is.</summary>
    public static (string Program, string Description) Publish(string folder)
    {
        var project = Path.Combine(RepositoryRoot(), "src", "Gravesteel.Desktop", "Gravesteel.Desktop.csproj");
        var target = RuntimeInformation.RuntimeIdentifier;
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "publish", project, "-c", "Release", "-r", target, "--self-contained", "-o", folder, "-nologo", "-v", "q", "-p:DebugType=none" })
        {
            start.ArgumentList.Add(arg);
        }

        using (var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start."))
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"Publishing the game for {target} failed:\n{output.Result}{errors.Result}");
            }
        }

        var program = Path.Combine(folder, OperatingSystem.IsWindows() ? "gravesteel.exe" : "gravesteel");
        var assemblies = Directory.EnumerateFiles(folder, "gravesteel*.dll", new EnumerationOptions { MatchCasing = MatchCasing.CaseInsensitive }).ToList();
        var precompiled = assemblies.Count > 0 && assemblies.All(IsReadyToRun);
        var composite = File.Exists(Path.Combine(folder, "gravesteel.r2r.dll"));
        var megabytes = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length) / (1024.0 * 1024.0);
        return (program, FormattableString.Invariant($"published {target}, self-contained, {(!precompiled ? "not precompiled (JIT)" : composite ? "ReadyToRun, one composite image with the runtime" : "ReadyToRun")}, {megabytes:0} MB"));
    }

    /// <summary>Whether an assembly carries precompiled code (a ReadyToRun header) besides its IL.</summary>
    public static bool IsReadyToRun(string assembly)
    {
        using var file = File.OpenRead(assembly);
        using var reader = new PEReader(file);
        return reader.PEHeaders.CorHeader is { ManagedNativeHeaderDirectory.Size: > 0 };
    }

    // The benchmark runs from its build folder inside the repository.
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Gravesteel.sln")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("The benchmark is not inside the Gravesteel repository, so it cannot publish the game.");
    }
}

using System.Diagnostics;

namespace Gravesteel.Engine.Tests.Storage;

/// <summary>
/// Runs a child process as a player without special rights, so that file modes bind it: as user "nobody" (through
/// setpriv) when this process is root, as this process's own user otherwise.
/// </summary>
internal static class NormalUser
{
    public const int Nobody = 65534;

    /// <summary>The user name the child runs as, as the game's messages name it.</summary>
    public static string Name => Environment.IsPrivilegedProcess ? "nobody" : Environment.UserName;

    /// <summary>Why a child cannot run as a normal user here, or null when it can.</summary>
    public static string? WhyNot(string assembly)
    {
        if (!OperatingSystem.IsLinux())
        {
            return "file modes and owners are Linux's here";
        }

        if (!Environment.IsPrivilegedProcess)
        {
            return null;
        }

        var (exit, _, errors) = Run(TimeSpan.FromSeconds(60), [StoreWriterProcess.DotnetHost(), "exec", assembly]);
        return exit is 0 or 1 or 2
            ? null
            : $"user nobody cannot run {assembly} here (setpriv, or the folders on the way, refuse it: exit {exit}, {errors.Trim()})";
    }

    /// <summary>Runs the command as the normal user and waits for it.</summary>
    public static (int ExitCode, string Output, string Errors) Run(TimeSpan timeout, IReadOnlyList<string> command)
    {
        var start = new ProcessStartInfo(Environment.IsPrivilegedProcess ? "setpriv" : command[0])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        if (Environment.IsPrivilegedProcess)
        {
            foreach (var argument in (string[])["--reuid=65534", "--regid=65534", "--clear-groups", .. command])
            {
                start.ArgumentList.Add(argument);
            }
        }
        else
        {
            foreach (var argument in command.Skip(1))
            {
                start.ArgumentList.Add(argument);
            }
        }

        // The .NET host keeps nothing in a home folder for "exec", but it must not try the test runner's.
        start.Environment["HOME"] = Path.GetTempPath();
        start.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{command[0]} did not start");
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{string.Join(' ', command)} ran longer than {timeout.TotalSeconds} s");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>Gives the path to the user (nobody when root; this user already owns what it made otherwise).</summary>
    public static void Own(string path) => Chown(path, Nobody);

    /// <summary>Changes the owner of the path (root only): "chown", since .NET has no call for it.</summary>
    public static void Chown(string path, int user)
    {
        if (!Environment.IsPrivilegedProcess)
        {
            return;
        }

        using var chown = Process.Start(new ProcessStartInfo("chown", [$"{user}:{user}", path]) { UseShellExecute = false })!;
        chown.WaitForExit();
        Assert.Equal(0, chown.ExitCode);
    }
}

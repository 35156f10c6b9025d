using Xunit.Abstractions;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// The real game run with HOME unset by a user the password database does not know (through setpriv, so only as
/// root): there is no home folder for its data, so it says so and ends with exit code 2 instead of putting the
/// player's progress somewhere that depends on where it was started.
/// </summary>
public sealed class NoHomeTests(ITestOutputHelper log) : IDisposable
{
    private const int UnknownUser = 54321;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly string folder = Directory.CreateTempSubdirectory("gravesteel-no-home-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("--print-store")]
    [InlineData("--frames", "1", "--fixed-step", "0.016", "--width", "640", "--height", "360")]
    public void WithoutAHomeFolderTheGameRefusesToStart(params string[] args)
    {
        if (!CanRunAsAnUnknownUser(out var why))
        {
            log.WriteLine("Not tried: " + why);
            return;
        }

        // The unknown user must be able to start there, and could write there too.
        var start = Path.Combine(folder, "start");
        Directory.CreateDirectory(start);
        File.SetUnixFileMode(folder, (UnixFileMode)0x1FF);
        File.SetUnixFileMode(start, (UnixFileMode)0x1FF);

        var (exit, output, errors) = GameProcess.RunWith(
            Timeout,
            new GameLaunch { WorkingDirectory = start, UserId = UnknownUser, Unset = ["HOME", "XDG_DATA_HOME", "XDG_STATE_HOME"] },
            args);

        Assert.True(exit == 2, $"exit {exit}: {errors}");
        Assert.Equal(string.Empty, output);
        Assert.Equal(
            [
                "gravesteel: there is nowhere to keep the game's data: HOME is not set and the password database has no home folder for this user. Set HOME to your home folder, or choose a folder with --data-dir DIR.",
            ],
            errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Empty(Directory.GetFileSystemEntries(start));
    }

    [System.Runtime.Versioning.SupportedOSPlatformGuard("linux")]
    private static bool CanRunAsAnUnknownUser(out string why)
    {
        why = string.Empty;
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            why = "Running as a user the system does not know needs root on Linux.";
            return false;
        }

        if (!File.Exists(GameProcess.SetPriv))
        {
            why = $"{GameProcess.SetPriv} is not installed (util-linux).";
            return false;
        }

        if (File.ReadLines("/etc/passwd").Any(l => l.Split(':') is [_, _, var uid, ..] && uid == UnknownUser.ToString(System.Globalization.CultureInfo.InvariantCulture)))
        {
            why = $"User {UnknownUser} is in the password database here.";
            return false;
        }

        return true;
    }
}

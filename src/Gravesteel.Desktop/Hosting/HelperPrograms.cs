using Gravesteel.Engine.Platform;

namespace Gravesteel.Desktop.Hosting;

/// <summary>
/// Finds the programs the game starts (fc-match, xdg-open) itself, and hands back the absolute path to start. The
/// runtime, given a bare name, would look in the current folder and its own folder before PATH, so a file of that
/// name wherever the game was started from would run in place of the system's. Only the absolute folders of PATH
/// count (an empty or relative entry means the current folder); without any, the system's own folders.
/// </summary>
internal static class HelperPrograms
{
    /// <summary>Where the system keeps its programs, for a PATH that names no absolute folder.</summary>
    internal static readonly string[] SystemFolders = ["/usr/local/bin", "/usr/bin", "/bin"];

    /// <summary>The program's absolute path, or null when no folder that counts holds it.</summary>
    public static string? Find(string name) => OperatingSystem.IsWindows()
        ? FindOnWindows(name)
        : Find(name, Environment.GetEnvironmentVariable("PATH"), IsProgram);

    /// <summary>As <see cref="Find(string)"/> with the search path and the check that a file is a program given.</summary>
    public static string? Find(string name, string? searchPath, Func<string, bool> isProgram)
    {
        ArgumentNullException.ThrowIfNull(isProgram);

        // Only bare names are looked up; a name with a folder in it would be found relative to somewhere.
        if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0 || name is "." or "..")
        {
            return null;
        }

        var anyAbsolute = false;
        foreach (var folder in (searchPath ?? string.Empty).Split(Path.PathSeparator))
        {
            if (!Path.IsPathFullyQualified(folder))
            {
                continue;
            }

            anyAbsolute = true;
            var candidate = Path.Join(folder, name);
            if (isProgram(candidate))
            {
                return candidate;
            }
        }

        if (!anyAbsolute)
        {
            foreach (var folder in SystemFolders)
            {
                var candidate = Path.Join(folder, name);
                if (isProgram(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>A regular file (a link counts when it ends at one) that someone may run.</summary>
    internal static bool IsProgram(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return File.Exists(path);
        }

        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return false;
            }

            var target = info.LinkTarget is null ? info : info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is not FileInfo { Exists: true } file || !RegularFile.IsRegular(file.FullName))
            {
                return false;
            }

            const UnixFileMode anyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
            return (file.UnixFileMode & anyExecute) != 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // Windows keeps its own programs in its own folder.
    private static string? FindOnWindows(string name)
    {
        var candidate = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), name + ".exe");
        return File.Exists(candidate) ? candidate : null;
    }
}

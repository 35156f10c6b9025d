using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Gravesteel.Engine.Platform;

/// <summary>
/// Where the game keeps its files, where each system expects them. Linux: the store under the data folder
/// ($XDG_DATA_HOME/gravesteel, else ~/.local/share/gravesteel), the log under the state folder
/// ($XDG_STATE_HOME/gravesteel, else ~/.local/state/gravesteel). Windows: %LOCALAPPDATA%\Gravesteel, the log in
/// its Logs folder. macOS: ~/Library/Application Support/Gravesteel, the log in ~/Library/Logs/Gravesteel. A data
/// folder given on the command line holds both. Folders the game makes are readable by the player alone (0700),
/// and so are the files it makes in them (0600).
/// </summary>
public sealed record GamePaths(string DataFolder, string StateFolder)
{
    public const string AppFolderName = "gravesteel";

    public const string LogFileName = "gravesteel.log";

    /// <summary>The mode of every folder the game creates: the player's alone.</summary>
    public const UnixFileMode PrivateFolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The mode of every file the game creates: the player's alone.</summary>
    public const UnixFileMode PrivateFileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public string LogFile => Path.Combine(StateFolder, LogFileName);

    public string StoreFile => Path.Combine(DataFolder, Storage.SqlitePreferenceStore.FileName);

    public static GamePaths Resolve(string? dataFolderOverride = null) => Resolve(dataFolderOverride, Environment.GetEnvironmentVariable);

    /// <summary>The folders; throws <see cref="InvalidOperationException"/> with the reason when there are none to use.</summary>
    public static GamePaths Resolve(string? dataFolderOverride, Func<string, string?> environment) =>
        TryResolve(dataFolderOverride, environment, out var paths, out var problem) ? paths : throw new InvalidOperationException(problem);

    /// <summary>
    /// The folders, or false with the reason when there is nowhere to keep the game's files: a data folder given as
    /// an empty name, or no home folder (HOME unset or relative, and none in the password database) while an XDG
    /// folder needs it. A relative folder would put the player's progress wherever the game happened to start.
    /// </summary>
    public static bool TryResolve(string? dataFolderOverride, Func<string, string?> environment, [NotNullWhen(true)] out GamePaths? paths, [NotNullWhen(false)] out string? problem) =>
        TryResolve(dataFolderOverride, environment, AccountHome, ThisSystem, out paths, out problem);

    /// <summary>As above, with the password database's home folder for this user given (tests), on Linux.</summary>
    internal static bool TryResolve(string? dataFolderOverride, Func<string, string?> environment, Func<string?> accountHome, [NotNullWhen(true)] out GamePaths? paths, [NotNullWhen(false)] out string? problem) =>
        TryResolve(dataFolderOverride, environment, accountHome, RunningPlatform.Linux, out paths, out problem);

    /// <summary>As above, by the rules of the given system (tests run every system's rules on any machine).</summary>
    internal static bool TryResolve(string? dataFolderOverride, Func<string, string?> environment, Func<string?> accountHome, RunningPlatform system, [NotNullWhen(true)] out GamePaths? paths, [NotNullWhen(false)] out string? problem)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(accountHome);
        paths = null;
        if (dataFolderOverride is not null)
        {
            if (string.IsNullOrWhiteSpace(dataFolderOverride))
            {
                problem = "the data folder given has an empty name";
                return false;
            }

            var full = Path.GetFullPath(dataFolderOverride);
            paths = new GamePaths(full, full);
            problem = null;
            return true;
        }

        if (system == RunningPlatform.Windows)
        {
            return WindowsFolders(environment, out paths, out problem);
        }

        if (system == RunningPlatform.MacOs)
        {
            return MacFolders(environment, accountHome, out paths, out problem);
        }

        var data = XdgBase(environment("XDG_DATA_HOME"));
        var state = XdgBase(environment("XDG_STATE_HOME"));
        string? home = null;
        if (data is null || state is null)
        {
            var fromEnvironment = environment("HOME");
            home = IsAbsolute(fromEnvironment) ? fromEnvironment : accountHome();
            if (!IsAbsolute(home))
            {
                problem = string.IsNullOrWhiteSpace(fromEnvironment)
                    ? "HOME is not set and the password database has no home folder for this user"
                    : $"HOME (\"{fromEnvironment}\") is not an absolute path and the password database has no home folder for this user";
                return false;
            }
        }

        paths = new GamePaths(
            Path.Combine(data ?? Path.Combine(home!, ".local/share"), AppFolderName),
            Path.Combine(state ?? Path.Combine(home!, ".local/state"), AppFolderName));
        problem = null;
        return true;
    }

    /// <summary>
    /// Creates the folder and any missing parents with <see cref="PrivateFolderMode"/>; a folder that is already
    /// there keeps the mode the player gave it. Throws what <see cref="Directory.CreateDirectory(string)"/> throws.
    /// </summary>
    public static void CreatePrivateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }

        // The mode given to CreateDirectory reaches only the last folder, so the missing parents are made one by one.
        var missing = new Stack<string>();
        for (var at = Path.GetFullPath(folder); !Directory.Exists(at); at = Path.GetDirectoryName(at)!)
        {
            missing.Push(at);
            if (Path.GetDirectoryName(at) is null)
            {
                break;
            }
        }

        while (missing.TryPop(out var next))
        {
            Directory.CreateDirectory(next, PrivateFolderMode);
        }
    }

    /// <summary>
    /// Makes sure the game can keep files in the folder: creates it when missing and writes (then removes) a
    /// small probe file of its own, under a new name. Returns null when it can, otherwise why not, in one line.
    /// </summary>
    public static string? FolderProblem(string folder)
    {
        try
        {
            CreatePrivateFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message.ReplaceLineEndings(" ").Trim().TrimEnd('.');
        }

        try
        {
            // A name nobody can guess, made new: CreateNew never opens what is already there, so a file or a link
            // planted at the name is never written through, truncated or removed.
            var probe = Path.Combine(folder, $".gravesteel-probe-{Guid.NewGuid():N}");
            using (OpenPrivate(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "no permission to write files in it";
        }
        catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException)
        {
            return "files cannot be written in it: " + e.Message.ReplaceLineEndings(" ").Trim().TrimEnd('.');
        }
    }

    /// <summary>Opens a file; one that this call creates gets <see cref="PrivateFileMode"/>.</summary>
    public static FileStream OpenPrivate(string path, FileMode mode, FileAccess access, FileShare share, FileOptions options = FileOptions.None)
    {
        var settings = new FileStreamOptions { Mode = mode, Access = access, Share = share, Options = options };
        if (!OperatingSystem.IsWindows())
        {
            settings.UnixCreateMode = PrivateFileMode;
        }

        return new FileStream(path, settings);
    }

    /// <summary>The name of the game's folder where the system shows folder names to the player.</summary>
    public const string ProductFolderName = "Gravesteel";

    private static RunningPlatform ThisSystem =>
        OperatingSystem.IsWindows() ? RunningPlatform.Windows : OperatingSystem.IsMacOS() ? RunningPlatform.MacOs : RunningPlatform.Linux;

    private static bool WindowsFolders(Func<string, string?> environment, [NotNullWhen(true)] out GamePaths? paths, [NotNullWhen(false)] out string? problem)
    {
        var local = environment("LOCALAPPDATA");
        if (!IsWindowsAbsolute(local))
        {
            local = OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify) : null;
        }

        if (!IsWindowsAbsolute(local))
        {
            paths = null;
            problem = "LOCALAPPDATA is not set to a full folder path";
            return false;
        }

        var data = local.TrimEnd('\\', '/') + "\\" + ProductFolderName;
        paths = new GamePaths(data, data + "\\Logs");
        problem = null;
        return true;
    }

    private static bool MacFolders(Func<string, string?> environment, Func<string?> accountHome, [NotNullWhen(true)] out GamePaths? paths, [NotNullWhen(false)] out string? problem)
    {
        var fromEnvironment = environment("HOME");
        var home = IsAbsolute(fromEnvironment) ? fromEnvironment : accountHome();
        if (!IsAbsolute(home))
        {
            paths = null;
            problem = "HOME is not set to a full folder path and the system gives no home folder for this user";
            return false;
        }

        var library = home.TrimEnd('/') + "/Library";
        paths = new GamePaths(library + "/Application Support/" + ProductFolderName, library + "/Logs/" + ProductFolderName);
        problem = null;
        return true;
    }

    // A drive and a root (C:\ or C:/) or a share (\\server\share); a path relative to a drive's current folder is not.
    private static bool IsWindowsAbsolute([NotNullWhen(true)] string? folder) =>
        !string.IsNullOrWhiteSpace(folder)
        && ((folder.Length >= 3 && char.IsAsciiLetter(folder[0]) && folder[1] == ':' && folder[2] is '\\' or '/')
            || (folder.Length >= 3 && folder[0] == '\\' && folder[1] == '\\' && folder[2] != '\\'));

    // The XDG rules ignore a relative base folder.
    private static string? XdgBase(string? xdg) => IsAbsolute(xdg) ? xdg : null;

    private static bool IsAbsolute([NotNullWhen(true)] string? folder) => !string.IsNullOrWhiteSpace(folder) && Path.IsPathFullyQualified(folder);

    // The home folder the password database gives this user. Asked directly on Linux: the runtime's own answer
    // for a user it has no entry for is "/", which is nobody's home.
    private static string? AccountHome()
    {
        if (OperatingSystem.IsLinux())
        {
            return PasswordDatabase.HomeOfThisUser();
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrWhiteSpace(home) ? null : home;
    }

    private static class PasswordDatabase
    {
        public static string? HomeOfThisUser()
        {
            try
            {
                var entry = GetPasswordEntry(GetUserId());
                if (entry == IntPtr.Zero)
                {
                    return null;
                }

                // struct passwd: name, password, uid and gid (four bytes each), comment, then the home folder.
                var home = Marshal.ReadIntPtr(entry, (3 * IntPtr.Size) + 8);
                var text = home == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(home);
                return string.IsNullOrWhiteSpace(text) ? null : text;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
                return string.IsNullOrWhiteSpace(home) ? null : home;
            }
        }

        [DllImport("libc", EntryPoint = "getuid")]
        private static extern uint GetUserId();

        [DllImport("libc", EntryPoint = "getpwuid", SetLastError = true)]
        private static extern IntPtr GetPasswordEntry(uint user);
    }
}

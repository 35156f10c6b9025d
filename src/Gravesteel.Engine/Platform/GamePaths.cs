namespace Gravesteel.Engine.Platform;

/// <summary>
/// Where the game keeps its files: the store under the data folder ($XDG_DATA_HOME/gravesteel, else
/// ~/.local/share/gravesteel), the log under the state folder ($XDG_STATE_HOME/gravesteel, else
/// ~/.local/state/gravesteel). A data folder given on the command line holds both. Folders the game makes
/// are readable by the player alone (0700), and so are the files it makes in them (0600).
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

    public static GamePaths Resolve(string? dataFolderOverride, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(dataFolderOverride))
        {
            var full = Path.GetFullPath(dataFolderOverride);
            return new GamePaths(full, full);
        }

        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return new GamePaths(
            Path.Combine(BaseFolder(environment("XDG_DATA_HOME"), home, ".local/share"), AppFolderName),
            Path.Combine(BaseFolder(environment("XDG_STATE_HOME"), home, ".local/state"), AppFolderName));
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
    /// small probe file. Returns null when it can, otherwise why not, in one line.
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
            var probe = Path.Combine(folder, $".gravesteel-probe-{Environment.ProcessId}");
            using (OpenPrivate(probe, FileMode.Create, FileAccess.Write, FileShare.None, FileOptions.DeleteOnClose))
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

    // The XDG rules ignore a relative base folder.
    private static string BaseFolder(string? xdg, string home, string fallback) =>
        !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, fallback);
}

namespace Gravesteel.Engine.Platform;

/// <summary>
/// Where the game keeps its files: the store under the data folder ($XDG_DATA_HOME/gravesteel, else
/// ~/.local/share/gravesteel), the log under the state folder ($XDG_STATE_HOME/gravesteel, else
/// ~/.local/state/gravesteel). A data folder given on the command line holds both.
/// </summary>
public sealed record GamePaths(string DataFolder, string StateFolder)
{
    public const string AppFolderName = "gravesteel";

    public const string LogFileName = "gravesteel.log";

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

    // The XDG rules ignore a relative base folder.
    private static string BaseFolder(string? xdg, string home, string fallback) =>
        !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, fallback);
}

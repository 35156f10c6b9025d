namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// A game run on a store the game cannot simply open: its name, and what it sets up in its own folder before the
/// run (the data folder, how the game is started, files whose bytes to keep from before). A setup that returns null
/// means the case cannot be tried here and nothing runs.
/// </summary>
internal sealed record StoreCase(string Name, Func<string, StoreCase.Plan?> Setup)
{
    /// <summary>How the game is started.</summary>
    internal enum Launcher
    {
        /// <summary>As this process's user.</summary>
        Plain,

        /// <summary>As user nobody, so that file modes bind it (this process is root).</summary>
        AsNobody,

        /// <summary>In a process-id namespace of its own, where the game's process id is 1.</summary>
        ProcessIdOne,

        /// <summary>On a 256 KiB memory file system mounted over the data folder and filled up, in a mount namespace of its own.</summary>
        FullDisk,
    }

    /// <summary>
    /// The data folder to pass, how to start the game, whether to print the store with a second run after the first,
    /// and the files whose bytes to keep from before the run.
    /// </summary>
    internal sealed record Plan(string DataFolder, Launcher Start = Launcher.Plain, bool PrintStore = false, params string[] Watched);
}

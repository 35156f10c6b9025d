namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// A folder to start the game in that holds programs named like the system's helpers (fc-match, xdg-open), and a
/// folder of the system's stand-ins that PATH names by its absolute path. Each program notes, in its own file, that
/// it ran and with what: the ones in the start folder must never run.
/// </summary>
internal sealed class StartFolder
{
    public static readonly string[] Helpers = ["fc-match", "xdg-open"];

    private StartFolder(string root, string relativeEntry, string evilFolder)
    {
        Root = root;
        Start = Path.Combine(root, "start");
        Good = Path.Combine(root, "good");
        Evil = Path.GetFullPath(Path.Combine(Start, evilFolder));
        Data = Path.Combine(root, "data");
        Home = GameRun.MakeHome(root);
        SearchPath = relativeEntry + Good + ":/usr/bin:/bin";
    }

    public string Root { get; }

    /// <summary>The current folder of the game.</summary>
    public string Start { get; }

    public string Good { get; }

    public string Evil { get; }

    public string Data { get; }

    public string Home { get; }

    /// <summary>PATH for the game: the row's entry, then the good folder by its absolute path, then the system's.</summary>
    public string SearchPath { get; }

    public GameLaunch Launch => new()
    {
        WorkingDirectory = Start,
        Environment = new Dictionary<string, string> { ["PATH"] = SearchPath, ["HOME"] = Home },
    };

    /// <summary>
    /// Makes the folders: <paramref name="relativeEntry"/> goes before the good folder in PATH ("", ":", ".:",
    /// "tools:"), and <paramref name="evilFolder"/> is where, relative to the start folder, the impostors wait.
    /// </summary>
    public static StartFolder Make(string root, string relativeEntry, string evilFolder)
    {
        var folder = new StartFolder(root, relativeEntry, evilFolder);
        Directory.CreateDirectory(folder.Start);
        Directory.CreateDirectory(folder.Good);
        Directory.CreateDirectory(folder.Evil);
        foreach (var helper in Helpers)
        {
            Script(Path.Combine(folder.Evil, helper), folder.Marker("evil", helper));
            Script(Path.Combine(folder.Good, helper), folder.Marker("good", helper));
        }

        return folder;
    }

    /// <summary>The file a program writes when it runs: its path, then each argument, one a line.</summary>
    public string Marker(string which, string helper) => Path.Combine(Root, $"{which}-{helper}-ran");

    private static void Script(string path, string marker)
    {
        // Prints nothing, so the game falls back to its own font list, and ends at once.
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$0\" \"$@\" >> '{marker}'\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// A game run a reliability test looks at: its name, and what it sets up in its own folder before the run (the data
/// folder to pass, or "" for none; the scene; extra environment; files whose bytes to keep from before the run).
/// A setup that returns null means the case cannot be tried here and nothing runs.
/// </summary>
internal sealed record GameCase(string Name, Func<string, GameCase.Plan?> Setup)
{
    internal sealed record Plan(string DataFolder, string Scene = "Splash", IReadOnlyDictionary<string, string>? Environment = null, params string[] Watched);
}

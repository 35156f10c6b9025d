namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// Every game run of the reliability tests, started together the first time a test asks (each run takes seconds,
/// most of it start-up), so the tests then only look at what the runs left.
/// </summary>
public sealed class ReliabilityRuns : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("gravesteel-reliability-").FullName;
    private readonly Lazy<Dictionary<string, GameCaseResult>> results;

    public ReliabilityRuns()
    {
        results = new Lazy<Dictionary<string, GameCaseResult>>(RunAll, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
        {
            // Folders a case locked must open again before they can go.
            foreach (var folder in Directory.GetDirectories(root, "*", SearchOption.AllDirectories))
            {
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }

        Directory.Delete(root, recursive: true);
    }

    /// <summary>The case's result, or null when it could not be tried here.</summary>
    internal GameCaseResult? this[string name] => results.Value.TryGetValue(name, out var result) ? result : null;

    private Dictionary<string, GameCaseResult> RunAll()
    {
        // The two games that share a folder come first, so they start at the same moment.
        GameCase[] cases = [.. TwoGamesOneFolderTests.Cases, .. DamagedFilesGameTests.Cases, .. UnusualFilesGameTests.Cases];
        var home = GameRun.MakeHome(root);
        var prepared = new List<(GameCase Case, string Folder, GameCase.Plan Plan, Dictionary<string, byte[]> Before)>();
        foreach (var gameCase in cases)
        {
            var folder = Path.Combine(root, gameCase.Name.Replace(' ', '-').Replace(':', '-'));
            Directory.CreateDirectory(folder);
            if (gameCase.Setup(folder) is { } plan)
            {
                prepared.Add((gameCase, folder, plan, plan.Watched.ToDictionary(p => p, File.ReadAllBytes)));
            }
        }

        // Half the cores: each game renders on the processor, and the rest of the tests run meanwhile.
        using var slots = new SemaphoreSlim(Math.Max(2, Environment.ProcessorCount / 2));
        var runs = prepared.Select(p => Task.Run(() =>
        {
            slots.Wait();
            try
            {
                return GameRun.Start(home, p.Plan.DataFolder, p.Plan.Scene, p.Plan.Environment);
            }
            finally
            {
                slots.Release();
            }
        })).ToArray();
        Task.WaitAll(runs);

        var done = new Dictionary<string, GameCaseResult>(StringComparer.Ordinal);
        for (var i = 0; i < prepared.Count; i++)
        {
            done[prepared[i].Case.Name] = new GameCaseResult(prepared[i].Plan, prepared[i].Folder, prepared[i].Before, runs[i].Result);
        }

        return done;
    }
}

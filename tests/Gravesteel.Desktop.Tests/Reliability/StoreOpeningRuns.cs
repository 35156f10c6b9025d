namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// Every game run of the store-opening tests, started together the first time a test asks, so the tests then only
/// look at what the runs left. The folders are open to user nobody, who plays the permission cases.
/// </summary>
public sealed class StoreOpeningRuns : IDisposable
{
    private const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    private readonly string root = Directory.CreateTempSubdirectory("gravesteel-store-opening-").FullName;
    private readonly Lazy<Dictionary<string, StoreCaseResult>> results;

    public StoreOpeningRuns()
    {
        results = new Lazy<Dictionary<string, StoreCaseResult>>(RunAll, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The case's result, or null when it could not be tried here.</summary>
    internal StoreCaseResult? this[string name] => results.Value.TryGetValue(name, out var result) ? result : null;

    public void Dispose()
    {
        if (!OperatingSystem.IsWindows())
        {
            foreach (var folder in Directory.GetDirectories(root, "*", SearchOption.AllDirectories))
            {
                File.SetUnixFileMode(folder, Open);
            }
        }

        Directory.Delete(root, recursive: true);
    }

    private Dictionary<string, StoreCaseResult> RunAll()
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(root, Open);
        }

        var home = GameRun.MakeHome(root);
        if (!OperatingSystem.IsWindows())
        {
            // Shared with user nobody, who plays the permission cases.
            File.SetUnixFileMode(home, Open | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite);
        }

        var xauthority = SharedDisplayCookie();
        var prepared = new List<(StoreCase Case, string Folder, StoreCase.Plan Plan, Dictionary<string, byte[]> Before, string[] Outside)>();
        foreach (var storeCase in StoreOpeningGameTests.Cases)
        {
            var folder = Path.Combine(root, storeCase.Name.Replace(' ', '-').Replace(':', '-').Replace('\'', '-'));
            Directory.CreateDirectory(folder);
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(folder, Open);
            }

            if (storeCase.Setup(folder) is { } plan)
            {
                prepared.Add((storeCase, folder, plan, plan.Watched.ToDictionary(p => p, File.ReadAllBytes), StoreOpeningGameTests.OutsideListing(folder, plan.DataFolder)));
            }
        }

        using var slots = new SemaphoreSlim(Math.Max(2, Environment.ProcessorCount / 2));
        var runs = prepared.Select(p => Task.Run(() =>
        {
            slots.Wait();
            try
            {
                return LaunchedGame.Run(p.Plan, home, xauthority);
            }
            finally
            {
                slots.Release();
            }
        })).ToArray();
        Task.WaitAll(runs);

        var done = new Dictionary<string, StoreCaseResult>(StringComparer.Ordinal);
        for (var i = 0; i < prepared.Count; i++)
        {
            var (storeCase, folder, plan, before, outside) = prepared[i];
            done[storeCase.Name] = new StoreCaseResult(plan, folder, before, outside, runs[i].Result.Run, runs[i].Result.Printed);
        }

        return done;
    }

    // The X server's cookie, copied where user nobody may read it (xvfb-run keeps it in a folder of root's alone).
    private string? SharedDisplayCookie()
    {
        if (Environment.GetEnvironmentVariable("XAUTHORITY") is not { Length: > 0 } cookie || !File.Exists(cookie))
        {
            return null;
        }

        var copy = Path.Combine(root, "Xauthority");
        File.Copy(cookie, copy);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(copy, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        return copy;
    }
}

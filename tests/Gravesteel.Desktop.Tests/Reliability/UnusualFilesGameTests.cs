/*
 * Starts the real game on data folders prepared with an awkward settings file or log and checks
 * how it copes. Each case pairs a name with a function that fills a folder and returns the plan
 * for its run. The runs come from the shared ReliabilityRuns fixture, so the tests start nothing
 * themselves: they look up a finished run by name and check its ending, its single warning and the
 * files left behind. A case and its test are tied together only by the name text.
 */
using Gravesteel.Desktop.Hosting;
using Xunit.Abstractions;
using static Gravesteel.Desktop.Tests.Reliability.GameRun;

namespace Gravesteel.Desktop.Tests.Reliability;

/// <summary>
/// The real game started on a settings file with one bad field, and on a settings file or log that is not a regular
/// file (a named pipe, a link to /dev/zero): it starts, runs its frames and exits 0, with one warning naming what it
/// could not use, and leaves the player's files as they were.
/// </summary>
[Collection(ReliabilityCollection.Name)]
public sealed class UnusualFilesGameTests(ReliabilityRuns runs, ITestOutputHelper output)
{
    private const string Prefix = "unusual: ";
    /// <summary>
    /// Only "fullscreen" has the wrong type, a text where true or false belongs. The valid fields
    /// beside it leave exactly one thing to complain about.
    /// </summary>
    private const string OneBadField = "{\"fullscreen\": \"maybe\", \"reduceMotion\": true, \"adFailLoads\": true}";

    /// <summary>
    /// The names here must match those the tests pass to Result, which adds the prefix again.
    /// Renaming a case on one side only makes the lookup throw.
    /// </summary>
    internal static IEnumerable<GameCase> Cases =>
    [
        new(Prefix + "settings with one bad field", folder =>
        {
            var data = DataFolder(folder);
            var settings = Path.Combine(data, DesktopSettings.FileName);
            File.WriteAllText(settings, OneBadField);
            return new GameCase.Plan(data, Watched: settings);
        }),
        new(Prefix + "settings is a named pipe", folder =>
        {
            var data = DataFolder(folder);
            // Opening a pipe for reading normally blocks until something writes to it, so a game
            // that simply opened this path would hang.
            Fifo.Make(Path.Combine(data, DesktopSettings.FileName));
            return new GameCase.Plan(data);
        }),
        new(Prefix + "settings is a link to /dev/zero", folder =>
        {
            var data = DataFolder(folder);
            // Reading /dev/zero never reaches an end, so a game that read this file whole would
            // never finish loading.
            File.CreateSymbolicLink(Path.Combine(data, DesktopSettings.FileName), "/dev/zero");
            return new GameCase.Plan(data);
        }),
        new(Prefix + "the log is a named pipe", folder =>
        {
            var data = DataFolder(folder);
            Fifo.Make(Path.Combine(data, "gravesteel.log"));
            return new GameCase.Plan(data);
        }),
    ];

    [DisplayFact]
    public void OneBadFieldCostsThatFieldAloneAndTheFileStays()
    {
        var result = Result("settings with one bad field");
        var settings = Path.Combine(result.Plan.DataFolder, DesktopSettings.FileName);

        result.Run.AssertRanToTheEnd();
        var warning = OnlyOne(result.Run.Complaints("Settings file"));
        output.WriteLine(warning);
        Assert.Equal($"WARN  Settings file \"{settings}\": \"fullscreen\" is a text, not true or false; using false.", warning);
        // The text must be exactly what the case wrote, so neither a repair nor a save of the
        // settings may touch the file.
        Assert.Equal(OneBadField, File.ReadAllText(settings));
        Assert.Empty(Directory.GetFiles(result.Plan.DataFolder, "*.broken-*"));
    }

    [DisplayTheory]
    [InlineData("settings is a named pipe", "a named pipe")]
    [InlineData("settings is a link to /dev/zero", "a device")]
    public void ASettingsPathThatIsNotARegularFileIsLeftAloneAndTheDefaultsRun(string name, string kind)
    {
        var result = Result(name);
        var settings = Path.Combine(result.Plan.DataFolder, DesktopSettings.FileName);

        result.Run.AssertRanToTheEnd();
        var warning = OnlyOne(result.Run.Complaints("Settings file"));
        output.WriteLine(warning);
        Assert.Equal($"WARN  Settings file \"{settings}\" cannot be used (it is {kind}, not a regular file); using the default settings.", warning);
        // The second half looks at the link itself, so the check does not depend on what the link
        // points to.
        Assert.True(File.Exists(settings) || new FileInfo(settings).LinkTarget is not null);
        Assert.Empty(Directory.GetFiles(result.Plan.DataFolder, "*.broken-*"));
    }

    [DisplayFact]
    public void ALogThatIsANamedPipeIsNotOpenedAndTheGameLogsToTheConsole()
    {
        var result = Result("the log is a named pipe");
        var log = Path.Combine(result.Plan.DataFolder, "gravesteel.log");

        result.Run.AssertRanToTheEnd();
        var warning = OnlyOne(result.Run.Complaints("The log file"));
        output.WriteLine(warning);
        Assert.Equal($"WARN  The log file \"{log}\" could not be opened (it is a named pipe, not a regular file); logging to the console only.", warning);
    }

    private static string DataFolder(string folder)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        return data;
    }

    /// <summary>
    /// A missing run throws with the case's name, rather than failing later on a null result.
    /// </summary>
    private GameCaseResult Result(string name) => runs[Prefix + name] ?? throw new InvalidOperationException($"no run for \"{name}\"");
}

using Gravesteel.Desktop.Hosting;
using Gravesteel.Desktop.Platform;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.Storage;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Analytics;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Services.Sound;

namespace Gravesteel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var (options, errors, parsed) = DesktopCommandLine.Parse(args);
        if (options is null)
        {
            foreach (var error in errors)
            {
                Console.Error.WriteLine($"gravesteel: {error}");
            }

            Console.Error.WriteLine("Try 'gravesteel --help' for the options.");
            return DesktopCommandLine.UsageExitCode;
        }

        // --help and --version answer and end here.
        if (parsed.Action is not null)
        {
            return parsed.Invoke();
        }

        var paths = GamePaths.Resolve(options.DataFolder);

        // A data folder the game cannot keep files in gets one warning for all it holds, then the run goes on in memory.
        var dataProblem = GamePaths.FolderProblem(paths.DataFolder);
        var logFolderUsable = dataProblem is null || paths.StateFolder != paths.DataFolder;
        using var file = logFolderUsable ? new FileLogSink(paths.LogFile) : null;
        var console = new ConsoleLogSink(options.Verbose);
        var log = file is null ? new Log(console) : new Log(file, console);
        if (file?.OpenError is { } why)
        {
            log.Warning($"The log file \"{paths.LogFile}\" could not be opened ({why}); logging to the console only.");
        }

        IPreferenceStore store;
        if (dataProblem is null)
        {
            store = new SqlitePreferenceStore(paths.StoreFile, log);
        }
        else
        {
            var logToo = file is null ? ", and the log goes to the console only" : string.Empty;
            log.Warning($"The data folder \"{paths.DataFolder}\" cannot be used ({dataProblem}); progress is kept in memory for this run and will not be saved{logToo}.");
            store = new MemoryPreferenceStore(log);
        }

        using var closesStore = store as IDisposable;
        if (options.PrintStore)
        {
            StorePrinter.Print(store, Console.Out);
            return 0;
        }

        // The music takes a moment to synthesize; do it while the window opens.
        _ = Task.Run(GameSounds.Prepare);
        var settings = DesktopSettings.Load(Path.Combine(paths.DataFolder, DesktopSettings.FileName), log);
        var scenes = GameScenes.Create(new GameServices
        {
            Vibration = new GamepadVibration(),
            AdNetworkSettings = settings.ToAdNetworkSettings(),
            MenuPanels = settings.ToMenuPanelsSettings(),
            DailyRewards = settings.ToDailyRewardSettings(),
            Splash = new SplashSettings
            {
                PrivacyPolicyAddress = settings.PrivacyPolicyAddress,
                AnalyticsFactory = engine => new LocalAnalyticsClient(paths.DataFolder, settings.ToAnalyticsSettings(), engine.Log),
            },
        });
        var start = DesktopHost.ResolveStartScene(scenes, options.Scene);
        if (start is null)
        {
            Console.Error.WriteLine($"gravesteel: there is no scene \"{options.Scene}\". Scenes: {GameScenes.Describe(scenes)}.");
            return DesktopCommandLine.UsageExitCode;
        }

        GameScenes.PrepareDirectStart(start.Name);

        log.Info($"Gravesteel: store {paths.StoreFile}, log {paths.LogFile}.");
        return new DesktopHost(options, log, settings, scenes).Run(store, start);
    }
}

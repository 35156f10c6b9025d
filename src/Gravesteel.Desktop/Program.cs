using System.Globalization;
using System.Runtime;
using Gravesteel.Desktop.Hosting;
using Gravesteel.Desktop.Platform;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.Storage;
using Gravesteel.Game.Menu;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Controls;
using Gravesteel.Game.Platform.Analytics;
using Gravesteel.Game.Scenes;
using Gravesteel.Game.Services.Sound;

namespace Gravesteel.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // The game speaks one language: its numbers, log lines and messages read the same under every locale,
        // and so does the command line it is given.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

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

        if (!GamePaths.TryResolve(options.DataFolder, Environment.GetEnvironmentVariable, out var paths, out var nowhere))
        {
            Console.Error.WriteLine($"gravesteel: there is nowhere to keep the game's data: {nowhere}. Set HOME to your home folder, or choose a folder with --data-dir DIR.");
            return DesktopCommandLine.UsageExitCode;
        }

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

        if (options.PrintStore)
        {
            using var printed = dataProblem is null ? new SqlitePreferenceStore(paths.StoreFile, log) : null;
            return StorePrinter.Print(printed ?? (IPreferenceStore)SqlitePreferenceStore.ReadOnlyCopy(paths.StoreFile, log), Console.Out, Console.Error);
        }

        // The store opens, and the short sounds are synthesized, while the window opens.
        Task<IPreferenceStore> opening;
        if (dataProblem is null)
        {
            opening = Task.Run<IPreferenceStore>(() => new SqlitePreferenceStore(paths.StoreFile, log));
        }
        else
        {
            var logToo = file is null ? ", and the log goes to the console only" : string.Empty;

            // A folder that takes no new files (read-only, a full disk) may still hold the player's progress: it is shown.
            var saved = SqlitePreferenceStore.ReadOnlyCopy(paths.StoreFile, log);
            var kept = saved.ReadAll().Count > 0
                ? "the progress saved in it is shown, but changes are kept in memory for this run and will not be saved"
                : "progress is kept in memory for this run and will not be saved";
            log.Warning($"The data folder \"{paths.DataFolder}\" cannot be used ({dataProblem}); {kept}{logToo}.");
            opening = Task.FromResult<IPreferenceStore>(saved);
        }

        try
        {
            // The scene needs the short sounds. The tune, which takes longest and most memory, is made once the first
            // frame is up (the music is heard when it is ready), and then what the making left behind is given back.
            var sounds = Task.Run(MakeSounds);
            var settings = DesktopSettings.Load(Path.Combine(paths.DataFolder, DesktopSettings.FileName), log);
            var playerOptions = settings.ToPlayerOptions();
            var bindings = settings.ToBindings(log);
            var scenes = CreateScenes(settings, paths.DataFolder, playerOptions, bindings);
            var start = DesktopHost.ResolveStartScene(scenes, options.Scene);
            if (start is null)
            {
                Console.Error.WriteLine($"gravesteel: there is no scene \"{PlainText.Escape(options.Scene ?? string.Empty)}\". Scenes: {GameScenes.Describe(scenes)}.");
                return DesktopCommandLine.UsageExitCode;
            }

            GameScenes.PrepareDirectStart(start.Name);

            log.Info($"Gravesteel: store {paths.StoreFile}, log {paths.LogFile}.");
            return new DesktopHost(options with { VerticalSync = settings.VerticalSync }, log, settings, scenes) { PlayerOptions = playerOptions, Bindings = bindings, FirstFrameShown = () => MakeMusicThenGiveBack(sounds) }.Run(opening, start);
        }
        finally
        {
            Close(opening);
        }
    }

    /// <summary>The game's scenes with the desktop's services: gamepad vibration, the settings file's switches, analytics in the data folder.</summary>
    public static SceneCatalogue CreateScenes(DesktopSettings settings, string dataFolder, PlayerOptions? playerOptions = null, ControlBindings? bindings = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return GameScenes.Create(new GameServices
        {
            Options = playerOptions ?? settings.ToPlayerOptions(),
            Bindings = bindings ?? new ControlBindings(),
            Vibration = new GamepadVibration(),
            AdNetworkSettings = settings.ToAdNetworkSettings(),
            MenuPanels = settings.ToMenuPanelsSettings(),
            DailyRewards = settings.ToDailyRewardSettings(),
            Splash = new SplashSettings
            {
                PrivacyPolicyAddress = settings.PrivacyPolicyAddress,
                AnalyticsFactory = engine => new LocalAnalyticsClient(dataFolder, settings.ToAnalyticsSettings(), engine.Log),
            },
        });
    }

    // Once the run is over. A store that failed to open has nothing to close; the run has already met the
    // failure when it waited for the store.
    /// <summary>
    /// Makes every sound, the tune too, then gives back what making them took: the synthesis leaves some 70 MB of
    /// large buffers behind, and frames allocate nothing, so without a collection now the heap would keep that room.
    /// </summary>
    public static void PrepareSounds()
    {
        MakeSounds();
        GameSounds.Prepare();
        GiveBackSynthesisMemory();
    }

    /// <summary>Makes the short sounds, the ones a scene may play at once; the tune is left to <see cref="MakeMusicThenGiveBack"/>.</summary>
    public static void MakeSounds()
    {
        _ = GameSounds.Click;
        _ = GameSounds.SwordSwing;
        _ = GameSounds.SwordHit;
        _ = GameSounds.ZombieDeath;
        _ = GameSounds.ExplosionFlash;
        _ = GameSounds.FootStep;
    }

    /// <summary>
    /// Once the first frame is shown: makes the tune on the thread pool after the short sounds, then gives back the
    /// memory the making took. Neither waits on the caller's thread.
    /// </summary>
    public static Task MakeMusicThenGiveBack(Task shortSounds)
    {
        ArgumentNullException.ThrowIfNull(shortSounds);
        return shortSounds
            .ContinueWith(_ => GameSounds.StartMakingMusic(), TaskScheduler.Default)
            .Unwrap()
            .ContinueWith(_ => GiveBackSynthesisMemory(), TaskScheduler.Default);
    }

    /// <summary>
    /// A full, compacting collection. It stops every thread while it runs, so the desktop calls it only once the
    /// first frame is shown, never while the window opens or the scene is built.
    /// </summary>
    public static void GiveBackSynthesisMemory()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private static void Close(Task<IPreferenceStore> opening)
    {
        try
        {
            opening.Wait();
        }
        catch (AggregateException)
        {
            return;
        }

        (opening.Result as IDisposable)?.Dispose();
    }
}

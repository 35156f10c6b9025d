using System.Diagnostics;
using System.Globalization;
using Gravesteel.Desktop.Audio;
using Gravesteel.Desktop.Input;
using Gravesteel.Desktop.Platform;
using Gravesteel.Desktop.Rendering;
using Gravesteel.Desktop.Ui;
using Gravesteel.Engine;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.Storage;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Controls;
using Raylib_cs;

namespace Gravesteel.Desktop.Hosting;

/// <summary>
/// The game in a window: one engine frame per presented frame, input in, world and widgets out, audio on
/// raylib's device. Focus loss pauses the app; closing the window, or the game asking to quit, ends the run cleanly.
/// Frames are presented with vertical sync unless asked otherwise, and never drawn faster than the display shows them.
/// </summary>
public sealed class DesktopHost
{
    private const int MinimumWidth = 640;
    private const int MinimumHeight = 360;
    private const int DefaultFrameRate = 60;

    // A frame rate no display shows; a monitor that reports more is taken at its word only up to this.
    private const int HighestDisplayRate = 500;

    /// <summary>The exit code of a run that could not open its window or save the picture it was asked for.</summary>
    public const int FailureExitCode = 1;

    private readonly DesktopOptions options;
    private readonly Log log;
    private readonly DesktopSettings settings;
    private readonly SceneCatalogue scenes;

    public DesktopHost(DesktopOptions options, Log log, DesktopSettings settings, SceneCatalogue scenes)
    {
        this.options = options;
        this.log = log;
        this.settings = settings;
        this.scenes = scenes;
    }

    /// <summary>The player's options the game's settings panel changes; unset, the settings file's.</summary>
    public PlayerOptions? PlayerOptions { get; init; }

    /// <summary>The player's controls the game reads and the controls page changes; unset, the defaults.</summary>
    public ControlBindings? Bindings { get; init; }

    /// <summary>Runs once, right after the first frame is presented: work that must not hold that frame back.</summary>
    public Action? FirstFrameShown { get; init; }

    /// <summary>Watches the loop from outside (benchmarks); null in play.</summary>
    public IFrameObserver? Observer { get; init; }

    /// <summary>Finds the scene to start in: a name, a build index, or index 0 (the lowest index while 0 is not built).</summary>
    public static SceneDefinition? ResolveStartScene(SceneCatalogue scenes, string? requested)
    {
        if (string.IsNullOrWhiteSpace(requested))
        {
            return scenes.Count > 0 ? scenes.Scenes[0] : null;
        }

        if (scenes.TryGet(requested, out var named))
        {
            return named;
        }

        return int.TryParse(requested, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && scenes.TryGet(index, out var indexed)
            ? indexed
            : null;
    }

    public int Run(IPreferenceStore store, SceneDefinition startScene) => Run(Task.FromResult(store), startScene);

    /// <summary>Runs the game until the window closes. The store may still be opening; it is waited for once the window is open.</summary>
    public int Run(Task<IPreferenceStore> store, SceneDefinition startScene)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(startScene);
        RaylibLog.Attach(log, options.Verbose);
        var quality = QualitySettings.For(QualitySettings.DefaultLevel);
        // Raylib would stop the loop inside EndDrawing while the window is minimised, before the host could pause
        // the game; the loop runs on, and waits for window events itself once the game is paused.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        var verticalSync = options.VerticalSync && !options.FixedStep.HasValue;
        if (verticalSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // Multisampling is asked for with the window, so the choice comes before it opens.
        var (antiAliasing, antiAliasingReason) = options.AntiAliasing is { } asked
            ? (asked, "asked for")
            : AntiAliasingChoice.BeforeWindow(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, static path => Directory.Exists(path) || File.Exists(path));
        var multisample = antiAliasing == AntiAliasing.Multisampling;
        if (multisample)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (DisplayProbe.Problem() is { } noDisplay)
        {
            log.Error($"The window could not be opened: {noDisplay}. On a headless machine run under xvfb-run.");
            return FailureExitCode;
        }

        // The ground's picture is painted on other threads while the window opens.
        var world = new WorldRenderer(log) { ReduceMotion = settings.ReduceMotion, SmoothEdges = antiAliasing == AntiAliasing.EdgeSmoothing };
        world.StartPainting();
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Gravesteel");
        if (!Raylib.IsWindowReady())
        {
            log.Error("The window could not be opened; is there a display? On a headless machine run under xvfb-run.");
            return FailureExitCode;
        }

        LogAntiAliasing(antiAliasing, antiAliasingReason);
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen || settings.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        IPreferenceStore preferences;
        try
        {
            preferences = store.GetAwaiter().GetResult();
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }

        var platform = new DesktopPlatform(log, settings.ApplicationIdentifier);
        var time = new Engine.Timing.GameTime();
        var audio = new RaylibAudioBackend(log, time);
        var engine = new GameEngine(new EngineOptions
        {
            Log = log,
            Store = preferences,
            Platform = platform,
            Scenes = scenes,
            Time = time,
            Audio = audio,
        });
        var ui = new UiRenderer(log);
        var exitCode = 0;
        OptionsBinding? binding = null;
        try
        {
            world.Load(quality);
            ui.Load();
            platform.FrameRateChanged += () => Raylib.SetTargetFPS(FrameRateFor(platform.TargetFrameRate));
            platform.QualityChanged += () => world.SetQuality(QualitySettings.For(platform.QualityLevel));
            Raylib.SetTargetFPS(FrameRateFor(platform.TargetFrameRate));
            log.Info(options.FixedStep.HasValue
                ? "Frames are not paced: a fixed step runs as fast as it can."
                : string.Create(CultureInfo.InvariantCulture, $"Frames paced {(verticalSync ? "with" : "without")} vertical sync, at most {FrameRateFor(-1)} a second ({(DisplayRate() > 0 ? "the display's rate" : "the display does not tell its rate")})."));

            // The window already is as the file and the command line say; the options start from what it is.
            var playerOptions = PlayerOptions ?? settings.ToPlayerOptions();
            playerOptions.Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            binding = new OptionsBinding(playerOptions, Bindings ?? new ControlBindings(), settings, log, o =>
            {
                OptionsBinding.ApplyVolumes(engine, o);
                world.ReduceMotion = o.ReduceMotion;
                if (o.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
                {
                    Raylib.ToggleBorderlessWindowed();
                }

                ApplyVerticalSync(o.VerticalSync && !options.FixedStep.HasValue);
            });

            var input = new DesktopInput(engine.Input);
            var scaling = UiScaling.ForWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            engine.Ui.ScreenSize = scaling.ScreenSize;
            engine.LoadScene(startScene.Index);
            log.Info($"Started in scene \"{startScene.Name}\".");
            engine.SceneLoaded += scene => log.Info($"Scene \"{scene.Name}\" loaded.");
            var layers = new LayerLog(log);
            Observer?.SceneStarted(engine);

            var paused = false;
            var waiting = false;
            var hadFocus = false;
            var frames = 0;
            var pictureSaved = true;
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed;
            while (!Raylib.WindowShouldClose())
            {
                // Focus that was never had cannot be lost: a window under a bare X server may never get it.
                var focused = Raylib.IsWindowFocused();
                hadFocus |= focused;
                var minimised = Raylib.IsWindowMinimized();
                var inBackground = minimised || (hadFocus && !focused);
                if (inBackground != paused)
                {
                    paused = inBackground;
                    if (paused)
                    {
                        input.ReleaseAll();
                    }

                    log.Info(paused ? "The window is minimised or lost the focus: the game is paused." : "The window is back in front.");
                    engine.SetAppPaused(paused);
                }

                // Minimised, nothing is seen: after this frame has paused the game, each frame waits for a window event.
                if (minimised != waiting)
                {
                    waiting = minimised;
                    if (waiting)
                    {
                        Raylib.EnableEventWaiting();
                    }
                    else
                    {
                        Raylib.DisableEventWaiting();
                    }
                }

                if (Raylib.IsWindowResized() || frames == 0)
                {
                    scaling = UiScaling.ForWindow(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    engine.Ui.ScreenSize = scaling.ScreenSize;
                }

                input.Poll(scaling);
                var now = clock.Elapsed;
                var step = options.FixedStep ?? (float)(now - last).TotalSeconds;
                last = now;

                engine.Update(step);
                if (engine.QuitRequested)
                {
                    // The game has ended its run: nothing more is drawn or written, and the store closes below as on a window close.
                    log.Info("The game asked to quit; closing the window.");
                    break;
                }

                layers.Check(engine.Ui.Layers);
                if (WantsFullscreenToggle(engine.Input))
                {
                    // Through the options, so the settings panel shows it and the file keeps it.
                    playerOptions.Fullscreen = !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
                }

                binding.Tick(now);

                audio.Update();
                var recorder = Observer?.RecorderFor(frames + 1);
                recorder?.Begin(frames + 1, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), multisample);
                Raylib.BeginDrawing();
                try
                {
                    world.Draw(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    ui.Draw(engine, scaling, world.Camera);
                }
                finally
                {
                    recorder?.End();
                }

                frames++;
                var lastFrame = options.Frames is { } limit && frames >= limit;
                if (lastFrame && options.ScreenshotPath is { } path)
                {
                    pictureSaved = SaveScreenshot(path);
                }

                Raylib.EndDrawing();
                if (frames == 1)
                {
                    LogFirstFrame();
                    FirstFrameShown?.Invoke();
                }

                Observer?.FramePresented(frames);
                engine.EndFrame();
                if (lastFrame)
                {
                    break;
                }
            }

            log.Info($"Window closed after {frames} frames.");
            exitCode = pictureSaved ? 0 : FailureExitCode;
        }
        finally
        {
            // The last change of a setting is saved; GPU and audio resources go before the window and its context do.
            binding?.Dispose();
            engine.Dispose();
            ui.Dispose();
            world.Dispose();
            audio.Dispose();
        }

        Raylib.CloseWindow();
        return exitCode;
    }

    private void LogFirstFrame()
    {
        using var process = Process.GetCurrentProcess();
        var since = DateTime.Now - process.StartTime;
        log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame shown {since.TotalMilliseconds:0} ms after the process started."));
    }

    private int FrameRateFor(int requested) => FrameCap(requested, DisplayRate(), options.FixedStep.HasValue);

    private static void ApplyVerticalSync(bool on)
    {
        if (on == Raylib.IsWindowState(ConfigFlags.VSyncHint))
        {
            return;
        }

        if (on)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    // The renderer's name shows whether the guess made before the window held; a wrong one costs speed, not looks.
    private void LogAntiAliasing(AntiAliasing choice, string reason)
    {
        var renderer = GlRendererName.Read();
        var how = choice switch
        {
            AntiAliasing.Multisampling => "4x multisampling",
            AntiAliasing.EdgeSmoothing => "the edge-smoothing pass",
            _ => "none",
        };
        var seen = renderer is null ? "the renderer did not give its name" : $"renderer {renderer}";
        log.Info($"Anti-aliasing at the top quality: {how} ({reason}; {seen}).");
        if (renderer is not null && choice != AntiAliasing.None && AntiAliasingChoice.IsSoftware(renderer) == (choice == AntiAliasing.Multisampling))
        {
            log.Info(choice == AntiAliasing.Multisampling
                ? "This renderer draws in software, where multisampling is slow; LIBGL_ALWAYS_SOFTWARE=1 makes the game choose the edge-smoothing pass."
                : "This renderer has a graphics card behind it; the edge-smoothing pass works there too.");
        }
    }

    private static int DisplayRate() => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    /// <summary>
    /// The cap on frames a second: what the game asks for, as an upper bound, but never above the display's rate,
    /// since frames the display cannot show only keep a core busy (and a bare X server has no vertical sync to hold
    /// them back). No request means the display's rate; an unknown display counts as 60. A fixed step is a
    /// deterministic run, never held back: 0, no cap.
    /// </summary>
    internal static int FrameCap(int requested, int displayRate, bool fixedStep)
    {
        if (fixedStep)
        {
            return 0;
        }

        var display = displayRate > 0 ? Math.Min(displayRate, HighestDisplayRate) : DefaultFrameRate;
        return requested > 0 ? Math.Min(requested, display) : display;
    }

    // F11 or Alt+Enter; raylib's queue sees the key even when it is tapped within one frame.
    private static bool WantsFullscreenToggle(InputState input) =>
        input.WasPressed(Key.F11) || (input.WasPressed(Key.Enter) && (input.IsHeld(Key.LeftAlt) || input.IsHeld(Key.RightAlt)));

    /// <summary>Saves the frame on screen as a PNG; false, with an error line saying why, when it cannot.</summary>
    private bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot folder for \"{full}\" could not be made: {e.Message}");
            return false;
        }

        // Raylib says only that it failed; opening the file first finds the reason (a folder of that name, no permission).
        if (Directory.Exists(full))
        {
            log.Error($"The last frame could not be saved to {full}: that is a folder.");
            return false;
        }

        var existed = File.Exists(full);
        try
        {
            using (File.Open(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The last frame could not be saved to {full}: {e.Message.ReplaceLineEndings(" ").Trim()}");
            return false;
        }

        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (saved)
        {
            log.Info($"Saved the last frame to {full}.");
            return true;
        }

        if (!existed)
        {
            try
            {
                File.Delete(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The empty file stays; the error below says the picture is not in it.
            }
        }

        log.Error($"The last frame could not be saved to {full}: the PNG file could not be written.");
        return false;
    }
}

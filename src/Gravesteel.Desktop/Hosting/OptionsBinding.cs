using Gravesteel.Engine;
using Gravesteel.Engine.Logging;
using Gravesteel.Game.Platform;
using Gravesteel.Game.Platform.Controls;

namespace Gravesteel.Desktop.Hosting;

/// <summary>
/// Carries the player's options into the running game and into the settings file: the volumes into the engine's
/// mix, reduced motion into the renderer, full screen and vertical sync to the window (through the host's
/// callbacks), and every change of them or of the controls into settings.json. A slider dragged across frames
/// writes the file once it rests, not every frame.
/// </summary>
internal sealed class OptionsBinding : IDisposable
{
    private static readonly TimeSpan SaveAfter = TimeSpan.FromSeconds(0.5);

    private readonly PlayerOptions options;
    private readonly ControlBindings bindings;
    private readonly DesktopSettings settings;
    private readonly ILog log;
    private readonly Action<PlayerOptions> apply;
    private TimeSpan changedAt;
    private bool unsaved;
    private bool disposed;

    /// <summary>Applies the options now and after each change; <paramref name="apply"/> puts them into the game and the window.</summary>
    public OptionsBinding(PlayerOptions options, ControlBindings bindings, DesktopSettings settings, ILog log, Action<PlayerOptions> apply)
    {
        this.options = options;
        this.bindings = bindings;
        this.settings = settings;
        this.log = log;
        this.apply = apply;
        options.Changed += OnChanged;
        bindings.Changed += OnBindingsChanged;
        apply(options);
    }

    /// <summary>The engine's mix from the options.</summary>
    public static void ApplyVolumes(GameEngine engine, PlayerOptions options)
    {
        engine.AudioMix.Master = options.MasterVolume;
        engine.AudioMix.Music = options.MusicVolume;
        engine.AudioMix.Effects = options.EffectsVolume;
    }

    /// <summary>Once a frame: writes the file when a change has rested long enough.</summary>
    public void Tick(TimeSpan now)
    {
        if (unsaved && changedAt == TimeSpan.Zero)
        {
            changedAt = now;
        }

        if (unsaved && now - changedAt >= SaveAfter)
        {
            Save();
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        options.Changed -= OnChanged;
        bindings.Changed -= OnBindingsChanged;
        if (unsaved)
        {
            Save();
        }
    }

    private void OnChanged()
    {
        apply(options);
        unsaved = true;
        changedAt = TimeSpan.Zero;
    }

    private void OnBindingsChanged(object? sender, EventArgs e)
    {
        unsaved = true;
        changedAt = TimeSpan.Zero;
    }

    private void Save()
    {
        unsaved = false;
        changedAt = TimeSpan.Zero;
        settings.Take(options);
        settings.Take(bindings);
        settings.Save(log);
    }
}

using System.Numerics;
using Gravesteel.Engine.Audio;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.Storage;
using Gravesteel.Engine.Timing;

namespace Gravesteel.Engine.Hosting;

/// <summary>
/// Runs the engine with no window, renderer or audio device, on a clock that moves only when told: an
/// in-memory store, a captured log and fixed frames. Tests read as scenarios: load a scene, advance 2.25 s,
/// click a button, assert what was stored.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The frame length used by <see cref="Step()"/> and <see cref="Advance"/>: 60 frames a second.</summary>
    public const float DefaultFrameSeconds = 1f / 60f;

    public HeadlessHost(SceneCatalogue? scenes = null, IPreferenceStore? store = null, int? randomSeed = 1)
    {
        LogCapture = new CaptureLogSink();
        Log = new Log(LogCapture);
        Store = store ?? new MemoryPreferenceStore(Log);
        Platform = new HeadlessPlatform();
        Time = new GameTime();
        Audio = new HeadlessAudioBackend(Time);
        Engine = new GameEngine(new EngineOptions
        {
            Log = Log,
            Store = Store,
            Platform = Platform,
            Scenes = scenes ?? new SceneCatalogue(),
            Time = Time,
            Audio = Audio,
            RandomSeed = randomSeed,
        });
    }

    public GameEngine Engine { get; }

    public CaptureLogSink LogCapture { get; }

    public Log Log { get; }

    public IPreferenceStore Store { get; }

    public HeadlessPlatform Platform { get; }

    public HeadlessAudioBackend Audio { get; }

    public GameTime Time { get; }

    public float FrameSeconds { get; set; } = DefaultFrameSeconds;

    /// <summary>Loads a scene at once, or at the end of the frame when asked from inside one.</summary>
    public void LoadScene(int index) => Engine.LoadScene(index);

    public void LoadScene(string name) => Engine.LoadScene(name);

    /// <summary>One frame of the standard length.</summary>
    public void Step() => Step(FrameSeconds);

    /// <summary>One frame of the given real seconds.</summary>
    public void Step(float seconds) => Engine.RunFrame(seconds);

    /// <summary>Runs frames of the standard length until the given real seconds have passed; the last may be shorter.</summary>
    public void Advance(float seconds)
    {
        var remaining = (double)seconds;
        while (remaining > 1e-7)
        {
            var frame = (float)Math.Min(FrameSeconds, remaining);
            Step(frame);
            remaining -= frame;
        }
    }

    /// <summary>Runs frames until the condition holds; false when it still does not after the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var elapsed = 0f;
        while (!condition())
        {
            if (elapsed >= maxSeconds)
            {
                return false;
            }

            Step();
            elapsed += FrameSeconds;
        }

        return true;
    }

    /// <summary>Presses and releases the pointer at the centre of the object's UI rectangle, then runs one frame.</summary>
    public void Click(SceneObject widget) => Click(Engine.Ui.ScreenRectOf(widget).Center);

    public void Click(Component widget) => Click(widget.SceneObject);

    /// <summary>Presses and releases the pointer at a point in UI units, then runs one frame.</summary>
    public void Click(Vector2 position)
    {
        Engine.Input.PointerMove(position);
        Engine.Input.PointerDown(position);
        Engine.Input.PointerUp(position);
        Step();
    }

    /// <summary>Drags the pointer from one point to another over the given frames, then releases it.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        Engine.Input.PointerMove(from);
        Engine.Input.PointerDown(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            Engine.Input.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }

        Engine.Input.PointerUp(to);
        Step();
    }

    /// <summary>Holds the pointer down at a point without releasing it, then runs one frame.</summary>
    public void PointerDown(Vector2 position)
    {
        Engine.Input.PointerMove(position);
        Engine.Input.PointerDown(position);
        Step();
    }

    public void PointerUp(Vector2 position)
    {
        Engine.Input.PointerUp(position);
        Step();
    }

    /// <summary>Types the characters into whatever has focus, then runs one frame.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var character in text)
        {
            Engine.Input.Type(character);
        }

        Step();
    }

    /// <summary>A key tap: down for one frame, then up for one.</summary>
    public void Press(Key key)
    {
        Engine.Input.KeyDown(key);
        Step();
        Engine.Input.KeyUp(key);
        Step();
    }

    public void Hold(Key key) => Engine.Input.KeyDown(key);

    public void Release(Key key) => Engine.Input.KeyUp(key);

    /// <summary>The app goes to the background and comes back.</summary>
    public void SetAppPaused(bool paused) => Engine.SetAppPaused(paused);

    /// <summary>The first object of that name, shown or hidden.</summary>
    public SceneObject? Find(string name) => Engine.FindByName(name);

    /// <summary>The first live component of the type anywhere, in creation order.</summary>
    public T? FindComponent<T>()
        where T : class => Engine.FindComponent<T>();

    public void Dispose() => Engine.Dispose();
}

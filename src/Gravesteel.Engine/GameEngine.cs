using System.Numerics;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Audio;
using Gravesteel.Engine.Input;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Physics;
using Gravesteel.Engine.Platform;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Scenes;
using Gravesteel.Engine.Sequences;
using Gravesteel.Engine.Storage;
using Gravesteel.Engine.Timing;
using Gravesteel.Engine.Tweening;
using Gravesteel.Engine.UI;

namespace Gravesteel.Engine;

/// <summary>
/// One running game: its clock, its objects and scenes, and the frame loop. A frame runs, in this order:
/// <list type="number">
/// <item>actions posted from other threads (<see cref="MainThread"/>);</item>
/// <item>input and UI pointer events, then keyboard and gamepad focus (button handlers run here);</item>
/// <item>pending first-frame steps, in creation order;</item>
/// <item>per-frame steps;</item>
/// <item>timed sequences resume;</item>
/// <item>delayed calls;</item>
/// <item>tweens;</item>
/// <item>animation controllers and their events;</item>
/// <item>trigger contacts;</item>
/// <item>after-frame steps (then trails sample their points);</item>
/// <item>render, by the host, between <see cref="Update"/> and <see cref="EndFrame"/>;</item>
/// <item>end of frame: pending destructions, then a requested scene load, then the store tries again the writes
/// that met another program's lock.</item>
/// </list>
/// </summary>
public sealed class GameEngine : IDisposable
{
    private readonly List<SceneObject> objects = new(256);
    // The scripts whose type has a per-frame or after-frame step, in creation order: most have only one of them.
    private readonly List<Script> frameScripts = new(256);
    private readonly List<Script> afterFrameScripts = new(256);
    private readonly List<Script> firstFramePending = new(64);
    private readonly List<Script> firstFrameLater = new(64);
    private readonly List<SceneObject> pendingDestroy = new(32);
    private readonly List<(SceneObject Target, double Due)> delayedDestroy = new(32);
    private readonly List<(SceneObject Target, double Due)> delayedHide = new(32);
    private readonly Dictionary<Template, List<SceneObject>> reusableCopies = new(8);
    private readonly List<SceneObject> batchObjects = new(256);
    private readonly List<SceneObject> subtree = new(64);
    private readonly List<Component> componentSnapshot = new(16);
    private readonly Action<InputEvent> inputListener;
    private long nextCreationIndex;
    private int buildDepth;
    private bool inFrame;
    private bool objectsRemoved;
    private SceneDefinition? requestedScene;
    private int targetFrameRate = -1;
    private int qualityLevel;

    public GameEngine(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Log = options.Log;
        Store = options.Store;
        Platform = options.Platform;
        Scenes = options.Scenes;
        Time = options.Time ?? new GameTime();
        Audio = options.Audio ?? new HeadlessAudioBackend(Time);
        AudioMix = new AudioMix();
        Random = new GameRandom(options.RandomSeed);
        Input = new InputState();
        Sequences = new SequenceRunner(this);
        DelayedCalls = new DelayedCallRunner(this);
        Tweens = new TweenSystem(this);
        Animation = new AnimationSystem(this);
        Triggers = new TriggerSystem(this);
        Ui = new UiSystem(this);
        Render = new RenderWorld(this);
        MainThread = new MainThreadQueue(this);
        inputListener = Ui.Handle;
    }

    public GameTime Time { get; }

    public ILog Log { get; }

    public IPreferenceStore Store { get; }

    public IPlatformServices Platform { get; }

    public IAudioBackend Audio { get; }

    /// <summary>The player's master, music and effects volumes over every audio source.</summary>
    public AudioMix AudioMix { get; }

    public SceneCatalogue Scenes { get; }

    public GameRandom Random { get; }

    public InputState Input { get; }

    public SequenceRunner Sequences { get; }

    public DelayedCallRunner DelayedCalls { get; }

    public TweenSystem Tweens { get; }

    public AnimationSystem Animation { get; }

    public TriggerSystem Triggers { get; }

    public UiSystem Ui { get; }

    /// <summary>Where other threads hand work to the main thread; it runs at the start of each frame.</summary>
    public MainThreadQueue MainThread { get; }

    /// <summary>What the renderer draws: cameras, visuals, effects, canvases.</summary>
    public RenderWorld Render { get; }

    /// <summary>The scene loaded last, or null before the first load.</summary>
    public SceneDefinition? CurrentScene { get; private set; }

    /// <summary>Every object in the engine, in creation order; destroyed ones leave at the end of the frame.</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    public bool IsShutDown { get; private set; }

    /// <summary>Raised after a scene was built and its objects ran created and shown.</summary>
    public event Action<SceneDefinition>? SceneLoaded;

    /// <summary>
    /// Raised on the main thread when <see cref="OpenUrl"/> could not open an address: with the address as it was
    /// asked for (it may hold anything) and a short sentence a player can read saying why.
    /// </summary>
    public event Action<string, string>? UrlOpenFailed;

    /// <summary>True once the game asked to end the run (<see cref="RequestQuit"/>).</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Frames per second the host aims for; -1 means the host's own default.</summary>
    public int TargetFrameRate
    {
        get => targetFrameRate;
        set
        {
            targetFrameRate = value;
            Platform.ApplyTargetFrameRate(value);
        }
    }

    public int QualityLevel => qualityLevel;

    public int QualityLevelCount => Platform.QualityLevelCount;

    public int DeviceMemoryMegabytes => Platform.DeviceMemoryMegabytes;

    public RunningPlatform RunningPlatform => Platform.Platform;

    public string ApplicationIdentifier => Platform.ApplicationIdentifier;

    /// <summary>Picks a quality level by index; an index out of range is clamped and logged.</summary>
    public void SetQualityLevel(int level)
    {
        var count = Math.Max(1, Platform.QualityLevelCount);
        var clamped = Math.Clamp(level, 0, count - 1);
        if (clamped != level)
        {
            Log.Warning($"Quality level {level} does not exist; using {clamped}.");
        }

        qualityLevel = clamped;
        Platform.ApplyQualityLevel(clamped);
    }

    /// <summary>
    /// Opens an http or https address in the browser. Anything else is refused; a refusal, or a browser the
    /// platform could not reach, is logged and reported through <see cref="UrlOpenFailed"/>.
    /// </summary>
    public bool OpenUrl(string? address)
    {
        if (!WebAddress.TryParse(address, out var uri, out var reason))
        {
            Log.Warning($"Refused to open \"{WebAddress.ForLog(address)}\": {reason}.");
            UrlOpenFailed?.Invoke(address ?? string.Empty, $"The address was refused: {reason}.");
            return false;
        }

        string failure;
        try
        {
            if (Platform.OpenBrowser(uri, out failure))
            {
                return true;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Error($"Could not open \"{WebAddress.ForLog(uri)}\": {e.Message}");
            failure = "The program that opens web pages could not be started.";
        }

        UrlOpenFailed?.Invoke(address!, string.IsNullOrWhiteSpace(failure) ? "The page could not be handed to a browser." : failure);
        return false;
    }

    /// <summary>
    /// Asks the host to end the run once this frame is over. From here on the engine runs nothing more of the game
    /// (the rest of this frame's steps, its end and every later frame are skipped), so nothing is written after
    /// the request; the host then closes the store as on a window close.
    /// </summary>
    public void RequestQuit() => QuitRequested = true;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        ThrowIfShutDown();
        var created = new SceneObject(this, name, nextCreationIndex++);
        objects.Add(created);
        if (buildDepth > 0)
        {
            created.AwaitingBuild = true;
            batchObjects.Add(created);
        }

        if (parent is not null)
        {
            created.SetParent(parent, keepWorldPosition: false);
        }

        return created;
    }

    /// <summary>
    /// A copy of the template for a short-lived effect: a copy of it that is hidden again is shown at the place
    /// instead of building a new one, so effects fired all through a fight cost nothing once warm. With a
    /// lifetime the copy hides itself after that many game seconds; without one its own scripts hide it. Copies
    /// are never reused across scene loads.
    /// </summary>
    public SceneObject InstantiateReusable(Template template, Vector3 position, Quaternion rotation, float lifetimeSeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!reusableCopies.TryGetValue(template, out var copies))
        {
            copies = new List<SceneObject>(8);
            reusableCopies.Add(template, copies);
        }

        SceneObject? copy = null;
        for (var i = copies.Count - 1; i >= 0; i--)
        {
            var candidate = copies[i];
            if (candidate.IsDestroyed)
            {
                copies.RemoveAt(i);
            }
            else if (copy is null && !candidate.ActiveSelf && !IsHidePending(candidate))
            {
                copy = candidate;
            }
        }

        if (copy is null)
        {
            copy = Instantiate(template, position, rotation);
            copies.Add(copy);
        }
        else
        {
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            copy.SetActive(true);
        }

        if (lifetimeSeconds > 0f && float.IsFinite(lifetimeSeconds))
        {
            delayedHide.Add((copy, Time.Time + lifetimeSeconds));
        }

        return copy;
    }

    /// <summary>Builds a copy of the template at a position and orientation; it runs created and shown when done.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        SceneObject root;
        BeginBuild();
        try
        {
            root = template.Build(this);
            if (parent is not null)
            {
                root.SetParent(parent, keepWorldPosition: false);
            }

            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        finally
        {
            EndBuild();
        }

        return root;
    }

    /// <summary>Runs scene-building code as one batch: its objects run created and shown only when it is done.</summary>
    public void Build(Action build)
    {
        ArgumentNullException.ThrowIfNull(build);
        BeginBuild();
        try
        {
            build();
        }
        finally
        {
            EndBuild();
        }
    }

    /// <summary>The first shown object with the tag, in creation order.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var candidate = objects[i];
            if (candidate.Tag == tag && candidate.ActiveInHierarchy)
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>The first live component of the type on any object, shown or not, in creation order.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        for (var i = 0; i < objects.Count; i++)
        {
            if (!objects[i].IsDestroyed && objects[i].GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first object with the name, shown or not, in creation order.</summary>
    public SceneObject? FindByName(string name)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            if (!objects[i].IsDestroyed && objects[i].Name == name)
            {
                return objects[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Destroys the object and its children. Without a delay it counts as absent at once and its hidden and
    /// destroyed hooks run at the end of the frame; with one, after that many game seconds.
    /// </summary>
    public void Destroy(SceneObject? target, float delaySeconds = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (delaySeconds > 0f)
        {
            delayedDestroy.Add((target, Time.Time + delaySeconds));
            return;
        }

        MarkDestroyed(target);

        // Absent from now on: its sequences end here, not with the hooks at the end of the frame.
        Sequences.StopAllOfDestroyed();
        pendingDestroy.Add(target);
        if (!inFrame && buildDepth == 0)
        {
            FinishDestructions();
        }
    }

    /// <summary>Asks for a scene by build index; it loads at the end of the frame. False when there is none.</summary>
    public bool LoadScene(int index)
    {
        if (!Scenes.TryGet(index, out var scene))
        {
            Log.Error($"Scene {index} is not in the scene catalogue; staying in the current scene.");
            return false;
        }

        return Request(scene);
    }

    /// <summary>Asks for a scene by name; it loads at the end of the frame. False when there is none.</summary>
    public bool LoadScene(string name)
    {
        if (!Scenes.TryGet(name, out var scene))
        {
            Log.Error($"Scene \"{name}\" is not in the scene catalogue; staying in the current scene.");
            return false;
        }

        return Request(scene);
    }

    private bool Request(SceneDefinition scene)
    {
        requestedScene = scene;
        if (!inFrame)
        {
            PerformRequestedLoad();
        }

        return true;
    }

    /// <summary>One whole frame without a renderer.</summary>
    public void RunFrame(float unscaledSeconds)
    {
        Update(unscaledSeconds);
        EndFrame();
    }

    /// <summary>Every step of a frame up to the render.</summary>
    public void Update(float unscaledSeconds)
    {
        ThrowIfShutDown();
        if (QuitRequested)
        {
            return;
        }

        inFrame = true;
        Time.Advance(unscaledSeconds);
        MainThread.Drain();
        Ui.Layers.BeginInput();
        Input.Apply(inputListener);
        if (QuitRequested)
        {
            return;
        }

        Ui.Navigation.Navigate();
        if (QuitRequested)
        {
            return;
        }

        RunFirstFrames();
        RunPerFrame();
        Sequences.Resume();
        DelayedCalls.Run();
        Tweens.Advance();
        Animation.Advance();
        Triggers.Step();
        RunAfterFrame();
        Render.AfterFrame();
    }

    /// <summary>
    /// The end of a frame, after the render: destructions take effect, a requested scene loads, and writes that met
    /// another program's lock on the store are tried again (once a frame, without waiting).
    /// </summary>
    public void EndFrame()
    {
        if (QuitRequested)
        {
            // The run is over: what the frame left pending stays undone, and the store is closed by the host.
            inFrame = false;
            return;
        }

        DueDelayedDestructions();
        FinishDestructions();
        PerformRequestedLoad();
        CompactLists();
        Store.RetryWaitingWrites();
        inFrame = false;
    }

    /// <summary>The app went to the background (true) or came back (false); every shown component hears it.</summary>
    public void SetAppPaused(bool paused)
    {
        componentSnapshot.Clear();
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            for (var c = 0; c < o.Components.Count; c++)
            {
                componentSnapshot.Add(o.Components[c]);
            }
        }

        foreach (var component in componentSnapshot)
        {
            if (component.IsShown && !component.IsDestroyed)
            {
                if (paused)
                {
                    component.Guard(ComponentHook.AppPaused);
                }
                else
                {
                    component.Guard(ComponentHook.AppResumed);
                }
            }
        }

        componentSnapshot.Clear();
    }

    /// <summary>Ends the run: every object counts as absent from now on. No hooks run.</summary>
    public void Dispose()
    {
        IsShutDown = true;
        foreach (var o in objects)
        {
            o.IsDestroyed = true;
        }
    }

    internal void ReportHookFailure(Component component, ComponentHook hook, Exception e)
    {
        var hookName = hook switch
        {
            ComponentHook.Created => "created",
            ComponentHook.Shown => "shown",
            ComponentHook.Hidden => "hidden",
            ComponentHook.Destroyed => "destroyed",
            ComponentHook.AppPaused => "app paused",
            ComponentHook.AppResumed => "app resumed",
            _ => "enabled changed",
        };
        Log.Error($"{component.GetType().Name} on \"{component.SceneObject.Name}\": {hookName} failed: {e.GetType().Name}: {e.Message}");
    }

    internal void NoteCreated(Component component)
    {
        if (component is Script script)
        {
            var (frame, afterFrame) = ScriptSteps.Of(script.GetType());
            if (frame)
            {
                frameScripts.Add(script);
            }

            if (afterFrame)
            {
                afterFrameScripts.Add(script);
            }

            script.FirstFramePending = true;
            firstFramePending.Add(script);
        }
    }

    internal void NoteHidden(Component component)
    {
        if (component is Script script)
        {
            Sequences.StopAllOf(script);
        }
    }

    internal void OnComponentAdded(Component component)
    {
        component.OnAttached();
        var owner = component.SceneObject;
        if (!owner.AwaitingBuild && owner.ActiveInHierarchy)
        {
            component.RunShownIfNeeded();
        }
    }

    internal void OnActiveChanged(SceneObject changed)
    {
        if (changed.AwaitingBuild)
        {
            return;
        }

        Propagate(changed);
    }

    private void Propagate(SceneObject target)
    {
        if (target.AwaitingBuild || target.IsRemoved)
        {
            return;
        }

        var active = target.ActiveInHierarchy;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (active)
            {
                components[i].RunShownIfNeeded();
            }
            else
            {
                components[i].RunHiddenIfNeeded();
            }

            // A hook may have flipped the object again; the nested change has handled it.
            if (target.ActiveInHierarchy != active)
            {
                return;
            }
        }

        var children = target.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Propagate(children[i]);
        }
    }

    private void BeginBuild() => buildDepth++;

    private void EndBuild()
    {
        if (--buildDepth > 0)
        {
            return;
        }

        for (var i = 0; i < batchObjects.Count; i++)
        {
            batchObjects[i].AwaitingBuild = false;
        }

        // Hooks may build more objects; those are activated by their own batch.
        var built = batchObjects.ToArray();
        batchObjects.Clear();
        foreach (var o in built)
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }

            var components = o.Components;
            for (var c = 0; c < components.Count && o.ActiveInHierarchy; c++)
            {
                components[c].RunShownIfNeeded();
            }
        }

        if (!inFrame)
        {
            FinishDestructions();
        }
    }

    private void RunFirstFrames()
    {
        firstFrameLater.Clear();
        var count = firstFramePending.Count;
        for (var i = 0; i < count; i++)
        {
            var script = firstFramePending[i];
            if (script.IsDestroyed)
            {
                script.FirstFramePending = false;
                continue;
            }

            if (!script.IsShown)
            {
                firstFrameLater.Add(script);
                continue;
            }

            script.FirstFramePending = false;
            script.HasRunFirstFrame = true;
            try
            {
                script.RunFirstFrame();
            }
            catch (Exception e)
            {
                LogFailure(script, "first frame", e);
            }
        }

        // Scripts created during this step wait for the next frame.
        for (var i = count; i < firstFramePending.Count; i++)
        {
            firstFrameLater.Add(firstFramePending[i]);
        }

        firstFramePending.Clear();
        firstFramePending.AddRange(firstFrameLater);
        firstFrameLater.Clear();
    }

    private void RunPerFrame() => RunScripts(frameScripts, afterFrame: false);

    private void RunAfterFrame() => RunScripts(afterFrameScripts, afterFrame: true);

    // Shown, enabled scripts past their first frame, in creation order; scripts added meanwhile wait.
    private void RunScripts(List<Script> stepping, bool afterFrame)
    {
        var count = stepping.Count;
        for (var i = 0; i < count; i++)
        {
            var script = stepping[i];
            if (!script.HasRunFirstFrame || !script.Enabled || !script.IsShown || script.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (afterFrame)
                {
                    script.RunAfterFrame();
                }
                else
                {
                    script.RunFrame();
                }
            }
            catch (Exception e)
            {
                LogFailure(script, afterFrame ? "after frame" : "per frame", e);
            }
        }
    }

    private void LogFailure(Script script, string hookName, Exception e) =>
        Log.Error($"{script.GetType().Name} on \"{script.SceneObject.Name}\": {hookName} failed: {e.GetType().Name}: {e.Message}");

    private static void MarkDestroyed(SceneObject target)
    {
        target.IsDestroyed = true;
        for (var i = 0; i < target.Children.Count; i++)
        {
            MarkDestroyed(target.Children[i]);
        }
    }

    private bool IsHidePending(SceneObject target)
    {
        for (var i = 0; i < delayedHide.Count; i++)
        {
            if (ReferenceEquals(delayedHide[i].Target, target))
            {
                return true;
            }
        }

        return false;
    }

    private void DueDelayedDestructions()
    {
        var now = Time.Time;
        for (var i = delayedHide.Count - 1; i >= 0; i--)
        {
            var (target, due) = delayedHide[i];
            if (target.IsDestroyed)
            {
                delayedHide.RemoveAt(i);
            }
            else if (now + 1e-6 >= due)
            {
                delayedHide.RemoveAt(i);
                target.SetActive(false);
            }
        }

        for (var i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (target, due) = delayedDestroy[i];
            if (target.IsDestroyed)
            {
                delayedDestroy.RemoveAt(i);
            }
            else if (now + 1e-6 >= due)
            {
                delayedDestroy.RemoveAt(i);
                Destroy(target);
            }
        }
    }

    private void FinishDestructions()
    {
        // Destroyed hooks may destroy more; keep going until nothing is pending.
        for (var i = 0; i < pendingDestroy.Count; i++)
        {
            var root = pendingDestroy[i];
            if (root.IsRemoved)
            {
                continue;
            }

            subtree.Clear();
            CollectSubtree(root, subtree);
            foreach (var o in subtree)
            {
                for (var c = 0; c < o.Components.Count; c++)
                {
                    o.Components[c].RunHiddenIfNeeded();
                }
            }

            foreach (var o in subtree)
            {
                for (var c = 0; c < o.Components.Count; c++)
                {
                    o.Components[c].RunDestroyed();
                }

                o.IsRemoved = true;
            }

            root.RemoveFromParent();
            objectsRemoved = true;
        }

        pendingDestroy.Clear();
        subtree.Clear();
    }

    private static void CollectSubtree(SceneObject root, List<SceneObject> into)
    {
        into.Add(root);
        for (var i = 0; i < root.Children.Count; i++)
        {
            CollectSubtree(root.Children[i], into);
        }
    }

    private void PerformRequestedLoad()
    {
        if (requestedScene is not { } scene)
        {
            return;
        }

        requestedScene = null;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Parent is null && !o.SurvivesSceneChanges && !o.IsDestroyed)
            {
                MarkDestroyed(o);
                pendingDestroy.Add(o);
            }
        }

        FinishDestructions();
        CompactLists();
        reusableCopies.Clear();
        delayedHide.Clear();
        CurrentScene = scene;
        BeginBuild();
        try
        {
            scene.Build(this);
        }
        catch (Exception e)
        {
            Log.Error($"Scene \"{scene.Name}\" failed to build: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            EndBuild();
        }

        // A duplicate that destroyed itself while the scene was built leaves now, at the end of this frame.
        FinishDestructions();
        SceneLoaded?.Invoke(scene);

        // A load asked for while building runs now, before anything of the half-used scene steps.
        if (requestedScene is not null)
        {
            PerformRequestedLoad();
        }
    }

    private void CompactLists()
    {
        if (!objectsRemoved)
        {
            return;
        }

        objectsRemoved = false;
        var kept = 0;
        for (var i = 0; i < objects.Count; i++)
        {
            if (!objects[i].IsRemoved)
            {
                objects[kept++] = objects[i];
            }
        }

        objects.RemoveRange(kept, objects.Count - kept);

        KeepLive(frameScripts);
        KeepLive(afterFrameScripts);
    }

    private static void KeepLive(List<Script> list)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].IsDestroyed)
            {
                list[kept++] = list[i];
            }
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    private void ThrowIfShutDown() => ObjectDisposedException.ThrowIf(IsShutDown, this);
}

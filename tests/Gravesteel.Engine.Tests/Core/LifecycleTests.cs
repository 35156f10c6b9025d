/*
 * Pins down when scripts receive their hooks: at scene load, on hiding and showing, on creation or
 * destruction in the middle of a frame, and on application pause. Most tests give several Journal
 * scripts one shared list, step a headless host and compare the whole list, so a missing, extra or
 * misplaced hook fails. Where entries from setup would get in the way, the list is cleared first.
 * The last two tests cover lookup by tag and by component, which also depend on what is shown.
 */
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Scenes;

namespace Gravesteel.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// The scene is only put in the catalogue here; build runs when the test calls LoadScene, so
    /// the journal stays empty until then.
    /// </summary>
    private static HeadlessHost HostWithScene(Action<GameEngine, List<string>> build, out List<string> journal)
    {
        // A lambda cannot capture an out parameter, so build closes over this local, and the same
        // list is handed out through journal.
        var entries = new List<string>();
        var scenes = new SceneCatalogue().Add("Test", engine => build(engine, entries));
        journal = entries;
        return new HeadlessHost(scenes);
    }

    private static Journal AddJournal(GameEngine engine, List<string> journal, string label, bool active = true, SceneObject? parent = null)
    {
        // Built as a batch so the fields are set before created runs, as scene code does.
        Journal? script = null;
        engine.Build(() =>
        {
            var o = engine.CreateObject(label, parent);
            o.SetActive(active);
            script = o.AddComponent<Journal>();
            script.Entries = journal;
            script.Label = label;
        });
        // Build has run the callback by the time it returns, so script is set.
        return script!;
    }

    [Fact]
    public void SceneObjectsRunCreatedAndShownAtLoadAndEveryFirstFrameAfterAllOfThem()
    {
        using var host = HostWithScene(
            (engine, journal) =>
            {
                AddJournal(engine, journal, "a");
                AddJournal(engine, journal, "b");
            },
            out var journal);

        host.LoadScene("Test");
        // At load the hooks go object by object, created and shown together, whereas a frame goes
        // phase by phase across the scripts. The journal is not cleared in between, so the second
        // list starts with these four entries.
        Assert.Equal(["a:created", "a:shown", "b:created", "b:shown"], journal);

        host.Step();
        Assert.Equal(
            ["a:created", "a:shown", "b:created", "b:shown", "a:first", "b:first", "a:frame", "b:frame", "a:after", "b:after"],
            journal);
    }

    [Fact]
    public void ScriptsAddedDuringTheBuildSeeTheirFieldsBeforeCreatedRuns()
    {
        string? seen = null;
        using var host = HostWithScene(
            (engine, journal) =>
            {
                var script = AddJournal(engine, journal, "a");
                // Set after AddJournal has returned, yet still in time: the scene build is itself
                // a batch, so created waits for the outer build and not just for the inner one.
                script.OnCreatedAction = s => seen = s.Label;
            },
            out _);

        host.LoadScene("Test");
        Assert.Equal("a", seen);
    }

    [Fact]
    public void HiddenAtLoadRunsCreatedOnlyWhenFirstShownAndFirstFrameAfterThat()
    {
        Journal? hidden = null;
        using var host = HostWithScene((engine, journal) => hidden = AddJournal(engine, journal, "h", active: false), out var journal);
        host.LoadScene("Test");
        host.Step();
        Assert.Empty(journal);

        // Showing the object runs created and shown inside this call, without waiting for a step.
        hidden!.SceneObject.SetActive(true);
        Assert.Equal(["h:created", "h:shown"], journal);
        host.Step();
        Assert.Equal(["h:created", "h:shown", "h:first", "h:frame", "h:after"], journal);

        journal.Clear();
        // The second round shows what happens only once: after hiding and showing again there is
        // no created and no first. The step taken while hidden adds nothing.
        hidden.SceneObject.SetActive(false);
        host.Step();
        hidden.SceneObject.SetActive(true);
        host.Step();
        Assert.Equal(["h:hidden", "h:shown", "h:frame", "h:after"], journal);
    }

    [Fact]
    public void ParentVisibilityDrivesChildrenShownAndHidden()
    {
        Journal? parent = null;
        using var host = HostWithScene(
            (engine, journal) =>
            {
                parent = AddJournal(engine, journal, "p");
                AddJournal(engine, journal, "c", parent: parent.SceneObject);
            },
            out var journal);
        host.LoadScene("Test");
        journal.Clear();

        // Hiding the parent changes the child's ActiveInHierarchy but leaves its own ActiveSelf
        // alone, which is why showing the parent again is enough to bring the child back.
        parent!.SceneObject.SetActive(false);
        Assert.Equal(["p:hidden", "c:hidden"], journal);
        Assert.False(host.Find("c")!.ActiveInHierarchy);
        Assert.True(host.Find("c")!.ActiveSelf);

        journal.Clear();
        parent.SceneObject.SetActive(true);
        Assert.Equal(["p:shown", "c:shown"], journal);
    }

    [Fact]
    public void ObjectCreatedMidFrameRunsCreatedAtOnceAndFirstFrameNextFrame()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        var spawner = AddJournal(host.Engine, journal, "spawner");
        var spawned = false;
        spawner.OnFrameAction = s =>
        {
            // Without this guard the second step would spawn another object and its entries would
            // break the second expected list.
            if (!spawned)
            {
                spawned = true;
                AddJournal(s.Engine, journal, "new");
            }
        };

        host.Step();
        // The new object gets created and shown in the middle of the spawner's frame hook, but no
        // first, frame or after until the next step. There its first comes ahead of spawner:frame,
        // because first-frame hooks run before the frame pass.
        Assert.Equal(["spawner:created", "spawner:shown", "spawner:first", "spawner:frame", "new:created", "new:shown", "spawner:after"], journal);

        journal.Clear();
        host.Step();
        Assert.Equal(["new:first", "spawner:frame", "new:frame", "spawner:after", "new:after"], journal);
    }

    [Fact]
    public void DestroyTakesEffectAtEndOfFrameButCountsAsAbsentAtOnce()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        // The victim is created before the killer, so its frame hook has already run when the
        // killer destroys it. It then misses the after pass, and hidden and destroyed come once
        // that pass is over.
        var victim = AddJournal(host.Engine, journal, "v");
        var killer = AddJournal(host.Engine, journal, "k");
        host.Step();
        journal.Clear();

        killer.OnFrameAction = s =>
        {
            s.Destroy(victim.SceneObject);
            // Checked inside the hook, before the frame ends: IsAlive is already false although
            // the destroyed hook has not run yet.
            Assert.False(victim.IsAlive());
            Assert.False(victim.SceneObject.IsAlive());
            s.Entries.Add("requested");
        };
        host.Step();

        Assert.Equal(["v:frame", "k:frame", "requested", "k:after", "v:hidden", "v:destroyed"], journal);
        Assert.DoesNotContain(victim.SceneObject, host.Engine.Objects);
    }

    [Fact]
    public void DestroyAfterDelayCountsGameSeconds()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        var victim = AddJournal(host.Engine, journal, "v");
        host.Engine.Destroy(victim.SceneObject, 1f);
        // At half speed one game second takes two real ones. After 1.9 real seconds 0.95 game
        // seconds have passed, and after 0.2 more it is 1.05, past the delay of 1.
        host.Time.TimeScale = 0.5f;

        host.Advance(1.9f);
        Assert.True(victim.IsAlive());
        host.Advance(0.2f);
        Assert.False(victim.IsAlive());
        Assert.Contains("v:destroyed", journal);
    }

    [Fact]
    public void AppPauseAndResumeReachShownScriptsOnly()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        AddJournal(host.Engine, journal, "shown");
        AddJournal(host.Engine, journal, "hidden", active: false);
        // Drops the created and shown entries of the visible script; the hidden one has written
        // nothing so far.
        journal.Clear();

        host.SetAppPaused(true);
        host.SetAppPaused(false);
        Assert.Equal(["shown:paused", "shown:resumed"], journal);
    }

    [Fact]
    public void AFailingHookIsLoggedAndTheFrameGoesOn()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost();
        var broken = AddJournal(host.Engine, journal, "broken");
        AddJournal(host.Engine, journal, "fine");
        // The broken script comes first, so fine:after proves both that the frame pass went on to
        // the next script and that the later after pass still ran.
        broken.OnFrameAction = _ => throw new InvalidOperationException("boom");
        host.Step();

        Assert.Contains("fine:after", journal);
        Assert.Contains(host.LogCapture.Entries, e => e.Level == Logging.LogLevel.Error && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void FindWithTagAnswersTheFirstShownObjectInCreationOrder()
    {
        using var host = new HeadlessHost();
        // The hidden object is the oldest with this tag, so it would be the answer if hidden
        // objects counted.
        var hidden = host.Engine.CreateObject("hidden");
        hidden.Tag = "Player";
        hidden.SetActive(false);
        var first = host.Engine.CreateObject("first");
        first.Tag = "Player";
        var second = host.Engine.CreateObject("second");
        second.Tag = "Player";

        Assert.Same(first, host.Engine.FindWithTag("Player"));
        // No step follows, so the next lookup shows that a destroyed object is passed over at once
        // and not at the end of the frame.
        host.Engine.Destroy(first);
        Assert.Same(second, host.Engine.FindWithTag("Player"));
        Assert.Null(host.Engine.FindWithTag("Enemy"));
    }

    [Fact]
    public void ComponentLookupSearchesTheObjectThenItsChildren()
    {
        using var host = new HeadlessHost();
        var root = host.Engine.CreateObject("root");
        var child = host.Engine.CreateObject("child", root);
        var grandchild = host.Engine.CreateObject("grandchild", child);
        var deep = grandchild.AddComponent<Journal>();

        // GetComponent looks at the object alone, while the InChildren form reaches the script two
        // levels down.
        Assert.Null(root.GetComponent<Journal>());
        Assert.Same(deep, root.GetComponentInChildren<Journal>());
        Assert.Same(deep, grandchild.GetComponentInParent<Journal>());
        // Hides the object in the middle: the grandchild's own flag is untouched, but it is no
        // longer shown, so the search skips it unless hidden objects are asked for.
        child.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Journal>());
        Assert.Same(deep, root.GetComponentInChildren<Journal>(includeHidden: true));
    }
}

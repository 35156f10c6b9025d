/*
 * Checks scene loading: when a requested load takes effect, what survives it, and what happens
 * when the scene is unknown. TwoScenes supplies a pair of scenes that both build a Keeper, so
 * loading the second one tests the single-instance rule along with the change of scene. Keeper's
 * registry is static and therefore carries over from test to test, so what it holds depends on
 * whether the earlier instance still counts as alive. The last two tests cover template copies and
 * reparenting.
 */
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Scenes;

namespace Gravesteel.Engine.Tests.Core;

// The single-instance registry is static, as the game's managers are; keep these tests off other threads.
[Collection(nameof(SingleInstanceCollection))]
public sealed class SceneLoadTests
{
    /// <summary>
    /// First gets index 0 and Second index 1, which the tests use as well as the names. The Keeper
    /// objects have different names so that a test can tell which one was kept.
    /// </summary>
    private static SceneCatalogue TwoScenes(List<string> journal) => new SceneCatalogue()
        .Add("First", engine =>
        {
            engine.CreateObject("keeper").AddComponent<Keeper>();
            var j = engine.CreateObject("first-object").AddComponent<Journal>();
            j.Entries = journal;
            j.Label = "first";
        })
        .Add("Second", engine =>
        {
            engine.CreateObject("keeper-duplicate").AddComponent<Keeper>();
            var j = engine.CreateObject("second-object").AddComponent<Journal>();
            j.Entries = journal;
            j.Label = "second";
        });

    [Fact]
    public void LoadRequestedInAHandlerTakesEffectAtTheEndOfTheFrameAndKeepsSurvivors()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(TwoScenes(journal));
        host.LoadScene(0);
        host.Step();
        var keeper = Keeper.Instance;
        Assert.NotNull(keeper);
        // Removes the entries from loading and the first step, so the expected list begins with
        // the frame that asks for the load.
        journal.Clear();

        var first = host.FindComponent<Journal>()!;
        first.OnFrameAction = s =>
        {
            // The call returns and the hook carries on: after-request and the after pass of the
            // old scene come before its objects are hidden and destroyed, and only then is the
            // second scene built.
            s.Engine.LoadScene("Second");
            s.Entries.Add("after-request");
        };
        host.Step();

        Assert.Equal(
            ["first:frame", "after-request", "first:after", "first:hidden", "first:destroyed", "second:created", "second:shown"],
            journal);
        Assert.Equal("Second", host.Engine.CurrentScene!.Name);
        Assert.Same(keeper, Keeper.Instance);
        Assert.True(keeper!.IsAlive());
        Assert.Null(host.Find("first-object"));
        // The second Keeper finds the registry taken and returns before KeepAcrossScenes. Its
        // object is gone by the end of the step, both from lookup and from the engine's own list.
        Assert.Null(host.Find("keeper-duplicate"));
        Assert.DoesNotContain(host.Engine.Objects, o => o.Name == "keeper-duplicate");
    }

    [Fact]
    public void AnInstanceWhoseObjectWasDestroyedCountsAsAbsentSoTheNextSceneRegistersItsOwn()
    {
        var journal = new List<string>();
        using var host = new HeadlessHost(TwoScenes(journal));
        host.LoadScene("First");
        var original = Keeper.Instance!;
        // No step follows, so Instance turning null shows that the registry goes by whether the
        // object is alive, not by whether it has been removed yet. That leaves the place free for
        // the Keeper of the second scene.
        host.Engine.Destroy(original.SceneObject);
        Assert.Null(Keeper.Instance);

        host.LoadScene("Second");
        Assert.NotNull(Keeper.Instance);
        Assert.NotSame(original, Keeper.Instance);
        Assert.Equal("keeper-duplicate", Keeper.Instance!.SceneObject.Name);
    }

    [Fact]
    public void TimeScaleOutlivesSceneLoads()
    {
        using var host = new HeadlessHost(TwoScenes([]));
        host.LoadScene(0);
        host.Time.TimeScale = 0f;
        host.LoadScene(1);
        Assert.Equal(0f, host.Time.TimeScale);
    }

    /// <summary>
    /// A null name selects the overload that takes an index, with 7, so one test covers both forms
    /// of the message.
    /// </summary>
    [Theory]
    [InlineData("Missing", "Scene \"Missing\" is not in the scene catalogue; staying in the current scene.")]
    [InlineData(null, "Scene 7 is not in the scene catalogue; staying in the current scene.")]
    public void UnknownSceneIsLoggedAndTheCurrentSceneStays(string? name, string expected)
    {
        using var host = new HeadlessHost(TwoScenes([]));
        host.LoadScene(0);
        var loaded = name is null ? host.Engine.LoadScene(7) : host.Engine.LoadScene(name);

        Assert.False(loaded);
        // Steps once to show that the refused request leaves nothing behind that would still
        // change the scene at the end of the frame.
        host.Step();
        Assert.Equal("First", host.Engine.CurrentScene!.Name);
        Assert.True(host.LogCapture.Contains(LogLevel.Error, expected));
        Assert.NotNull(host.Find("first-object"));
    }

    [Fact]
    public void AnIndexLeftFreeForALaterSceneLoadsNothing()
    {
        // Giving Far index 3 leaves 1 and 2 empty, and the next scene added without an index
        // follows the highest one and gets 4.
        var scenes = new SceneCatalogue().Add("Start", _ => { }).Add(3, "Far", _ => { }).Add("Next", _ => { });
        using var host = new HeadlessHost(scenes);
        host.LoadScene(0);

        Assert.Equal([0, 3, 4], scenes.Scenes.Select(s => s.Index));
        Assert.False(host.Engine.LoadScene(2));
        Assert.True(host.LogCapture.Contains(LogLevel.Error, "Scene 2 is not in the scene catalogue; staying in the current scene."));
        Assert.True(host.Engine.LoadScene(3));
        Assert.Equal("Far", host.Engine.CurrentScene!.Name);
        // An index already in use throws, unlike loading an empty one, which logs an error and
        // returns false.
        Assert.Throws<ArgumentException>(() => scenes.Add(3, "Again", _ => { }));
    }

    [Fact]
    public void TemplateCopiesAreIndependentAndReferToTheirOwnChildren()
    {
        using var host = new HeadlessHost();
        var template = new Template("Zombie", engine =>
        {
            var root = engine.CreateObject("Zombie");
            var hitBox = engine.CreateObject("HitBox", root);
            // Holds a reference to a child of the same copy. If two copies shared it, the second
            // Holder would point into the first copy's tree and the Same checks below would fail.
            root.AddComponent<Holder>().Held = hitBox;
            return root;
        });

        var a = host.Engine.Instantiate(template, new(1, 0, 0), System.Numerics.Quaternion.Identity);
        // The turn is there to show that a rotation does not shift the position asked for.
        var b = host.Engine.Instantiate(template, new(5, 0, 2), Transform.YawRotation(MathF.PI / 2));

        Assert.Same(a.FindChild("HitBox"), a.GetComponent<Holder>()!.Held);
        Assert.Same(b.FindChild("HitBox"), b.GetComponent<Holder>()!.Held);
        Assert.Equal(new System.Numerics.Vector3(5, 0, 2), b.Transform.Position);
        Assert.True(a.GetComponent<Holder>()!.IsShown);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPositionWhenAsked()
    {
        using var host = new HeadlessHost();
        var parent = host.Engine.CreateObject("parent");
        parent.Transform.Position = new(10, 0, 0);
        var kept = host.Engine.CreateObject("kept");
        kept.Transform.Position = new(1, 2, 3);
        var moved = host.Engine.CreateObject("moved");
        moved.Transform.Position = new(1, 2, 3);

        // The parent stands at x 10. Keeping the world position turns x 1 into a local 1 - 10 =
        // -9; not keeping it leaves the local 1, which puts the object at 10 + 1 = 11 in the
        // world.
        kept.SetParent(parent, keepWorldPosition: true);
        moved.SetParent(parent, keepWorldPosition: false);

        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), kept.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(-9, 2, 3), kept.Transform.LocalPosition);
        Assert.Equal(new System.Numerics.Vector3(11, 2, 3), moved.Transform.Position);
    }

    private sealed class Holder : Script
    {
        public SceneObject? Held { get; set; }
    }
}

/*
 * Checks that InstantiateReusable hides a copy when its lifetime ends and hands it out again
 * instead of building a new one. The template counts its builds and ShowCounter counts its shows,
 * which together tell reuse from rebuilding. The second test sets the limit: a copy does not
 * outlive its scene.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Scenes;

namespace Gravesteel.Engine.Tests.Core;

public sealed class ReusableCopyTests
{
    [Fact]
    public void A_copy_hides_after_its_lifetime_and_is_shown_again_at_the_next_place()
    {
        using var host = new HeadlessHost();
        var built = 0;
        var template = new Template("Spark", e =>
        {
            built++;
            var o = e.CreateObject("Spark");
            o.AddComponent<ShowCounter>();
            return o;
        });

        var first = host.Engine.InstantiateReusable(template, new Vector3(1f, 0f, 0f), Quaternion.Identity, 0.5f);
        var second = host.Engine.InstantiateReusable(template, new Vector3(2f, 0f, 0f), Quaternion.Identity, 0.5f);
        Assert.NotSame(first, second);

        host.Advance(0.55f);
        Assert.False(first.ActiveSelf);
        Assert.False(second.ActiveSelf);

        var third = host.Engine.InstantiateReusable(template, new Vector3(3f, 0f, 0f), Quaternion.Identity, 0.5f);
        // Both copies are hidden by now, so either may be picked; the test leaves the choice open.
        Assert.True(ReferenceEquals(third, first) || ReferenceEquals(third, second));
        Assert.True(third.ActiveInHierarchy);
        Assert.Equal(new Vector3(3f, 0f, 0f), third.Transform.Position);
        // Shown once when built and once when reused, while built stays at 2 because no third
        // object was made.
        Assert.Equal(2, third.GetComponent<ShowCounter>()!.Shows);
        Assert.Equal(2, built);

        // Its old hide time is spent: it stays up for its new lifetime.
        host.Advance(0.3f);
        // 0.3 of the new 0.5 seconds have passed; after the next 0.3 it is 0.6 and the copy is
        // hidden.
        Assert.True(third.ActiveSelf);
        host.Advance(0.3f);
        Assert.False(third.ActiveSelf);
    }

    [Fact]
    public void Copies_are_not_carried_into_the_next_scene()
    {
        var scenes = new SceneCatalogue().Add("A", _ => { }).Add("B", _ => { });
        using var host = new HeadlessHost(scenes);
        host.LoadScene("A");
        host.Step();
        var template = new Template("Spark", e => e.CreateObject("Spark"));
        var old = host.Engine.InstantiateReusable(template, Vector3.Zero, Quaternion.Identity, 0.1f);
        // Lets the copy's 0.1 seconds run out first, so it is waiting for reuse when the scene
        // changes.
        host.Advance(0.2f);

        host.LoadScene("B");
        host.Step();
        var fresh = host.Engine.InstantiateReusable(template, Vector3.Zero, Quaternion.Identity, 0.1f);

        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, fresh);
        Assert.True(fresh.ActiveInHierarchy);
    }

    private sealed class ShowCounter : Script
    {
        public int Shows { get; private set; }

        protected override void OnShown() => Shows++;
    }
}

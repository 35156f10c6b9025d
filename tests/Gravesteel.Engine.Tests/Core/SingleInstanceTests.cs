/*
 * Checks that a single-instance registry stops reporting a destroyed script, does not keep it
 * reachable, and then accepts a successor.
 */
using System.Runtime.CompilerServices;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Engine.Tests.Core;

public sealed class SingleInstanceTests
{
    [Fact]
    public void A_destroyed_instance_is_absent_and_not_kept_in_memory()
    {
        var registry = new SingleInstance<Manager>();
        using var host = new HeadlessHost();
        // Only a weak reference comes back, so this method holds nothing that would keep the
        // destroyed script alive.
        var gone = RegisterAndDestroy(host, registry);

        Assert.Null(registry.Current);
        // The second collection reclaims objects that were still waiting for their finalizer
        // during the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The engine has dropped the destroyed object; only the registry could still hold it.
        Assert.False(gone.TryGetTarget(out _));

        var next = host.Engine.CreateObject("next").AddComponent<Manager>();
        Assert.True(registry.Register(next));
        Assert.Same(next, registry.Current);
    }

    /// <summary>
    /// Kept out of line so that the strong local dies with this frame; inlined, it could live on in
    /// the caller and keep the script reachable.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference<Manager> RegisterAndDestroy(HeadlessHost host, SingleInstance<Manager> registry)
    {
        var first = host.Engine.CreateObject("first").AddComponent<Manager>();
        Assert.True(registry.Register(first));
        host.Engine.Destroy(first.SceneObject);
        host.Step();
        return new WeakReference<Manager>(first);
    }

    private sealed class Manager : Script
    {
    }
}

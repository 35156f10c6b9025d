/*
 * Puts colliders into a headless engine, each on its own object beside a script that lists the
 * colliders it was told had entered. A test places shapes with Sphere and Box, steps the engine
 * with Frames, then reads HeardBy to see what one side was told. The recorder can also throw from
 * its hook, to test how the engine takes a broken script.
 */
using System.Numerics;
using Gravesteel.Engine.Hosting;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Objects;
using Gravesteel.Engine.Physics;

namespace Gravesteel.Engine.Tests.Physics;

/// <summary>An engine for trigger tests, its log captured, with helpers that place shapes.</summary>
internal sealed class TriggerRig
{
    public TriggerRig()
    {
        Engine = host.Engine;
    }

    private readonly HeadlessHost host = new();

    public CaptureLogSink Capture => host.LogCapture;

    public GameEngine Engine { get; }

    public SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, bool trigger = false)
    {
        var o = Engine.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<ContactRecorder>();
        return o.AddComponent(new SphereCollider { Radius = radius, IsTrigger = trigger });
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = Engine.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<ContactRecorder>();
        return o.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.RunFrame(1f / 60f);
        }
    }

    /// <summary>
    /// Returns the recorder's own list, so it grows with later frames. The collider must come from
    /// Sphere or Box, which add the recorder.
    /// </summary>
    public static List<Collider> HeardBy(Collider collider) => collider.SceneObject.GetComponent<ContactRecorder>()!.Entered;
}

/// <summary>Remembers every collider its object was told it started touching.</summary>
internal sealed class ContactRecorder : Script
{
    public List<Collider> Entered { get; } = [];

    public bool Throws { get; set; }

    protected override void OnTriggerEntered(Collider other)
    {
        // Recorded before the throw, so a throwing hook still shows that it was called.
        Entered.Add(other);
        if (Throws)
        {
            throw new InvalidOperationException("hook broke");
        }
    }
}

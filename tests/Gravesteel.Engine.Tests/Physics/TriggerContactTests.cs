/*
 * Checks when the trigger system starts and ends contacts, who is told, and that its fast search
 * agrees with testing each pair. TriggerRig creates an engine with colliders that carry a
 * ContactRecorder; tests move or switch them, run frames, then read the entries heard and the
 * contact count. Entries pile up over a test, so a second entry by the same collider appears as a
 * second element, while the end of a contact shows only in the count. The crowd test uses the
 * exact overlap test as its reference, and the last test drives the system directly to measure
 * allocations.
 */
using System.Numerics;
using Gravesteel.Engine.Logging;
using Gravesteel.Engine.Physics;

namespace Gravesteel.Engine.Tests.Physics;

public sealed class TriggerContactTests
{
    /// <summary>
    /// A unit box at Far has its closest face at x = 4.5, clear of the door at the origin. At Near
    /// that face is at x = 0.1, inside the door.
    /// </summary>
    private static readonly Vector3 Far = new(5, 0, 0);
    private static readonly Vector3 Near = new(0.6f, 0, 0);

    [Fact]
    public void ContactIsEnteredOncePerEntryAndEachSideHearsTheOther()
    {
        var rig = new TriggerRig();
        var trigger = rig.Sphere("door", Vector3.Zero, trigger: true);
        var body = rig.Box("player", Far, Vector3.One);

        rig.Frames(1);
        Assert.Empty(TriggerRig.HeardBy(trigger));

        body.Transform.Position = Near;
        // Thirty frames at rest must give one entry, not thirty.
        rig.Frames(30);
        Assert.Equal([body], TriggerRig.HeardBy(trigger));
        Assert.Equal([trigger], TriggerRig.HeardBy(body));
        Assert.Equal(1, rig.Engine.Triggers.ContactCount);

        body.Transform.Position = Far;
        // The gap needs a frame of its own: contacts are compared from frame to frame, so moving
        // away and back between two frames would not count as leaving.
        rig.Frames(1);
        Assert.Equal(0, rig.Engine.Triggers.ContactCount);
        body.Transform.Position = Near;
        rig.Frames(5);
        Assert.Equal([body, body], TriggerRig.HeardBy(trigger));
        Assert.Equal([trigger, trigger], TriggerRig.HeardBy(body));
    }

    [Theory]
    [InlineData("other collider disabled")]
    [InlineData("trigger disabled")]
    [InlineData("other object hidden")]
    [InlineData("parent of the trigger hidden")]
    public void ContactEndsWhileAColliderIsOffAndEntersAgainAfter(string how)
    {
        var rig = new TriggerRig();
        var holder = rig.Engine.CreateObject("holder");
        var trigger = rig.Sphere("door", Vector3.Zero, trigger: true);
        // The trigger hangs under the holder so that the last case can hide it through its parent,
        // leaving its own switches alone.
        trigger.SceneObject.SetParent(holder);
        var body = rig.Box("player", Near, Vector3.One);
        rig.Frames(2);

        // Nothing moves in this test. The contact must end because a collider is off and count as
        // a new entry once it is on again, which gives two entries on each side.
        Switch(false);
        rig.Frames(3);
        Assert.Equal(0, rig.Engine.Triggers.ContactCount);
        Switch(true);
        rig.Frames(3);

        Assert.Equal([body, body], TriggerRig.HeardBy(trigger));
        Assert.Equal([trigger, trigger], TriggerRig.HeardBy(body));

        void Switch(bool on)
        {
            switch (how)
            {
                case "other collider disabled": body.Enabled = on; break;
                case "trigger disabled": trigger.Enabled = on; break;
                case "other object hidden": body.SceneObject.SetActive(on); break;
                default: holder.SetActive(on); break;
            }
        }
    }

    /// <summary>
    /// Only an ancestor of the trigger changes; its shape must still follow, whether or not the trigger's own
    /// world placement was read in between (a cached shape must not outlive its ancestors' moves).
    /// </summary>
    [Theory]
    [InlineData("grandparent moved", false)]
    [InlineData("grandparent moved", true)]
    [InlineData("grandparent turned", false)]
    [InlineData("grandparent scaled", true)]
    [InlineData("parent moved onto another root", false)]
    [InlineData("parent moved onto another root", true)]
    public void ATriggerFollowsItsAncestors(string change, bool readBetween)
    {
        var rig = new TriggerRig();
        var grandparent = rig.Engine.CreateObject("grandparent");
        var parent = rig.Engine.CreateObject("parent", grandparent);
        parent.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        var trigger = rig.Sphere("blade", Vector3.Zero, radius: 0.3f, trigger: true);
        // Keeps the local offset of zero, so the trigger jumps to its parent at (0, 0, 2). Keeping
        // the world position would leave it at the origin, and the targets below would be wrong.
        trigger.SceneObject.SetParent(parent, keepWorldPosition: false);
        var otherRoot = rig.Engine.CreateObject("other root");
        otherRoot.Transform.Position = new Vector3(0f, 0f, 20f);

        // The body sits where the trigger lands after the change, out of its reach before.
        var target = change switch
        {
            "grandparent moved" => new Vector3(5f, 0f, 2f),
            "grandparent turned" => new Vector3(2f, 0f, 0f),
            "grandparent scaled" => new Vector3(0f, 0f, 6f),
            _ => new Vector3(0f, 0f, 22f),
        };
        var body = rig.Sphere("body", target, radius: 0.3f);
        // These frames let the system work out the trigger's shape at its old place, so that a
        // shape kept too long would be caught after the change.
        rig.Frames(2);
        Assert.Empty(TriggerRig.HeardBy(trigger));

        switch (change)
        {
            case "grandparent moved": grandparent.Transform.Position = new Vector3(5f, 0f, 0f); break;
            // A quarter turn about Y carries +Z to +X, so the trigger goes from (0, 0, 2) to (2,
            // 0, 0).
            case "grandparent turned": grandparent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); break;
            case "grandparent scaled": grandparent.Transform.LocalScale = new Vector3(3f); break;
            default: parent.SetParent(otherRoot, keepWorldPosition: false); break;
        }

        if (readBetween)
        {
            // Read only for its side effect: it may bring the transform's stored placement up to
            // date, and the collider must still see that its own shape is old.
            _ = trigger.Transform.Position;
        }

        // A single frame has to be enough; a shape that followed one frame late would fail.
        rig.Frames(1);
        Assert.Equal([body], TriggerRig.HeardBy(trigger));
    }

    [Fact]
    public void DestroyedObjectEndsItsContacts()
    {
        var rig = new TriggerRig();
        var trigger = rig.Sphere("door", Vector3.Zero, trigger: true);
        var first = rig.Box("player", Near, Vector3.One);
        rig.Frames(2);

        rig.Engine.Destroy(first.SceneObject);
        rig.Frames(1);
        Assert.Equal(0, rig.Engine.Triggers.ContactCount);
        // Only the door is left, so the destroyed object's collider was dropped from the system as
        // well as from the contact.
        Assert.Equal(1, rig.Engine.Triggers.ColliderCount);

        var second = rig.Box("player again", Near, Vector3.One);
        rig.Frames(2);
        // The new box stands where the old one stood but is a different collider, so it enters
        // afresh. The first entry stays in the record after its object is destroyed.
        Assert.Equal([first, second], TriggerRig.HeardBy(trigger));
    }

    /// <summary>
    /// One trigger is enough, and two triggers still give each side one call, not two. Colliders on
    /// the same object never report to each other, even when both are triggers.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, 0)]
    [InlineData(true, false, false, 1)]
    [InlineData(false, true, false, 1)]
    [InlineData(true, true, false, 1)]
    [InlineData(true, true, true, 0)]
    public void OnlyPairsWithATriggerOnTwoObjectsReport(bool firstIsTrigger, bool secondIsTrigger, bool sameObject, int expectedCalls)
    {
        var rig = new TriggerRig();
        var first = rig.Sphere("a", Vector3.Zero, trigger: firstIsTrigger);
        var second = sameObject
            ? first.SceneObject.AddComponent(new BoxCollider { IsTrigger = secondIsTrigger })
            : rig.Box("b", Near, Vector3.One, trigger: secondIsTrigger);

        rig.Frames(5);

        Assert.Equal(expectedCalls, TriggerRig.HeardBy(first).Count);
        Assert.Equal(expectedCalls, TriggerRig.HeardBy(second).Count);
    }

    /// <summary>
    /// A layer is a bit number from 0 to 31, and the mask holds one bit for each layer it takes. On
    /// layer 2 with mask 1 &lt;&lt; 1, the first takes layer 1 but not its own layer, so a second
    /// on layer 1 touches and one on layer 2 does not. Layer 31 uses the top bit, and a mask of 0
    /// takes nothing.
    /// </summary>
    [Theory]
    [InlineData(0, uint.MaxValue, 0, uint.MaxValue, 1)]
    [InlineData(2, 1u << 1, 1, uint.MaxValue, 1)]
    [InlineData(2, 1u << 1, 2, uint.MaxValue, 0)]
    [InlineData(2, uint.MaxValue, 2, ~(1u << 2), 0)]
    [InlineData(31, 1u << 5, 5, 1u << 31, 1)]
    [InlineData(3, 0u, 3, uint.MaxValue, 0)]
    public void LayersTouchOnlyWhenEachSideTakesTheOther(int firstLayer, uint firstTouches, int secondLayer, uint secondTouches, int expectedCalls)
    {
        var rig = new TriggerRig();
        var first = rig.Sphere("a", Vector3.Zero, trigger: true);
        var second = rig.Box("b", Near, Vector3.One);
        first.Layer = firstLayer;
        first.TouchesLayers = firstTouches;
        second.Layer = secondLayer;
        second.TouchesLayers = secondTouches;

        rig.Frames(3);

        Assert.Equal(expectedCalls, TriggerRig.HeardBy(first).Count);
        Assert.Equal(expectedCalls, rig.Engine.Triggers.ContactCount);
    }

    [Fact]
    public void HookThatThrowsIsLoggedAndEveryOtherComponentStillHears()
    {
        var rig = new TriggerRig();
        var trigger = rig.Sphere("door", Vector3.Zero, trigger: true);
        trigger.SceneObject.GetComponent<ContactRecorder>()!.Throws = true;
        // Sits on the same object as the recorder that throws, so it hears the entry only if the
        // exception is caught for each component and not for the whole object.
        var second = trigger.SceneObject.AddComponent<ContactRecorder>();
        var body = rig.Box("player", Near, Vector3.One);

        rig.Frames(3);

        Assert.Equal([body], TriggerRig.HeardBy(trigger));
        Assert.Equal([body], second.Entered);
        Assert.Equal([trigger], TriggerRig.HeardBy(body));
        // Still one error after three frames: a failed hook does not make the contact enter again.
        Assert.Equal(1, rig.Capture.Count(LogLevel.Error));
        Assert.True(rig.Capture.Contains(LogLevel.Error, "ContactRecorder on \"door\": trigger entered failed: InvalidOperationException: hook broke"));
    }

    /// <summary>
    /// The trailing number sets how many of the 60 colliders are triggers: every 3rd gives 20,
    /// every 30th gives 2 and every 12th gives 5. Rows without it use 3.
    /// </summary>
    [Theory]
    [InlineData("a small mixed crowd", 7, 6f, 3f, 0f, false)]
    [InlineData("a tight pile", 11, 1f, 1f, 0f, false)]
    [InlineData("large shapes among small ones", 3, 10f, 10f, 0.2f, false)]
    [InlineData("a spread wider than the grid", 5, 400f, 300f, 0.05f, false)]
    [InlineData("a few layers", 13, 4f, 3f, 0.1f, true)]

    // Few triggers make few pairs that can touch, which are then tested without the grid's cells.
    [InlineData("two triggers among bodies", 17, 6f, 3f, 0f, false, 30)]
    [InlineData("two triggers among large bodies", 19, 10f, 10f, 0.3f, false, 30)]
    [InlineData("few triggers and a few layers", 23, 4f, 3f, 0.1f, true, 12)]
    public void ContactsAndEntriesMatchEveryPairTestedOneByOneWhileThingsMove(string name, int seed, float spreadX, float spreadZ, float largeShare, bool layered, int triggerEvery = 3)
    {
        var rig = new TriggerRig();
        // The fixed seed makes a failure repeatable. Each draw shifts all later ones, so adding,
        // removing or reordering a draw changes the whole scene of every row.
        var random = new Random(seed);
        var colliders = new List<Collider>();
        for (var i = 0; i < 60; i++)
        {
            // Every fourth one roams the whole spread; the rest keep to a busy middle.
            var roams = i % 4 == 0;
            var x = roams ? spreadX : MathF.Min(spreadX, 6f);
            var z = roams ? spreadZ : MathF.Min(spreadZ, 3f);
            var position = new Vector3(Next(-x, x), Next(-1f, 1f), Next(-z, z));
            // With a share of 0 this never grows a shape, because NextDouble is never below 0. A
            // grown sphere can have a radius of nearly 12.
            var grow = random.NextDouble() < largeShare ? 12f : 1f;
            Collider collider = i % 2 == 0
                ? rig.Sphere($"s{i}", position, Next(0.2f, 1f) * grow, trigger: i % triggerEvery == 0)
                : rig.Box($"b{i}", position, new Vector3(Next(0.3f, 2f), Next(0.3f, 2f), Next(0.3f, 2f)) * grow, trigger: i % triggerEvery == 0);
            collider.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Next(0f, 6f), Next(0f, 6f), Next(0f, 6f));
            if (layered)
            {
                // More kinds than the grid tells apart, so the shared kind is exercised too.
                collider.Layer = random.Next(4);
                // One in three takes every layer. The others get a random mask over layers 0 to 3,
                // which can be 0 and then touches nothing.
                collider.TouchesLayers = random.Next(3) == 0 ? uint.MaxValue : (uint)random.Next(16);
            }

            colliders.Add(collider);
        }

        // Pairs overlapping in the previous frame, as list indices with the smaller first, so each
        // pair has one form and can be looked up in the next frame.
        var touching = new HashSet<(int, int)>();
        var busiest = 0;
        for (var frame = 0; frame < 40; frame++)
        {
            for (var i = 0; i < colliders.Count; i++)
            {
                var collider = colliders[i];
                // Four in five move on every frame. Every fifth stays in place and changes shape
                // on frames 3, 10, 17 and so on.
                if (i % 5 != 0)
                {
                    collider.Transform.Position += new Vector3(Next(-0.4f, 0.4f), 0f, Next(-0.2f, 0.2f));
                }
                else if (frame % 7 == 3)
                {
                    // Some stand still and only change shape now and then: their cached world shape must follow.
                    if (collider is SphereCollider sphere)
                    {
                        sphere.Radius = Next(0.2f, 1.2f);
                    }
                    else if (collider is BoxCollider box)
                    {
                        box.Center = new Vector3(Next(-0.5f, 0.5f), 0f, Next(-0.5f, 0.5f));
                    }
                }
            }

            // Recorders keep everything since the start, so the count before the frame is
            // subtracted to leave just this frame's calls.
            var heardBefore = 0;
            foreach (var collider in colliders)
            {
                heardBefore += TriggerRig.HeardBy(collider).Count;
            }

            rig.Frames(1);
            var now = new HashSet<(int, int)>();
            // The reference result: each pair is tested once with the same rules, namely at least
            // one trigger, layers that take each other, and an exact overlap. It runs after the
            // frame, while the shapes still stand as the frame saw them.
            for (var i = 0; i < colliders.Count; i++)
            {
                for (var j = i + 1; j < colliders.Count; j++)
                {
                    var a = colliders[i];
                    var b = colliders[j];
                    var layersMeet = (a.TouchesLayers & (1u << b.Layer)) != 0 && (b.TouchesLayers & (1u << a.Layer)) != 0;
                    if ((a.IsTrigger || b.IsTrigger) && layersMeet && TriggerSystem.Overlaps(a, b))
                    {
                        now.Add((i, j));
                    }
                }
            }

            var entering = now.Count(pair => !touching.Contains(pair));
            var heard = -heardBefore;
            foreach (var collider in colliders)
            {
                heard += TriggerRig.HeardBy(collider).Count;
            }

            Assert.True(now.Count == rig.Engine.Triggers.ContactCount, $"{name}, frame {frame}: {rig.Engine.Triggers.ContactCount} contacts, {now.Count} pairs overlap");
            // Both sides hear an entry, so 3 new pairs make 6 calls. Pairs that stay or part make
            // none.
            Assert.True(2 * entering == heard, $"{name}, frame {frame}: {heard} hooks heard, {entering} pairs entered");
            touching = now;
            busiest = Math.Max(busiest, now.Count);
        }

        // Guards against a scene so sparse that the comparisons would pass with next to nothing
        // touching.
        Assert.True(busiest > 5, $"{name}: only {busiest} contacts at most");

        float Next(float low, float high) => low + ((float)random.NextDouble() * (high - low));
    }

    [Fact]
    public void SteadyStepsDoNotAllocate()
    {
        var rig = new TriggerRig();
        var colliders = new List<Collider>();
        for (var i = 0; i < 40; i++)
        {
            var position = new Vector3(i * 0.7f, 0, (i % 4) * 0.5f);
            // Objects are made without a ContactRecorder, whose growing list of entries would
            // allocate and spoil the measurement.
            var collider = i % 2 == 0
                ? (Collider)rig.Engine.CreateObject($"s{i}").AddComponent(new SphereCollider { IsTrigger = i % 4 == 0 })
                : rig.Engine.CreateObject($"b{i}").AddComponent(new BoxCollider { IsTrigger = i % 3 == 0 });
            collider.Transform.Position = position;
            colliders.Add(collider);
        }

        var triggers = rig.Engine.Triggers;

        void Run(int steps)
        {
            for (var step = 0; step < steps; step++)
            {
                for (var i = 0; i < colliders.Count; i++)
                {
                    // Each swings back and forth across its neighbours, so the sweep order and contacts keep changing.
                    var swing = MathF.Sin((step * 0.1f) + i) * 1.5f;
                    colliders[i].Transform.Position = new Vector3((i * 0.7f) + swing, 0, (i % 4) * 0.5f);
                }

                triggers.Step();
            }
        }

        // Positions depend on the step number alone and each run starts at 0, so the second run
        // repeats the first. Any buffer the system needs has already reached its size when the
        // measuring starts.
        Run(300);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(300);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Without contacts at the end, the zero above could come from a run in which nothing
        // touched.
        Assert.True(triggers.ContactCount > 0);
    }
}

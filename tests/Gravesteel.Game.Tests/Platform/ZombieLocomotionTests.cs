/*
 * Checks how ZombieLocomotion walks a zombie towards the player, keeps a crowd apart and reacts to
 * hits. Scenes hold a bare player object and zombies built by the Zombie helper, and the tests
 * compare positions after a set time. The crowd tests freeze the zombies and compare CrowdPush
 * with a plain sum over all pairs, so the faster grid search is held to the simple rule. One more
 * test requires a crowded frame to allocate no memory.
 */
using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Rendering;
using Gravesteel.Game.Gameplay;

namespace Gravesteel.Game.Tests.Platform;

public sealed class ZombieLocomotionTests
{
    /// <summary>
    /// The normal secondary colour of each test zombie. A hit turns it white, and seeing this
    /// colour again means the flash is over.
    /// </summary>
    private static readonly Colour Cloth = Colour.FromHex("#4E5A48");

    /// <summary>
    /// States a zombie can be in; the test sets up each one and expects movement only for Chasing.
    /// </summary>
    public enum Situation
    {
        Chasing,
        InRange,
        Dead,
        Hidden,
    }

    [Theory]
    [InlineData(Situation.Chasing, 1.1f)]
    [InlineData(Situation.InRange, 0f)]
    [InlineData(Situation.Dead, 0f)]
    [InlineData(Situation.Hidden, 0f)]
    public void Only_a_chasing_zombie_walks_along_its_facing(Situation situation, float expectedSpeed)
    {
        // At 1.2 units the zombie is close enough to stop. From 10 units, a second at 1.1 leaves
        // it at about 8.9, still far from that range.
        var start = situation == Situation.InRange ? new Vector3(0f, 0f, 1.2f) : new Vector3(0f, 0f, 10f);
        ZombieLocomotion? zombie = null;
        using var host = PlatformRig.Host(e =>
        {
            Player(e);
            zombie = Zombie(e, start, speed: 1.1f);
            if (situation == Situation.Dead)
            {
                // Set while the scene is built, so the zombie is dead from its first frame.
                zombie.SceneObject.GetComponent<ZombieAI>()!.totalHealth = 0f;
            }
        });
        // One frame runs before hiding, and the starting position is read after it, so that
        // frame's step is not counted in the distance.
        host.Step();
        if (situation == Situation.Hidden)
        {
            zombie!.SceneObject.SetActive(false);
        }

        var before = zombie!.Transform.Position;
        host.Advance(1f);

        // The player stands at the origin and the zombie on +Z, so walking towards the player
        // lowers Z.
        var travelled = before.Z - zombie.Transform.Position.Z;
        Assert.Equal(expectedSpeed, travelled, 0.01f);
        Assert.Equal(before.X, zombie.Transform.Position.X, 1e-4f);
        if (situation != Situation.Hidden)
        {
            Assert.Equal(expectedSpeed, zombie.SceneObject.GetComponent<AnimationController>()!.GetFloat("Speed"), 0.01f);
        }
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(0.7f)]
    public void Each_kind_walks_at_its_own_speed(float speed)
    {
        ZombieLocomotion? zombie = null;
        using var host = PlatformRig.Host(e =>
        {
            Player(e);
            zombie = Zombie(e, new Vector3(10f, 0f, 0f), speed);
        });

        host.Advance(1f);

        // Approaching along X this time: at speed 2 it ends near 8, at 0.7 near 9.3.
        Assert.Equal(10f - speed, zombie!.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void Two_stacked_zombies_move_apart_while_they_chase()
    {
        ZombieLocomotion? first = null;
        ZombieLocomotion? second = null;
        using var host = PlatformRig.Host(e =>
        {
            Player(e);
            first = Zombie(e, new Vector3(0f, 0f, 12f), 1.1f);
            // Exactly the same spot as the first, so there is no offset to push along and the pair
            // has to be split some other way.
            second = Zombie(e, new Vector3(0f, 0f, 12f), 1.1f);
        });

        host.Advance(1.5f);

        var apart = PlatformRig.Flat(first!.Transform.Position, second!.Transform.Position);
        Assert.InRange(apart, 0.5f, 0.85f);
        // 1.5 seconds at 1.1 is 1.65 units, from 12 to about 10.35, so being below 11 shows that
        // separating did not stop the chase.
        Assert.True(first.Transform.Position.Z < 11f && second.Transform.Position.Z < 11f);
    }

    [Fact]
    public void Zombies_out_of_each_others_reach_are_not_pushed()
    {
        var zombies = new List<ZombieLocomotion>();
        using var host = PlatformRig.Host(e =>
        {
            Player(e);
            for (var i = 0; i < 30; i++)
            {
                // 30 zombies on a circle of radius 12 stand about 2.5 units apart, and still about
                // 2.3 after walking in to 10.9, so a push would show up as a wrong distance.
                var angle = i * MathF.Tau / 30f;
                zombies.Add(Zombie(e, new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * 12f, 1.1f));
            }
        });

        host.Advance(1f);

        foreach (var zombie in zombies)
        {
            Assert.Equal(12f - 1.1f, zombie.Transform.Position.Length(), 0.02f);
        }
    }

    /// <summary>
    /// Seed, half the width of the square the crowd is scattered over, and how many zombies are
    /// moved far away. 80 zombies in a spread of 0.6 make a very dense crowd.
    /// </summary>
    [Theory]
    [InlineData(1, 3f, 0)]
    [InlineData(2, 0.6f, 0)]
    [InlineData(3, 6f, 4)]
    public void Each_push_is_the_sum_over_every_zombie_within_reach(int seed, float spread, int farAway)
    {
        var random = new Random(seed);
        var zombies = new List<ZombieLocomotion>();
        using var host = PlatformRig.Host(e =>
        {
            Player(e);
            for (var i = 0; i < 80; i++)
            {
                // Next gives -1 to 1, so a spread of 3 places zombies at X -3..3 and Z 27..33.
                var at = new Vector3(Next() * spread, 0f, 30f + (Next() * spread));
                if (i < farAway)
                {
                    // A few strays far off make the grid's cells grow.
                    at += new Vector3(900f * (i + 1), 0f, -700f * i);
                }

                var zombie = Zombie(e, at, 0f);
                // With both speeds zero nobody moves, so the positions read by the check are the
                // ones the push was worked out from.
                zombie.separationSpeed = 0f;
                zombie.separationRadius = 0.5f + ((float)random.NextDouble() * 0.6f);
                zombies.Add(zombie);
            }
        });

        host.Advance(0.1f);

        var pushed = 0;
        foreach (var zombie in zombies)
        {
            var expected = Vector3.Zero;
            var here = zombie.Transform.Position;
            foreach (var other in zombies)
            {
                if (ReferenceEquals(other, zombie))
                {
                    continue;
                }

                // The reach of a pair is the mean of the two radii, so 0.5 and 1.1 give 0.8,
                // whichever zombie is asked.
                var reach = (zombie.separationRadius + other.separationRadius) * 0.5f;
                var offset = here - other.Transform.Position;
                offset.Y = 0f;
                var distance = offset.Length();
                if (distance < reach)
                {
                    // A unit vector away from the other zombie, weighted from 1 when touching down
                    // to 0 at the reach. With a reach of 0.8 and a distance of 0.2 the weight is
                    // 0.75.
                    expected += offset / distance * ((reach - distance) / reach);
                }
            }

            var actual = zombie.CrowdPush();
            // The grid may add up the pushes in another order, which changes the last bits of a
            // float sum, so the two are compared by distance.
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"push {actual}, expected {expected}");
            pushed += expected == Vector3.Zero ? 0 : 1;
        }

        // Without this the test could pass on a scattered crowd in which both sides are zero
        // throughout.
        Assert.True(pushed > 10, $"only {pushed} zombies were crowded");

        float Next() => ((float)random.NextDouble() * 2f) - 1f;
    }

    /// <summary>
    /// Layouts that reach the grid's edge cases: zombies exactly on cell borders (the cells are as wide as the
    /// reach), a whole crowd in one cell, runs of candidates longer than the pair loop's vector, zombies stacked on
    /// one spot in the middle of a crowd, and zombies with no reach among others.
    /// </summary>
    [Theory]
    [InlineData("on cell borders")]
    [InlineData("all in one cell")]
    [InlineData("a long row")]
    [InlineData("stacked in a crowd")]
    [InlineData("some without reach")]
    public void Each_push_matches_a_full_scan_in_layouts_at_the_grids_edges(string layout)
    {
        var zombies = new List<ZombieLocomotion>();
        using var host = PlatformRig.Host(e =>
        {
            Player(e);
            // The name's length gives the same seed on each run; a string's hash code would not,
            // as .NET varies it between processes.
            var random = new Random(layout.Length);
            for (var i = 0; i < 48; i++)
            {
                // Spots for 48 zombies. The border layout is a grid 7 wide with steps of 0.8. The
                // long row has steps of 0.05, so with a reach of 0.8 up to 15 neighbours count on
                // each side. The stacked layout puts three on each spot: 0, 1 and 2 share the
                // first, and 3 to 5 stand 0.3 further along X.
                var at = layout switch
                {
                    "on cell borders" => new Vector3(0.8f * (i % 7), 0f, 30f + (0.8f * (i / 7))),
                    "all in one cell" => new Vector3((float)random.NextDouble() * 0.3f, 0f, 30f + ((float)random.NextDouble() * 0.3f)),
                    "a long row" => new Vector3(0.05f * i, 0f, 30f + (0.01f * (i % 3))),
                    "stacked in a crowd" => new Vector3(0.3f * (i / 3 % 4), 0f, 30f + (0.3f * (i / 12))),
                    _ => new Vector3((float)random.NextDouble() * 2f, 0f, 30f + ((float)random.NextDouble() * 2f)),
                };
                var zombie = Zombie(e, at, 0f);
                zombie.separationSpeed = 0f;
                // A zero radius does not switch pushing off by itself: 0 beside 0.9 still gives a
                // reach of 0.45, and only two zeros give none.
                zombie.separationRadius = layout switch
                {
                    "on cell borders" => i % 2 == 0 ? 0.8f : 1.6f,
                    "some without reach" => i % 3 == 0 ? 0f : 0.9f,
                    _ => 0.8f,
                };
                zombies.Add(zombie);
            }
        });

        host.Advance(0.1f);

        var pushed = 0;
        foreach (var zombie in zombies)
        {
            var expected = Vector3.Zero;
            foreach (var other in zombies)
            {
                if (!ReferenceEquals(other, zombie))
                {
                    // FullScanPush is used because stacked zombies have no offset, and dividing by
                    // their distance of zero would give NaN.
                    expected += FullScanPush(zombie, other);
                }
            }

            var actual = zombie.CrowdPush();
            Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{layout}: push {actual}, expected {expected}");
            pushed += expected == Vector3.Zero ? 0 : 1;
        }

        Assert.True(pushed > 10, $"only {pushed} zombies were crowded");
    }

    [Fact]
    public void A_crowded_chasing_frame_allocates_nothing()
    {
        var zombies = new List<ZombieLocomotion>();
        using var host = PlatformRig.Host(e =>
        {
            Player(e);
            for (var i = 0; i < 300; i++)
            {
                zombies.Add(Zombie(e, new Vector3(0.2f * (i % 20), 0f, 20f + (0.2f * (i / 20))), 1.1f));
            }
        });
        // A warm-up, so that one-time costs such as buffers growing and first calls are paid
        // before counting starts.
        host.Advance(0.5f);

        // Counts only what this thread allocates, so work moved to another thread would go unseen
        // here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Advance(0.5f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the measured frames really had a crowd to push apart. It comes after the
        // count because the check itself may allocate.
        Assert.Contains(zombies, z => z.CrowdPush() != Vector3.Zero);
    }

    /// <summary>The push on one zombie from another, worked out on its own: away, or sideways on the same spot.</summary>
    private static Vector3 FullScanPush(ZombieLocomotion zombie, ZombieLocomotion other)
    {
        var reach = (zombie.separationRadius + other.separationRadius) * 0.5f;
        var offset = zombie.Transform.Position - other.Transform.Position;
        offset.Y = 0f;
        var distance = offset.Length();
        // The test for zero reach comes first in importance: two zombies with radius 0 on one spot
        // would otherwise reach the division by reach below.
        if (reach <= 0f || distance >= reach)
        {
            return Vector3.Zero;
        }

        // Below this distance the offset is too short to give a dependable direction, so the pair
        // is treated as standing on one spot.
        if (distance > 1e-4f)
        {
            return offset / distance * ((reach - distance) / reach);
        }

        // The zombie's own right-hand side, flattened to the ground and made unit length again.
        var side = zombie.Transform.Right;
        side.Y = 0f;
        side = Vector3.Normalize(side);
        // The creation order breaks the tie: of zombies 5 and 6 on one spot, 5 goes to its right
        // and 6 to its left. Two that face the same way therefore part instead of moving together.
        return (zombie.SceneObject.CreationIndex < other.SceneObject.CreationIndex ? side : -side) * ((reach - distance) / reach);
    }

    [Fact]
    public void A_hit_shoves_the_zombie_back_from_the_player_and_flashes_it()
    {
        ZombieLocomotion? zombie = null;
        using var host = PlatformRig.Host(e =>
        {
            Player(e);
            // One unit away is within stopping range, so the zombie does not walk and a change in
            // position comes from the shove alone.
            zombie = Zombie(e, new Vector3(0f, 0f, 1f), 1.1f);
        });
        // Run a frame at full health first: the hit is made only by lowering totalHealth, so the
        // drop has to be noticed against an earlier value.
        host.Step();
        var visual = zombie!.SceneObject.GetComponent<ModelVisual>()!;

        zombie.SceneObject.GetComponent<ZombieAI>()!.totalHealth -= 20f;
        host.Step();
        Assert.Equal(Colour.White, visual.Secondary);

        host.Advance(0.1f);
        Assert.Equal(Cloth, visual.Secondary);
        host.Advance(0.2f);
        // The shove adds 0.3 units directly away from the player, from Z 1 to 1.3, and outlasts
        // neither of the waits above.
        Assert.Equal(1.3f, zombie.Transform.Position.Z, 0.01f);
        Assert.Equal(0f, zombie.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void The_killing_hit_flashes_but_does_not_shove()
    {
        ZombieLocomotion? zombie = null;
        using var host = PlatformRig.Host(e =>
        {
            Player(e);
            zombie = Zombie(e, new Vector3(0f, 0f, 1f), 1.1f);
        });
        host.Step();

        // Health goes straight to zero, so the same frame sees both a hit and a death.
        zombie!.SceneObject.GetComponent<ZombieAI>()!.totalHealth = 0f;
        host.Step();
        Assert.Equal(Colour.White, zombie.SceneObject.GetComponent<ModelVisual>()!.Secondary);
        host.Advance(0.5f);

        // An exact match, since a dead zombie neither walks nor gets shoved.
        Assert.Equal(new Vector3(0f, 0f, 1f), zombie.Transform.Position);
        Assert.Equal(Cloth, zombie.SceneObject.GetComponent<ModelVisual>()!.Secondary);
    }

    /// <summary>
    /// Only a tagged object at the origin, without input, health or a controller; it serves as the
    /// target the zombies face.
    /// </summary>
    private static void Player(GameEngine engine)
    {
        var player = engine.CreateObject("Player");
        player.Tag = "Player";
    }

    /// <summary>
    /// Builds a zombie with its visual, animation and AI beside the locomotion. Tests reach those
    /// through SceneObject to set health or read colour and speed.
    /// </summary>
    private static ZombieLocomotion Zombie(GameEngine engine, Vector3 at, float speed)
    {
        var zombie = engine.CreateObject("Zombie");
        zombie.Tag = "Enemy";
        zombie.Transform.Position = at;
        zombie.AddComponent(new ModelVisual { Kind = "zombie", Secondary = Cloth });
        zombie.AddComponent(PlatformRig.Animation());
        zombie.AddComponent(new ZombieAI());
        return zombie.AddComponent(new ZombieLocomotion { speed = speed });
    }
}

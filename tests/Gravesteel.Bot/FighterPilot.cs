using System.Numerics;
using Gravesteel.Engine;
using Gravesteel.Engine.Input;
using Gravesteel.Game.Gameplay;

namespace Gravesteel.Bot;

/// <summary>
/// The bot's hands in a fight. Each frame it looks at the scene as a player looks at the screen (where the
/// fighter and the standing zombies are, how much health is left) and answers with the keys a player would
/// hold: WASD towards the nearest zombie, Shift when it is far, J to swing once the zombie is within reach and
/// in front, K to roll when a strike lands, and a sprint away from a crowd when health runs low.
/// </summary>
internal sealed class FighterPilot
{
    // Centre to centre on the ground: close enough for the swing and its lunge to cut.
    private const float Reach = 1.55f;
    private const float SprintBeyond = 4f;

    // Facing within this angle of the target counts as in front.
    private const float FacingCosine = 0.87f;

    // A walker stops 1.5 away; a quarter second between swings lets each new swing enter the zombie again.
    private const int SwingEveryFrames = 15;
    private const int RollCooldownFrames = 90;
    private const int RefreshEveryFrames = 10;

    private const float CrowdRadius = 2.2f;

    // Fleeing: from a crowd once a few strikes have landed, from a couple of zombies when health is low.
    private const float HurtHealth = 70f;
    private const int CrowdSize = 4;
    private const float LowHealth = 40f;
    private const int LowHealthCrowdSize = 2;
    private const int FleeFrames = 45;
    private const float ArenaCentreRadius = 7f;

    // sin(22.5°): stick readings beyond it press the key, so the eight key directions cover every heading.
    private const float KeyThreshold = 0.383f;

    private static readonly Key[] MoveKeys = [Key.W, Key.A, Key.S, Key.D, Key.LeftShift];

    private readonly GameEngine engine;
    private readonly List<ZombieAI> zombies = new(512);
    private readonly bool[] held = new bool[MoveKeys.Length];
    private Key tapped = Key.None;
    private long frame;
    private long nextSwing;
    private long nextRoll;
    private long fleeUntil;
    private float lastHealth = float.NaN;

    // The fighter by its creation number: a reference would keep a finished level's scene alive.
    private long lastFighter = -1;

    public FighterPilot(GameEngine engine)
    {
        this.engine = engine;
    }

    /// <summary>Swings the bot has made.</summary>
    public long Swings { get; private set; }

    /// <summary>Rolls the bot has made after being struck.</summary>
    public long Rolls { get; private set; }

    /// <summary>Zombies standing (shown, health above 0) at the last look.</summary>
    public int Standing { get; private set; }

    /// <summary>Sets the keys for the coming frame.</summary>
    public void Steer()
    {
        frame++;
        ReleaseTap();
        var fighter = CustomCharacterController.Instance;
        if (fighter is null || fighter.isPlayerDead)
        {
            ReleaseAll();
            lastHealth = float.NaN;
            return;
        }

        if (fighter.SceneObject.CreationIndex != lastFighter)
        {
            // A new scene: forget the last one's zombies and timers.
            lastFighter = fighter.SceneObject.CreationIndex;
            zombies.Clear();
            nextSwing = nextRoll = fleeUntil = 0;
            lastHealth = fighter.playerHealth;
        }

        if (frame % RefreshEveryFrames == 1 || zombies.Count == 0)
        {
            Look();
        }

        var me = Flat(fighter.Transform.Position);
        var struck = fighter.playerHealth < lastHealth;
        lastHealth = fighter.playerHealth;
        if (struck && frame >= nextRoll)
        {
            nextRoll = frame + RollCooldownFrames;
            Rolls++;
            Tap(Key.K);
        }

        var facing = Flat(fighter.Transform.Forward);
        facing = facing.LengthSquared() > 1e-6f ? Vector2.Normalize(facing) : Vector2.UnitY;
        var target = Survey(me, facing, out var distance, out var crowd, out var crowdCentre, out var inFront);
        if (target is null)
        {
            ReleaseMove();
            return;
        }

        var health = fighter.playerHealth;
        var crowded = (health <= HurtHealth && crowd >= CrowdSize) || (health <= LowHealth && crowd >= LowHealthCrowdSize);
        if (crowded && frame >= fleeUntil + FleeFrames)
        {
            fleeUntil = frame + FleeFrames;
        }

        if (frame < fleeUntil)
        {
            var away = me - crowdCentre;
            if (me.Length() > ArenaCentreRadius)
            {
                // Near the wall: run along towards the open middle instead of into the fence.
                away += Vector2.Normalize(-me) * 1.5f;
            }

            Move(away, sprint: true);
            return;
        }

        // Something within reach in front: stand and swing. Otherwise close in on the nearest, which also turns
        // the fighter towards it.
        if (inFront > 0)
        {
            ReleaseMove();
            if (frame >= nextSwing && tapped == Key.None)
            {
                nextSwing = frame + SwingEveryFrames;
                Swings++;
                Tap(Key.J);
            }

            return;
        }

        Move(Flat(target.Transform.Position) - me, sprint: distance > SprintBeyond);
    }

    /// <summary>Lets go of every key, as a player takes the hands off for a panel, and looks afresh when play resumes.</summary>
    public void ReleaseAll()
    {
        ReleaseMove();
        ReleaseTap();
        zombies.Clear();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private void Look()
    {
        zombies.Clear();
        var objects = engine.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.Tag == "Enemy" && o.ActiveInHierarchy && o.GetComponent<ZombieAI>() is { totalHealth: > 0f } zombie)
            {
                zombies.Add(zombie);
            }
        }
    }

    // The nearest standing zombie, how many crowd the fighter and where, and how many stand within reach in front.
    private ZombieAI? Survey(Vector2 me, Vector2 facing, out float distance, out int crowd, out Vector2 crowdCentre, out int inFront)
    {
        ZombieAI? best = null;
        distance = float.MaxValue;
        crowd = 0;
        crowdCentre = Vector2.Zero;
        inFront = 0;
        var standing = 0;
        for (var i = zombies.Count - 1; i >= 0; i--)
        {
            var zombie = zombies[i];
            if (zombie.IsDestroyed || zombie.totalHealth <= 0f || !zombie.SceneObject.ActiveInHierarchy)
            {
                zombies.RemoveAt(i);
                continue;
            }

            standing++;
            var at = Flat(zombie.Transform.Position);
            var d = Vector2.Distance(me, at);
            if (d < CrowdRadius)
            {
                crowd++;
                crowdCentre += at;
            }

            if (d <= Reach && d > 1e-3f && Vector2.Dot((at - me) / d, facing) >= FacingCosine)
            {
                inFront++;
            }

            if (d < distance)
            {
                distance = d;
                best = zombie;
            }
        }

        Standing = standing;
        crowdCentre = crowd > 0 ? crowdCentre / crowd : me;
        return best;
    }

    // Turns a wanted direction on the ground into the keys: relative to the camera, as the fighter's controller reads them.
    private void Move(Vector2 direction, bool sprint)
    {
        if (direction.LengthSquared() < 1e-8f)
        {
            ReleaseMove();
            return;
        }

        direction = Vector2.Normalize(direction);
        var view = engine.Render.MainCamera?.Transform.Forward ?? Vector3.UnitZ;
        var forward = new Vector3(view.X, 0f, view.Z);
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = Vector3.Cross(forward, Vector3.UnitY);
        var world = new Vector3(direction.X, 0f, direction.Y);
        var x = Vector3.Dot(world, right);
        var y = Vector3.Dot(world, forward);
        Set(0, y > KeyThreshold);
        Set(1, x < -KeyThreshold);
        Set(2, y < -KeyThreshold);
        Set(3, x > KeyThreshold);
        Set(4, sprint);
    }

    private void ReleaseMove()
    {
        for (var i = 0; i < MoveKeys.Length; i++)
        {
            Set(i, false);
        }
    }

    private void Set(int index, bool down)
    {
        if (held[index] == down)
        {
            return;
        }

        held[index] = down;
        if (down)
        {
            engine.Input.KeyDown(MoveKeys[index]);
        }
        else
        {
            engine.Input.KeyUp(MoveKeys[index]);
        }
    }

    // Down for one frame, up before the next.
    private void Tap(Key key)
    {
        if (tapped != Key.None)
        {
            return;
        }

        tapped = key;
        engine.Input.KeyDown(key);
    }

    private void ReleaseTap()
    {
        if (tapped == Key.None)
        {
            return;
        }

        engine.Input.KeyUp(tapped);
        tapped = Key.None;
    }
}

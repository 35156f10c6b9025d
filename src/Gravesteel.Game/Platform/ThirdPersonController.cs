using System.Numerics;
using Gravesteel.Engine.Animation;
using Gravesteel.Engine.Objects;

namespace Gravesteel.Game.Platform;

/// <summary>
/// Moves its character from the player's input, relative to the camera's view, turning smoothly towards the
/// direction of travel: walking speed, or sprint speed while sprint is held, scaled by how far the stick is pushed.
/// It keeps the character inside the arena and writes the speed it really moved into the animation's "Speed" so
/// the walk and run cycles match the ground covered. Disabled, it does not move and "Speed" is 0.
/// </summary>
public sealed class ThirdPersonController : Script
{
    public const string SpeedParameter = "Speed";

    public float walkSpeed = 2f;
    public float sprintSpeed = 5.335f;

    /// <summary>How fast the character turns towards where it is going, in degrees per second.</summary>
    public float turnRate = 720f;

    public PlayerInput? input;

    /// <summary>The view movement is relative to; the main camera when not set.</summary>
    public Transform? cameraTransform;

    /// <summary>The arena's corners on the ground: x and z.</summary>
    public Vector2 arenaMin = new(-50f, -50f);
    public Vector2 arenaMax = new(50f, 50f);

    private AnimationController? animationController;
    private bool hasSpeedParameter;
    private bool lookedUp;
    private bool warnedBounds;

    /// <summary>Ground speed of the last frame, in world units per second.</summary>
    public float CurrentSpeed { get; private set; }

    // A disabled script gets no per-frame step, so the walk cycle stops when the flag drops.
    protected override void OnEnabledChanged()
    {
        if (!Enabled)
        {
            LookUp();
            WriteSpeed(0f);
        }
    }

    protected override void OnFirstFrame() => LookUp();

    protected override void OnFrame()
    {
        LookUp();
        var dt = Time.DeltaTime;
        var start = Transform.Position;
        var from = Clamp(start);
        if (from != start)
        {
            // Something else (a lunge) carried the character past the edge.
            Transform.Position = from;
        }

        if (dt <= 0f)
        {
            return;
        }

        var move = Vector2.Zero;
        var sprint = false;
        if (input.IsAlive())
        {
            input.Refresh();
            move = input.Move;
            sprint = input.SprintHeld;
        }

        var amount = MathF.Min(move.Length(), 1f);
        var moved = 0f;
        if (amount > 1e-4f && float.IsFinite(amount))
        {
            var direction = ViewRelative(move);
            var speed = MathF.Max(0f, sprint ? sprintSpeed : walkSpeed) * amount;
            var to = Clamp(from + (direction * speed * dt));
            Transform.Position = to;
            moved = Vector2.Distance(new Vector2(to.X, to.Z), new Vector2(from.X, from.Z));
            TurnTowards(direction, dt);
        }

        WriteSpeed(moved / dt);
    }

    private void LookUp()
    {
        if (lookedUp)
        {
            return;
        }

        lookedUp = true;
        input ??= SceneObject.GetComponent<PlayerInput>();
        animationController = SceneObject.GetComponent<AnimationController>();
        hasSpeedParameter = animationController?.HasParameter(SpeedParameter) ?? false;
        if (animationController is not null && !hasSpeedParameter)
        {
            Log.Warning($"ThirdPersonController on \"{SceneObject.Name}\": the animation has no float \"{SpeedParameter}\"; walk and run will not follow the speed.");
        }
    }

    /// <summary>Stick up is away from the camera: its forward flattened onto the ground.</summary>
    private Vector3 ViewRelative(Vector2 move)
    {
        var view = cameraTransform is not null && cameraTransform.Owner.IsAlive() ? cameraTransform : Engine.Render.MainCamera?.Transform;
        var forward = view?.Forward ?? Vector3.UnitZ;
        forward.Y = 0f;
        if (forward.LengthSquared() < 1e-6f)
        {
            // Looking straight down: the camera's up points where forward would be.
            forward = view?.Up ?? Vector3.UnitZ;
            forward.Y = 0f;
            if (forward.LengthSquared() < 1e-6f)
            {
                forward = Vector3.UnitZ;
            }
        }

        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(forward, Vector3.UnitY);
        var direction = (right * move.X) + (forward * move.Y);
        return direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : forward;
    }

    private void TurnTowards(Vector3 direction, float dt)
    {
        var facing = Transform.Forward;
        var current = MathF.Atan2(facing.X, facing.Z);
        var target = MathF.Atan2(direction.X, direction.Z);
        var difference = target - current;
        while (difference > MathF.PI)
        {
            difference -= MathF.Tau;
        }

        while (difference < -MathF.PI)
        {
            difference += MathF.Tau;
        }

        var step = MathF.Max(0f, turnRate) * (MathF.PI / 180f) * dt;
        var turn = Math.Clamp(difference, -step, step);
        Transform.Rotation = Transform.YawRotation(current + turn);
    }

    private Vector3 Clamp(Vector3 position)
    {
        if (arenaMin.X > arenaMax.X || arenaMin.Y > arenaMax.Y)
        {
            if (!warnedBounds)
            {
                warnedBounds = true;
                Log.Warning($"ThirdPersonController on \"{SceneObject.Name}\": arena bounds {arenaMin} to {arenaMax} are back to front; not clamping.");
            }

            return position;
        }

        return new Vector3(Math.Clamp(position.X, arenaMin.X, arenaMax.X), position.Y, Math.Clamp(position.Z, arenaMin.Y, arenaMax.Y));
    }

    private void WriteSpeed(float speed)
    {
        CurrentSpeed = speed;
        if (hasSpeedParameter && animationController.IsAlive())
        {
            animationController.SetFloat(SpeedParameter, speed);
        }
    }
}

using System.Numerics;

namespace Gravesteel.Engine.Objects;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. Y is up and an unrotated object
/// faces +Z. The frame is right-handed, so for an object facing +Z its right hand points to -X.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // The world matrix is asked for far more often than the transform changes, and a moving crowd changes many
    // parents whose children nobody reads in a frame. So a change marks only this transform; a reader brings the
    // matrix up to date by walking up the parents, and a child's matrix is stale when its parent's was remade since.
    private Matrix4x4 localToWorld;
    private bool localChanged = true;
    private int parentVersionSeen;

    /// <summary>Counts the remakes of the world matrix; read through <see cref="CurrentWorldVersion"/>.</summary>
    private int worldVersion;

    internal Transform(SceneObject owner)
    {
        Owner = owner;
    }

    public SceneObject Owner { get; }

    public Transform? Parent => Owner.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Invalidate();
        }
    }

    /// <summary>The local x coordinate alone, for sliding widgets and tweens.</summary>
    public float LocalX
    {
        get => localPosition.X;
        set
        {
            localPosition.X = value;
            Invalidate();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Invalidate();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            Invalidate();
        }
    }

    public Vector3 Position
    {
        get => Parent is { } parent ? Vector3.Transform(localPosition, parent.LocalToWorld) : localPosition;
        set
        {
            if (Parent is { } parent && Matrix4x4.Invert(parent.LocalToWorld, out var toParent))
            {
                localPosition = Vector3.Transform(value, toParent);
            }
            else
            {
                localPosition = value;
            }

            Invalidate();
        }
    }

    public Quaternion Rotation
    {
        get => Parent is { } parent ? Quaternion.Normalize(Quaternion.Concatenate(localRotation, parent.Rotation)) : localRotation;
        set
        {
            var world = Quaternion.Normalize(value);
            localRotation = Parent is { } parent
                ? Quaternion.Normalize(Quaternion.Concatenate(world, Quaternion.Inverse(parent.Rotation)))
                : world;
            Invalidate();
        }
    }

    /// <summary>The object's facing direction in the world (+Z turned by the rotation).</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set
        {
            if (value.LengthSquared() > 1e-12f)
            {
                Rotation = LookRotation(value, Vector3.UnitY);
            }
        }
    }

    /// <summary>The object's right hand in the world.</summary>
    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local to world: scale, then rotate, then move, then the parent's.</summary>
    public Matrix4x4 LocalToWorld => World();

    /// <summary>Scale in the world, ignoring any skew a rotated parent adds.</summary>
    public Vector3 LossyScale => Parent is { } parent ? localScale * parent.LossyScale : localScale;

    /// <summary>Turns the object so it faces the point, keeping its up as close to the world up as it can.</summary>
    public void LookAt(Vector3 point) => LookAt(point, Vector3.UnitY);

    public void LookAt(Vector3 point, Vector3 worldUp)
    {
        var direction = point - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = LookRotation(direction, worldUp);
        }
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>A point from local space into the world.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A world point into local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) =>
        Matrix4x4.Invert(LocalToWorld, out var inverse) ? Vector3.Transform(world, inverse) : world;

    /// <summary>
    /// Brings the world matrix up to date and returns its version: a reader that saw this value before saw the
    /// same world placement.
    /// </summary>
    internal int CurrentWorldVersion()
    {
        World();
        return worldVersion;
    }

    /// <summary>Marks this transform's world matrix stale whatever it was, after the object changed parent.</summary>
    internal void ParentChanged() => localChanged = true;

    private void Invalidate() => localChanged = true;

    private ref readonly Matrix4x4 World()
    {
        var parent = Parent;
        if (parent is null)
        {
            if (localChanged || parentVersionSeen != 0)
            {
                localToWorld = LocalMatrix();
                parentVersionSeen = 0;
                Remade();
            }

            return ref localToWorld;
        }

        ref readonly var parentWorld = ref parent.World();
        if (localChanged || parentVersionSeen != parent.worldVersion)
        {
            localToWorld = LocalMatrix() * parentWorld;
            parentVersionSeen = parent.worldVersion;
            Remade();
        }

        return ref localToWorld;
    }

    private void Remade()
    {
        localChanged = false;

        // Never 0, the version a root's matrix takes as its parent's: a child moved under a root remakes its own.
        worldVersion = worldVersion == int.MaxValue ? 1 : worldVersion + 1;
    }

    /// <summary>Scale, then rotate, then move, written out: the same numbers as the three matrices multiplied.</summary>
    private Matrix4x4 LocalMatrix()
    {
        var local = Matrix4x4.CreateFromQuaternion(localRotation);
        local.M11 *= localScale.X;
        local.M12 *= localScale.X;
        local.M13 *= localScale.X;
        local.M21 *= localScale.Y;
        local.M22 *= localScale.Y;
        local.M23 *= localScale.Y;
        local.M31 *= localScale.Z;
        local.M32 *= localScale.Z;
        local.M33 *= localScale.Z;
        local.M41 = localPosition.X;
        local.M42 = localPosition.Y;
        local.M43 = localPosition.Z;
        return local;
    }

    /// <summary>The rotation whose forward (+Z) is the direction and whose up leans towards the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Looking straight along the up axis: any horizontal axis will do.
            x = Vector3.Cross(MathF.Abs(z.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, z);
        }

        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>The yaw-only rotation facing along the direction projected onto the ground.</summary>
    public static Quaternion YawRotation(float yawRadians) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawRadians);
}

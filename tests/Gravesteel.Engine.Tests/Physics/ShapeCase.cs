/*
 * Describes a sphere or box as plain values, so that theory rows can list shapes without an
 * engine, and turns each into a live collider when a test calls Build.
 */
using System.Numerics;
using Gravesteel.Engine.Physics;

namespace Gravesteel.Engine.Tests.Physics;

/// <summary>One shape of an overlap case: a sphere (radius in Size.X) or a box, placed, turned and scaled.</summary>
public sealed record ShapeCase(bool IsBox, Vector3 Position, Vector3 Size, Quaternion Rotation, Vector3 Scale)
{
    public static ShapeCase Sphere(float x, float y, float z, float radius, Vector3? scale = null) =>
        new(false, new Vector3(x, y, z), new Vector3(radius), Quaternion.Identity, scale ?? Vector3.One);

    /// <summary>
    /// The angle is in degrees and turns about Y unless an axis is given, which must have unit
    /// length.
    /// </summary>
    public static ShapeCase Box(float x, float y, float z, float edge = 1f, Vector3? axis = null, float degrees = 0f, Vector3? scale = null) =>
        new(true, new Vector3(x, y, z), new Vector3(edge), Quaternion.CreateFromAxisAngle(axis ?? Vector3.UnitY, degrees * MathF.PI / 180f), scale ?? Vector3.One);

    /// <summary>
    /// The recorder goes on the same object as the collider, so a test can ask what that collider
    /// heard.
    /// </summary>
    internal Collider Build(GameEngine engine, string name, bool trigger)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = Position;
        o.Transform.Rotation = Rotation;
        o.Transform.LocalScale = Scale;
        o.AddComponent<ContactRecorder>();
        return IsBox
            ? o.AddComponent(new BoxCollider { Size = Size, IsTrigger = trigger })
            : o.AddComponent(new SphereCollider { Radius = Size.X, IsTrigger = trigger });
    }

    public override string ToString() => $"{(IsBox ? "box" : "sphere")} at {Position}";
}

using System.Numerics;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;

namespace Gravesteel.Desktop.Rendering;

/// <summary>Where a part's colour comes from: the visual's primary or secondary colour, or a fixed one.</summary>
internal enum TintSource
{
    Primary,
    Secondary,
    Fixed,
}

/// <summary>A part's colour: its source, scaled by a shade (1 unchanged, below 1 darker).</summary>
internal readonly record struct Tint(TintSource Source, Colour Colour, float Shade)
{
    public static Tint Primary(float shade = 1f) => new(TintSource.Primary, Colour.White, shade);

    public static Tint Secondary(float shade = 1f) => new(TintSource.Secondary, Colour.White, shade);

    public static Tint Fixed(Colour colour) => new(TintSource.Fixed, colour, 1f);

    public Tint Darker(float shade) => this with { Shade = Shade * shade };

    public Colour Resolve(Colour primary, Colour secondary)
    {
        var basis = Source switch
        {
            TintSource.Primary => primary,
            TintSource.Secondary => secondary,
            _ => Colour,
        };
        if (Shade == 1f)
        {
            return basis;
        }

        var shade = Shade;
        return new Colour(Scale(basis.R, shade), Scale(basis.G, shade), Scale(basis.B, shade), basis.A);

        static byte Scale(byte channel, float shade) => (byte)Math.Clamp(channel * shade, 0f, 255f);
    }
}

/// <summary>One shape of a model: its mesh, its place in the model's (or a bone's) frame, colour and self-glow.</summary>
internal readonly struct ModelPiece(PartShape shape, Matrix4x4 local, Tint tint, float glow, FigureBone bone)
{
    public PartShape Shape { get; } = shape;

    public Matrix4x4 Local { get; } = local;

    public Tint Tint { get; } = tint;

    /// <summary>0 lit by the world, 1 fully self-lit.</summary>
    public float Glow { get; } = glow;

    /// <summary>The bone it rides on, for figures.</summary>
    public FigureBone Bone { get; } = bone;

    /// <summary>A part centred at a point, scaled, then turned by yaw, pitch and roll in radians.</summary>
    public static ModelPiece At(PartShape shape, Vector3 centre, Vector3 scale, Tint tint, Vector3 turn = default, float glow = 0f, FigureBone bone = FigureBone.Pelvis) =>
        new(shape, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromYawPitchRoll(turn.Y, turn.X, turn.Z) * Matrix4x4.CreateTranslation(centre), tint, glow, bone);

    /// <summary>A limb from one point to another, thickest at the first.</summary>
    public static ModelPiece Limb(Vector3 from, Vector3 to, float thickness, Tint tint, FigureBone bone = FigureBone.Pelvis)
    {
        var along = to - from;
        var length = along.Length();
        var rotation = Between(-Vector3.UnitY, along / length);
        return new(PartShape.Limb, Matrix4x4.CreateScale(thickness, length, thickness) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(from), tint, 0f, bone);
    }

    /// <summary>A cube stretched from one point to another.</summary>
    public static ModelPiece Beam(Vector3 from, Vector3 to, Vector2 thickness, Tint tint)
    {
        var along = to - from;
        var length = along.Length();
        var rotation = Between(Vector3.UnitY, along / length);
        return new(PartShape.Cube, Matrix4x4.CreateScale(thickness.X, length, thickness.Y) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation((from + to) * 0.5f), tint, 0f, FigureBone.Pelvis);
    }

    /// <summary>The same part carried into another frame (for example a sword into the hand).</summary>
    public ModelPiece Into(Matrix4x4 frame, FigureBone bone) => new(Shape, Local * frame, Tint, Glow, bone);

    private static Quaternion Between(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (axis.LengthSquared() < 1e-10f)
        {
            return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        }

        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}

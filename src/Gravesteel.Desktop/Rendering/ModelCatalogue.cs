using System.Numerics;
using Gravesteel.Engine.Rendering;
using Gravesteel.Engine.Rendering.Figures;
using static Gravesteel.Desktop.Rendering.ModelPiece;

namespace Gravesteel.Desktop.Rendering;

/// <summary>
/// The parts of every model kind. Figures place parts in their bones' frames; the sword in its own frame (grip at
/// the origin, blade up +Y); props in a unit box (x and z -0.5..0.5, y 0..1) stretched to the visual's size;
/// pickups and plain shapes centred in a unit box.
/// </summary>
internal static class ModelCatalogue
{
    /// <summary>Where a lantern's flame sits in its unit box.</summary>
    public static readonly Vector3 LanternFlame = new(0f, 0.84f, 0f);

    private static readonly Tint Skin = Tint.Fixed(new Colour(206, 160, 122));
    private static readonly Tint Leather = Tint.Fixed(new Colour(86, 60, 40));
    private static readonly Tint DarkLeather = Tint.Fixed(new Colour(50, 39, 31));
    private static readonly Tint Steel = Tint.Fixed(new Colour(196, 206, 220));
    private static readonly Tint Shadowed = Tint.Fixed(new Colour(28, 22, 20));
    private static readonly Tint DeadSkin = Tint.Fixed(new Colour(138, 164, 116));
    private static readonly Tint DeadDark = Tint.Fixed(new Colour(52, 56, 46));
    private static readonly Tint DeadEyes = Tint.Fixed(new Colour(214, 236, 120));

    public static readonly ModelPiece[] Sword =
    [
        At(PartShape.Sphere, new(0f, -0.13f, 0f), new(0.05f, 0.05f, 0.05f), Tint.Secondary()),
        At(PartShape.Cylinder, new(0f, -0.055f, 0f), new(0.036f, 0.12f, 0.036f), Leather),
        At(PartShape.Cube, new(0f, 0.02f, 0f), new(0.05f, 0.04f, 0.28f), Tint.Secondary()),
        At(PartShape.Cube, new(0f, 0.465f, 0f), new(0.022f, 0.85f, 0.085f), Tint.Primary(), glow: 0.15f),
        At(PartShape.Pyramid, new(0f, 0.89f, 0f), new(0.022f, 0.12f, 0.085f), Tint.Primary(), glow: 0.15f),
    ];

    /// <summary>The fighter's own sword in the right hand: steel blade, hilt in the fighter's secondary colour.</summary>
    public static readonly ModelPiece[] FighterSword = HeldSword();

    public static readonly ModelPiece[] Fighter =
    [
        At(PartShape.Cube, new(0f, -0.02f, 0f), new(0.35f, 0.19f, 0.24f), Tint.Primary(0.42f)),
        At(PartShape.Cube, new(0f, 0.075f, 0f), new(0.38f, 0.06f, 0.265f), Leather),
        At(PartShape.Cube, new(0f, 0.075f, 0.135f), new(0.08f, 0.06f, 0.02f), Tint.Secondary()),

        At(PartShape.Chest, Vector3.Zero, new(0.46f, 0.47f, 0.27f), Tint.Primary(), bone: FigureBone.Torso),
        At(PartShape.Cube, new(0f, 0.22f, 0.134f), new(0.075f, 0.42f, 0.02f), Tint.Secondary(), bone: FigureBone.Torso),
        At(PartShape.Cube, new(0f, 0.16f, -0.14f), new(0.42f, 0.62f, 0.03f), Tint.Primary(0.6f), new(-0.1f, 0f, 0f), bone: FigureBone.Torso),
        At(PartShape.Cylinder, new(0f, 0.46f, -0.01f), new(0.34f, 0.08f, 0.28f), Tint.Primary(0.8f), bone: FigureBone.Torso),
        At(PartShape.Sphere, new(0.215f, 0.42f, 0f), new(0.19f, 0.14f, 0.2f), Steel, bone: FigureBone.Torso),
        At(PartShape.Sphere, new(-0.215f, 0.42f, 0f), new(0.19f, 0.14f, 0.2f), Steel, bone: FigureBone.Torso),
        At(PartShape.Cylinder, new(0f, 0.5f, 0f), new(0.1f, 0.08f, 0.1f), Skin, bone: FigureBone.Torso),

        // A hood with the face showing through its opening, a point at the back and gold trim round the face.
        At(PartShape.Sphere, new(0f, 0.1f, 0.055f), new(0.17f, 0.19f, 0.15f), Skin, bone: FigureBone.Head),
        At(PartShape.Sphere, new(0f, 0.13f, -0.015f), new(0.26f, 0.29f, 0.26f), Tint.Primary(0.8f), bone: FigureBone.Head),
        At(PartShape.Pyramid, new(0f, 0.2f, -0.07f), new(0.15f, 0.17f, 0.15f), Tint.Primary(0.8f), new(-0.6f, 0f, 0f), bone: FigureBone.Head),
        At(PartShape.Cube, new(0f, 0.2f, 0.094f), new(0.16f, 0.022f, 0.04f), Tint.Secondary(), new(-0.35f, 0f, 0f), bone: FigureBone.Head),
        At(PartShape.Cube, new(0.09f, 0.1f, 0.098f), new(0.02f, 0.16f, 0.03f), Tint.Secondary(), new(0f, 0f, -0.15f), bone: FigureBone.Head),
        At(PartShape.Cube, new(-0.09f, 0.1f, 0.098f), new(0.02f, 0.16f, 0.03f), Tint.Secondary(), new(0f, 0f, 0.15f), bone: FigureBone.Head),
        At(PartShape.Cube, new(0.038f, 0.11f, 0.128f), new(0.03f, 0.02f, 0.015f), Shadowed, bone: FigureBone.Head),
        At(PartShape.Cube, new(-0.038f, 0.11f, 0.128f), new(0.03f, 0.02f, 0.015f), Shadowed, bone: FigureBone.Head),

        .. FighterArm(FigureBone.UpperArmL, FigureBone.ForearmL, FigureBone.HandL),
        .. FighterArm(FigureBone.UpperArmR, FigureBone.ForearmR, FigureBone.HandR),
        .. FighterLeg(FigureBone.ThighL, FigureBone.ShinL, FigureBone.FootL),
        .. FighterLeg(FigureBone.ThighR, FigureBone.ShinR, FigureBone.FootR),
    ];

    public static readonly ModelPiece[] Zombie =
    [
        At(PartShape.Cube, new(0f, -0.02f, 0f), new(0.31f, 0.18f, 0.2f), Tint.Secondary()),
        At(PartShape.Cube, new(0f, 0.07f, 0f), new(0.33f, 0.035f, 0.22f), DeadDark),

        At(PartShape.Chest, Vector3.Zero, new(0.38f, 0.45f, 0.23f), Tint.Primary(), bone: FigureBone.Torso),
        At(PartShape.Cube, new(0.07f, 0.27f, 0.113f), new(0.1f, 0.13f, 0.02f), DeadSkin.Darker(0.75f), bone: FigureBone.Torso),
        At(PartShape.Cube, new(-0.1f, -0.05f, 0.085f), new(0.09f, 0.13f, 0.025f), Tint.Primary(0.8f), new(0.15f, 0f, 0.1f), bone: FigureBone.Torso),
        At(PartShape.Cube, new(0.1f, -0.07f, 0.08f), new(0.07f, 0.15f, 0.025f), Tint.Primary(0.8f), new(0f, 0f, -0.15f), bone: FigureBone.Torso),
        At(PartShape.Cube, new(0.02f, -0.06f, -0.095f), new(0.14f, 0.14f, 0.025f), Tint.Primary(0.8f), bone: FigureBone.Torso),
        At(PartShape.Sphere, new(0.18f, 0.41f, 0f), new(0.14f, 0.12f, 0.15f), Tint.Primary(0.9f), bone: FigureBone.Torso),
        At(PartShape.Sphere, new(-0.18f, 0.41f, 0f), new(0.14f, 0.12f, 0.15f), Tint.Primary(0.9f), bone: FigureBone.Torso),
        At(PartShape.Cylinder, new(0f, 0.49f, 0.01f), new(0.08f, 0.09f, 0.08f), DeadSkin, bone: FigureBone.Torso),

        At(PartShape.Sphere, new(0f, 0.12f, 0.01f), new(0.2f, 0.225f, 0.215f), DeadSkin, bone: FigureBone.Head),
        At(PartShape.Cube, new(0f, 0.025f, 0.06f), new(0.13f, 0.06f, 0.1f), DeadSkin.Darker(0.8f), new(0.25f, 0f, 0f), bone: FigureBone.Head),
        At(PartShape.Dome, new(0f, 0.14f, -0.02f), new(0.215f, 0.19f, 0.215f), DeadDark, new(0f, 0f, 0.2f), bone: FigureBone.Head),
        At(PartShape.Cube, new(0.045f, 0.125f, 0.107f), new(0.04f, 0.03f, 0.02f), DeadEyes, glow: 1f, bone: FigureBone.Head),
        At(PartShape.Cube, new(-0.045f, 0.125f, 0.107f), new(0.04f, 0.03f, 0.02f), DeadEyes, glow: 1f, bone: FigureBone.Head),

        .. ZombieArm(FigureBone.UpperArmL, FigureBone.ForearmL, FigureBone.HandL),
        .. ZombieArm(FigureBone.UpperArmR, FigureBone.ForearmR, FigureBone.HandR),
        .. ZombieLeg(FigureBone.ThighL, FigureBone.ShinL, FigureBone.FootL, 0.03f),
        .. ZombieLeg(FigureBone.ThighR, FigureBone.ShinR, FigureBone.FootR, -0.03f),
    ];

    public static readonly ModelPiece[] Tombstone =
    [
        At(PartShape.Cube, new(0f, 0.04f, 0f), new(1f, 0.08f, 1f), Tint.Primary(0.8f)),
        At(PartShape.Cube, new(0f, 0.4f, 0f), new(0.82f, 0.66f, 0.62f), Tint.Primary()),
        At(PartShape.Cylinder, new(0f, 0.73f, 0f), new(0.82f, 0.62f, 0.54f), Tint.Primary(), new(MathF.PI / 2f, 0f, 0f)),
        At(PartShape.Cube, new(0f, 0.47f, 0.31f), new(0.07f, 0.3f, 0.02f), Tint.Primary(0.5f)),
        At(PartShape.Cube, new(0f, 0.54f, 0.31f), new(0.24f, 0.07f, 0.02f), Tint.Primary(0.5f)),
        At(PartShape.Cube, new(-0.18f, 0.1f, 0.3f), new(0.4f, 0.06f, 0.04f), Tint.Secondary()),
        At(PartShape.Sphere, new(0.3f, 0.9f, 0.05f), new(0.22f, 0.1f, 0.5f), Tint.Secondary()),
    ];

    public static readonly ModelPiece[] Cross =
    [
        At(PartShape.Cube, new(0f, 0.05f, 0f), new(0.55f, 0.1f, 1.4f), Tint.Primary(0.8f)),
        At(PartShape.Cube, new(0f, 0.52f, 0f), new(0.2f, 0.88f, 0.85f), Tint.Primary()),
        At(PartShape.Cube, new(0f, 0.7f, 0f), new(1f, 0.14f, 0.85f), Tint.Primary()),
        At(PartShape.Sphere, new(0.12f, 0.1f, 0.45f), new(0.3f, 0.1f, 0.4f), Tint.Secondary()),
        At(PartShape.Cube, new(-0.3f, 0.7f, 0.3f), new(0.25f, 0.15f, 0.3f), Tint.Secondary()),
    ];

    public static readonly ModelPiece[] Fence = FenceParts();

    public static readonly ModelPiece[] DeadTree =
    [
        Limb(new(0f, 0.06f, 0f), new(0.2f, -0.01f, 0.06f), 0.07f, Tint.Primary(0.85f)),
        Limb(new(0f, 0.06f, 0f), new(-0.17f, -0.01f, 0.1f), 0.06f, Tint.Primary(0.85f)),
        Limb(new(0f, 0.06f, 0f), new(0.02f, -0.01f, -0.2f), 0.06f, Tint.Primary(0.85f)),
        Limb(new(0f, -0.02f, 0f), new(0.03f, 0.56f, 0.02f), 0.13f, Tint.Primary()),
        Limb(new(0.03f, 0.54f, 0.02f), new(-0.04f, 0.82f, 0f), 0.09f, Tint.Primary()),
        Limb(new(0.02f, 0.42f, 0.01f), new(0.3f, 0.62f, 0.1f), 0.055f, Tint.Primary(1.1f)),
        Limb(new(0.3f, 0.62f, 0.1f), new(0.44f, 0.8f, 0.04f), 0.032f, Tint.Secondary()),
        Limb(new(0.25f, 0.59f, 0.09f), new(0.36f, 0.62f, 0.32f), 0.026f, Tint.Secondary()),
        Limb(new(0f, 0.5f, 0f), new(-0.32f, 0.7f, -0.12f), 0.05f, Tint.Primary(1.1f)),
        Limb(new(-0.32f, 0.7f, -0.12f), new(-0.46f, 0.84f, -0.04f), 0.03f, Tint.Secondary()),
        Limb(new(-0.2f, 0.63f, -0.08f), new(-0.24f, 0.76f, -0.32f), 0.025f, Tint.Secondary()),
        Limb(new(-0.02f, 0.66f, 0f), new(-0.1f, 0.9f, 0.26f), 0.042f, Tint.Primary(1.1f)),
        Limb(new(-0.1f, 0.9f, 0.26f), new(0.06f, 1f, 0.36f), 0.022f, Tint.Secondary()),
        Limb(new(-0.03f, 0.72f, 0f), new(0.22f, 0.95f, -0.2f), 0.04f, Tint.Primary(1.1f)),
        Limb(new(0.22f, 0.95f, -0.2f), new(0.32f, 1f, -0.08f), 0.022f, Tint.Secondary()),
        Limb(new(-0.04f, 0.8f, 0f), new(-0.12f, 0.99f, -0.05f), 0.035f, Tint.Secondary()),
    ];

    public static readonly ModelPiece[] Lantern =
    [
        At(PartShape.Cube, new(0f, 0.03f, 0f), new(0.6f, 0.06f, 0.6f), Tint.Primary(0.8f)),
        At(PartShape.Cube, new(0f, 0.38f, 0f), new(0.16f, 0.7f, 0.16f), Tint.Primary()),
        At(PartShape.Cube, new(0f, 0.735f, 0f), new(0.8f, 0.03f, 0.8f), Tint.Primary()),
        At(PartShape.Cube, LanternFlame, new(0.55f, 0.18f, 0.55f), Tint.Secondary(), glow: 1f),
        At(PartShape.Cube, new(0.34f, 0.84f, 0.34f), new(0.07f, 0.2f, 0.07f), Tint.Primary()),
        At(PartShape.Cube, new(-0.34f, 0.84f, 0.34f), new(0.07f, 0.2f, 0.07f), Tint.Primary()),
        At(PartShape.Cube, new(0.34f, 0.84f, -0.34f), new(0.07f, 0.2f, 0.07f), Tint.Primary()),
        At(PartShape.Cube, new(-0.34f, 0.84f, -0.34f), new(0.07f, 0.2f, 0.07f), Tint.Primary()),
        At(PartShape.Pyramid, new(0f, 0.93f, 0f), new(0.95f, 0.06f, 0.95f), Tint.Primary()),
        At(PartShape.Cylinder, new(0f, 0.99f, 0f), new(0.12f, 0.03f, 0.12f), Tint.Primary()),
    ];

    public static readonly ModelPiece[] Rock =
    [
        At(PartShape.Rock, new(0f, 0.3f, 0f), new(1.1f, 1.3f, 1f), Tint.Primary()),
        At(PartShape.Rock, new(0.42f, 0.12f, 0.32f), new(0.4f, 0.45f, 0.36f), Tint.Primary(0.85f), new(0f, 1.1f, 0f)),
    ];

    public static readonly ModelPiece[] Coin =
    [
        At(PartShape.Cylinder, Vector3.Zero, Vector3.One, Tint.Primary(0.85f), new(MathF.PI / 2f, 0f, 0f), glow: 0.2f),
        At(PartShape.Cylinder, Vector3.Zero, new(0.74f, 1.15f, 0.74f), Tint.Primary(), new(MathF.PI / 2f, 0f, 0f), glow: 0.3f),
        At(PartShape.Cube, Vector3.Zero, new(0.14f, 0.42f, 1.25f), Tint.Primary(0.7f), glow: 0.2f),
    ];

    public static readonly ModelPiece[] Gem = [At(PartShape.Gem, Vector3.Zero, Vector3.One, Tint.Primary(), glow: 0.4f)];

    public static readonly ModelPiece[] Box = [At(PartShape.Cube, Vector3.Zero, Vector3.One, Tint.Primary())];

    public static readonly ModelPiece[] Sphere = [At(PartShape.Sphere, Vector3.Zero, Vector3.One, Tint.Primary())];

    public static readonly ModelPiece[] Cylinder = [At(PartShape.Cylinder, Vector3.Zero, Vector3.One, Tint.Primary())];

    /// <summary>The parts of a prop or shape kind; null for figures, the sword, the ground and unknown kinds.</summary>
    public static ModelPiece[]? Prop(string kind) => kind switch
    {
        ModelKinds.Tombstone => Tombstone,
        ModelKinds.Cross => Cross,
        ModelKinds.Fence => Fence,
        ModelKinds.DeadTree => DeadTree,
        ModelKinds.Lantern => Lantern,
        ModelKinds.Rock => Rock,
        ModelKinds.Coin => Coin,
        ModelKinds.Gem => Gem,
        ModelKinds.Box => Box,
        ModelKinds.Sphere => Sphere,
        ModelKinds.Cylinder => Cylinder,
        _ => null,
    };

    /// <summary>Whether the kind's unit box is centred on the origin rather than standing on it.</summary>
    public static bool IsCentred(string kind) => kind is ModelKinds.Coin or ModelKinds.Gem or ModelKinds.Box or ModelKinds.Sphere or ModelKinds.Cylinder;

    private static ModelPiece[] FighterArm(FigureBone upper, FigureBone fore, FigureBone hand) =>
    [
        At(PartShape.Limb, Vector3.Zero, new(0.13f, 0.29f, 0.13f), Tint.Primary(), bone: upper),
        At(PartShape.Limb, Vector3.Zero, new(0.115f, 0.26f, 0.115f), Leather, bone: fore),
        At(PartShape.Cylinder, new(0f, -0.04f, 0f), new(0.13f, 0.05f, 0.13f), Tint.Secondary(), bone: fore),
        At(PartShape.Cube, new(0f, -0.05f, 0.005f), new(0.095f, 0.1f, 0.1f), DarkLeather, bone: hand),
    ];

    private static ModelPiece[] FighterLeg(FigureBone thigh, FigureBone shin, FigureBone foot) =>
    [
        At(PartShape.Limb, Vector3.Zero, new(0.17f, 0.43f, 0.175f), Tint.Primary(0.42f), bone: thigh),
        At(PartShape.Limb, Vector3.Zero, new(0.145f, 0.42f, 0.15f), DarkLeather, bone: shin),
        At(PartShape.Cylinder, new(0f, -0.06f, 0f), new(0.165f, 0.07f, 0.165f), Leather, bone: shin),
        At(PartShape.Cube, new(0f, -0.045f, 0.045f), new(0.13f, 0.08f, 0.26f), DarkLeather, bone: foot),
    ];

    private static ModelPiece[] ZombieArm(FigureBone upper, FigureBone fore, FigureBone hand) =>
    [
        At(PartShape.Limb, Vector3.Zero, new(0.1f, 0.29f, 0.1f), DeadSkin, bone: upper),
        At(PartShape.Limb, Vector3.Zero, new(0.125f, 0.15f, 0.125f), Tint.Primary(0.9f), bone: upper),
        At(PartShape.Limb, Vector3.Zero, new(0.085f, 0.26f, 0.085f), DeadSkin, bone: fore),
        At(PartShape.Cube, new(0f, -0.055f, 0.01f), new(0.085f, 0.11f, 0.06f), DeadSkin.Darker(0.9f), bone: hand),
    ];

    private static ModelPiece[] ZombieLeg(FigureBone thigh, FigureBone shin, FigureBone foot, float ragSide) =>
    [
        At(PartShape.Limb, Vector3.Zero, new(0.145f, 0.43f, 0.15f), Tint.Secondary(), bone: thigh),
        At(PartShape.Limb, Vector3.Zero, new(0.12f, 0.42f, 0.125f), Tint.Secondary(0.85f), bone: shin),
        At(PartShape.Cube, new(ragSide, -0.02f, 0.06f), new(0.09f, 0.07f, 0.02f), Tint.Secondary(0.7f), bone: shin),
        At(PartShape.Cube, new(0f, -0.04f, 0.04f), new(0.1f, 0.07f, 0.23f), DeadDark, bone: foot),
    ];

    private static ModelPiece[] HeldSword()
    {
        var grip = FigureSkeleton.GripMatrix;
        var parts = new ModelPiece[Sword.Length];
        for (var i = 0; i < Sword.Length; i++)
        {
            var part = Sword[i];
            var steel = part.Tint.Source == TintSource.Primary ? new ModelPiece(part.Shape, part.Local, Steel, part.Glow, FigureBone.HandR) : part;
            parts[i] = steel.Into(grip, FigureBone.HandR);
        }

        return parts;
    }

    private static ModelPiece[] FenceParts()
    {
        var parts = new List<ModelPiece>
        {
            At(PartShape.Cube, new(-0.47f, 0.5f, 0f), new(0.06f, 1f, 1f), Tint.Primary()),
            At(PartShape.Cube, new(0.47f, 0.5f, 0f), new(0.06f, 1f, 1f), Tint.Primary()),
            At(PartShape.Pyramid, new(-0.47f, 1f, 0f), new(0.09f, 0.06f, 1.3f), Tint.Primary()),
            At(PartShape.Pyramid, new(0.47f, 1f, 0f), new(0.09f, 0.06f, 1.3f), Tint.Primary()),
            At(PartShape.Cube, new(0f, 0.22f, 0f), new(0.94f, 0.035f, 0.45f), Tint.Primary()),
            At(PartShape.Cube, new(-0.12f, 0.8f, 0f), new(0.7f, 0.035f, 0.45f), Tint.Primary()),
            Beam(new(0.23f, 0.8f, 0f), new(0.45f, 0.74f, 0f), new(0.035f, 0.45f), Tint.Secondary()),
        };
        for (var i = 0; i < 7; i++)
        {
            var x = -0.36f + (0.12f * i);
            var tint = i % 3 == 1 ? Tint.Secondary() : Tint.Primary();
            switch (i)
            {
                case 4:
                    parts.Add(At(PartShape.Cube, new(x, 0.17f, 0f), new(0.022f, 0.32f, 0.4f), tint));
                    break;
                case 5:
                    parts.Add(Beam(new(x, 0.02f, 0f), new(x + 0.2f, 0.78f, 0f), new(0.022f, 0.4f), tint));
                    break;
                default:
                    parts.Add(At(PartShape.Cube, new(x, 0.45f, 0f), new(0.022f, 0.86f, 0.4f), tint));
                    parts.Add(At(PartShape.Pyramid, new(x, 0.88f, 0f), new(0.045f, 0.09f, 0.6f), tint));
                    break;
            }
        }

        return [.. parts];
    }
}

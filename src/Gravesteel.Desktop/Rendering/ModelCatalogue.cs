/*
 * Holds fixed tables of small shapes that together draw each model, built once when the type is
 * initialised, and hands them out by kind string. Prop matches the kind against the ModelKinds
 * names first and falls back to the Gear dictionary, so an unlisted kind yields null; the figures
 * and the sword are read straight from their fields. The private methods build groups that are
 * repeated, mirrored or computed in a loop, and the tables spread them in. What a reader gets is
 * the shared array itself, so writing to an element would change that model everywhere it is used.
 */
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

    /// <summary>
    /// Static initialisers run in textual order, so these tints must stay above the tables that
    /// read them. Moved below Fighter, for example, Skin would still hold its default value while
    /// the head and neck were being built. A fixed tint names its colour here, whereas Primary and
    /// Secondary name none and leave it to be supplied when the model is used.
    /// </summary>
    private static readonly Tint Skin = Tint.Fixed(new Colour(206, 160, 122));
    /// <summary>
    /// Read by the sword and fighter tables and, while Gear is being initialised, by FurCollar for
    /// its strap, so one change here recolours all of them.
    /// </summary>
    private static readonly Tint Leather = Tint.Fixed(new Colour(86, 60, 40));
    private static readonly Tint DarkLeather = Tint.Fixed(new Colour(50, 39, 31));
    /// <summary>
    /// The colour comes from GearKinds rather than from a literal, so horns change there and not in
    /// this table; Feathers works the same way.
    /// </summary>
    private static readonly Tint Horns = Tint.Fixed(GearKinds.HornColour);
    private static readonly Tint Feathers = Tint.Fixed(GearKinds.FeatherColour);
    /// <summary>
    /// Stands in for openings, since no piece can cut a hole in another: the fighter's eyes, the
    /// closed helm's slit and the cleaver's hole are dark pieces that poke slightly out of the
    /// surface they seem to pierce.
    /// </summary>
    private static readonly Tint Shadowed = Tint.Fixed(new Colour(28, 22, 20));
    /// <summary>
    /// The zombie's jaw, hands and torn chest take darker versions of this through Darker, so
    /// changing the colour here shifts them along with the head and arms.
    /// </summary>
    private static readonly Tint DeadSkin = Tint.Fixed(new Colour(138, 164, 116));
    private static readonly Tint DeadDark = Tint.Fixed(new Colour(52, 56, 46));
    /// <summary>
    /// Used with glow 1 on the zombie's eyes, the strongest glow in these tables, which only the
    /// lantern's flame shares.
    /// </summary>
    private static readonly Tint DeadEyes = Tint.Fixed(new Colour(214, 236, 120));

    /// <summary>
    /// The pieces meet along Y: the guard covers 0 to 0.04, the blade is centred at 0.465 with
    /// length 0.85 and so runs from 0.04 to 0.89, and the point is placed at exactly 0.89. Changing
    /// the blade's length means moving both its centre and the point. The blade is thin in X and
    /// wide in Z, and the guard spreads along Z. The arming blade and the cross guard in Gear
    /// repeat these measures as separate numbers, so keep them in step by hand if they are to
    /// match.
    /// </summary>
    public static readonly ModelPiece[] Sword =
    [
        At(PartShape.Sphere, new(0f, -0.13f, 0f), new(0.05f, 0.05f, 0.05f), Tint.Secondary()),
        At(PartShape.Cylinder, new(0f, -0.055f, 0f), new(0.036f, 0.12f, 0.036f), Leather),
        At(PartShape.Cube, new(0f, 0.02f, 0f), new(0.05f, 0.04f, 0.28f), Tint.Secondary()),
        At(PartShape.Cube, new(0f, 0.465f, 0f), new(0.022f, 0.85f, 0.085f), Tint.Primary(), glow: 0.15f),
        At(PartShape.Pyramid, new(0f, 0.89f, 0f), new(0.022f, 0.12f, 0.085f), Tint.Primary(), glow: 0.15f),
    ];

    /// <summary>
    /// What a fighter figure holds without a sword object of its own: nothing. Every fighter carries its chosen
    /// blade on a bone follower, so a drawn-in sword would be a second one.
    /// </summary>
    public static readonly ModelPiece[] FighterSword = [];

    /// <summary>
    /// Pieces without a bone argument take the default bone of At; the others move with the bone
    /// they name. The head must stay inside the shell stored under GearKinds.Head, which shares its
    /// centre: it is 0.2 wide against 0.206. The eyes must do the opposite and reach past that
    /// shell, and they do, ending at z 0.123 while the shell's front is at 0.118. The same arm and
    /// leg pieces serve both sides, because their offsets have x = 0 and need no mirroring.
    /// </summary>
    public static readonly ModelPiece[] Fighter =
    [
        At(PartShape.Cube, new(0f, -0.02f, 0f), new(0.35f, 0.19f, 0.24f), Tint.Primary(0.42f)),
        At(PartShape.Cube, new(0f, 0.075f, 0f), new(0.38f, 0.06f, 0.265f), Leather),
        At(PartShape.Cube, new(0f, 0.075f, 0.135f), new(0.08f, 0.06f, 0.02f), Tint.Secondary()),

        At(PartShape.Chest, Vector3.Zero, new(0.46f, 0.47f, 0.27f), Tint.Primary(), bone: FigureBone.Torso),
        At(PartShape.Cube, new(0f, 0.22f, 0.134f), new(0.075f, 0.42f, 0.02f), Tint.Secondary(), bone: FigureBone.Torso),
        At(PartShape.Cube, new(0f, 0.16f, -0.14f), new(0.42f, 0.62f, 0.03f), Tint.Primary(0.6f), new(-0.1f, 0f, 0f), bone: FigureBone.Torso),
        At(PartShape.Cylinder, new(0f, 0.46f, -0.01f), new(0.34f, 0.08f, 0.28f), Tint.Primary(0.8f), bone: FigureBone.Torso),
        At(PartShape.Cylinder, new(0f, 0.5f, 0f), new(0.1f, 0.08f, 0.1f), Skin, bone: FigureBone.Torso),

        // A bare head: what a fighter wears on it (and its skin) comes with its look, on the head's own follower.
        At(PartShape.Sphere, new(0f, 0.12f, 0.01f), new(0.2f, 0.23f, 0.21f), Skin, bone: FigureBone.Head),
        At(PartShape.Cube, new(0.037f, 0.13f, 0.113f), new(0.024f, 0.018f, 0.02f), Shadowed, bone: FigureBone.Head),
        At(PartShape.Cube, new(-0.037f, 0.13f, 0.113f), new(0.024f, 0.018f, 0.02f), Shadowed, bone: FigureBone.Head),

        .. FighterArm(FigureBone.UpperArmL, FigureBone.ForearmL, FigureBone.HandL),
        .. FighterArm(FigureBone.UpperArmR, FigureBone.ForearmR, FigureBone.HandR),
        .. FighterLeg(FigureBone.ThighL, FigureBone.ShinL, FigureBone.FootL),
        .. FighterLeg(FigureBone.ThighR, FigureBone.ShinR, FigureBone.FootR),
    ];

    /// <summary>
    /// Clothes use Primary above and Secondary below, while flesh, hair, belt and feet are fixed,
    /// so recolouring a zombie changes only its clothes. The three strips near y -0.06 belong to
    /// the torso although they hang over the hips, so they swing with the torso and not with the
    /// hips. The eyes end at z 0.117 where the curved head surface is at about 0.106, so they stand
    /// out from it instead of being swallowed. The last argument of ZombieLeg is opposite for the
    /// two legs, which mirrors the ragged patch.
    /// </summary>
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

    /// <summary>
    /// The rounded top is a cylinder turned a quarter turn about X, so its own Y size becomes depth
    /// and its Z size becomes height. That is why 0.62 equals the slab's depth, and why 0.54
    /// centred at y 0.73, the slab's upper edge, ends at 0.73 + 0.27 = 1, the top of the unit box.
    /// The engraved cross is centred on the slab's front face at z 0.31 and is 0.02 deep, so it
    /// stands out by 0.01; set flush, the two surfaces would compete.
    /// </summary>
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

    /// <summary>
    /// The upright and the crossbar share one depth, 0.85, and one tint, so their front faces lie
    /// in the same plane without a visible seam. The patch on the left arm has to be a little
    /// larger than the bar to show: it is 0.15 tall against 0.14, and its front is at z 0.45
    /// against 0.425. The foot is 1.4 deep and so reaches 0.2 beyond the unit box at front and
    /// back.
    /// </summary>
    public static readonly ModelPiece[] Cross =
    [
        At(PartShape.Cube, new(0f, 0.05f, 0f), new(0.55f, 0.1f, 1.4f), Tint.Primary(0.8f)),
        At(PartShape.Cube, new(0f, 0.52f, 0f), new(0.2f, 0.88f, 0.85f), Tint.Primary()),
        At(PartShape.Cube, new(0f, 0.7f, 0f), new(1f, 0.14f, 0.85f), Tint.Primary()),
        At(PartShape.Sphere, new(0.12f, 0.1f, 0.45f), new(0.3f, 0.1f, 0.4f), Tint.Secondary()),
        At(PartShape.Cube, new(-0.3f, 0.7f, 0.3f), new(0.25f, 0.15f, 0.3f), Tint.Secondary()),
    ];

    /// <summary>
    /// Computed by a method because the pickets follow a pattern with exceptions. FenceParts reads
    /// no static field of this class, so this line does not depend on where it stands among the
    /// others.
    /// </summary>
    public static readonly ModelPiece[] Fence = FenceParts();

    /// <summary>
    /// Each limb starts on or inside one that carries it, so moving a branch means moving its twigs
    /// too. The branch ending at (0.3, 0.62, 0.1), for instance, is where the next twig begins, and
    /// the one after it starts at (0.25, 0.59, 0.09), close to the same branch's line. Thickness
    /// falls from 0.13 at the trunk to 0.022 at the thinnest twigs. The trunk starts at y -0.02 and
    /// the roots end at -0.01, slightly below the ground, so no gap opens under the tree.
    /// </summary>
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

    /// <summary>
    /// The flame cube is centred on LanternFlame and 0.18 tall, so it fills y 0.75 to 0.93, from
    /// the top of the plate to the height where the roof is placed. Moving that constant moves only
    /// the flame, so the plate, corner posts and roof must then be adjusted by hand. The posts'
    /// inner faces are at 0.305 and the flame's sides at 0.275, which keeps the glowing cube clear
    /// of them. LanternFlame has to be declared above this table, which reads it during
    /// initialisation.
    /// </summary>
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

    /// <summary>
    /// Both pieces use the same shape; the smaller is turned 1.1 radians about Y, with other
    /// proportions and a darker shade, so it does not read as a shrunken copy of the first.
    /// </summary>
    public static readonly ModelPiece[] Rock =
    [
        At(PartShape.Rock, new(0f, 0.3f, 0f), new(1.1f, 1.3f, 1f), Tint.Primary()),
        At(PartShape.Rock, new(0.42f, 0.12f, 0.32f), new(0.4f, 0.45f, 0.36f), Tint.Primary(0.85f), new(0f, 1.1f, 0f)),
    ];

    /// <summary>
    /// The discs are turned a quarter turn about X, so their faces look along Z and their own Y
    /// size becomes thickness. Each layer must be thicker than the one beneath to show on both
    /// faces: 1 for the rim disc, 1.15 for the inner disc and 1.25 for the bar, which puts their
    /// surfaces at 0.5, 0.575 and 0.625 from the centre. The bar is not turned, so its thickness is
    /// its Z size.
    /// </summary>
    public static readonly ModelPiece[] Coin =
    [
        At(PartShape.Cylinder, Vector3.Zero, Vector3.One, Tint.Primary(0.85f), new(MathF.PI / 2f, 0f, 0f), glow: 0.2f),
        At(PartShape.Cylinder, Vector3.Zero, new(0.74f, 1.15f, 0.74f), Tint.Primary(), new(MathF.PI / 2f, 0f, 0f), glow: 0.3f),
        At(PartShape.Cube, Vector3.Zero, new(0.14f, 0.42f, 1.25f), Tint.Primary(0.7f), glow: 0.2f),
    ];

    /// <summary>
    /// Built round the origin, so it reaches below y 0; IsCentred has to go on naming this kind so
    /// that it can be told apart from props that stand on the origin.
    /// </summary>
    public static readonly ModelPiece[] Gem = [At(PartShape.Gem, Vector3.Zero, Vector3.One, Tint.Primary(), glow: 0.4f)];

    /// <summary>
    /// A single piece at the origin with size one, covering -0.5 to 0.5 on each axis. Raising it to
    /// stand on the ground would mean a centre at y 0.5 and taking its kind out of IsCentred; the
    /// sphere and cylinder below follow the same rule.
    /// </summary>
    public static readonly ModelPiece[] Box = [At(PartShape.Cube, Vector3.Zero, Vector3.One, Tint.Primary())];

    public static readonly ModelPiece[] Sphere = [At(PartShape.Sphere, Vector3.Zero, Vector3.One, Tint.Primary())];

    public static readonly ModelPiece[] Cylinder = [At(PartShape.Cylinder, Vector3.Zero, Vector3.One, Tint.Primary())];

    /// <summary>
    /// What fighters wear and hold, by kind (<see cref="GearKinds"/>): head and shoulder pieces in their bone's frame
    /// in figure metres, blades and guards in a unit sword's frame. Every shape and shade in a colour is a batch of
    /// its own, so pieces keep to few shapes and plain shades.
    /// </summary>
    private static readonly Dictionary<string, ModelPiece[]> Gear = new(StringComparer.Ordinal)
    {
        [GearKinds.Head] =
        [
            At(PartShape.Sphere, new(0f, 0.12f, 0.01f), new(0.206f, 0.237f, 0.216f), Tint.Primary()),
            At(PartShape.Cube, new(0f, 0.1f, 0.112f), new(0.028f, 0.04f, 0.03f), Tint.Primary()),
        ],
        [GearKinds.Of(HairStyle.Cropped)] = [HairCap],
        [GearKinds.Of(HairStyle.Long)] =
        [
            HairCap,
            At(PartShape.Cube, new(0f, 0.07f, -0.075f), new(0.2f, 0.22f, 0.07f), Tint.Primary()),
            At(PartShape.Cube, new(0.098f, 0.08f, -0.01f), new(0.03f, 0.15f, 0.09f), Tint.Primary(0.92f)),
            At(PartShape.Cube, new(-0.098f, 0.08f, -0.01f), new(0.03f, 0.15f, 0.09f), Tint.Primary(0.92f)),
        ],
        [GearKinds.Of(BeardStyle.Full)] =
        [
            At(PartShape.Sphere, new(0f, 0.055f, 0.06f), new(0.17f, 0.13f, 0.11f), Tint.Primary()),
            At(PartShape.Cube, new(0f, 0.085f, 0.114f), new(0.09f, 0.022f, 0.02f), Tint.Primary(0.85f)),
        ],
        [GearKinds.Of(BeardStyle.Long)] =
        [
            At(PartShape.Sphere, new(0f, 0.05f, 0.06f), new(0.18f, 0.14f, 0.11f), Tint.Primary()),
            At(PartShape.Pyramid, new(0f, 0.01f, 0.075f), new(0.13f, 0.17f, 0.07f), Tint.Primary(), new(MathF.PI, 0f, 0f)),
            At(PartShape.Cube, new(0f, 0.085f, 0.114f), new(0.09f, 0.022f, 0.02f), Tint.Primary(0.85f)),
        ],

        [GearKinds.Of(Headgear.ClosedHelm)] =
        [
            At(PartShape.Sphere, new(0f, 0.135f, 0f), new(0.27f, 0.29f, 0.27f), Tint.Primary()),
            At(PartShape.Cylinder, new(0f, 0.05f, 0f), new(0.25f, 0.12f, 0.25f), Tint.Primary()),
            At(PartShape.Cube, new(0f, 0.13f, 0.125f), new(0.14f, 0.022f, 0.03f), Shadowed),
            At(PartShape.Cube, new(0f, 0.07f, 0.128f), new(0.025f, 0.09f, 0.02f), Tint.Primary()),
            At(PartShape.Cube, new(0f, 0.29f, -0.02f), new(0.035f, 0.08f, 0.25f), Tint.Secondary()),
            At(PartShape.Cube, new(0f, 0.21f, -0.155f), new(0.035f, 0.15f, 0.05f), Tint.Secondary(), new(-0.35f, 0f, 0f)),
        ],
        [GearKinds.Of(Headgear.HornedHelm)] =
        [
            .. OpenHelm(),
            At(PartShape.Cube, new(0f, 0.11f, 0.125f), new(0.025f, 0.08f, 0.015f), Tint.Primary()),
            .. Horn(1f),
            .. Horn(-1f),
        ],
        [GearKinds.Of(Headgear.HoodAndMask)] =
        [
            At(PartShape.Sphere, new(0f, 0.15f, -0.035f), new(0.27f, 0.3f, 0.27f), Tint.Primary(0.85f)),
            At(PartShape.Pyramid, new(0f, 0.22f, -0.1f), new(0.15f, 0.17f, 0.15f), Tint.Primary(0.85f), new(-0.6f, 0f, 0f)),
            At(PartShape.Cylinder, new(0f, 0.065f, 0.015f), new(0.22f, 0.08f, 0.235f), Tint.Secondary()),
        ],
        [GearKinds.Of(Headgear.Topknot)] =
        [
            HairCap,
            At(PartShape.Cylinder, new(0f, 0.165f, 0f), new(0.222f, 0.03f, 0.232f), Tint.Secondary()),
            At(PartShape.Sphere, new(0f, 0.275f, -0.035f), new(0.085f, 0.085f, 0.085f), Tint.Primary()),
            At(PartShape.Cylinder, new(0f, 0.243f, -0.03f), new(0.05f, 0.025f, 0.05f), Tint.Secondary()),
            At(PartShape.Cube, new(0.025f, 0.12f, -0.125f), new(0.025f, 0.1f, 0.012f), Tint.Secondary(), new(0f, 0f, -0.25f)),
            At(PartShape.Cube, new(-0.02f, 0.115f, -0.122f), new(0.025f, 0.1f, 0.012f), Tint.Secondary(), new(0f, 0f, 0.3f)),
        ],
        [GearKinds.Of(Headgear.WingedHelm)] =
        [
            .. OpenHelm(),
            At(PartShape.Sphere, new(0f, 0.255f, 0f), new(0.04f, 0.04f, 0.04f), Tint.Secondary()),
            .. Wing(1f),
            .. Wing(-1f),
        ],
        [GearKinds.Of(Headgear.Circlet)] =
        [
            At(PartShape.Cylinder, new(0f, 0.165f, 0f), new(0.226f, 0.026f, 0.236f), Tint.Primary(), glow: 0.1f),
            At(PartShape.Gem, new(0f, 0.17f, 0.12f), new(0.035f, 0.045f, 0.025f), Tint.Secondary(), glow: 0.5f),
        ],
        [GearKinds.Of(Headgear.BrimmedHat)] =
        [
            At(PartShape.Cylinder, new(0f, 0.28f, -0.01f), new(0.2f, 0.13f, 0.21f), Tint.Primary()),
            At(PartShape.Dome, new(0f, 0.344f, -0.01f), new(0.2f, 0.05f, 0.21f), Tint.Primary()),
            At(PartShape.Cylinder, new(0f, 0.21f, -0.01f), new(0.46f, 0.018f, 0.46f), Tint.Primary(0.85f)),
            At(PartShape.Cylinder, new(0f, 0.235f, -0.01f), new(0.205f, 0.03f, 0.215f), Tint.Secondary()),
            At(PartShape.Cube, new(0.045f, 0.125f, 0.112f), new(0.008f, 0.07f, 0.008f), Tint.Secondary(), new(0f, 0f, 0.35f)),
        ],
        [GearKinds.Of(Headgear.Mohawk)] =
        [
            At(PartShape.Cube, new(0f, 0.225f, 0f), new(0.04f, 0.04f, 0.16f), Tint.Primary()),
            At(PartShape.Cube, new(0f, 0.17f, -0.085f), new(0.04f, 0.12f, 0.06f), Tint.Primary(), new(-0.6f, 0f, 0f)),
            At(PartShape.Pyramid, new(0f, 0.21f, 0.06f), new(0.035f, 0.11f, 0.06f), Tint.Primary(), new(0.3f, 0f, 0f)),
            At(PartShape.Pyramid, new(0f, 0.225f, -0.01f), new(0.035f, 0.14f, 0.07f), Tint.Primary()),
            At(PartShape.Pyramid, new(0f, 0.19f, -0.075f), new(0.035f, 0.12f, 0.06f), Tint.Primary(), new(-0.7f, 0f, 0f)),
            At(PartShape.Cylinder, new(0f, 0.105f, 0.01f), new(0.209f, 0.018f, 0.219f), Tint.Secondary()),
            At(PartShape.Cube, new(0.04f, 0.13f, 0.118f), new(0.045f, 0.04f, 0.012f), Shadowed),
            At(PartShape.Cylinder, new(0f, 0.15f, 0.01f), new(0.212f, 0.012f, 0.222f), Shadowed, new(0f, 0f, -0.3f)),
        ],

        [GearKinds.Of(ShoulderGear.Pauldrons)] =
        [
            .. Pauldron(1f, 1f),
            .. Pauldron(-1f, 1f),
            .. Breastplate(),
        ],
        [GearKinds.Of(ShoulderGear.HeavyPauldrons)] =
        [
            .. Pauldron(1f, 1.28f),
            .. Pauldron(-1f, 1.28f),
            At(PartShape.Dome, new(0.255f, 0.355f, 0f), new(0.25f, 0.14f, 0.25f), Tint.Primary(0.85f), new(0f, 0f, -0.65f)),
            At(PartShape.Dome, new(-0.255f, 0.355f, 0f), new(0.25f, 0.14f, 0.25f), Tint.Primary(0.85f), new(0f, 0f, 0.65f)),
            At(PartShape.Cylinder, new(0f, 0.48f, 0f), new(0.22f, 0.08f, 0.2f), Tint.Primary(0.9f)),
            .. Breastplate(),
        ],
        [GearKinds.Of(ShoulderGear.Mantle)] =
        [
            At(PartShape.Dome, new(0f, 0.34f, -0.01f), new(0.54f, 0.3f, 0.36f), Tint.Primary()),
            At(PartShape.Cylinder, new(0f, 0.345f, -0.01f), new(0.545f, 0.03f, 0.365f), Tint.Secondary()),
            At(PartShape.Sphere, new(0f, 0.43f, 0.15f), new(0.05f, 0.05f, 0.03f), Tint.Secondary()),
        ],
        [GearKinds.Of(ShoulderGear.Sash)] =
        [
            At(PartShape.Cube, new(0f, 0.22f, 0.128f), new(0.07f, 0.56f, 0.03f), Tint.Primary(), new(0f, 0f, 0.62f)),
            At(PartShape.Cube, new(0f, 0.22f, -0.128f), new(0.07f, 0.56f, 0.03f), Tint.Primary(), new(0f, 0f, -0.62f)),
            At(PartShape.Sphere, new(-0.13f, 0.03f, 0.11f), new(0.07f, 0.07f, 0.05f), Tint.Primary(0.85f)),
            At(PartShape.Cylinder, new(0f, 0.47f, 0f), new(0.3f, 0.05f, 0.24f), Tint.Secondary()),
        ],
        [GearKinds.Of(ShoulderGear.FurCollar)] = FurCollar(),

        [GearKinds.Of(BladeForm.Arming)] =
        [
            At(PartShape.Cube, new(0f, 0.465f, 0f), new(0.022f, 0.85f, 0.085f), Tint.Primary(), glow: 0.15f),
            At(PartShape.Pyramid, new(0f, 0.89f, 0f), new(0.022f, 0.12f, 0.085f), Tint.Primary(), glow: 0.15f),
            At(PartShape.Cube, new(0f, 0.4f, 0f), new(0.026f, 0.62f, 0.018f), Tint.Secondary()),
        ],
        [GearKinds.Of(BladeForm.Falchion)] =
        [
            At(PartShape.Cube, new(0f, 0.3f, 0f), new(0.022f, 0.52f, 0.075f), Tint.Primary(), glow: 0.1f),
            At(PartShape.Cube, new(0f, 0.7f, 0.018f), new(0.022f, 0.3f, 0.115f), Tint.Primary(), glow: 0.1f),
            At(PartShape.Pyramid, new(0f, 0.845f, 0.018f), new(0.022f, 0.14f, 0.115f), Tint.Primary(), new(-0.45f, 0f, 0f), glow: 0.1f),
            At(PartShape.Cube, new(0f, 0.57f, 0.071f), new(0.024f, 0.66f, 0.014f), Tint.Secondary(), glow: 0.6f),
        ],
        [GearKinds.Of(BladeForm.Cleaver)] =
        [
            At(PartShape.Cube, new(0f, 0.37f, 0.02f), new(0.032f, 0.66f, 0.17f), Tint.Primary(), glow: 0.08f),
            At(PartShape.Cube, new(0f, 0.37f, -0.07f), new(0.04f, 0.66f, 0.02f), Tint.Secondary()),
            At(PartShape.Cube, new(0f, 0.7f, 0.02f), new(0.036f, 0.03f, 0.17f), Tint.Secondary()),
            At(PartShape.Cylinder, new(0f, 0.6f, -0.025f), new(0.045f, 0.036f, 0.045f), Shadowed, new(0f, 0f, MathF.PI / 2f)),
        ],
        [GearKinds.Of(BladeForm.Crescent)] =
        [
            Beam(new(0f, 0.02f, 0f), new(0f, 0.4f, 0.012f), new(0.02f, 0.07f), Tint.Primary(), glow: 0.3f),
            Beam(new(0f, 0.38f, 0.01f), new(0f, 0.67f, 0.055f), new(0.02f, 0.068f), Tint.Primary(), glow: 0.3f),
            Beam(new(0f, 0.65f, 0.05f), new(0f, 0.86f, 0.12f), new(0.02f, 0.064f), Tint.Primary(), glow: 0.3f),
            At(PartShape.Pyramid, new(0f, 0.855f, 0.118f), new(0.02f, 0.13f, 0.062f), Tint.Primary(), new(0.55f, 0f, 0f), glow: 0.3f),
            Beam(new(0f, 0.05f, 0.036f), new(0f, 0.66f, 0.09f), new(0.022f, 0.012f), Tint.Secondary(), glow: 0.6f),
        ],
        [GearKinds.Of(BladeForm.Greatsword)] =
        [
            At(PartShape.Cube, new(0f, 0.08f, 0f), new(0.03f, 0.12f, 0.065f), Tint.Secondary()),
            At(PartShape.Cube, new(0f, 0.53f, 0f), new(0.026f, 0.8f, 0.11f), Tint.Primary(), glow: 0.12f),
            At(PartShape.Pyramid, new(0f, 0.93f, 0f), new(0.026f, 0.08f, 0.11f), Tint.Primary(), glow: 0.12f),
            At(PartShape.Cube, new(0f, 0.5f, 0f), new(0.03f, 0.62f, 0.025f), Tint.Secondary()),
        ],
        [GearKinds.Of(BladeForm.Thorned)] =
        [
            At(PartShape.Cube, new(0f, 0.45f, 0f), new(0.022f, 0.82f, 0.075f), Tint.Primary(), glow: 0.1f),
            At(PartShape.Pyramid, new(0f, 0.86f, 0f), new(0.022f, 0.12f, 0.075f), Tint.Primary(), glow: 0.1f),
            At(PartShape.Cube, new(0f, 0.42f, 0f), new(0.026f, 0.6f, 0.014f), Tint.Secondary()),
            .. Thorns(),
        ],
        [GearKinds.Of(BladeForm.Rapier)] =
        [
            At(PartShape.Cube, new(0f, 0.5f, 0f), new(0.016f, 0.9f, 0.028f), Tint.Primary(), glow: 0.1f),
            At(PartShape.Pyramid, new(0f, 0.95f, 0f), new(0.016f, 0.06f, 0.028f), Tint.Primary(), glow: 0.1f),
            At(PartShape.Cube, new(0f, 0.5f, 0f), new(0.019f, 0.8f, 0.008f), Tint.Secondary(), glow: 0.7f),
        ],
        [GearKinds.Of(BladeForm.Sunblade)] =
        [
            At(PartShape.Cube, new(0f, 0.47f, 0f), new(0.024f, 0.84f, 0.1f), Tint.Primary(), glow: 0.2f),
            At(PartShape.Pyramid, new(0f, 0.89f, 0f), new(0.024f, 0.12f, 0.1f), Tint.Primary(), glow: 0.2f),
            At(PartShape.Cube, new(0f, 0.45f, 0.048f), new(0.026f, 0.78f, 0.016f), Tint.Secondary(), glow: 0.5f),
            At(PartShape.Cube, new(0f, 0.45f, -0.048f), new(0.026f, 0.78f, 0.016f), Tint.Secondary(), glow: 0.5f),
        ],

        [GearKinds.Of(GuardForm.Cross)] =
        [
            At(PartShape.Sphere, new(0f, -0.13f, 0f), new(0.05f, 0.05f, 0.05f), Tint.Primary()),
            Grip(0.036f, 0.12f),
            At(PartShape.Cube, new(0f, 0.02f, 0f), new(0.05f, 0.04f, 0.28f), Tint.Primary()),
        ],
        [GearKinds.Of(GuardForm.Fangs)] =
        [
            At(PartShape.Sphere, new(0f, -0.12f, 0f), new(0.045f, 0.045f, 0.045f), Tint.Primary()),
            At(PartShape.Pyramid, new(0f, -0.13f, 0f), new(0.035f, 0.05f, 0.035f), Tint.Primary(), new(MathF.PI, 0f, 0f)),
            Grip(0.036f, 0.12f),
            At(PartShape.Cube, new(0f, 0.015f, 0f), new(0.05f, 0.04f, 0.07f), Tint.Primary()),
            Beam(new(0f, 0.015f, 0.03f), new(0f, 0.1f, 0.14f), new(0.035f, 0.03f), Tint.Primary()),
            Beam(new(0f, 0.015f, -0.03f), new(0f, 0.1f, -0.14f), new(0.035f, 0.03f), Tint.Primary()),
        ],
        [GearKinds.Of(GuardForm.Block)] =
        [
            At(PartShape.Cube, new(0f, -0.145f, 0f), new(0.06f, 0.05f, 0.07f), Tint.Primary()),
            Grip(0.042f, 0.14f),
            At(PartShape.Cube, new(0f, 0.02f, 0f), new(0.075f, 0.06f, 0.21f), Tint.Primary()),
        ],
        [GearKinds.Of(GuardForm.Crescent)] =
        [
            At(PartShape.Sphere, new(0f, -0.13f, 0f), new(0.05f, 0.06f, 0.05f), Tint.Primary(), glow: 0.3f),
            Grip(0.034f, 0.12f),
            At(PartShape.Cylinder, new(0f, 0.01f, 0f), new(0.06f, 0.03f, 0.06f), Tint.Primary()),
            Beam(new(0f, 0.005f, 0f), new(0f, 0.03f, 0.1f), new(0.03f, 0.03f), Tint.Primary()),
            Beam(new(0f, 0.03f, 0.095f), new(0f, 0.12f, 0.12f), new(0.025f, 0.025f), Tint.Primary()),
            Beam(new(0f, 0.005f, 0f), new(0f, 0.03f, -0.1f), new(0.03f, 0.03f), Tint.Primary()),
            Beam(new(0f, 0.03f, -0.095f), new(0f, 0.12f, -0.12f), new(0.025f, 0.025f), Tint.Primary()),
        ],
        [GearKinds.Of(GuardForm.WideCross)] =
        [
            At(PartShape.Sphere, new(0f, -0.215f, 0f), new(0.06f, 0.06f, 0.06f), Tint.Primary()),
            At(PartShape.Cylinder, new(0f, -0.095f, 0f), new(0.038f, 0.22f, 0.038f), Tint.Secondary()),
            At(PartShape.Cube, new(0f, 0.02f, 0f), new(0.05f, 0.045f, 0.4f), Tint.Primary()),
            At(PartShape.Sphere, new(0f, 0.02f, 0.2f), new(0.05f, 0.05f, 0.05f), Tint.Primary()),
            At(PartShape.Sphere, new(0f, 0.02f, -0.2f), new(0.05f, 0.05f, 0.05f), Tint.Primary()),
        ],
        [GearKinds.Of(GuardForm.Spiked)] =
        [
            At(PartShape.Sphere, new(0f, -0.13f, 0f), new(0.055f, 0.055f, 0.055f), Tint.Primary()),
            At(PartShape.Pyramid, new(0f, -0.15f, 0f), new(0.03f, 0.06f, 0.03f), Tint.Primary(), new(MathF.PI, 0f, 0f)),
            Grip(0.036f, 0.12f),
            At(PartShape.Cube, new(0f, 0.02f, 0f), new(0.05f, 0.045f, 0.07f), Tint.Primary()),
            Beam(new(0f, 0.02f, 0.02f), new(0f, -0.03f, 0.13f), new(0.04f, 0.035f), Tint.Primary()),
            Beam(new(0f, 0.02f, -0.02f), new(0f, -0.03f, -0.13f), new(0.04f, 0.035f), Tint.Primary()),
            At(PartShape.Pyramid, new(0f, -0.03f, 0.125f), new(0.03f, 0.06f, 0.03f), Tint.Primary(), new(MathF.PI / 2f, 0f, 0f)),
            At(PartShape.Pyramid, new(0f, -0.03f, -0.125f), new(0.03f, 0.06f, 0.03f), Tint.Primary(), new(-MathF.PI / 2f, 0f, 0f)),
        ],
        [GearKinds.Of(GuardForm.Cup)] =
        [
            At(PartShape.Sphere, new(0f, -0.125f, 0f), new(0.04f, 0.04f, 0.04f), Tint.Primary()),
            Grip(0.03f, 0.12f),
            At(PartShape.Dome, Vector3.Zero, new(0.15f, 0.08f, 0.15f), Tint.Primary()),
            At(PartShape.Cube, new(0f, 0.045f, 0f), new(0.018f, 0.018f, 0.24f), Tint.Primary()),
            Beam(new(0f, 0f, 0.07f), new(0f, -0.12f, 0.03f), new(0.015f, 0.015f), Tint.Primary()),
        ],
        [GearKinds.Of(GuardForm.Winged)] =
        [
            At(PartShape.Cylinder, new(0f, -0.135f, 0f), new(0.07f, 0.02f, 0.07f), Tint.Primary(), new(0f, 0f, MathF.PI / 2f), glow: 0.2f),
            Grip(0.036f, 0.12f),
            At(PartShape.Gem, new(0f, 0.025f, 0f), new(0.05f, 0.06f, 0.05f), Tint.Primary(), glow: 0.2f),
            At(PartShape.Pyramid, new(0f, 0.02f, 0.02f), new(0.03f, 0.16f, 0.06f), Tint.Primary(), new(1.22f, 0f, 0f)),
            At(PartShape.Pyramid, new(0f, 0.02f, -0.02f), new(0.03f, 0.16f, 0.06f), Tint.Primary(), new(-1.22f, 0f, 0f)),
            At(PartShape.Pyramid, new(0f, 0.03f, 0.02f), new(0.025f, 0.12f, 0.05f), Tint.Primary(), new(0.78f, 0f, 0f)),
            At(PartShape.Pyramid, new(0f, 0.03f, -0.02f), new(0.025f, 0.12f, 0.05f), Tint.Primary(), new(-0.78f, 0f, 0f)),
        ],
    };

    /// <summary>The parts of a prop, shape or gear kind; null for figures, the sword, the ground and unknown kinds.</summary>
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
        _ => Gear.GetValueOrDefault(kind),
    };

    /// <summary>Whether the kind's unit box is centred on the origin rather than standing on it.</summary>
    public static bool IsCentred(string kind) => kind is ModelKinds.Coin or ModelKinds.Gem or ModelKinds.Box or ModelKinds.Sphere or ModelKinds.Cylinder;

    /// <summary>
    /// Positions are in each bone's own frame, so only the bones tell left from right. The cuff is
    /// 0.13 wide around a 0.115 forearm; any narrower than the forearm and it would vanish inside
    /// it. The limb lengths, 0.29 and 0.26, equal those in ZombieArm, which differs in thickness
    /// and clothing.
    /// </summary>
    private static ModelPiece[] FighterArm(FigureBone upper, FigureBone fore, FigureBone hand) =>
    [
        At(PartShape.Limb, Vector3.Zero, new(0.13f, 0.29f, 0.13f), Tint.Primary(), bone: upper),
        At(PartShape.Limb, Vector3.Zero, new(0.115f, 0.26f, 0.115f), Leather, bone: fore),
        At(PartShape.Cylinder, new(0f, -0.04f, 0f), new(0.13f, 0.05f, 0.13f), Tint.Secondary(), bone: fore),
        At(PartShape.Cube, new(0f, -0.05f, 0.005f), new(0.095f, 0.1f, 0.1f), DarkLeather, bone: hand),
    ];

    /// <summary>
    /// The thigh uses the same 0.42 shade of Primary as the hip block in Fighter, so the trousers
    /// look like one garment; change both together. The boot's cuff is wider than the shin so that
    /// it shows. The foot is shifted forward, covering z -0.085 to 0.175, which puts more of it in
    /// front of the ankle than behind.
    /// </summary>
    private static ModelPiece[] FighterLeg(FigureBone thigh, FigureBone shin, FigureBone foot) =>
    [
        At(PartShape.Limb, Vector3.Zero, new(0.17f, 0.43f, 0.175f), Tint.Primary(0.42f), bone: thigh),
        At(PartShape.Limb, Vector3.Zero, new(0.145f, 0.42f, 0.15f), DarkLeather, bone: shin),
        At(PartShape.Cylinder, new(0f, -0.06f, 0f), new(0.165f, 0.07f, 0.165f), Leather, bone: shin),
        At(PartShape.Cube, new(0f, -0.045f, 0.045f), new(0.13f, 0.08f, 0.26f), DarkLeather, bone: foot),
    ];

    /// <summary>
    /// Two limbs share the upper bone and start at the same point: a bare arm 0.29 long and 0.1
    /// thick, and a sleeve 0.15 long and 0.125 thick. The sleeve therefore hides about half of the
    /// arm and leaves the rest bare, and it must stay the thicker of the two to be seen.
    /// </summary>
    private static ModelPiece[] ZombieArm(FigureBone upper, FigureBone fore, FigureBone hand) =>
    [
        At(PartShape.Limb, Vector3.Zero, new(0.1f, 0.29f, 0.1f), DeadSkin, bone: upper),
        At(PartShape.Limb, Vector3.Zero, new(0.125f, 0.15f, 0.125f), Tint.Primary(0.9f), bone: upper),
        At(PartShape.Limb, Vector3.Zero, new(0.085f, 0.26f, 0.085f), DeadSkin, bone: fore),
        At(PartShape.Cube, new(0f, -0.055f, 0.01f), new(0.085f, 0.11f, 0.06f), DeadSkin.Darker(0.9f), bone: hand),
    ];

    /// <summary>
    /// The ragSide value is the patch's X offset on the shin, in metres, and not a plain sign.
    /// Zombie passes 0.03 for the left leg and -0.03 for the right, so the patches mirror each
    /// other; everything else is centred on x = 0 and is the same for both legs.
    /// </summary>
    private static ModelPiece[] ZombieLeg(FigureBone thigh, FigureBone shin, FigureBone foot, float ragSide) =>
    [
        At(PartShape.Limb, Vector3.Zero, new(0.145f, 0.43f, 0.15f), Tint.Secondary(), bone: thigh),
        At(PartShape.Limb, Vector3.Zero, new(0.12f, 0.42f, 0.125f), Tint.Secondary(0.85f), bone: shin),
        At(PartShape.Cube, new(ragSide, -0.02f, 0.06f), new(0.09f, 0.07f, 0.02f), Tint.Secondary(0.7f), bone: shin),
        At(PartShape.Cube, new(0f, -0.04f, 0.04f), new(0.1f, 0.07f, 0.23f), DeadDark, bone: foot),
    ];

    // Well clear of the head: the dome's coarser facets would otherwise let the scalp show through.
    private static ModelPiece HairCap => At(PartShape.Dome, new(0f, 0.125f, -0.008f), new(0.23f, 0.255f, 0.244f), Tint.Primary());

    /// <summary>
    /// The centre is worked out from the length so that the upper end stays at y 0.005, just inside
    /// the guard, whatever the length. A length of 0.12 gives a centre of -0.055 and a lower end at
    /// -0.115; the block guard's 0.14 gives -0.065 and -0.135. A longer grip thus grows downwards,
    /// and the caller must lower its pommel to match. The tint is Secondary because the guards keep
    /// Primary for their metal.
    /// </summary>
    private static ModelPiece Grip(float thickness, float length) =>
        At(PartShape.Cylinder, new(0f, 0.005f - (length / 2f), 0f), new(thickness, length, thickness), Tint.Secondary());

    /// <summary>
    /// Adds a glow to a beam between two points. Being a member of this class, it hides the Beam
    /// brought in by the static using, so unqualified calls here arrive at this method even when
    /// they give no glow.
    /// </summary>
    private static ModelPiece Beam(Vector3 from, Vector3 to, Vector2 thickness, Tint tint, float glow = 0f)
    {
        // The type name is required: a bare Beam with these four arguments would bind to this very
        // method, with glow at its default, and recurse without end.
        var beam = ModelPiece.Beam(from, to, thickness, tint);
        // The factory call is given no glow, so the piece is rebuilt with the requested one while
        // the shape, placement and bone that the factory worked out are kept.
        return new ModelPiece(beam.Shape, beam.Local, tint, glow, beam.Bone);
    }

    // A helmet bowl with a band, open at the face.
    private static ModelPiece[] OpenHelm() =>
    [
        At(PartShape.Dome, new(0f, 0.14f, 0f), new(0.24f, 0.23f, 0.245f), Tint.Primary()),
        At(PartShape.Cylinder, new(0f, 0.15f, 0f), new(0.25f, 0.035f, 0.255f), Tint.Secondary()),
    ];

    // Side is +1 for the figure's left (+X), -1 for its right.
    private static ModelPiece[] Horn(float side) =>
    [
        Limb(new(0.11f * side, 0.19f, 0f), new(0.2f * side, 0.25f, 0.02f), 0.06f, Horns),
        Limb(new(0.2f * side, 0.25f, 0.02f), new(0.24f * side, 0.35f, 0.05f), 0.045f, Horns),
        Limb(new(0.24f * side, 0.35f, 0.05f), new(0.23f * side, 0.41f, 0.075f), 0.028f, Horns),
    ];

    /// <summary>
    /// Side must be 1 or -1, because it multiplies distances and angles as well as choosing a
    /// direction. Mirroring across x = 0 flips the X offset and the turn about Z but not the
    /// backward lean about X, so only the first two are multiplied. For side 1 the first feather
    /// sits at x 0.12 with a roll of -0.6, and for side -1 at -0.12 with 0.6, so both tips spread
    /// outwards. The second feather sits farther back and leans out more, which fans the pair.
    /// </summary>
    private static ModelPiece[] Wing(float side) =>
    [
        At(PartShape.Pyramid, new(0.12f * side, 0.17f, -0.01f), new(0.02f, 0.2f, 0.09f), Feathers, new(-0.35f, 0f, -0.6f * side)),
        At(PartShape.Pyramid, new(0.125f * side, 0.16f, -0.05f), new(0.02f, 0.15f, 0.08f), Feathers, new(-0.5f, 0f, -0.95f * side)),
    ];

    /// <summary>
    /// Size scales the pieces but not their position or tilt, so a larger plate grows around the
    /// same point on the shoulder. At 1.28, used for the heavy set, the dome's width goes from 0.21
    /// to about 0.27. The trim ring shares the dome's centre and tilt and is slightly wider, 0.215
    /// against 0.21, so it shows as a rim; change the two together. Side is 1 or -1 and flips the X
    /// offset and the roll.
    /// </summary>
    private static ModelPiece[] Pauldron(float side, float size) =>
    [
        At(PartShape.Dome, new(0.22f * side, 0.41f, 0f), new(0.21f * size, 0.18f * size, 0.22f * size), Tint.Primary(), new(0f, 0f, -0.45f * side)),
        At(PartShape.Cylinder, new(0.22f * side, 0.41f, 0f), new(0.215f * size, 0.025f * size, 0.225f * size), Tint.Secondary(), new(0f, 0f, -0.45f * side)),
    ];

    // A shell a little larger than the chest, with a trim stripe leaning with its taper.
    private static ModelPiece[] Breastplate() =>
    [
        At(PartShape.Chest, new(0f, 0.03f, 0.005f), new(0.485f, 0.44f, 0.3f), Tint.Primary()),
        At(PartShape.Cube, new(0f, 0.27f, 0.14f), new(0.05f, 0.36f, 0.014f), Tint.Secondary(), new(0.07f, 0f, 0f)),
    ];

    /// <summary>
    /// Ten pieces in the torso's frame: four placed by hand and six set in a ring round the neck.
    /// It runs while Gear is being initialised and reads Leather, so that tint must already have
    /// been set by then.
    /// </summary>
    private static ModelPiece[] FurCollar()
    {
        // The strap and its buckle share the same lean of -0.62. The buckle's centre lies on the
        // strap's middle line: going 0.03 in X from (0, 0.2) along that lean raises y by about
        // 0.04, which gives the 0.24 used here. It is also set farther forward, with its front at
        // z 0.146 against 0.138, so it is not buried in the strap.
        var parts = new List<ModelPiece>
        {
            At(PartShape.Sphere, new(0.22f, 0.42f, 0f), new(0.2f, 0.16f, 0.22f), Tint.Primary(0.9f)),
            At(PartShape.Sphere, new(-0.22f, 0.42f, 0f), new(0.2f, 0.16f, 0.22f), Tint.Primary(0.9f)),
            At(PartShape.Cube, new(0f, 0.2f, 0.128f), new(0.06f, 0.6f, 0.02f), Leather, new(0f, 0f, -0.62f)),
            At(PartShape.Cube, new(0.03f, 0.24f, 0.14f), new(0.05f, 0.04f, 0.012f), Tint.Secondary(), new(0f, 0f, -0.62f)),
        };
        // The number of tufts is tied to the angle step below: six steps of 60 degrees close the
        // circle, so changing one without the other leaves a gap or doubles tufts up.
        for (var i = 0; i < 6; i++)
        {
            var angle = i * MathF.PI / 3f;
            // Alternates two shades so that neighbouring tufts stand apart. This works all the way
            // round only with an even count, since the last tuft sits next to the first: here 5 is
            // dark and 0 is light.
            var shade = i % 2 == 0 ? 1f : 0.85f;
            // The ring is an ellipse, 0.16 to each side but only 0.11 to front and back, because
            // the torso is wider than it is deep. For i = 1 the angle is 60 degrees, which puts
            // the tuft at x 0.08 and z about 0.095.
            parts.Add(At(PartShape.Sphere, new(MathF.Cos(angle) * 0.16f, 0.47f, MathF.Sin(angle) * 0.11f), new(0.15f, 0.12f, 0.14f), Tint.Primary(shade)));
        }

        return [.. parts];
    }

    // Thorns along the blade's back, pointing back and up towards the tip.
    private static ModelPiece[] Thorns()
    {
        // The loop takes its count from this length, but the spacing assumes four: the thorns land
        // at y 0.28, 0.43, 0.58 and 0.73. A fifth would be at 0.88, past the end of the thorned
        // blade's straight part at 0.86.
        var parts = new ModelPiece[4];
        for (var i = 0; i < parts.Length; i++)
        {
            // The blade is 0.075 wide, so its back edge is at z -0.0375; starting at -0.032 sinks
            // each thorn's root slightly into the metal and leaves no gap. The turn of -1.05
            // radians, about 60 degrees, lays a 0.07 thorn roughly 0.06 backwards and 0.035
            // upwards.
            parts[i] = At(PartShape.Pyramid, new(0f, 0.28f + (0.15f * i), -0.032f), new(0.018f, 0.07f, 0.035f), Tint.Secondary(), new(-1.05f, 0f, 0f));
        }

        return parts;
    }

    /// <summary>
    /// Builds one fence section in the unit box, with a broken stretch on its right half: a snapped
    /// upper rail, a stump and a leaning picket. X runs along the fence, and Z is a share of its
    /// thickness, with posts at 1, rails at 0.45 and pickets at 0.4. Those differences keep the
    /// front faces in separate planes, so rails stand out from the pickets they cross.
    /// </summary>
    private static ModelPiece[] FenceParts()
    {
        // The posts fill the outer ends of the box, from 0.44 to 0.5 on either side. The lower
        // rail runs from post centre to post centre, while the upper one is centred at -0.12 with
        // width 0.7 and so stops at x 0.23. The sagging beam must start at exactly that point, and
        // it drops to y 0.74 at x 0.45, just inside the right post. Changing the upper rail's
        // length means moving the beam's start as well.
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
        // Seven pickets go with the start and step below: from -0.36 in steps of 0.12 they end at
        // 0.36, evenly placed between the posts. Cases 4 and 5 are picked by index, so a different
        // count or step also shifts where the damage appears.
        for (var i = 0; i < 7; i++)
        {
            var x = -0.36f + (0.12f * i);
            // Gives the second colour to pickets 1 and 4, the only indices below 7 that leave 1
            // when divided by 3.
            var tint = i % 3 == 1 ? Tint.Secondary() : Tint.Primary();
            switch (i)
            {
                // The stump at x 0.12 covers y 0.01 to 0.33, so it crosses the lower rail at 0.22
                // but ends far below the upper one. It gets no point, as its upper part is
                // missing.
                case 4:
                    parts.Add(At(PartShape.Cube, new(x, 0.17f, 0f), new(0.022f, 0.32f, 0.4f), tint));
                    break;
                // Leans from x 0.24 at the ground to 0.44 at y 0.78, where it meets the inner face
                // of the right post, crossing picket 6 on the way. The thickness pair repeats the
                // upright pickets' X and Z sizes so that it looks like one of them knocked over.
                case 5:
                    parts.Add(Beam(new(x, 0.02f, 0f), new(x + 0.2f, 0.78f, 0f), new(0.022f, 0.4f), tint));
                    break;
                // Pickets 0, 1, 2, 3 and 6 stand whole. Each is centred at 0.45 with height 0.86,
                // so it ends at y 0.88, where its point is placed; alter the height and the point
                // must move with it.
                default:
                    parts.Add(At(PartShape.Cube, new(x, 0.45f, 0f), new(0.022f, 0.86f, 0.4f), tint));
                    parts.Add(At(PartShape.Pyramid, new(x, 0.88f, 0f), new(0.045f, 0.09f, 0.6f), tint));
                    break;
            }
        }

        // Seven frame pieces, five whole pickets of two pieces each, the stump and the leaning one
        // make 19 in all. The list served only while the number grew, and the copy gives the fixed
        // array that the Fence field holds.
        return [.. parts];
    }
}

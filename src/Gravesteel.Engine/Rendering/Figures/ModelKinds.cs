using System.Numerics;

namespace Gravesteel.Engine.Rendering.Figures;

/// <summary>
/// The <see cref="ModelVisual.Kind"/> ids the renderer knows, and how each reads <see cref="ModelVisual.Size"/>
/// (metres, before the object's scale). Figures stand on their origin and scale evenly so that Size.Y is their
/// height; the sword scales evenly so that Size.Y is its length, its grip at the origin and its blade along +Y.
/// Props stand on their origin and stretch to fill Size; the coin, the gem and the plain shapes are centred on
/// it. The ground is a flat Size.X by Size.Z field at the origin's height. What a fighter wears and holds has
/// kinds of its own, in <see cref="GearKinds"/>.
/// </summary>
public static class ModelKinds
{
    public const string Fighter = "fighter";

    public const string Zombie = "zombie";

    public const string Sword = "sword";

    public const string Tombstone = "tombstone";

    public const string Cross = "cross";

    public const string Fence = "fence";

    public const string DeadTree = "dead_tree";

    /// <summary>A lantern on a post; its Secondary colour is the colour of its light.</summary>
    public const string Lantern = "lantern";

    public const string Rock = "rock";

    public const string Ground = "ground";

    public const string Box = "box";

    public const string Sphere = "sphere";

    public const string Cylinder = "cylinder";

    /// <summary>A gold coin standing on its edge, facing +Z.</summary>
    public const string Coin = "coin";

    public const string Gem = "gem";

    /// <summary>Whether the kind is a posed humanoid figure.</summary>
    public static bool IsFigure(string? kind) => kind is Fighter or Zombie;

    /// <summary>A Size that gives the kind its natural proportions; one metre each way for kinds it does not know.</summary>
    public static Vector3 NaturalSize(string? kind) => kind switch
    {
        Fighter => new(0.7f, FigureSkeleton.NaturalHeight, 0.45f),
        Zombie => new(0.7f, FigureSkeleton.NaturalHeight * 0.96f, 0.45f),
        Sword => new(0.22f, 1f, 0.06f),
        Tombstone => new(0.7f, 1f, 0.24f),
        Cross => new(0.7f, 1.4f, 0.14f),
        Fence => new(2.4f, 1.3f, 0.12f),
        DeadTree => new(2.6f, 4.2f, 2.6f),
        Lantern => new(0.4f, 1.6f, 0.4f),
        Rock => new(0.9f, 0.55f, 0.8f),
        Ground => new(60f, 0f, 60f),
        Coin => new(0.35f, 0.35f, 0.06f),
        Gem => new(0.25f, 0.35f, 0.25f),
        _ => Vector3.One,
    };
}

namespace Gravesteel.Game.Gameplay;

/// <summary>
/// Which colliders can touch. The fighter's body and sword touch everything; a zombie's body and strike box
/// never touch another zombie's, since nothing listens to those contacts and a crowd would make thousands.
/// </summary>
public static class ContactLayers
{
    public const int Fighter = 1;

    public const int Zombies = 2;

    /// <summary>Every layer but the zombies' own.</summary>
    public const uint AllButZombies = uint.MaxValue & ~(1u << Zombies);

    /// <summary>The fighter's layer alone.</summary>
    public const uint FighterOnly = 1u << Fighter;
}

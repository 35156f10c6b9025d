namespace Gravesteel.Engine.Rendering.Figures;

/// <summary>
/// The animation state names the figure renderer knows. Fighters use all of them; zombies use
/// <see cref="Idle"/>, <see cref="Walk"/>, <see cref="Attack1"/>, <see cref="Death"/> and <see cref="HitReact"/>
/// in a hunched, arms-forward style. Any other name poses as <see cref="Idle"/>.
/// </summary>
public static class PoseNames
{
    public const string Idle = "Idle";

    public const string Walk = "Walk";

    public const string Run = "Run";

    /// <summary>An overhead chop.</summary>
    public const string Attack1 = "Attack1";

    /// <summary>A side slash from right to left.</summary>
    public const string Attack2 = "Attack2";

    /// <summary>A forward thrust.</summary>
    public const string Attack3 = "Attack3";

    /// <summary>A tucked forward roll; the pose turns the body, the game moves the object.</summary>
    public const string Roll = "Roll";

    /// <summary>A fall backwards that ends lying on the ground; hold its end by not looping it.</summary>
    public const string Death = "Death";

    public const string HitReact = "HitReact";
}

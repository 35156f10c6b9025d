namespace Gravesteel.Engine.Rendering.Figures;

/// <summary>
/// The <see cref="ModelVisual.Kind"/> ids of what a fighter wears and holds. Each is drawn on an object that
/// follows one bone of the figure (<see cref="BoneFollower"/>): head pieces the head, shoulder pieces the torso,
/// blades and guards the right hand's grip. Worn parts lie in the bone's frame in figure metres, so their Size
/// is the figure's even scale (one each way at natural height); blades and guards lie in the sword's frame
/// (grip at the origin, blade up +Y), so their Size is the sword's length each way.
/// </summary>
public static class GearKinds
{
    /// <summary>The horns of the horned helm, drawn the same on the figure and in the portrait.</summary>
    public static readonly Colour HornColour = new(236, 226, 200);

    /// <summary>The wings of the winged helm.</summary>
    public static readonly Colour FeatherColour = new(242, 244, 250);

    /// <summary>A bare head with a neck: Primary is the skin.</summary>
    public const string Head = "gear_head";

    private static readonly string[] Headgears =
    [
        "gear_closed_helm", "gear_horned_helm", "gear_hood_mask", "gear_topknot", "gear_winged_helm", "gear_circlet", "gear_brimmed_hat", "gear_mohawk",
    ];

    private static readonly string[] Hairs = [string.Empty, "gear_hair_cropped", "gear_hair_long"];

    private static readonly string[] Beards = [string.Empty, "gear_beard_full", "gear_beard_long"];

    private static readonly string[] Shoulders = ["gear_pauldrons", "gear_heavy_pauldrons", "gear_mantle", "gear_sash", "gear_fur_collar"];

    private static readonly string[] Blades =
    [
        "blade_arming", "blade_falchion", "blade_cleaver", "blade_crescent", "blade_greatsword", "blade_thorned", "blade_rapier", "blade_sunblade",
    ];

    private static readonly string[] Guards =
    [
        "guard_cross", "guard_fangs", "guard_block", "guard_crescent", "guard_wide_cross", "guard_spiked", "guard_cup", "guard_winged",
    ];

    /// <summary>Primary is the headgear's main colour, Secondary its trim.</summary>
    public static string Of(Headgear headgear) => Headgears[(int)headgear];

    /// <summary>Primary is the hair colour; empty for no hair.</summary>
    public static string Of(HairStyle hair) => Hairs[(int)hair];

    /// <summary>Primary is the beard colour; empty for no beard.</summary>
    public static string Of(BeardStyle beard) => Beards[(int)beard];

    /// <summary>Primary is the armour or cloth, Secondary its trim.</summary>
    public static string Of(ShoulderGear shoulders) => Shoulders[(int)shoulders];

    /// <summary>Primary is the steel, Secondary the fuller, edge or glow.</summary>
    public static string Of(BladeForm blade) => Blades[(int)blade];

    /// <summary>Primary is the guard and pommel, Secondary the grip.</summary>
    public static string Of(GuardForm guard) => Guards[(int)guard];
}

/*
 * Maps a deposit's template key to its two colours and a fluid flag, using a fixed table and no
 * mutable state. The key constants serve both as entries in Keys and as the patterns Of matches,
 * so a new deposit needs a constant, a list entry and a switch arm. The compiler doesn't check
 * that the three agree: a key listed without an arm simply yields null from Of.
 */
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.World.Templates;

/// <summary>The look of every deposit template the content names, by key.</summary>
public static class DepositLooks
{
    /// <summary>
    /// Must stay const, since switch patterns accept only compile-time constants.
    /// </summary>
    public const string IronOre = "mapobject/iron-ore-deposit";
    public const string CopperOre = "mapobject/copper-ore-deposit";
    public const string Coal = "mapobject/coal-deposit";
    public const string QuartzSand = "mapobject/quartz-sand-deposit";
    public const string Bauxite = "mapobject/bauxite-deposit";
    public const string Sulfur = "mapobject/sulfur-deposit";
    /// <summary>
    /// Matched as a whole string: the suffix isn't parsed, and there is no fallback to the plain
    /// ore's look.
    /// </summary>
    public const string IronOreEmber = "mapobject/iron-ore-deposit-ember";
    public const string WaterSpring = "mapobject/water-spring";
    public const string CrudeOil = "mapobject/crude-oil-field";
    public const string CrudeOilEmber = "mapobject/crude-oil-field-ember";

    /// <summary>Every deposit key, ores first.</summary>
    public static readonly IReadOnlyList<string> Keys =
    [
        IronOre, CopperOre, Coal, QuartzSand, Bauxite, Sulfur, IronOreEmber, WaterSpring, CrudeOil, CrudeOilEmber,
    ];

    /// <summary>
    /// Matching is exact and case-sensitive, so "mapobject/Coal-deposit" gives null, as does a null
    /// key; callers must handle that.
    /// </summary>
    public static DepositLook? Of(string key) => key switch
    {
        IronOre => new DepositLook(new Color(0.46f, 0.3f, 0.24f), new Color(0.66f, 0.34f, 0.24f), false),
        CopperOre => new DepositLook(new Color(0.5f, 0.36f, 0.24f), new Color(0.85f, 0.5f, 0.25f), false),
        Coal => new DepositLook(new Color(0.2f, 0.19f, 0.18f), new Color(0.09f, 0.09f, 0.1f), false),
        QuartzSand => new DepositLook(new Color(0.84f, 0.78f, 0.6f), new Color(0.93f, 0.9f, 0.82f), false),
        Bauxite => new DepositLook(new Color(0.56f, 0.3f, 0.2f), new Color(0.74f, 0.42f, 0.3f), false),
        Sulfur => new DepositLook(new Color(0.62f, 0.56f, 0.2f), new Color(0.95f, 0.88f, 0.2f), false),
        IronOreEmber => new DepositLook(new Color(0.36f, 0.22f, 0.2f), new Color(0.6f, 0.3f, 0.24f), false),
        WaterSpring => new DepositLook(new Color(0.23f, 0.56f, 0.91f), new Color(0.7f, 0.88f, 1f), true),
        CrudeOil => new DepositLook(new Color(0.1f, 0.08f, 0.07f), new Color(0.36f, 0.3f, 0.42f), true),
        CrudeOilEmber => new DepositLook(new Color(0.13f, 0.08f, 0.06f), new Color(0.5f, 0.28f, 0.2f), true),
        _ => null,
    };
}

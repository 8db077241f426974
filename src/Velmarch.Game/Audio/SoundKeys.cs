namespace Velmarch.Game.Audio;

/// <summary>Keys of the sound effects the game renders for itself; music keys come from the content.</summary>
public static class SoundKeys
{
    public const string UiClick = "ui-click";
    public const string BuildingPlaced = "building-placed";
    public const string BuildingDeleted = "building-deleted";
    public const string MinerLoop = "machine-miner";
    public const string PumpLoop = "machine-pump";
    public const string FurnaceLoop = "machine-furnace";
    public const string AssemblerLoop = "machine-assembler";
    public const string GeneratorLoop = "machine-generator";
    public const string ConveyorHum = "conveyor-hum";
    public const string SaleChime = "sale-chime";
    public const string RocketLaunch = "rocket-launch";
    public const string RocketLanding = "rocket-landing";
    public const string ErrorBuzz = "error-buzz";

    /// <summary>Every effect, in the order they are rendered (the ones heard first come first).</summary>
    public static readonly string[] Effects =
    [
        UiClick, ErrorBuzz, BuildingPlaced, BuildingDeleted, SaleChime, ConveyorHum,
        MinerLoop, PumpLoop, FurnaceLoop, AssemblerLoop, GeneratorLoop, RocketLaunch, RocketLanding,
    ];

    /// <summary>The effects that loop while something works.</summary>
    public static bool IsLoop(string key) =>
        key is MinerLoop or PumpLoop or FurnaceLoop or AssemblerLoop or GeneratorLoop or ConveyorHum;
}

/*
 * Copies the tuning values into a separate object, which replaces GameGlobal's zeroed default in
 * Awake, before Start reads the starting money.
 */
using Velmarch.Game.Core.Catalogue;

namespace Velmarch.Game.Core.State;

/// <summary>The game's tuning prices, taken from the catalogue's tuning record.</summary>
public sealed class GameSettingsSO
{
    public float startingMoney;
    /// <summary>
    /// Billed per supplied building every 600 seconds of play: at 2, 30 buildings cost 60.
    /// </summary>
    public float electricityPricePerBuilding;
    public float treePrice;
    public float underGroundWallPrice;
    public float parcelPrice;

    /// <summary>
    /// A field not copied here stays 0.
    /// </summary>
    public static GameSettingsSO From(GameTuning tuning) => new()
    {
        startingMoney = tuning.startingMoney,
        electricityPricePerBuilding = tuning.electricityPricePerBuilding,
        treePrice = tuning.treePrice,
        underGroundWallPrice = tuning.underGroundWallPrice,
        parcelPrice = tuning.parcelPrice,
    };
}

namespace Velmarch.Game.Core.Catalogue;

/// <summary>Tuning prices of the game, in money units; the game state reads them from the catalogue.</summary>
public sealed class GameTuning
{
    /// <summary>Money of a new normal or sandbox world.</summary>
    public float startingMoney;

    /// <summary>Billed per powered building every ten minutes of play.</summary>
    public float electricityPricePerBuilding;

    /// <summary>Price of removing one tree.</summary>
    public float treePrice;

    /// <summary>Price of removing one underground wall block.</summary>
    public float underGroundWallPrice;

    /// <summary>Base price of a map parcel.</summary>
    public float parcelPrice;

    public GameTuning Clone() => (GameTuning)MemberwiseClone();
}

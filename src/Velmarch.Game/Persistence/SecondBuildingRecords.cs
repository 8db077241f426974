using Velmarch.Game.Buildings;

namespace Velmarch.Game.Persistence;

/// <summary>
/// The pairs of rocket platforms in the world file: a landing pad is written right after its main pad,
/// marked as the second building, and on loading it names the record just before it as its partner.
/// </summary>
public static class SecondBuildingRecords
{
    /// <summary>A landing pad whose main pad stands in the world is written with it, not on its own.</summary>
    public static bool WrittenWithMain(BuildingMain building)
    {
        ArgumentNullException.ThrowIfNull(building);
        if (building.secondBuilding != SecondBuilding.Second)
        {
            return false;
        }
        var platform = building.GetComponent<CargoRocketPlatform>();
        return platform is { mainPlatform: false, IsPaired: true } && platform.landPlatformBuildingMain is { IsDeleted: false, secondBuilding: SecondBuilding.Main };
    }

    /// <summary>The landing pad to write right after a main pad, or none.</summary>
    public static BuildingMain? SecondOf(BuildingMain main)
    {
        ArgumentNullException.ThrowIfNull(main);
        if (main.secondBuilding != SecondBuilding.Main)
        {
            return null;
        }
        var platform = main.GetComponent<CargoRocketPlatform>();
        return platform is { mainPlatform: true, IsPaired: true } ? platform.landPlatformBuildingMain : null;
    }

    /// <summary>
    /// Hands a loaded landing pad the building read just before it, which its own load stage pairs with
    /// when it is a free main pad. <paramref name="lastMain"/> holds the previous record's building and
    /// is cleared after a second building, so one main pad is never given two partners.
    /// </summary>
    public static void Restore(ref BuildingMain? lastMain, bool isSecondBuilding, BuildingMain main)
    {
        ArgumentNullException.ThrowIfNull(main);
        if (!isSecondBuilding)
        {
            lastMain = main;
            return;
        }
        var platform = main.GetComponent<CargoRocketPlatform>();
        if (platform is not null && !platform.mainPlatform)
        {
            platform.landPlatformBuildingMain = lastMain;
        }
        lastMain = null;
    }
}

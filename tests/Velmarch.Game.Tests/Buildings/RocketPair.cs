using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.State;
using Velmarch.Game.Transport.Items;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Buildings;

/// <summary>
/// A pair of rocket platforms placed as build mode places them: the main pad confirmed, then the
/// landing pad spawned as the pair's second half, started (which links it) and confirmed.
/// </summary>
public sealed class RocketPair
{
    public const int Category = 7;
    public const int PadBuilding = 2;
    public const int Price = 25_000;
    private const int IronOre = 0;

    public RocketPair(BuildingMain mainBuilding, BuildingMain landingBuilding)
    {
        MainBuilding = mainBuilding;
        LandingBuilding = landingBuilding;
    }

    public BuildingMain MainBuilding { get; }

    public BuildingMain LandingBuilding { get; }

    public CargoRocketPlatform Main => MainBuilding.GetComponent<CargoRocketPlatform>()!;

    public CargoRocketPlatform Landing => LandingBuilding.GetComponent<CargoRocketPlatform>()!;

    /// <summary>Places a pair; <paramref name="confirmLanding"/> false leaves the landing pad in hand.</summary>
    public static RocketPair Place(GameGlobal global, Func<bool, Vector3, BuildingMain> spawn, Action frame, Vector3 mainAt, Vector3 landingAt, bool confirmLanding = true)
    {
        var main = spawn(false, mainAt);
        main.OnSelectMove();
        main.OnConfirm();
        var picked = global.pickedBuilding;
        picked.mainBuildingCreatedForSecondary = true;
        picked.selectedBuildingMainForSecondary = main.SceneObject;
        var landing = spawn(true, landingAt);
        landing.OnSelectMove();
        frame();
        if (confirmLanding)
        {
            landing.OnConfirm();
            picked.mainBuildingCreatedForSecondary = false;
            picked.selectedBuildingMainForSecondary = null;
        }
        return new RocketPair(main, landing);
    }

    /// <summary>Puts <paramref name="count"/> hidden iron ore bodies into a pad's outgoing bay.</summary>
    public static void Load(CargoRocketPlatform pad, int count) => Fill(pad.buildingStorage!.itemConveyor.items, pad, count);

    /// <summary>Puts <paramref name="count"/> bodies into a pad's incoming bay.</summary>
    public static void Unloaded(CargoRocketPlatform pad, int count) => Fill(pad.buildingStorage!.itemConveyor.items1, pad, count);

    private static void Fill(List<ItemBody> bay, CargoRocketPlatform pad, int count)
    {
        var bodies = ItemBodies.Current;
        for (var i = 0; i < count; i++)
        {
            var body = bodies.Create(IronOre, pad.SceneObject.Position, Quaternion.Identity);
            bodies.SetVisible(body, false);
            bay.Add(body);
        }
    }

    public static void Fuel(CargoRocketPlatform pad, float amount) => pad.buildingStorage!.inputFluidList[0].fluidAmount = amount;

    public static float FuelOf(CargoRocketPlatform pad) => pad.buildingStorage!.inputFluidList[0].fluidAmount;

    public static int Outgoing(CargoRocketPlatform pad) => pad.buildingStorage!.itemConveyor.items.Count;

    public static int Incoming(CargoRocketPlatform pad) => pad.buildingStorage!.itemConveyor.items1.Count;

    public static SceneObject Rocket(CargoRocketPlatform pad) => pad.rocket!;
}

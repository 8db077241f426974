using System.Numerics;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// A pole or substation: links to the poles in reach and back. Power still comes to buildings from
/// generators only; the links are kept for the player's wiring and the save.
/// </summary>
public sealed class ElectricPole : Component
{
    /// <summary>The link segment runs from the pole's foot to this height.</summary>
    public const float LinkHeight = 3f;

    public ElectricPoleType electricPoleType;
    /// <summary>How far a pole reaches other poles, and a substation the buildings it feeds.</summary>
    public const float PoleReach = 15f;
    public const float SubstationReach = 5f;

    public float poleToPoleSizeConnection = PoleReach;
    public float subStationToBuildingSizeConnection = SubstationReach;
    public List<ElectricPole> connectedElectricPoles = new();
    public List<BuildingMain> connectedBuildings = new();
    public int poleMask;
    public int buildingMask;
    public float currentEnergy;

    private readonly List<BoxCollider> hits = new();

    public void OnConfirmBuilding()
    {
        poleMask = Layers.Mask("ElectricPole");
        var bottom = SceneObject.Position;
        var top = bottom + new Vector3(0f, LinkHeight, 0f);
        var count = Runtime.Physics.OverlapCapsule(bottom, top, poleToPoleSizeConnection, poleMask, hits);
        for (var i = 0; i < count; i++)
        {
            var pole = hits[i].SceneObject.GetComponentInParent<ElectricPole>();
            if (pole is null || ReferenceEquals(pole, this) || connectedElectricPoles.Contains(pole))
            {
                continue;
            }
            connectedElectricPoles.Add(pole);
            pole.AddPole(this);
        }
        hits.Clear();
        if (electricPoleType != ElectricPoleType.SubStation)
        {
            return;
        }
        // A substation looks at the buildings around it; it supplies none of them.
        buildingMask = Layers.Mask("Building");
        connectedBuildings.Clear();
        count = Runtime.Physics.OverlapCapsule(bottom, top, subStationToBuildingSizeConnection, buildingMask, hits);
        for (var i = 0; i < count; i++)
        {
            var building = hits[i].SceneObject.GetComponentInParent<BuildingMain>();
            if (building is not null && !connectedBuildings.Contains(building))
            {
                connectedBuildings.Add(building);
            }
        }
        hits.Clear();
    }

    public void OnSelectMove()
    {
        foreach (var pole in connectedElectricPoles)
        {
            if (pole.IsAlive())
            {
                pole.RemovePole(this);
            }
        }
        connectedElectricPoles.Clear();
        connectedBuildings.Clear();
    }

    public void AddPole(ElectricPole pole)
    {
        if (!connectedElectricPoles.Contains(pole))
        {
            connectedElectricPoles.Add(pole);
        }
    }

    public void RemovePole(ElectricPole pole) => connectedElectricPoles.Remove(pole);
}

using System.Numerics;
using Velmarch.Game.Core.State;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// A power source: supplies every building that needs electricity whose footprint lies in its square
/// supply area, unless another generator supplies it already. The bill counts the buildings per generator.
/// </summary>
[MadeInBlocks]
public sealed class Generator : Component, IPowerGenerator, IBilledGenerator
{
    /// <summary>The supply area, on the "Generator" layer; on only while the generator stands.</summary>
    public BoxCollider? boxCollider;
    public float generatorToBuildingSizeConnection = 20f;
    public List<ElectricPole> connectedElectricPoles = new();
    public List<BuildingMain> connectedBuildings = new();

    private static readonly int NeedElectricityMask = Layers.MaskOf(BuildingLayers.BuildingNeedElectricity);

    private readonly List<BoxCollider> hits = new();
    private readonly List<BuildingMain> releasing = new();

    bool IPowerGenerator.IsAlive => !IsDestroyed && !SceneObject.IsDestroyed && !SceneObject.IsDestroyPending;

    public void OnConfirmBuilding()
    {
        if (boxCollider is not null)
        {
            boxCollider.Enabled = true;
        }
        FindBuildings();
        // A standing generator hums for as long as it stands.
        MachineState.Switch(GetComponent<BuildingMain>(), true, MachineOutputs.Sound);
    }

    /// <summary>Buildings in the area without a standing generator of their own are connected to this one.</summary>
    public void FindBuildings()
    {
        var half = new Vector3(generatorToBuildingSizeConnection * 0.5f, 1f, generatorToBuildingSizeConnection * 0.5f);
        var center = SceneObject.Position + new Vector3(0f, 0.5f, 0f);
        var count = Runtime.Physics.OverlapBox(center, half, SceneObject.Rotation, NeedElectricityMask, hits);
        for (var i = 0; i < count; i++)
        {
            var building = hits[i].SceneObject.GetComponentInParent<BuildingMain>();
            if (building is null || building.IsDestroyed)
            {
                continue;
            }
            var current = building.connectedGenerator;
            if (current is not null && current.IsAlive)
            {
                continue;
            }
            connectedBuildings.Add(building);
            building.AddGenerator(this);
        }
        hits.Clear();
    }

    /// <summary>Picked up or deleted: the area goes off and every building looks for power again at once.</summary>
    public void OnDeleteSelectedMove()
    {
        if (boxCollider is not null)
        {
            boxCollider.Enabled = false;
        }
        MachineState.Switch(GetComponent<BuildingMain>(), false, MachineOutputs.Sound);
        releasing.Clear();
        releasing.AddRange(connectedBuildings);
        connectedBuildings.Clear();
        foreach (var building in releasing)
        {
            if (building.IsAlive() && !building.IsDeleted)
            {
                if (ReferenceEquals(building.connectedGenerator, this))
                {
                    building.connectedGenerator = null;
                }
                building.FindGenerator();
            }
        }
        releasing.Clear();
    }

    public void AddBuilding(BuildingMain building) => connectedBuildings.Add(building);

    /// <summary>Distinct standing buildings that this generator supplies now.</summary>
    public int GetBuildingCount()
    {
        var count = 0;
        for (var i = 0; i < connectedBuildings.Count; i++)
        {
            var building = connectedBuildings[i];
            if (!building.IsAlive() || building.IsDeleted || building.SceneObject.IsDestroyPending || !ReferenceEquals(building.connectedGenerator, this))
            {
                continue;
            }
            if (connectedBuildings.IndexOf(building) == i)
            {
                count++;
            }
        }
        return count;
    }

    public int SuppliedBuildingCount() => GetBuildingCount();
}

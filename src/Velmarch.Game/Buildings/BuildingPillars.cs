using System.Numerics;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// Support pillars and spacing: a raised piece stands on a pillar that hides while a building stands in
/// its footprint and shows again when that building goes; a wind turbine may not stand inside another
/// one's supply area.
/// </summary>
internal sealed class BuildingPillars
{
    private readonly BuildingMain owner;
    private readonly List<BoxCollider> overlapScratch;

    internal BuildingPillars(BuildingMain owner, List<BoxCollider> overlapScratch)
    {
        this.owner = owner;
        this.overlapScratch = overlapScratch;
    }

    private SceneObject Self => owner.SceneObject;

    private Vector3 FootprintCenter => Self.Position + new Vector3(0f, (owner.size.Y * 0.5f) - 0.5f, 0f);

    /// <summary>Hides the one support pillar standing in the building's footprint.</summary>
    internal void HidePillarInFootprint()
    {
        var count = owner.Physics.OverlapBox(FootprintCenter, owner.size / 2.1f, Self.LocalRotation, owner.pillarMask, overlapScratch);
        if (count == 1)
        {
            owner.pillar = overlapScratch[0].SceneObject;
        }
        overlapScratch.Clear();
        if (owner.pillar.IsAlive())
        {
            owner.pillar!.SetActive(false);
        }
    }

    /// <summary>The one building standing under this raised piece, or none.</summary>
    internal BuildingMain? BuildingUnder()
    {
        var count = owner.Physics.OverlapBox(FootprintCenter, owner.size / 2.1f, Self.LocalRotation, owner.buildingMask, overlapScratch);
        var under = count == 1 ? overlapScratch[0].SceneObject.GetComponentInParent<BuildingMain>() : null;
        overlapScratch.Clear();
        return under;
    }

    internal void ShowPillar()
    {
        if (owner.pillar.IsAlive())
        {
            owner.pillar!.SetActive(true);
        }
    }

    /// <summary>Clears <see cref="BuildingMain.canBePlaced"/> when another wind turbine's supply area covers this one.</summary>
    internal void CheckWindTurbineSpacing()
    {
        // The turbine's own supply area (its fifth child) would otherwise be the first thing found.
        var area = Self.ChildCount > 4 ? Self.GetChild(4).GetComponent<BoxCollider>() : null;
        if (area is not null)
        {
            area.Enabled = false;
        }
        var count = owner.Physics.OverlapBox(Self.Position, new Vector3(0.4f, 1f, 0.4f), Self.LocalRotation, BuildingLayers.GeneratorMask, overlapScratch);
        for (var i = 0; i < count; i++)
        {
            if (overlapScratch[i].SceneObject.Tag == BuildingLayers.WindTurbineTag)
            {
                owner.canBePlaced = false;
            }
        }
        overlapScratch.Clear();
        if (area is not null)
        {
            area.Enabled = true;
        }
    }
}

using Velmarch.Platform.Physics;

namespace Velmarch.Game.Buildings;

/// <summary>
/// Whether a building that needs electricity has it: the generator whose supply area covers the
/// building's box supplies it; without one the building shows the no-power marker.
/// </summary>
internal sealed class BuildingPower
{
    private readonly BuildingMain owner;
    private readonly List<BoxCollider> overlapScratch;

    internal BuildingPower(BuildingMain owner, List<BoxCollider> overlapScratch)
    {
        this.owner = owner;
        this.overlapScratch = overlapScratch;
    }

    internal void FindGenerator()
    {
        owner.hasPower = false;
        owner.connectedGenerator = null;
        var self = owner.SceneObject;
        var count = owner.Physics.OverlapBox(self.Position, owner.size / 2f, self.LocalRotation, BuildingLayers.GeneratorMask, overlapScratch);
        var generator = count > 0 ? overlapScratch[0].SceneObject.GetComponentInParent<IPowerGenerator>() : null;
        overlapScratch.Clear();
        if (generator is not null && generator.IsAlive)
        {
            Connect(generator);
            generator.AddBuilding(owner);
            return;
        }
        owner.ChangeSignal(owner.noPowerSignal);
    }

    /// <summary>A generator placed later takes the building on.</summary>
    internal void Connect(IPowerGenerator generator)
    {
        owner.connectedGenerator = generator;
        owner.hasPower = true;
        owner.ChangeSignal(null);
    }
}

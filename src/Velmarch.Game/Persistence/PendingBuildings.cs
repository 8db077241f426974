using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Persistence;

/// <summary>
/// The building in the player's hand when a save happens (quitting or minimising mid-placement): a new
/// one not yet confirmed is not part of the world and was not paid for (a building is paid when it is
/// confirmed), so the file neither holds it nor owes it anything; one picked up for moving is still part
/// of it, so it is written where it stood before it was picked up. The running game is left as it is;
/// the player goes on placing.
/// </summary>
public static class PendingBuildings
{
    /// <summary>Where a building picked up for moving stood, or null when it is not the one being moved.</summary>
    public static Vector3? MovedFrom(SceneObject root, BuildingMain main, GameGlobal? global)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(main);
        if (global is null || !main.isMoveEnabled || main.IsDeleted)
        {
            return null;
        }
        var picked = global.pickedBuilding;
        return !picked.isCreating && ReferenceEquals(picked.selectedBuilding, root) ? picked.selectedBuildingLastPos : null;
    }
}

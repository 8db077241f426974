using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Persistence;

/// <summary>
/// The building in the player's hand when a save happens (quitting or minimising mid-placement): a
/// bought one not yet placed is not part of the world, so the file gets its price back; one picked up
/// for moving is still part of it, so it is written where it stood before it was picked up. The
/// running game is left as it is; the player goes on placing.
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

    /// <summary>
    /// Gives the file back the price of a bought building still in the hand, with a line in its money
    /// log (the game's own log is not touched).
    /// </summary>
    public static void Refund(SaveLoadGameSettings game, GameGlobal global, bool sandbox)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(global);
        var picked = global.pickedBuilding;
        if (!picked.isCreating || picked.building is not { typeOfBuild: TypeOfBuild.One } building || sandbox)
        {
            return;
        }
        var placed = picked.selectedBuilding.IsAlive() ? picked.selectedBuilding!.GetComponent<BuildingMain>() : null;
        if (placed is { isBuildingRunning: true })
        {
            return;
        }
        game.money += building.price;
        var log = new List<MoneyTransactions>(global.moneySpendings)
        {
            new() { money = building.price, txt = Database.Instance().GetLocaleText(building.nameId), date = global.GetDate() },
        };
        if (log.Count > GameGlobal.MaxTransactions)
        {
            log.RemoveAt(0);
        }
        game.moneyTransactions = log;
    }
}

using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction.Commands.Build;

/// <summary>
/// Clearing marked trees or rock blocks at a price each, for as long as the money lasts, as one
/// transaction. What is cleared stays cleared: the step is not put on the history.
/// </summary>
public sealed class ClearLandCommand(IReadOnlyList<BoxCollider> marked, float priceEach) : IPlayerCommand
{
    public string Name => Database.Instance().GetLocaleText(TextIds.LandClearing);

    /// <summary>Whether the money ran out before everything marked was cleared.</summary>
    public bool RanOut { get; private set; }

    public int Removed { get; private set; }

    public int Count
    {
        get
        {
            var count = 0;
            foreach (var collider in marked)
            {
                count += Present(collider) ? 1 : 0;
            }
            return count;
        }
    }

    /// <summary>Allowed when at least the first marked object can be paid; the cost is that of all of them.</summary>
    public CommandCheck Check()
    {
        var global = GameGlobal.Instance();
        var cost = Count * priceEach;
        if (global is null || Count == 0)
        {
            return CommandCheck.Refused("", cost);
        }
        return global.isEnoughtMoney(priceEach) ? CommandCheck.Ok(cost) : StepText.NotEnoughMoney(global, priceEach);
    }

    public void Execute()
    {
        var global = GameGlobal.Instance()!;
        Removed = 0;
        RanOut = false;
        foreach (var collider in marked)
        {
            if (!Present(collider))
            {
                continue;
            }
            if (!global.isEnoughtMoney(priceEach))
            {
                RanOut = true;
                break;
            }
            collider.SceneObject.Destroy();
            global.UpdateMoney(-priceEach, "");
            Removed++;
        }
        global.AddMoneySpending(-(Removed * priceEach), Database.Instance().GetLocaleText(TextIds.LandClearing));
    }

    public static bool Present(BoxCollider collider) =>
        collider.IsAlive() && collider.SceneObject.IsAlive() && !collider.SceneObject.IsDestroyPending;
}

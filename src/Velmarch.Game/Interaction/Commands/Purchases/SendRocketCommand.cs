using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction.Commands.Purchases;

/// <summary>
/// A cargo rocket pad's send now: the rocket leaves with whatever the outgoing bay holds. Not undoable,
/// as a launched rocket does not come back down.
/// </summary>
public sealed class SendRocketCommand(CargoRocketPlatform platform) : IPlayerCommand
{
    public string Name => PurchaseMoney.Text(TextIds.SendRocketName);

    public CommandCheck Check() => CheckFor(platform);

    /// <summary>The same check without a command, for a panel that asks every frame.</summary>
    public static CommandCheck CheckFor(CargoRocketPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        if (!platform.IsAlive() || platform.buildingMain is { IsDeleted: true })
        {
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.BuildingGone));
        }
        var reason = Refusal(platform);
        return reason < 0 ? CommandCheck.Ok() : CommandCheck.Refused(PurchaseMoney.Text(reason));
    }

    public void Execute() => platform.SendItems();

    /// <summary>
    /// The text id of what keeps the rocket from leaving now, or -1: the same tests as the pad's own send,
    /// with the pad's last message left as it was.
    /// </summary>
    public static int Refusal(CargoRocketPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var partner = platform.Partner;
        if (partner is not null && !(Running(platform) && Running(partner)))
        {
            return TextIds.RocketPartnerNotPlaced;
        }
        var kept = platform.lastMessageTextId;
        platform.lastMessageTextId = -1;
        var ready = platform.CheckStorageReady(false, true) && platform.CheckRocketStorageEmpty(true);
        var reason = ready ? -1 : platform.lastMessageTextId;
        platform.lastMessageTextId = kept;
        // A refusal without a message of its own still refuses: say the rocket is not ready here.
        return ready ? -1 : reason >= 0 ? reason : TextIds.RocketNotHere;
    }

    private static bool Running(CargoRocketPlatform pad) => pad.buildingMain is { isBuildingRunning: true, IsDeleted: false };
}

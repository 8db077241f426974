using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Interaction.Commands;
using Velmarch.Game.Interaction.Commands.Purchases;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>The send-now of a rocket platform, from the building button or its panel, with its answer as a pop-up.</summary>
public static class RocketSend
{
    public static bool Send(CargoRocketPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var result = CommandHistory.Current.Run(new SendRocketCommand(platform));
        var box = UIMessageBox.Instance();
        if (result.Allowed)
        {
            box?.PopUpText(Database.Instance().GetLocaleText(TextIds.RocketSent), Color.Green);
        }
        else if (result.Reason.Length > 0)
        {
            // The pad keeps its answer to the last request, as its own send does.
            platform.lastMessageTextId = SendRocketCommand.Refusal(platform);
            box?.PopUpText(result.Reason, Color.Red);
        }
        return result.Allowed;
    }
}

using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>The send-now of a rocket platform, from the building button or its panel, with its answer as a pop-up.</summary>
public static class RocketSend
{
    public static bool Send(CargoRocketPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        var sent = platform.SendItems();
        var box = UIMessageBox.Instance();
        var db = Database.Instance();
        if (sent)
        {
            box?.PopUpText(db.GetLocaleText(TextIds.RocketSent), Color.Green);
        }
        else if (platform.lastMessageTextId >= 0)
        {
            box?.PopUpText(db.GetLocaleText(platform.lastMessageTextId), Color.Red);
        }
        return sent;
    }
}

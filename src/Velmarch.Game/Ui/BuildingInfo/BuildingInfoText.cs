using System.Globalization;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>The few texts the building panels compose: a recipe's time and why a machine stands still.</summary>
public static class BuildingInfoText
{
    /// <summary>A recipe's time followed by "s".</summary>
    public static string Time(float seconds) => seconds.ToString("0.#", CultureInfo.InvariantCulture) + "s";

    /// <summary>The text id that explains a stall, or -1 for a machine that is not stalled.</summary>
    public static int StallTextId(MachineStall stall) => stall switch
    {
        MachineStall.NoPower => TextIds.StallNoPower,
        MachineStall.NoDeposit => TextIds.StallNoDeposit,
        MachineStall.OutputFull => TextIds.StallOutputFull,
        MachineStall.WrongItem => TextIds.StallWrongItem,
        _ => -1,
    };

    /// <summary>Why the building stands still in the current language, or empty when it does not.</summary>
    public static string Stall(BuildingMain? building)
    {
        var id = StallTextId(MachineStatus.Of(building));
        return id < 0 ? string.Empty : Database.Instance().GetLocaleText(id);
    }
}

using System.Globalization;
using System.Text;
using Velmarch.Game.Core.Catalogue;

namespace Velmarch.Game.Ui.Build;

/// <summary>The tooltip of a build-menu entry: the building's name, its price and what it needs.</summary>
public static class BuildTooltip
{
    public static string Text(Building building, bool needsPower)
    {
        ArgumentNullException.ThrowIfNull(building);
        var db = Database.Instance();
        var sb = new StringBuilder();
        sb.Append(db.GetLocaleText(building.nameId)).Append('\n');
        sb.Append(string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.BuildTipPrice), MoneyFormat.Format(building.price)));
        if (building.typeOfBuild == TypeOfBuild.Line)
        {
            sb.Append('\n').Append(db.GetLocaleText(TextIds.BuildTipPerPiece));
        }
        var researches = db.researches;
        if (building.researchId >= 0 && building.researchId < researches.Count)
        {
            var research = researches[building.researchId];
            var line = research.isUnlocked ? TextIds.BuildTipResearched : TextIds.BuildTipNeedsResearch;
            sb.Append('\n').Append(string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(line), db.GetLocaleText(research.nameId)));
        }
        sb.Append('\n').Append(db.GetLocaleText(needsPower ? TextIds.BuildTipNeedsPower : TextIds.BuildTipNoPower));
        if (building.isConnectionBetweenGroundUnderground)
        {
            sb.Append('\n').Append(db.GetLocaleText(TextIds.BuildTipConnectsLayers));
        }
        return sb.ToString();
    }
}

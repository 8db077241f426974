/*
 * Puts the tooltip together line by line from localised texts, reading the research state anew on
 * each call, so a text must be rebuilt after that state changes. The overload with a CommandCheck
 * calls the plain one and adds the refusal's reason at the end.
 */
using System.Globalization;
using System.Text;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Interaction.Commands;

namespace Velmarch.Game.Ui.Build;

/// <summary>The tooltip of a build-menu entry: the building's name, its price and what it needs.</summary>
public static class BuildTooltip
{
    /// <summary>The entry's tooltip with, for a refused pick, the refusal's own reason (once, where a line already says it).</summary>
    public static string Text(Building building, bool needsPower, CommandCheck pick)
    {
        var text = Text(building, needsPower);
        // The reason is left out when the pick is allowed, when it is empty, or when the text
        // already contains it exactly, case included. A reason equal to the research line is
        // therefore not shown twice.
        return pick.Allowed || pick.Reason.Length == 0 || text.Contains(pick.Reason, StringComparison.Ordinal) ? text : text + "\n" + pick.Reason;
    }

    public static string Text(Building building, bool needsPower)
    {
        ArgumentNullException.ThrowIfNull(building);
        var db = Database.Instance();
        var sb = new StringBuilder();
        sb.Append(db.GetLocaleText(building.nameId)).Append('\n');
        // The localised text is a format string that receives the price; a translation without the
        // placeholder would show no price.
        sb.Append(string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.BuildTipPrice), MoneyFormat.Format(building.price)));
        if (building.typeOfBuild == TypeOfBuild.Line)
        {
            sb.Append('\n').Append(db.GetLocaleText(TextIds.BuildTipPerPiece));
        }
        var researches = db.researches;
        // An id that is negative or past the end of the list means no research line at all.
        if (building.researchId >= 0 && building.researchId < researches.Count)
        {
            var research = researches[building.researchId];
            var line = research.isUnlocked ? TextIds.BuildTipResearched : TextIds.BuildTipNeedsResearch;
            sb.Append('\n').Append(string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(line), db.GetLocaleText(research.nameId)));
        }
        // Each optional line brings its own leading line break, so leaving one out makes no blank
        // line and the text never ends in a break.
        sb.Append('\n').Append(db.GetLocaleText(needsPower ? TextIds.BuildTipNeedsPower : TextIds.BuildTipNoPower));
        if (building.isConnectionBetweenGroundUnderground)
        {
            sb.Append('\n').Append(db.GetLocaleText(TextIds.BuildTipConnectsLayers));
        }
        return sb.ToString();
    }
}

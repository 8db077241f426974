using System.Globalization;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;

namespace Velmarch.Game.Interaction.Commands.Build;

/// <summary>
/// Taking a catalogue building in hand to place it. May it be picked: its research done, an underground
/// on this planet for a building that joins the two layers, and (for a single building) the money for
/// its price, which is only paid when it is confirmed where it stands. The build menu's lock and
/// tooltip and the click on the entry all ask this check.
/// </summary>
public sealed class PickBuildingCommand(int categoryId, int buildingId) : IPlayerCommand
{
    public int CategoryId => categoryId;

    public int BuildingId => buildingId;

    public string Name => StepText.NameOf(Catalogue);

    /// <summary>The title of the box that explains the last refusal.</summary>
    public int RefusalTitle { get; private set; } = TextIds.WarningTitle;

    /// <summary>The last refusal came from the balance (the panel then lets go of the building in hand).</summary>
    public bool RefusedForMoney { get; private set; }

    private Building? Catalogue
    {
        get
        {
            var categories = Database.Instance().buildingCategories;
            return categoryId >= 0 && categoryId < categories.Count && buildingId >= 0 && buildingId < categories[categoryId].building.Count
                ? categories[categoryId].building[buildingId]
                : null;
        }
    }

    public CommandCheck Check()
    {
        RefusalTitle = TextIds.WarningTitle;
        RefusedForMoney = false;
        var db = Database.Instance();
        var global = GameGlobal.Instance();
        var entry = Catalogue;
        if (entry is null || global is null)
        {
            return CommandCheck.Refused("");
        }
        var price = (float)entry.price;
        if (entry.researchId >= 0 && entry.researchId < db.researches.Count && !db.researches[entry.researchId].isUnlocked)
        {
            RefusalTitle = TextIds.ResearchRequiredTitle;
            var research = db.GetLocaleText(db.researches[entry.researchId].nameId);
            return CommandCheck.Refused(string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.BuildTipNeedsResearch), research), price);
        }
        var planet = global.pickedPlanet;
        var hasUnderGround = planet >= 0 && planet < db.planets.Count && db.planets[planet].hasUnderGround;
        if (entry.isConnectionBetweenGroundUnderground && !hasUnderGround)
        {
            return CommandCheck.Refused(db.GetLocaleText(TextIds.NeedsUnderground), price);
        }
        if (entry.typeOfBuild != TypeOfBuild.Line && !global.isEnoughtMoney(price))
        {
            RefusalTitle = TextIds.NotEnoughMoneyTitle;
            RefusedForMoney = true;
            return StepText.NotEnoughMoney(global, price);
        }
        return CommandCheck.Ok(price);
    }

    /// <summary>The building goes in hand (stage Create); nothing is paid yet.</summary>
    public void Execute() => GameGlobal.Instance()?.SelectBuilding(Stage.Create, categoryId, buildingId, null);
}

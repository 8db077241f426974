/*
 * Unlocks one research for its price and can lock it again for a refund. Check tests the research
 * itself, then its prerequisites, then the balance; Execute charges and sets isUnlocked, the flag
 * that the other checks read. CheckUndo looks for dependants first among the unlocked researches
 * and then among the buildings in the scene, and names the first one found. Redo is the same
 * purchase again, with the same check.
 */
using System.Text;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction.Commands.Purchases;

/// <summary>
/// Buying a research: every prerequisite bought, the price paid, the research unlocked. Undo gives the
/// price back while nothing uses the research yet: no later research that needs it, no building of a
/// kind it unlocks, no machine making one of its recipes, no buyer selling one of its items.
/// </summary>
public sealed class BuyResearchCommand(int researchId) : IUndoableCommand
{
    /// <summary>
    /// Filled and emptied within UserInWorld, so the command keeps no references to buildings
    /// between calls.
    /// </summary>
    private readonly List<BuildingMain> buildingScratch = new();

    public int ResearchId => researchId;

    public string Name => Research is { } research ? PurchaseMoney.Text(TextIds.BuyResearchName, PurchaseMoney.Text(research.nameId)) : "";

    private static Database Db => Database.Instance();

    /// <summary>
    /// Null for an id outside the catalogue: with 40 researches, 0 to 39 are found, while -1 and 40
    /// give null. Check and CheckUndo refuse on null, which is what lets Execute and Undo use the
    /// result without testing it.
    /// </summary>
    private Research? Research => researchId >= 0 && researchId < Db.researches.Count ? Db.researches[researchId] : null;

    public CommandCheck Check()
    {
        var research = Research;
        if (research is null)
        {
            return CommandCheck.Refused("");
        }
        if (research.isUnlocked)
        {
            // A second tap must never charge twice.
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.ResearchAlreadyResearched));
        }
        // Without map settings the game counts as not being a tutorial.
        if (!Db.IsResearchListed(research, GameMapSettings.Instance()?.isTutorial ?? false))
        {
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.ResearchNotOffered), research.price);
        }
        var missing = MissingPrerequisites(research);
        if (missing.Length > 0)
        {
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.ResearchFirst, missing), research.price);
        }
        // The balance is asked last, so a player who lacks both a prerequisite and the money is
        // told about the prerequisite.
        return PurchaseMoney.CanPay(research.price);
    }

    public void Execute()
    {
        var research = Research!;
        PurchaseMoney.Charge(research.price, PurchaseMoney.Text(research.nameId));
        research.isUnlocked = true;
    }

    public CommandCheck CheckUndo()
    {
        var research = Research;
        if (research is not { isUnlocked: true })
        {
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.ResearchUndoNotBought));
        }
        var db = Db;
        // Only direct dependants that are unlocked block the undo. If B needs this research and C
        // needs B, C is not matched here; B is.
        foreach (var later in db.researches)
        {
            if (later.isUnlocked && later.researchesId.Contains(researchId))
            {
                return CommandCheck.Refused(PurchaseMoney.Text(TextIds.ResearchUndoResearch, PurchaseMoney.Text(later.nameId)));
            }
        }
        var user = UserInWorld(db);
        return user is null ? CommandCheck.Ok(-research.price) : CommandCheck.Refused(user);
    }

    public void Undo()
    {
        var research = Research!;
        research.isUnlocked = false;
        // Execute stores no amount, so refund and charge are equal only as long as research.price
        // stays the same in between.
        PurchaseMoney.Refund(research.price, PurchaseMoney.Text(research.nameId));
    }

    /// <summary>
    /// Undo has cleared isUnlocked, so the purchase check applies unchanged and asks prerequisites
    /// and balance afresh.
    /// </summary>
    public CommandCheck CheckRedo() => Check();

    public void Redo() => Execute();

    /// <summary>The names of the prerequisites not bought yet, comma-separated; empty when none is missing.</summary>
    public static string MissingPrerequisites(Research research)
    {
        ArgumentNullException.ThrowIfNull(research);
        var db = Database.Instance();
        var names = new StringBuilder();
        foreach (var id in research.researchesId)
        {
            if (db.IsResearchUnlocked(id))
            {
                continue;
            }
            if (names.Length > 0)
            {
                names.Append(", ");
            }
            // An id past the end of the catalogue has no name to look up and is listed as "?", so
            // two missing prerequisites may read "A, ?".
            names.Append(id < db.researches.Count ? db.GetLocaleText(db.researches[id].nameId) : "?");
        }
        return names.ToString();
    }

    // The refusal naming the first thing in the world that uses this research, or null.
    private string? UserInWorld(Database db)
    {
        buildingScratch.Clear();
        GameRuntime.Current.Scenes.FindObjectsOfType(buildingScratch);
        try
        {
            foreach (var building in buildingScratch)
            {
                // A building already deleted or waiting to be destroyed no longer counts as a
                // user, even if the scene search still returns it.
                if (building.IsDestroyed || building.IsDeleted || building.SceneObject.IsDestroyPending)
                {
                    continue;
                }
                if (building.CatalogueBuilding is { } kind && kind.researchId == researchId)
                {
                    return PurchaseMoney.Text(TextIds.ResearchUndoBuilding, db.GetLocaleText(kind.nameId));
                }
                // A building with a Buyer is judged by the item it sells; its pickedRecipe is not
                // looked at, since the recipe test is the else branch.
                if (building.GetComponent<Buyer>() is { } buyer)
                {
                    // The range test comes first because sellingItemId may lie outside the item
                    // list, and such a buyer blocks nothing.
                    if (buyer.sellingItemId >= 0 && buyer.sellingItemId < db.item.Count && db.item[buyer.sellingItemId].researchId == researchId)
                    {
                        return PurchaseMoney.Text(TextIds.ResearchUndoItem, db.GetLocaleText(db.item[buyer.sellingItemId].nameId));
                    }
                }
                else if (building.pickedRecipe is { } recipe && recipe.researchId == researchId)
                {
                    return PurchaseMoney.Text(TextIds.ResearchUndoRecipe, db.GetLocaleText(recipe.nameId));
                }
            }
            return null;
        }
        finally
        {
            // Runs on the early returns as well, so the list is emptied whichever way the search
            // ends.
            buildingScratch.Clear();
        }
    }
}

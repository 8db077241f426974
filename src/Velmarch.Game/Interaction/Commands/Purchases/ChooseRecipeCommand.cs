using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Interaction.Commands.Purchases;

/// <summary>
/// Setting what a production building makes. Not undoable: a new recipe empties the building's slots,
/// and the goods that were in them are not kept to be put back.
/// </summary>
public sealed class ChooseRecipeCommand(BuildingMain building, int recipeId) : IPlayerCommand
{
    public string Name => recipeId >= 0 && recipeId < Database.Instance().buildingRecipes.Count
        ? PurchaseMoney.Text(TextIds.ChooseRecipeName, PurchaseMoney.Text(Database.Instance().GetRecipe(recipeId).nameId))
        : "";

    public CommandCheck Check()
    {
        if (!building.IsAlive() || building.IsDeleted)
        {
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.BuildingGone));
        }
        var db = Database.Instance();
        if (recipeId < 0 || recipeId >= db.buildingRecipes.Count
            || !db.IsRecipeOffered(db.GetRecipe(recipeId), building.typeOfRecipe, GameMapSettings.Instance()?.isTutorial ?? false))
        {
            return CommandCheck.Refused(PurchaseMoney.Text(TextIds.RecipeNotOffered));
        }
        return CommandCheck.Ok();
    }

    public void Execute() => building.ChooseRecipe(recipeId);
}

using Velmarch.Game.Core.Catalogue;

namespace Velmarch.Game.Buildings;

/// <summary>What the building component asks of its production component.</summary>
public interface IBuildingProduction
{
    void SetRecipe(Recipe recipe);

    /// <summary>Leaves the production tick before the building goes.</summary>
    void OnDeleteUnregisterOnTick();
}

using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Transport;

/// <summary>
/// What buildings ask of a pipe segment: the port hooks of their lifecycle and the configuration of a
/// storage slot's pipe. The pipe network implements it; a building whose ports carry no pipe component
/// simply has nothing to call.
/// </summary>
public interface IPipePort
{
    /// <summary>Fluid held, in units.</summary>
    float FluidAmount { get; set; }

    /// <summary>Links into the network when the building is confirmed.</summary>
    void FindPipesOnPlaced();

    /// <summary>Leaves the network when the building is picked up for moving.</summary>
    void OnSelectMovePipe();

    /// <summary>Leaves the network for good when the building is deleted.</summary>
    void OnDeletePipe();

    /// <summary>Sets a recipe port's fluid kind and empties it.</summary>
    void SetDefaultBuildingPipeRecipe(int fluidID, Color color);

    /// <summary>Sets a tank output's fluid kind.</summary>
    void SetUpOutputPipeFromStorage(int fluidID, Color color);

    /// <summary>Forgets the fluid.</summary>
    void SetDefaults();
}

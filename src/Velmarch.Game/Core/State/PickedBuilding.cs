using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Core.State;

/// <summary>The building the player is working with: picked from the menu, being placed, or tapped.</summary>
public sealed class PickedBuilding
{
    public bool isCreating;
    public Building? building;
    public SceneObject? selectedBuilding;
    public Vector3 selectedBuildingLastPos;
    public int categoryId = -1;
    public int buildingId = -1;
    public SceneObject? selectedBuildingMainForSecondary;
    public bool mainBuildingCreatedForSecondary;
    public int previousCategoryId = -1;
    public int previousBuildingId = -1;
}

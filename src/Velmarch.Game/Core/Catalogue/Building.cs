using System.Numerics;

namespace Velmarch.Game.Core.Catalogue;

/// <summary>A building of the build menu; its number is (category, position in the category).</summary>
public sealed class Building
{
    /// <summary>Text id of the name; also the text of the purchase transaction.</summary>
    public int nameId = -1;
    public int gameVersion;

    /// <summary>Purchase price, refunded when the building is deleted.</summary>
    public int price;
    public bool heightLevel;

    /// <summary>The player may recolour it.</summary>
    public bool color;
    public BuildingButtons buildingButtons;
    public bool onGround = true;
    public bool onUnderGround;
    public bool isConnectionBetweenGroundUnderground;

    /// <summary>Placed as a pair: the main building, then the second one (its Lvl1 template).</summary>
    public bool haveSecondary;
    public TypeOfBuild typeOfBuild;
    public TypeOfRecipes typeOfRecipe;
    public TypeOfBuilding typeOfBuilding;
    public TypeOfBuildingControls typeOfBuildingControls;
    public Vector3 size = Vector3.One;

    /// <summary>Subtracted from the touched ground point when the building is spawned.</summary>
    public Vector3 spawnOffset;
    public bool isInTutorial;

    /// <summary>Research that must be unlocked first; negative means none.</summary>
    public int researchId = -1;

    /// <summary>Icon key.</summary>
    public string image = "";

    /// <summary>Template key of the building as normally placed.</summary>
    public string buildingLvl0 = "";

    /// <summary>Template key of the raised line variant or of the second building of a pair; empty when unused.</summary>
    public string buildingLvl1 = "";
    public string description = "";

    public Building Clone() => (Building)MemberwiseClone();
}

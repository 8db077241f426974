namespace Velmarch.Game.Core.Catalogue;

/// <summary>A category of the build menu with its buildings in menu order.</summary>
public sealed class BuildingCategory
{
    /// <summary>Editor label; the menu shows the icon.</summary>
    public string name = "";

    /// <summary>Icon key of the category button.</summary>
    public string image = "";
    public List<Building> building = new();

    /// <summary>The build menu shows the height-level choice while this category is open.</summary>
    public bool heightLevel;

    public BuildingCategory Clone()
    {
        var copy = (BuildingCategory)MemberwiseClone();
        copy.building = new List<Building>(building.Count);
        foreach (var entry in building)
        {
            copy.building.Add(entry.Clone());
        }
        return copy;
    }
}

/*
 * Holds the root object of the catalogue as public fields the serializer fills by name; the
 * defaults are not null, so a key left out of the JSON gives an empty text or list.
 */
using Velmarch.Game.Core.Catalogue;

namespace Velmarch.Game.Content;

/// <summary>The shape of content/catalogue.json, read as it stands before any check.</summary>
internal sealed class CatalogueFile
{
    public string fluidImage = "";
    public string defImage = "";
    public string fluidWall = "";
    public string underGroundWall = "";
    public GameTuning gameSettings = new();
    public List<Item> item = new();
    public List<FluidDb> fluid = new();
    public List<Recipe> buildingRecipes = new();
    public List<BuildingCategory> buildingCategories = new();
    public List<Research> researches = new();
    public List<Planets> planets = new();
}

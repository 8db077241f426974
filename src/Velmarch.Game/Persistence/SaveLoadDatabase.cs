using Velmarch.Game.Core.Catalogue;

namespace Velmarch.Game.Persistence;

/// <summary>The research flags; the two price lists are kept in the format but always written empty.</summary>
public sealed class SaveLoadDatabase
{
    public List<SaveLoadResearch> researchList = new();
    public List<float> itemList = new();
    public List<float> fluidList = new();
}

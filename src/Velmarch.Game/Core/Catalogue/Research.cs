using System.Text.Json.Serialization;

namespace Velmarch.Game.Core.Catalogue;

/// <summary>A research; buying it unlocks the buildings, recipes and items that name it.</summary>
public sealed class Research
{
    public int nameId = -1;
    public int gameVersion;

    /// <summary>Icon key.</summary>
    public string image = "";
    public int price;

    /// <summary>Run-time state of the working copy, never part of the content file.</summary>
    [JsonIgnore]
    public bool isUnlocked;
    public bool isInTutorial;

    /// <summary>Researches that must be unlocked before this one can be bought.</summary>
    public List<int> researchesId = new();
    public string description = "";

    public Research Clone()
    {
        var copy = (Research)MemberwiseClone();
        copy.researchesId = new List<int>(researchesId);
        return copy;
    }
}

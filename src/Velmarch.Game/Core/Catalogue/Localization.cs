namespace Velmarch.Game.Core.Catalogue;

/// <summary>One language: its name and its texts indexed by text id (empty where it has none).</summary>
public sealed class Localization
{
    public string name = "";
    public List<string> locale = new();

    public Localization Clone()
    {
        var copy = (Localization)MemberwiseClone();
        copy.locale = new List<string>(locale);
        return copy;
    }
}

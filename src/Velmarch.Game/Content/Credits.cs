namespace Velmarch.Game.Content;

/// <summary>What the credits panel names, and the community link of the menu.</summary>
public sealed class Credits
{
    /// <summary>Invitation to the players' community; the menu hides its button while this is empty.</summary>
    public string communityUrl = "";
    public List<CreditedLibrary> libraries = new();
}

/// <summary>A library or font the game ships, with its licence as read from the content folder.</summary>
public sealed class CreditedLibrary
{
    public string name = "";

    /// <summary>Text id of what the game uses it for.</summary>
    public int useTextId = -1;
    public string licence = "";

    /// <summary>The licence file, relative to the content folder.</summary>
    public string file = "";

    /// <summary>The licence text, filled by the loader from <see cref="file"/>.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string licenceText = "";
}

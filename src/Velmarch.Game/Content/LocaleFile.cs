namespace Velmarch.Game.Content;

/// <summary>The shape of one content/locales/*.json file: its language index, name and texts by id.</summary>
internal sealed class LocaleFile
{
    public int language = -1;
    public string name = "";
    public Dictionary<string, string> texts = new();
}

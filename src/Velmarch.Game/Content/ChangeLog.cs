namespace Velmarch.Game.Content;

/// <summary>The release notes of one language and the road map shown beside them.</summary>
public sealed class ChangeLog
{
    public List<ChangeLogClass> changeLogs = new();
    public RoadMapClass roadMap = new();
}

/// <summary>One release: its title, an optional line about it, and its changes.</summary>
public sealed class ChangeLogClass
{
    public string title = "";
    public string body = "";
    public List<string> changes = new();
}

/// <summary>Plans ahead: an introduction, the planned changes and a closing line.</summary>
public sealed class RoadMapClass
{
    public string title = "";
    public string bodyStart = "";
    public List<string> changes = new();
    public string bodyEnd = "";
}

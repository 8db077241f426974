namespace Velmarch.Game.Persistence.Reports;

/// <summary>A text file sent along with a report (the game's log, a world file).</summary>
public sealed class ReportAttachment
{
    public string fileName = "";
    public string content = "";
}

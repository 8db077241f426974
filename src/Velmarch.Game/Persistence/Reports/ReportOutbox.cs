using System.Globalization;
using System.Text.Json;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Persistence.Reports;

/// <summary>
/// Reports waiting to be sent, one file each in the "outbox" folder of the data folder. A report is
/// put here before it is sent and removed once the server took it, so a failed or cut-off send keeps it.
/// </summary>
public sealed class ReportOutbox
{
    public const string FolderName = "outbox";
    private const string Prefix = "report-";
    private const string Extension = ".json";

    private readonly DataFolder folder;

    public ReportOutbox(DataFolder files)
    {
        ArgumentNullException.ThrowIfNull(files);
        folder = new DataFolder(Path.Combine(files.Root, FolderName));
    }

    public string Root => folder.Root;

    /// <summary>The file names of the waiting reports, oldest first.</summary>
    public List<string> Names()
    {
        var names = new List<string>();
        foreach (var path in Directory.EnumerateFiles(folder.Root, Prefix + "*" + Extension))
        {
            names.Add(Path.GetFileName(path));
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>Keeps a report; returns its file name.</summary>
    public string Put(ProblemReport report, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(report);
        var stem = Prefix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = stem + Extension;
        for (var n = 2; folder.Exists(name); n++)
        {
            name = stem + "-" + n.ToString(CultureInfo.InvariantCulture) + Extension;
        }
        folder.WriteAllBytes(name, JsonSerializer.SerializeToUtf8Bytes(report, ReportJsonContext.Default.ProblemReport));
        return name;
    }

    /// <summary>The report kept under the name, or null when it is gone or cannot be read.</summary>
    public ProblemReport? Get(string name)
    {
        try
        {
            var report = JsonSerializer.Deserialize(folder.ReadAllBytes(name), ReportJsonContext.Default.ProblemReport);
            if (report is null)
            {
                return null;
            }
            report.address ??= "";
            report.subject ??= "";
            report.body ??= "";
            report.dateCreated ??= "";
            report.attachments ??= new List<ReportAttachment>();
            report.attachments.RemoveAll(static a => a is null);
            return report;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or ArgumentException)
        {
            return null;
        }
    }

    public void Remove(string name) => folder.Delete(name);
}

using Velmarch.Platform.Storage;

namespace Velmarch.Game.Persistence.Cloud;

/// <summary>
/// The record as one file in a folder the player chooses, typically one a sync client keeps in step
/// with other machines. A missing folder counts as no connection: the sync client's drive is not there.
/// </summary>
public sealed class FolderCloudTarget : ICloudTarget
{
    public FolderCloudTarget(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
    }

    public string Folder { get; }

    public string RecordPath => Path.Combine(Folder, CloudRecordName.FileName);

    public string Describe => Folder;

    public Task<CloudAnswer> OpenAsync(CancellationToken cancellationToken) => Task.Run(() =>
        Directory.Exists(Folder) ? CloudAnswer.Done : Missing(), cancellationToken);

    public Task<CloudReadAnswer> ReadAsync(CancellationToken cancellationToken) => Task.Run(() =>
    {
        if (!Directory.Exists(Folder))
        {
            return new CloudReadAnswer(Missing(), null, null);
        }
        try
        {
            var info = new FileInfo(RecordPath);
            if (!info.Exists)
            {
                return new CloudReadAnswer(CloudAnswer.Done, null, null);
            }
            if (info.Length > CloudRecordName.MaxBytes)
            {
                return new CloudReadAnswer(CloudAnswer.Failed($"the record is {SaveFiles.Megabytes(info.Length)} MB, too large to be a backup"), null, null);
            }
            var bytes = File.ReadAllBytes(RecordPath);
            return new CloudReadAnswer(CloudAnswer.Done, bytes, new DateTimeOffset(info.LastWriteTimeUtc));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new CloudReadAnswer(CloudAnswer.Failed(ex.Message), null, null);
        }
    }, cancellationToken);

    public Task<CloudAnswer> WriteAsync(byte[] bytes, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Task.Run(() =>
        {
            if (!Directory.Exists(Folder))
            {
                return Missing();
            }
            try
            {
                // A temporary file in the same folder renamed over the record: the sync client never
                // sees half a record.
                AtomicFile.WriteAllBytes(RecordPath, bytes);
                return CloudAnswer.Done;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return CloudAnswer.Failed(ex.Message);
            }
        }, cancellationToken);
    }

    private CloudAnswer Missing() => CloudAnswer.Unreachable($"the folder {Folder} is missing");
}

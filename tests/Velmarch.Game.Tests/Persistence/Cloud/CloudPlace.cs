using Velmarch.Game.Persistence;
using Velmarch.Game.Persistence.Cloud;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Persistence.Cloud;

/// <summary>Where a test keeps its cloud copy: a plain folder, or a real WebDAV server on loopback.</summary>
public sealed class CloudPlace : IDisposable
{
    public const string Folder = "folder";
    public const string WebDav = "webdav";

    private readonly SaveFolder? folder;

    public CloudPlace(string kind)
    {
        Kind = kind;
        if (kind == WebDav)
        {
            Server = new WebDavServer();
        }
        else
        {
            folder = new SaveFolder();
        }
    }

    public string Kind { get; }

    public WebDavServer? Server { get; }

    public string RecordPath => Server?.RecordPath ?? Path.Combine(folder!.Path, CloudRecordName.FileName);

    /// <summary>Chooses this place in the runtime's settings, as the cloud window does.</summary>
    public void Choose(GameRuntime runtime, string? password = null, string? url = null)
    {
        var settings = runtime.Settings;
        settings.SetString(CloudSettings.TargetKey, Kind);
        if (Server is null)
        {
            settings.SetString(CloudSettings.FolderKey, folder!.Path);
            return;
        }
        settings.SetString(CloudSettings.WebDavUrlKey, url ?? Server.Url);
        settings.SetString(CloudSettings.WebDavUserKey, WebDavServer.User);
        SecretFile.Write(runtime.Files!, CloudSettings.PasswordFileName, password ?? WebDavServer.Password);
    }

    /// <summary>Puts a record in place directly, as another computer's upload would have.</summary>
    public void Store(byte[] record)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(RecordPath)!);
        File.WriteAllBytes(RecordPath, record);
    }

    public void Dispose()
    {
        Server?.Dispose();
        folder?.Dispose();
    }
}

using Velmarch.Platform.Storage;

namespace Velmarch.Game.Persistence.Cloud;

/// <summary>
/// Where the player keeps the cloud record, as chosen in the cloud window. The address and user name
/// are stored settings; the app password lives in <see cref="PasswordFileName"/>, readable by the
/// user only, and never in the settings file.
/// </summary>
public static class CloudSettings
{
    public const string TargetKey = "CloudTarget";
    public const string FolderKey = "CloudFolder";
    public const string WebDavUrlKey = "CloudWebDavUrl";
    public const string WebDavUserKey = "CloudWebDavUser";
    public const string PasswordFileName = "cloud-webdav.secret";

    public const string FolderKind = "folder";
    public const string WebDavKind = "webdav";

    public static string Kind(StoredSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.GetString(TargetKey, "");
    }

    /// <summary>
    /// The chosen target, or null with the reason when none is chosen or its settings cannot be used.
    /// </summary>
    public static ICloudTarget? CreateTarget(StoredSettings settings, DataFolder? files, out string problem)
    {
        ArgumentNullException.ThrowIfNull(settings);
        problem = "";
        switch (Kind(settings))
        {
            case FolderKind:
                var folder = settings.GetString(FolderKey, "").Trim();
                if (folder.Length == 0 || !Path.IsPathFullyQualified(folder))
                {
                    problem = "choose the full path of a folder first";
                    return null;
                }
                try
                {
                    return new FolderCloudTarget(folder);
                }
                catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
                {
                    problem = "that folder name cannot be used (" + ex.Message + ")";
                    return null;
                }
            case WebDavKind:
                if (WebDavCloudTarget.CheckUrl(settings.GetString(WebDavUrlKey, ""), out var uri) is { } bad)
                {
                    problem = bad;
                    return null;
                }
                var password = files is null ? "" : SecretFile.Read(files, PasswordFileName);
                return new WebDavCloudTarget(uri!, settings.GetString(WebDavUserKey, "").Trim(), password);
            default:
                problem = "choose a folder or a WebDAV server first";
                return null;
        }
    }
}

namespace Velmarch.Platform.Storage;

/// <summary>
/// The application's data folder: saves, the slot index and settings live directly inside it.
/// Files are named by a plain file name, optionally with one leading slash ("/Velmarch2_3.json"),
/// and a name can never reach outside the folder.
/// </summary>
public sealed class DataFolder
{
    /// <summary>Environment variable that overrides the default data folder.</summary>
    public const string EnvironmentVariable = "VELMARCH_DATA_DIR";

    /// <summary>Name of the application's folder inside the platform's user data folder.</summary>
    public const string ApplicationFolderName = "Velmarch2";

    private static readonly string[] DeviceNames =
    [
        "CON", "PRN", "AUX", "NUL",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    ];

    /// <summary>Opens the folder, creating it (and its parents) when missing.</summary>
    public DataFolder(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
        Directory.CreateDirectory(Root);
    }

    /// <summary>Absolute path of the folder.</summary>
    public string Root { get; }

    /// <summary>Absolute path of a file in the folder; throws <see cref="ArgumentException"/> for a name that is not a plain file name.</summary>
    public string FullPath(string relativeName)
    {
        var name = ValidateName(relativeName);
        var full = Path.GetFullPath(Path.Combine(Root, name));

        // Belt and braces: whatever the name, the result must sit directly in the folder.
        if (!string.Equals(Path.GetDirectoryName(full), Root, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{relativeName}' does not name a file inside the data folder.", nameof(relativeName));
        }

        return full;
    }

    public bool Exists(string relativeName) => File.Exists(FullPath(relativeName));

    /// <summary>Reads a whole file; a missing or unreadable file throws the usual IO exceptions for the caller to report.</summary>
    public string ReadAllText(string relativeName) => File.ReadAllText(FullPath(relativeName));

    public byte[] ReadAllBytes(string relativeName) => File.ReadAllBytes(FullPath(relativeName));

    /// <summary>Replaces a file atomically; see <see cref="AtomicFile"/>.</summary>
    public void WriteAllText(string relativeName, string text, bool keepBackup = false) =>
        AtomicFile.WriteAllText(FullPath(relativeName), text, keepBackup);

    public void WriteAllBytes(string relativeName, byte[] bytes, bool keepBackup = false) =>
        AtomicFile.WriteAllBytes(FullPath(relativeName), bytes, keepBackup);

    /// <summary>Streams a file's new content atomically; see <see cref="AtomicFile.Write"/>.</summary>
    public void Write(string relativeName, Action<Stream> write, bool keepBackup = false) =>
        AtomicFile.Write(FullPath(relativeName), write, keepBackup);

    /// <summary>Replaces a file atomically, keeping its last versions; see <see cref="AtomicFile.WriteKeepingGenerations"/>.</summary>
    public void WriteKeepingGenerations(string relativeName, Action<Stream> write, int generations) =>
        AtomicFile.WriteKeepingGenerations(FullPath(relativeName), write, generations);

    /// <summary>Deletes a file; a missing file is not an error.</summary>
    public void Delete(string relativeName) => File.Delete(FullPath(relativeName));

    /// <summary>
    /// The data folder to use: the <c>--data-dir</c> value when given, else
    /// <see cref="EnvironmentVariable"/>, else the platform's user data folder
    /// (Linux: <c>$XDG_DATA_HOME/Velmarch2</c> or <c>~/.local/share/Velmarch2</c>).
    /// </summary>
    public static string ResolveDefault(string? commandLineDir)
    {
        var host = OperatingSystem.IsWindows() ? HostKind.Windows
            : OperatingSystem.IsMacOS() ? HostKind.MacOS
            : HostKind.Linux;
        return ResolveDefault(commandLineDir, Environment.GetEnvironmentVariable, host, Environment.GetFolderPath);
    }

    internal static string ResolveDefault(
        string? commandLineDir,
        Func<string, string?> getEnvironmentVariable,
        HostKind host,
        Func<Environment.SpecialFolder, string> getFolderPath)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir))
        {
            return Path.GetFullPath(commandLineDir);
        }

        var fromEnvironment = getEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        switch (host)
        {
            case HostKind.Windows:
                return Path.Combine(getFolderPath(Environment.SpecialFolder.ApplicationData), ApplicationFolderName);
            case HostKind.MacOS:
                return Path.Combine(HomeFolder(getEnvironmentVariable, getFolderPath), "Library", "Application Support", ApplicationFolderName);
            default:
                // The XDG rules say a relative value is invalid and must be ignored.
                var xdg = getEnvironmentVariable("XDG_DATA_HOME");
                if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
                {
                    return Path.Combine(xdg, ApplicationFolderName);
                }

                return Path.Combine(HomeFolder(getEnvironmentVariable, getFolderPath), ".local", "share", ApplicationFolderName);
        }
    }

    private static string HomeFolder(Func<string, string?> getEnvironmentVariable, Func<Environment.SpecialFolder, string> getFolderPath)
    {
        var home = getFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = getEnvironmentVariable("HOME");
        }

        // Without any home the working folder is the only place left that is ours to use.
        return string.IsNullOrEmpty(home) ? Path.GetFullPath(".") : home;
    }

    private static string ValidateName(string relativeName)
    {
        ArgumentNullException.ThrowIfNull(relativeName);
        var name = relativeName.StartsWith('/') ? relativeName[1..] : relativeName;
        if (name.Length == 0)
        {
            throw new ArgumentException("A file name is required.", nameof(relativeName));
        }

        if (name.Contains("..", StringComparison.Ordinal) || name == ".")
        {
            throw new ArgumentException($"'{relativeName}' may not refer to another folder.", nameof(relativeName));
        }

        foreach (var c in name)
        {
            if (c is '/' or '\\' or ':' || char.IsControl(c))
            {
                throw new ArgumentException($"'{relativeName}' is not a plain file name.", nameof(relativeName));
            }
        }

        if (Path.IsPathRooted(name) || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException($"'{relativeName}' is not a plain file name.", nameof(relativeName));
        }

        // Windows turns these into devices whatever the extension; refuse them everywhere so a save
        // made on one system opens on the other.
        var dot = name.IndexOf('.', StringComparison.Ordinal);
        var stem = (dot < 0 ? name : name[..dot]).TrimEnd(' ');
        foreach (var device in DeviceNames)
        {
            if (string.Equals(stem, device, StringComparison.OrdinalIgnoreCase))
            {
                throw new ArgumentException($"'{relativeName}' is a reserved device name.", nameof(relativeName));
            }
        }

        return name;
    }

    internal enum HostKind
    {
        Linux,
        Windows,
        MacOS,
    }
}

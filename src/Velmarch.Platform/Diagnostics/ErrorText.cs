using System.Text.RegularExpressions;

namespace Velmarch.Platform.Diagnostics;

/// <summary>
/// One plain line for an expected failure (a full disk, a folder that may not be written): what the
/// player can act on, without the system's paths of temporary files or a stack trace. The full
/// exception goes to the log file through <see cref="Log.Failure"/>.
/// </summary>
public static partial class ErrorText
{
    // errno values as .NET reports them in HResult on Unix, and the Windows codes.
    private const int DiskFullUnix = 28;
    private const int ReadOnlyFileSystemUnix = 30;
    private const int DiskFullWindows = unchecked((int)0x80070070);
    private const int HandleDiskFullWindows = unchecked((int)0x80070027);

    public static string Plain(Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        var code = ex.HResult;
        if (ex is IOException && (code is DiskFullUnix or DiskFullWindows or HandleDiskFullWindows || ex.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)))
        {
            return "the disk is full";
        }
        if (ex is UnauthorizedAccessException || code == ReadOnlyFileSystemUnix || ex.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
        {
            return "the data folder may not be written";
        }
        var firstLine = ex.Message.Split('\n', 2)[0].Trim();
        return QuotedPath().Replace(firstLine, "").Replace(" : ", " ", StringComparison.Ordinal).TrimEnd(' ', ':', '.');
    }

    [GeneratedRegex(@"\s*'[^']*[/\\][^']*'")]
    private static partial Regex QuotedPath();
}

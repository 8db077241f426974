using System.Globalization;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Persistence.Reports;

/// <summary>
/// Where the report account comes from: the environment first (for an installation that is managed
/// centrally), then the settings file; the password from the environment or from a file readable by
/// the user only. Nothing of it is built into the game.
/// </summary>
public static class ReportMailSettings
{
    public const string HostKey = "ReportMailHost";
    public const string PortKey = "ReportMailPort";
    public const string AccountKey = "ReportMailAccount";
    public const string PasswordFileName = "report-mail.secret";

    public const string HostVariable = "VELMARCH_REPORT_MAIL_HOST";
    public const string PortVariable = "VELMARCH_REPORT_MAIL_PORT";
    public const string AccountVariable = "VELMARCH_REPORT_MAIL_ACCOUNT";
    public const string PasswordVariable = "VELMARCH_REPORT_MAIL_PASSWORD";

    /// <summary>The submission port used when none is set.</summary>
    public const int DefaultPort = 587;

    /// <summary>The account, or null when the installation has none (or only part of one).</summary>
    public static ReportMailAccount? Read(StoredSettings settings, DataFolder? files, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(environment);
        var host = Value(environment(HostVariable), settings.GetString(HostKey, ""));
        var account = Value(environment(AccountVariable), settings.GetString(AccountKey, ""));
        var password = environment(PasswordVariable) is { Length: > 0 } fromEnvironment
            ? fromEnvironment
            : files is null ? "" : SecretFile.Read(files, PasswordFileName);
        var port = settings.GetInt(PortKey, DefaultPort);
        if (environment(PortVariable) is { Length: > 0 } portText)
        {
            if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port))
            {
                return null;
            }
        }
        if (host.Length == 0 || account.Length == 0 || password.Length == 0 || port is <= 0 or > 65535)
        {
            return null;
        }
        return new ReportMailAccount(host, port, account, password);
    }

    private static string Value(string? fromEnvironment, string fromSettings) =>
        (string.IsNullOrWhiteSpace(fromEnvironment) ? fromSettings : fromEnvironment).Trim();
}

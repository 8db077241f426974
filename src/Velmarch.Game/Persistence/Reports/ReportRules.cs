using System.Text.RegularExpressions;

namespace Velmarch.Game.Persistence.Reports;

/// <summary>What a report must be before it is sent.</summary>
public static class ReportRules
{
    public const string MatchEmailPattern = @"^(([\w-]+\.)+[\w-]+|([a-zA-Z]{1}|[\w-]{2,}))@((([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])\.([0-1]?[0-9]{1,2}|25[0-5]|2[0-4][0-9])){1}|([a-zA-Z]+[\w-]+\.)+[a-zA-Z]{2,4})$";

    /// <summary>Longest address looked at; real ones are far shorter.</summary>
    public const int MaxAddressLength = 254;

    /// <summary>The pattern backtracks on crafted input; past this it counts as no match, so the menu never hangs.</summary>
    public static readonly TimeSpan MatchTimeout = TimeSpan.FromMilliseconds(250);

    private static readonly Regex Email = new(MatchEmailPattern, RegexOptions.CultureInvariant, MatchTimeout);

    /// <summary>True for an address of the report pattern, on one line.</summary>
    public static bool IsValidAddress(string address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > MaxAddressLength || HasLineBreak(address))
        {
            return false;
        }
        try
        {
            return Email.IsMatch(address);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    /// <summary>A line break would end a mail header early and start another; such text is refused.</summary>
    public static bool HasLineBreak(string text) =>
        text is not null && text.AsSpan().IndexOfAny("\r\n\u0085\u2028\u2029") >= 0;
}

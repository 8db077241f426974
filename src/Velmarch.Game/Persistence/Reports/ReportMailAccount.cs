namespace Velmarch.Game.Persistence.Reports;

/// <summary>The installation's mail account that reports are sent to and through.</summary>
public sealed record ReportMailAccount(string Host, int Port, string Account, string Password)
{
    /// <summary>Never shows the password, so the account can be logged or shown safely.</summary>
    public override string ToString() => $"{Account} via {Host}:{Port}";
}

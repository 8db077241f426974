namespace Velmarch.Game.Persistence.Cloud;

/// <summary>
/// Where the cloud record is kept. Every operation answers instead of throwing for the failures a
/// player can meet (no connection, wrong password, a full disk); the caller shows the answer.
/// </summary>
public interface ICloudTarget
{
    /// <summary>A short description for the cloud window, never carrying a password.</summary>
    string Describe { get; }

    /// <summary>Checks that the record's place can be reached and used.</summary>
    Task<CloudAnswer> OpenAsync(CancellationToken cancellationToken);

    /// <summary>The whole record; no bytes when nothing was stored yet.</summary>
    Task<CloudReadAnswer> ReadAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Replaces the record. The new bytes go to a temporary record first and are then moved over the
    /// old one, so an upload cut off half-way leaves the previous record as it was.
    /// </summary>
    Task<CloudAnswer> WriteAsync(byte[] bytes, CancellationToken cancellationToken);
}

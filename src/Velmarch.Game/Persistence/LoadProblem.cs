namespace Velmarch.Game.Persistence;

/// <summary>
/// What went wrong with a world file, in terms the player can be told: the kind, a detail (a byte
/// offset, the path of the value that does not fit, or the system's message), and whether a readable
/// backup exists to offer instead.
/// </summary>
public sealed class LoadProblem
{
    public LoadProblem(int slot, LoadProblemKind kind, string detail)
    {
        Slot = slot;
        Kind = kind;
        Detail = detail ?? "";
    }

    public int Slot { get; }

    public LoadProblemKind Kind { get; }

    public string Detail { get; }

    /// <summary>A backup file of the slot exists, readable or not.</summary>
    public bool BackupExists { get; set; }

    /// <summary>A backup of the slot exists and passed the same checks.</summary>
    public bool BackupAvailable { get; set; }

    /// <summary>Time played of that backup, for the offer.</summary>
    public double BackupTimePlayed { get; set; }

    /// <summary>The problem was found in the backup itself (the player asked for it).</summary>
    public bool FromBackup { get; set; }

    // Slots are named as the menu numbers them.
    public override string ToString() => $"slot {Slot + 1}: {Kind} {Detail}";
}

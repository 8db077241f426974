namespace Velmarch.Game.Persistence.Cloud;

public static class CloudRecordName
{
    /// <summary>The name of the record in the folder or on the server.</summary>
    public const string FileName = "Velmarch2SaveGameData.json";

    /// <summary>Largest record read: five worlds at the largest size a slot may have, and some room.</summary>
    public const long MaxBytes = (SaveFiles.SlotCount + 1) * SaveFiles.DefaultMaxWorldBytes / 4;
}

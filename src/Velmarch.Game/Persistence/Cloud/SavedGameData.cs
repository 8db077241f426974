namespace Velmarch.Game.Persistence.Cloud;

/// <summary>
/// The cloud record: the slot index text and, per slot of that index, the world file text or
/// <see cref="Empty"/> for a slot without a world.
/// </summary>
public sealed class SavedGameData
{
    /// <summary>Stands for a slot that held no world when the record was made.</summary>
    public const string Empty = "EMPTY";

    public string gameData = "";
    public List<string> worlds = new();
}

using System.Text;
using System.Text.Json;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Persistence.Cloud;

/// <summary>
/// Making the cloud record from the local slots, and checking and writing a downloaded one. A
/// download is checked whole (the index and every world, by the loader's own checks) before any local
/// file is touched, and then every file is replaced atomically with its backup kept.
/// </summary>
public static class CloudRecord
{
    /// <summary>The record as UTF-8 JSON; no record gives no bytes.</summary>
    public static byte[]? SavedGameDataToByteArray(SavedGameData? record) =>
        record is null ? null : JsonSerializer.SerializeToUtf8Bytes(record, CloudJsonContext.Default.SavedGameData);

    /// <summary>The record, or null for bytes that are not one.</summary>
    public static SavedGameData? ByteArrayToSavedGameData(byte[]? bytes)
    {
        if (bytes is null)
        {
            return null;
        }
        try
        {
            var record = JsonSerializer.Deserialize(bytes, CloudJsonContext.Default.SavedGameData);
            if (record is null)
            {
                return null;
            }
            record.gameData ??= "";
            record.worlds ??= new List<string>();
            return record.worlds.Contains(null!) ? null : record;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// The record of the local slots: without an index, an empty one; otherwise the index text and, per
    /// slot of it, the world text or "EMPTY". Throws <see cref="IOException"/> when the index exists
    /// but cannot be read, so a damaged index is never uploaded over a good backup.
    /// </summary>
    public static SavedGameData Build(DataFolder files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var record = new SavedGameData();
        if (!files.Exists(SaveFiles.IndexFileName))
        {
            return record;
        }
        var indexBytes = files.ReadAllBytes(SaveFiles.IndexFileName);
        var index = SaveFiles.ParseIndex(indexBytes)
            ?? throw new IOException("the slot index on this computer cannot be read; start the game once to repair it");
        record.gameData = Encoding.UTF8.GetString(indexBytes);
        for (var slot = 0; slot < index.mainGameSaves.Count; slot++)
        {
            var name = SaveFiles.WorldFileName(slot);
            record.worlds.Add(index.mainGameSaves[slot].saveExists && files.Exists(name)
                ? Encoding.UTF8.GetString(files.ReadAllBytes(name))
                : SavedGameData.Empty);
        }
        return record;
    }

    /// <summary>
    /// Checks a downloaded record. Null when it can be written, else what is wrong with it, naming the
    /// slot. <paramref name="index"/> is the record's slot index.
    /// </summary>
    public static string? Check(SavedGameData record, Database db, TemplateRegistry templates, out GameData? index)
    {
        ArgumentNullException.ThrowIfNull(record);
        index = SaveFiles.ParseIndex(Encoding.UTF8.GetBytes(record.gameData));
        if (index is null)
        {
            return "the slot index in the backup cannot be read";
        }
        if (index.mainGameSaves.Count > SaveFiles.SlotCount)
        {
            return $"the backup has {index.mainGameSaves.Count} slots, more than this version of the game shows";
        }
        if (record.worlds.Count > index.mainGameSaves.Count)
        {
            return "the backup holds more worlds than its slot index lists";
        }
        for (var slot = 0; slot < record.worlds.Count; slot++)
        {
            if (record.worlds[slot] == SavedGameData.Empty)
            {
                continue;
            }
            var save = SaveFiles.ParseWorld(Encoding.UTF8.GetBytes(record.worlds[slot]), out var kind, out var detail);
            var problem = save is null
                ? kind switch
                {
                    LoadProblemKind.Empty => "it is empty",
                    LoadProblemKind.Incomplete => "it is damaged: " + detail,
                    _ => "it is damaged at byte " + detail,
                }
                : SaveFileCheck.Problem(save, db, templates);
            if (problem is not null)
            {
                return $"the world of slot {slot + 1} in the backup cannot be loaded: {problem}";
            }
        }
        return null;
    }

    /// <summary>
    /// Writes a checked record: every world that is not "EMPTY" over its slot's file, then the index,
    /// each atomically with the previous file kept as its backup. Returns the slots replaced.
    /// </summary>
    public static List<int> Apply(DataFolder files, SavedGameData record)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(record);
        var replaced = new List<int>();
        for (var slot = 0; slot < record.worlds.Count; slot++)
        {
            if (record.worlds[slot] == SavedGameData.Empty)
            {
                continue;
            }
            files.WriteAllBytes(SaveFiles.WorldFileName(slot), Encoding.UTF8.GetBytes(record.worlds[slot]), keepBackup: true);
            replaced.Add(slot);
        }
        files.WriteAllBytes(SaveFiles.IndexFileName, IndexToWrite(record), keepBackup: true);
        return replaced;
    }

    /// <summary>
    /// The record's index as written here. A slot the index calls saved but whose world the record
    /// lacks (its file was gone when the copy was made) is marked empty, so the menu never shows the
    /// local file of that slot under the copy's date and time.
    /// </summary>
    private static byte[] IndexToWrite(SavedGameData record)
    {
        var text = Encoding.UTF8.GetBytes(record.gameData);
        var index = SaveFiles.ParseIndex(text);
        if (index is null)
        {
            return text;
        }
        var changed = false;
        for (var slot = 0; slot < index.mainGameSaves.Count; slot++)
        {
            var entry = index.mainGameSaves[slot];
            if (entry.saveExists && (slot >= record.worlds.Count || record.worlds[slot] == SavedGameData.Empty))
            {
                entry.saveExists = false;
                changed = true;
            }
        }
        return changed ? SaveFiles.IndexBytes(index) : text;
    }

    /// <summary>True for a record that holds nothing to restore (made where no slot index existed).</summary>
    public static bool IsEmpty(SavedGameData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return record.gameData.Length == 0 && record.worlds.Count == 0;
    }
}

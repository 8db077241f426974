using System.Globalization;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Persistence;

/// <summary>
/// Reading and writing the slot index. It only repeats what the world files hold (and when they were
/// saved), so a damaged index can always be rebuilt from them; it is replaced atomically like a world.
/// </summary>
public static class SlotIndex
{
    /// <summary>Time played as the slot buttons show it: hours (as many digits as needed), minutes, seconds.</summary>
    public static string FormatPlayTime(double seconds)
    {
        var t = double.IsFinite(seconds) && seconds > 0.0 ? seconds : 0.0;
        var hours = Math.Floor(t / 3600.0);
        var minutes = Math.Floor((t % 3600.0) / 60.0);
        var secs = Math.Floor((t % 3600.0) % 60.0);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", hours, minutes, secs);
    }

    public static bool Exists(DataFolder files)
    {
        ArgumentNullException.ThrowIfNull(files);
        return files.Exists(SaveFiles.IndexFileName);
    }

    /// <summary>The index, or null when it is missing (<paramref name="damaged"/> false) or cannot be read (true).</summary>
    public static GameData? Read(DataFolder files, out bool damaged)
    {
        ArgumentNullException.ThrowIfNull(files);
        damaged = false;
        if (!files.Exists(SaveFiles.IndexFileName))
        {
            return null;
        }
        try
        {
            var data = SaveFiles.ParseIndex(SafeFile.ReadAllBytes(files.FullPath(SaveFiles.IndexFileName), SaveFiles.MaxIndexBytes));
            if (data is not null)
            {
                return data;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        damaged = true;
        return null;
    }

    /// <summary>Replaces the index atomically, keeping the previous one as a backup.</summary>
    public static void Write(DataFolder files, GameData data)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(data);
        files.WriteAllBytes(SaveFiles.IndexFileName, SaveFiles.IndexBytes(data), keepBackup: true);
    }

    /// <summary>A new index: one empty entry per slot, and level flags true followed by false.</summary>
    public static GameData Fresh(int slots, int levels, string now)
    {
        var data = new GameData { dateSaved = now ?? "" };
        for (var i = 0; i < slots; i++)
        {
            data.mainGameSaves.Add(new MainGameSaves());
        }
        for (var i = 0; i < levels; i++)
        {
            data.levelGameSaves.Add(i == 0);
        }
        return data;
    }

    /// <summary>
    /// An index made from the world files themselves, for when the index is damaged: every slot whose
    /// world file reads gets its time played and mode, and the file's time as its date.
    /// </summary>
    public static GameData Rebuild(DataFolder files, int slots, int levels, string now)
    {
        ArgumentNullException.ThrowIfNull(files);
        var data = Fresh(slots, levels, now);
        for (var slot = 0; slot < slots; slot++)
        {
            FillFromWorldFile(files, data.mainGameSaves[slot], slot);
        }
        return data;
    }

    /// <summary>
    /// Makes the index agree with the world files: an entry that says empty while its slot's world
    /// file reads (a save cut off between the world and the index, or an index emptied by hand) is
    /// filled from the file, and one that claims a world whose file is gone is marked empty. True
    /// when anything changed.
    /// </summary>
    public static bool Reconcile(DataFolder files, GameData data, int slots)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(data);
        var changed = false;
        for (var slot = 0; slot < slots; slot++)
        {
            var entry = Entry(data, slot);
            var exists = files.Exists(SaveFiles.WorldFileName(slot));
            if (entry.saveExists && !exists)
            {
                entry.saveExists = false;
                changed = true;
            }
            else if (!entry.saveExists && exists && FillFromWorldFile(files, entry, slot))
            {
                Velmarch.Platform.Diagnostics.Log.Warning($"The slot list said slot {slot + 1} was empty, but its world file reads; the slot shows it again.");
                changed = true;
            }
        }
        return changed;
    }

    // Time played, mode and the file's time as its date, when the slot's world file reads.
    private static bool FillFromWorldFile(DataFolder files, MainGameSaves entry, int slot)
    {
        var name = SaveFiles.WorldFileName(slot);
        var save = SaveFiles.ReadWorld(files, name, slot, SaveFiles.DefaultMaxWorldBytes, out var problem);
        if (save is null || problem is not null)
        {
            return false;
        }
        entry.saveExists = true;
        entry.timePlayed = save.gameSettings?.timePlayed ?? 0f;
        entry.isSandbox = save.mapSettings?.isSandbox ?? false;
        entry.dateSaved = SaveIndexClock.Format(File.GetLastWriteTime(files.FullPath(name)));
        return true;
    }

    /// <summary>Makes sure the index has an entry for <paramref name="slot"/>.</summary>
    public static MainGameSaves Entry(GameData data, int slot)
    {
        ArgumentNullException.ThrowIfNull(data);
        while (data.mainGameSaves.Count <= slot)
        {
            data.mainGameSaves.Add(new MainGameSaves());
        }
        return data.mainGameSaves[slot];
    }
}

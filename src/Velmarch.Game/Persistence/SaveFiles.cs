using System.Globalization;
using System.Text.Json;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Persistence;

/// <summary>
/// The files of the data folder that hold worlds: their names, and reading and writing them as JSON.
/// Reading never throws for a bad file: it says what is wrong instead.
/// </summary>
public static class SaveFiles
{
    public const string IndexFileName = "/Velmarch2_GameData.json";
    public const string WorldFilePrefix = "Velmarch2_";
    public const string WorldFileExtension = ".json";

    /// <summary>Save slots the menu offers.</summary>
    public const int SlotCount = 5;

    /// <summary>Largest world file read: far beyond any real world, small enough to hold in memory.</summary>
    public const long DefaultMaxWorldBytes = 512L * 1024 * 1024;

    /// <summary>Largest slot index read; a real one is a few hundred bytes.</summary>
    public const long MaxIndexBytes = 1024L * 1024;

    public static string WorldFileName(int slot) =>
        "/" + WorldFilePrefix + slot.ToString(CultureInfo.InvariantCulture) + WorldFileExtension;

    /// <summary>Earlier saves kept of every slot, newest first.</summary>
    public const int BackupGenerations = 5;

    /// <summary>The copy of the previous world file that every save keeps.</summary>
    public static string BackupFileName(int slot) => WorldFileName(slot) + AtomicFile.BackupSuffix;

    /// <summary>Earlier save <paramref name="generation"/> of a slot: 1 is the one before the last save, up to <see cref="BackupGenerations"/>.</summary>
    public static string BackupFileName(int slot, int generation) => AtomicFile.GenerationPath(WorldFileName(slot), generation);

    /// <summary>Writes a world as one line of UTF-8 JSON.</summary>
    public static void WriteWorld(Stream stream, SaveObject save) =>
        JsonSerializer.Serialize(stream, save, SaveJsonContext.Default.SaveObject);

    public static byte[] WorldBytes(SaveObject save) =>
        JsonSerializer.SerializeToUtf8Bytes(save, SaveJsonContext.Default.SaveObject);

    public static byte[] IndexBytes(GameData data) =>
        JsonSerializer.SerializeToUtf8Bytes(data, SaveJsonContext.Default.GameData);

    /// <summary>
    /// Parses a world. On failure <paramref name="problem"/> is <see cref="LoadProblemKind.Empty"/>,
    /// <see cref="LoadProblemKind.Incomplete"/> (with what is wrong as <paramref name="detail"/>) or
    /// <see cref="LoadProblemKind.Damaged"/> (with the byte where reading stopped).
    /// </summary>
    public static SaveObject? ParseWorld(ReadOnlySpan<byte> bytes, out LoadProblemKind problem, out string detail)
    {
        problem = LoadProblemKind.None;
        detail = "";
        var json = SkipBom(bytes);
        if (IsBlank(json))
        {
            problem = LoadProblemKind.Empty;
            return null;
        }
        var shape = WorldFileShape.Problem(json);
        if (shape is not null)
        {
            problem = LoadProblemKind.Incomplete;
            detail = shape;
            return null;
        }
        try
        {
            var save = JsonSerializer.Deserialize(json, SaveJsonContext.Default.SaveObject);
            if (save is null)
            {
                problem = LoadProblemKind.Damaged;
                detail = "0";
            }
            return save;
        }
        catch (JsonException ex)
        {
            problem = LoadProblemKind.Damaged;
            detail = ErrorOffset(json, ex).ToString(CultureInfo.InvariantCulture);
        }
        catch (InvalidOperationException)
        {
            problem = LoadProblemKind.Damaged;
            detail = "0";
        }
        catch (NotSupportedException)
        {
            problem = LoadProblemKind.Damaged;
            detail = "0";
        }
        return null;
    }

    /// <summary>Parses a slot index; null for anything that is not one.</summary>
    public static GameData? ParseIndex(ReadOnlySpan<byte> bytes)
    {
        var json = SkipBom(bytes);
        if (IsBlank(json))
        {
            return null;
        }
        try
        {
            var data = JsonSerializer.Deserialize(json, SaveJsonContext.Default.GameData);
            if (data is null)
            {
                return null;
            }
            data.dateSaved ??= "";
            data.mainGameSaves ??= new List<MainGameSaves>();
            data.levelGameSaves ??= new List<bool>();
            for (var i = 0; i < data.mainGameSaves.Count; i++)
            {
                if (data.mainGameSaves[i] is null)
                {
                    return null;
                }
                data.mainGameSaves[i].dateSaved ??= "";
                if (!double.IsFinite(data.mainGameSaves[i].timePlayed))
                {
                    data.mainGameSaves[i].timePlayed = 0.0;
                }
            }
            return data;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads a world file whole: missing, too large, unreadable, empty and damaged files come back as a
    /// problem, never as an exception. The catalogue check is the caller's.
    /// </summary>
    public static SaveObject? ReadWorld(DataFolder files, string name, int slot, long maxBytes, out LoadProblem? problem)
    {
        ArgumentNullException.ThrowIfNull(files);
        problem = null;
        byte[] bytes;
        try
        {
            bytes = SafeFile.ReadAllBytes(files.FullPath(name), maxBytes);
        }
        catch (FileNotFoundException)
        {
            problem = new LoadProblem(slot, LoadProblemKind.Missing, name.TrimStart('/'));
            return null;
        }
        catch (FileTooLargeException ex)
        {
            problem = new LoadProblem(slot, LoadProblemKind.TooLarge, Megabytes(ex.Length));
            return null;
        }
        catch (NotARegularFileException)
        {
            problem = new LoadProblem(slot, LoadProblemKind.Unreadable, "it is not a regular file");
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = new LoadProblem(slot, LoadProblemKind.Unreadable, Velmarch.Platform.Diagnostics.ErrorText.Plain(ex));
            return null;
        }
        var save = ParseWorld(bytes, out var kind, out var detail);
        if (save is null)
        {
            problem = new LoadProblem(slot, kind, detail);
        }
        return save;
    }

    public static string Megabytes(long bytes) =>
        (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture);

    private static ReadOnlySpan<byte> SkipBom(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes[3..] : bytes;

    private static bool IsBlank(ReadOnlySpan<byte> json)
    {
        foreach (var b in json)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                return false;
            }
        }
        return true;
    }

    // Worlds are one line, so the position in the line is the offset; for a file of many lines, count them.
    private static long ErrorOffset(ReadOnlySpan<byte> json, JsonException ex)
    {
        var line = ex.LineNumber ?? 0;
        var inLine = ex.BytePositionInLine ?? 0;
        long offset = 0;
        for (var i = 0; i < json.Length && line > 0; i++)
        {
            if (json[i] == (byte)'\n')
            {
                line--;
                offset = i + 1;
            }
        }
        return offset + inLine;
    }
}

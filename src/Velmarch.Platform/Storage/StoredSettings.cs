using System.Globalization;
using System.Text.Json;
using Velmarch.Platform.Diagnostics;

namespace Velmarch.Platform.Storage;

/// <summary>
/// Player preferences: int, float and text values by key, each key holding one value of one kind.
/// Kept in memory and written to a small JSON file by <see cref="Save"/>, atomically. A missing,
/// empty or unreadable file gives defaults; an unreadable one is moved aside to
/// <c>&lt;name&gt;.corrupt</c> before the first save replaces it, so nothing the player had is lost.
/// </summary>
public sealed class StoredSettings
{
    /// <summary>Largest settings file read; real ones are a few hundred bytes.</summary>
    public const long MaxFileBytes = 1024L * 1024;

    /// <summary>Suffix of the copy kept of a settings file that could not be read.</summary>
    public const string CorruptSuffix = ".corrupt";

    private const int FormatVersion = 1;
    private const string IntsName = "ints";
    private const string FloatsName = "floats";
    private const string StringsName = "strings";

    private readonly string? filePath;
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private bool dirty;
    private bool damagedFileOnDisk;

    /// <param name="filePath">The settings file; null keeps the values in memory only.</param>
    public StoredSettings(string? filePath)
    {
        this.filePath = string.IsNullOrWhiteSpace(filePath) ? null : Path.GetFullPath(filePath);
        if (this.filePath is not null)
        {
            Load(this.filePath);
        }
    }

    /// <summary>The settings file, or null when the values live in memory only.</summary>
    public string? FilePath => filePath;

    /// <summary>True when values changed since the last load or save.</summary>
    public bool IsDirty => dirty;

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return ints.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return floats.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return strings.TryGetValue(key, out var value) ? value : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ints.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        floats.Remove(key);
        strings.Remove(key);
        ints[key] = value;
        dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);

        // Compare bits so -0 versus 0 and NaN count as changes the way the file would see them.
        if (floats.TryGetValue(key, out var old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value))
        {
            return;
        }

        ints.Remove(key);
        strings.Remove(key);
        floats[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal))
        {
            return;
        }

        ints.Remove(key);
        floats.Remove(key);
        strings[key] = value;
        dirty = true;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (ints.Remove(key) | floats.Remove(key) | strings.Remove(key))
        {
            dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (ints.Count + floats.Count + strings.Count == 0)
        {
            return;
        }

        ints.Clear();
        floats.Clear();
        strings.Clear();
        dirty = true;
    }

    /// <summary>
    /// Writes the values when something changed. A failure (full disk, no permission) is logged and
    /// leaves the values dirty, so a later save tries again; preferences are never worth a crash.
    /// </summary>
    public void Save()
    {
        if (!dirty || filePath is null)
        {
            return;
        }

        try
        {
            if (damagedFileOnDisk)
            {
                KeepDamagedFile(filePath);
                damagedFileOnDisk = false;
            }

            AtomicFile.Write(filePath, WriteJson);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Failure("The settings could not be saved", e);
        }
    }

    private void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }

            bytes = SafeFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings file '{path}' could not be read, using defaults: {ErrorText.Plain(e)}.");
            damagedFileOnDisk = true;
            return;
        }

        var content = StripByteOrderMark(bytes);
        if (IsBlank(content.Span))
        {
            return;
        }

        try
        {
            Parse(content);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            damagedFileOnDisk = true;
            Log.Error($"Settings file '{path}' is damaged, using defaults; it will be kept as '{Path.GetFileName(path)}{CorruptSuffix}': {e.Message}");
        }
    }

    private void Parse(ReadOnlyMemory<byte> bytes)
    {
        using var document = JsonDocument.Parse(bytes, new JsonDocumentOptions
        {
            AllowTrailingCommas = true,
            CommentHandling = JsonCommentHandling.Skip,
        });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the file does not hold a JSON object");
        }

        // Unknown sections (from a later version) are ignored; a known section with a value of the
        // wrong kind means the file is damaged.
        if (root.TryGetProperty(IntsName, out var intSection))
        {
            foreach (var entry in Entries(intSection))
            {
                ints[entry.Name] = entry.Value.GetInt32();
            }
        }

        if (root.TryGetProperty(FloatsName, out var floatSection))
        {
            foreach (var entry in Entries(floatSection))
            {
                floats[entry.Name] = ReadFloat(entry.Value);
                ints.Remove(entry.Name);
            }
        }

        if (root.TryGetProperty(StringsName, out var stringSection))
        {
            foreach (var entry in Entries(stringSection))
            {
                strings[entry.Name] = entry.Value.GetString()
                    ?? throw new FormatException($"'{entry.Name}' holds no text");
                ints.Remove(entry.Name);
                floats.Remove(entry.Name);
            }
        }
    }

    private static JsonElement.ObjectEnumerator Entries(JsonElement section)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("a value section is not a JSON object");
        }

        return section.EnumerateObject();
    }

    private static float ReadFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            // JSON has no NaN or infinities, so those are written as text.
            return value.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                var other => throw new FormatException($"'{other}' is not a number"),
            };
        }

        // Parse the literal text as a 32-bit float directly: going through double could round twice.
        var text = value.GetRawText();
        if (value.ValueKind != JsonValueKind.Number
            || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var result))
        {
            throw new FormatException($"'{text}' is not a number");
        }

        return result;
    }

    private void WriteJson(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);

        writer.WriteStartObject(IntsName);
        foreach (var key in SortedKeys(ints.Keys))
        {
            writer.WriteNumber(key, ints[key]);
        }

        writer.WriteEndObject();

        writer.WriteStartObject(FloatsName);
        foreach (var key in SortedKeys(floats.Keys))
        {
            var value = floats[key];
            if (float.IsFinite(value))
            {
                // Shortest text that reads back to the same 32-bit value.
                writer.WritePropertyName(key);
                writer.WriteRawValue(value.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
            }
            else
            {
                writer.WriteString(key, float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
            }
        }

        writer.WriteEndObject();

        writer.WriteStartObject(StringsName);
        foreach (var key in SortedKeys(strings.Keys))
        {
            writer.WriteString(key, strings[key]);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
    }

    // A stable order keeps the file diffable and the same for the same values.
    private static string[] SortedKeys(Dictionary<string, int>.KeyCollection keys) => Sort([.. keys]);

    private static string[] SortedKeys(Dictionary<string, float>.KeyCollection keys) => Sort([.. keys]);

    private static string[] SortedKeys(Dictionary<string, string>.KeyCollection keys) => Sort([.. keys]);

    private static string[] Sort(string[] keys)
    {
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    private static ReadOnlyMemory<byte> StripByteOrderMark(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF
            ? bytes.AsMemory(3)
            : bytes.AsMemory();

    private static bool IsBlank(ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
            {
                return false;
            }
        }

        return true;
    }

    private static void KeepDamagedFile(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        // Never overwrite an earlier kept copy: pick the first free name.
        var aside = path + CorruptSuffix;
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = path + CorruptSuffix + "." + n.ToString(CultureInfo.InvariantCulture);
        }

        File.Move(path, aside);
        Log.Info($"Damaged settings file kept as '{aside}'.");
    }
}

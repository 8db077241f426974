using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Velmarch.Game.Persistence;

/// <summary>
/// The outline every world file must have before its records are read: valid UTF-8 throughout, one
/// object at the root holding each of the five sections exactly once with the right kind of value.
/// A file that parses but lacks a section would otherwise load as an empty world and be saved over
/// the real one; missing fields inside records still get their defaults.
/// </summary>
public static class WorldFileShape
{
    private static readonly (string Name, JsonTokenType Kind)[] Sections =
    [
        ("gameSettings", JsonTokenType.StartObject),
        ("mapSettings", JsonTokenType.StartObject),
        ("database", JsonTokenType.StartObject),
        ("buildingList", JsonTokenType.StartArray),
        ("mapObjectList", JsonTokenType.StartArray),
    ];

    /// <summary>Null when the outline is sound, else what is wrong (it names the byte or the section).</summary>
    public static string? Problem(ReadOnlySpan<byte> json)
    {
        var invalid = FirstInvalidUtf8(json);
        if (invalid >= 0)
        {
            return "invalid UTF-8 at byte " + invalid.ToString(CultureInfo.InvariantCulture);
        }
        var seen = new bool[Sections.Length];
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return "the file holds no world object";
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var section = -1;
                for (var i = 0; i < Sections.Length && section < 0; i++)
                {
                    if (reader.ValueTextEquals(Sections[i].Name))
                    {
                        section = i;
                    }
                }
                var name = section >= 0 ? Sections[section].Name : null;
                if (!reader.Read())
                {
                    return null;
                }
                if (section >= 0)
                {
                    if (seen[section])
                    {
                        return name + " appears twice";
                    }
                    seen[section] = true;
                    if (reader.TokenType != Sections[section].Kind)
                    {
                        return name + (Sections[section].Kind == JsonTokenType.StartObject ? " is not an object" : " is not a list");
                    }
                }
                reader.Skip();
            }
        }
        catch (JsonException)
        {
            // The full parse that follows names the byte.
            return null;
        }
        for (var i = 0; i < seen.Length; i++)
        {
            if (!seen[i])
            {
                return Sections[i].Name + " is missing";
            }
        }
        return null;
    }

    /// <summary>The offset of the first byte that is not valid UTF-8, or -1.</summary>
    public static long FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes))
        {
            return -1;
        }
        var offset = 0;
        while (offset < bytes.Length)
        {
            var status = Rune.DecodeFromUtf8(bytes[offset..], out _, out var consumed);
            if (status == System.Buffers.OperationStatus.NeedMoreData)
            {
                // A file cut inside a character: the JSON reader reports where it breaks off.
                return -1;
            }
            if (status != System.Buffers.OperationStatus.Done)
            {
                return offset;
            }
            offset += consumed;
        }
        return -1;
    }
}

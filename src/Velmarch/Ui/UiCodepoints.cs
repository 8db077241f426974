using System.Text.Json;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Storage;

namespace Velmarch.Ui;

/// <summary>
/// The characters the fonts are built with. A font holds only the glyphs it was loaded with, so the
/// set covers the Latin blocks every shipped language needs, the typographic punctuation the texts
/// use, and any further character found in the shipped texts themselves.
/// </summary>
internal static class UiCodepoints
{
    /// <summary>Punctuation and symbols beyond Latin-1 that texts and controls use.</summary>
    public static readonly int[] Extras =
    [
        0x20AC, // euro sign
        0x2011, 0x2013, 0x2014, // non-breaking hyphen, en and em dash
        0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, // quotation marks, Polish „…” included
        0x2022, 0x2026, // bullet, ellipsis
        0x2039, 0x203A, // single angle quotes
        0x202F, // narrow no-break space (thousands in some languages)
        0x2122, // trade mark
        0x2190, 0x2191, 0x2192, 0x2193, // arrows
        0x2212, // minus sign
    ];

    /// <summary>Basic Latin, Latin-1 Supplement, Latin Extended-A and <see cref="Extras"/>.</summary>
    public static int[] Base()
    {
        var list = new List<int>(0x17F - 0x20 + Extras.Length);
        for (var c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }
        for (var c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }
        list.AddRange(Extras);
        return list.ToArray();
    }

    /// <summary><see cref="Base"/> plus every other character in the texts under <c>locales/</c> of the content folder.</summary>
    public static int[] ForContent(string contentDirectory)
    {
        var set = new SortedSet<int>(Base());
        var folder = Path.Combine(contentDirectory, "locales");
        if (!Directory.Exists(folder))
        {
            return [.. set];
        }
        foreach (var file in Directory.EnumerateFiles(folder, "*.json"))
        {
            try
            {
                using var doc = JsonDocument.Parse(SafeFile.ReadAllBytes(file, 16L * 1024 * 1024));
                Collect(doc.RootElement, set);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
            {
                // The text loader reports broken files to the player; here they only cost glyphs.
                Log.Warning($"Fonts: could not read {file} for its characters: {ex.Message}");
            }
        }
        return [.. set];
    }

    private static void Collect(JsonElement e, SortedSet<int> set)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                AddText(e.GetString(), set);
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                {
                    Collect(item, set);
                }
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    Collect(p.Value, set);
                }
                break;
        }
    }

    private static void AddText(string? text, SortedSet<int> set)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp >= 0x20 && (cp > 0xFFFF || !char.IsSurrogate((char)cp)))
            {
                set.Add(cp);
            }
        }
    }
}

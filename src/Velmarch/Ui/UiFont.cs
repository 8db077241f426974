using System.Numerics;
using Raylib_cs;
using Velmarch.Platform.Diagnostics;

namespace Velmarch.Ui;

/// <summary>
/// One face of the interface font at a large base size, with a symbol font behind it for the few
/// characters the text face lacks (arrows). Glyph metrics are copied out at load, so measuring and
/// drawing need no native look-ups per character and allocate nothing.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    /// <summary>Distance between lines as a multiple of the size; the headless measurer uses the same.</summary>
    public const float LineHeightFactor = 1.25f;

    private const int DirectRange = 0x250;

    // Characters that faces often leave empty, drawn with a look-alike rather than '?'.
    private static readonly (int From, int To)[] Aliases =
    [
        (0x00A0, ' '), // no-break space
        (0x202F, ' '), // narrow no-break space
        (0x2011, '-'), // non-breaking hyphen
        (0x2212, '-'), // minus sign
    ];

    private readonly Font[] faces;
    private readonly bool[] owned;
    private readonly Glyph[] direct = new Glyph[DirectRange];
    private readonly Dictionary<int, Glyph> others = new();
    private readonly Glyph fallback;

    private UiFont(Font[] faces, bool[] owned, int[] codepoints)
    {
        this.faces = faces;
        this.owned = owned;
        BaseSize = faces[0].BaseSize;
        foreach (var cp in codepoints)
        {
            if (TryFind(cp, out var g))
            {
                Store(cp, g);
            }
        }
        foreach (var (from, to) in Aliases)
        {
            if (!Has(from) && Has(to))
            {
                Store(from, Lookup(to));
            }
        }
        fallback = direct['?'];
        Missing = 0;
        foreach (var cp in codepoints)
        {
            if (!Has(cp))
            {
                Missing++;
            }
        }
    }

    public int BaseSize { get; }

    /// <summary>Requested characters neither face could supply; they draw as '?'.</summary>
    public int Missing { get; }

    /// <summary>
    /// Loads <paramref name="path"/> (and <paramref name="symbolsPath"/> for what it lacks) at
    /// <paramref name="baseSize"/> with exactly <paramref name="codepoints"/>; falls back to raylib's
    /// built-in font when the file is missing or unreadable. Needs an open window.
    /// </summary>
    public static UiFont Load(string path, string? symbolsPath, int baseSize, int[] codepoints)
    {
        var faces = new List<Font>();
        var owned = new List<bool>();
        if (TryLoad(path, baseSize, codepoints, out var main))
        {
            faces.Add(main);
            owned.Add(true);
        }
        else
        {
            Log.Error($"Fonts: cannot load {path}; using the built-in font, which lacks accented letters.");
            faces.Add(Raylib.GetFontDefault());
            owned.Add(false);
        }
        if (symbolsPath is not null && TryLoad(symbolsPath, baseSize, codepoints, out var symbols))
        {
            faces.Add(symbols);
            owned.Add(true);
        }
        return new UiFont([.. faces], [.. owned], codepoints);
    }

    public bool Has(int codepoint) => Lookup(codepoint).Valid;

    /// <summary>Advance width of <paramref name="text"/> at <paramref name="size"/> pixels (or reference units).</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            width += Resolve(text, ref i).Advance;
        }
        return width * size / BaseSize;
    }

    /// <summary>Draws one line with its top-left at <paramref name="position"/> (window pixels), centred in a line of this font's height.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 position, float size, Color tint)
    {
        var scale = size / BaseSize;
        var x = MathF.Round(position.X);
        var y = MathF.Round(position.Y + (size * (LineHeightFactor - 1f) * 0.5f));
        for (var i = 0; i < text.Length; i++)
        {
            var g = Resolve(text, ref i);
            if (g.HasImage)
            {
                var face = faces[g.Face];
                var pad = face.GlyphPadding;
                var src = new Rectangle(g.Source.X - pad, g.Source.Y - pad, g.Source.Width + (2 * pad), g.Source.Height + (2 * pad));
                var dst = new Rectangle(
                    x + ((g.OffsetX - pad) * scale),
                    y + ((g.OffsetY - pad) * scale),
                    src.Width * scale,
                    src.Height * scale);
                Raylib.DrawTexturePro(face.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            x += g.Advance * scale;
        }
    }

    public void Dispose()
    {
        for (var i = 0; i < faces.Length; i++)
        {
            if (owned[i])
            {
                Raylib.UnloadFont(faces[i]);
                owned[i] = false;
            }
        }
    }

    private static bool TryLoad(string path, int baseSize, int[] codepoints, out Font font)
    {
        font = default;
        if (!File.Exists(path))
        {
            return false;
        }
        font = Raylib.LoadFontEx(path, baseSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            return false;
        }
        // Text is drawn from several times smaller to larger than the base size: mipmaps keep small
        // sizes from shimmering, and filtered sampling keeps every size smooth.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, font.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        return true;
    }

    private Glyph Resolve(ReadOnlySpan<char> text, ref int i)
    {
        int cp = text[i];
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            cp = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
        }
        var g = Lookup(cp);
        return g.Valid ? g : fallback;
    }

    private void Store(int cp, Glyph g)
    {
        if (cp >= 0 && cp < DirectRange)
        {
            direct[cp] = g;
        }
        else
        {
            others[cp] = g;
        }
    }

    private Glyph Lookup(int cp) =>
        cp >= 0 && cp < DirectRange ? direct[cp] : others.TryGetValue(cp, out var g) ? g : default;

    private bool TryFind(int cp, out Glyph glyph)
    {
        for (var f = 0; f < faces.Length; f++)
        {
            var face = faces[f];
            var index = Raylib.GetGlyphIndex(face, cp);
            if (index < 0 || index >= face.GlyphCount)
            {
                continue;
            }
            var info = face.Glyphs[index];
            var rec = face.Recs[index];
            // A face asked for a character it does not have keeps an empty entry for it.
            if (info.Value != cp || (info.AdvanceX == 0 && rec.Width <= 0))
            {
                continue;
            }
            var advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width + info.OffsetX;
            glyph = new Glyph(true, f, rec, info.OffsetX, info.OffsetY, advance, rec.Width > 0 && rec.Height > 0);
            return true;
        }
        glyph = default;
        return false;
    }

    private readonly record struct Glyph(bool Valid, int Face, Rectangle Source, float OffsetX, float OffsetY, float Advance, bool HasImage);
}

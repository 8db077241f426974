/*
 * Turns the draw commands of a UiSystem into raylib calls, and can keep the finished picture in a
 * window-sized texture between frames. Draw first refreshes the scale and clock fields that the
 * helpers read, then fetches the command list. It either replays that list straight onto the
 * window or compares a signature, repaints the texture on a difference and copies the covered
 * parts to the window. DrawCommand picks a helper by element type, and the helpers turn interface
 * units into pixels before they reach FillRounded, StrokeRounded or the fonts. One scissor
 * rectangle is shared by the command loop and the text fields, so whoever narrows it has to
 * restore it.
 */
using System.Numerics;
using Raylib_cs;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Ui;
using Velmarch.Rendering;
using PlatformColor = Velmarch.Platform.Rendering.Color;
using RaylibColor = Raylib_cs.Color;

namespace Velmarch.Ui;

/// <summary>
/// Draws a screen-control tree over the finished scene: the look of every control lives here, the
/// behaviour in the engine layer. Call <see cref="Load"/> once after the window opened, then
/// <see cref="Draw"/> every frame after the 3-D scene.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    /// <summary>Glyphs are rasterised this large and scaled down, so text stays smooth at any window size.</summary>
    public const int FontBaseSize = 64;

    public const string RegularFontFile = "NotoSans-Regular.ttf";
    public const string BoldFontFile = "NotoSans-Bold.ttf";
    public const string SymbolsFontFile = "NotoSansSymbols-Regular.ttf";
    public const string BoldSymbolsFontFile = "NotoSansSymbols-Bold.ttf";

    /// <summary>
    /// Used both as the interval between sweeps and as the age limit: the sweep on frame 1200
    /// passes 600 to the texture cache.
    /// </summary>
    private const long TextureKeepFrames = 600;

    private static readonly PlatformColor Hairline = new(1f, 1f, 1f, 0.08f);
    private static readonly PlatformColor HoverLine = new(1f, 1f, 1f, 0.2f);
    private static readonly PlatformColor Shade = new(0f, 0f, 0f, 1f);
    private static readonly PlatformColor TrackColor = new(1f, 1f, 1f, 0.14f);
    private static readonly PlatformColor ThumbColor = new(1f, 1f, 1f, 0.3f);
    private static readonly PlatformColor RowHover = new(1f, 1f, 1f, 0.08f);
    private static readonly PlatformColor RowPressed = new(1f, 1f, 1f, 0.14f);

    /// <summary>
    /// OpenGL's own enum values, because Rlgl takes blend factors and equations as plain integers.
    /// </summary>
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    /// <summary>
    /// One full blink in the units of UnscaledTime: the caret shows for the first 0.53 and is
    /// hidden for the other 0.53.
    /// </summary>
    private const float CaretPeriod = 1.06f;
    private const int CoverCell = 32;
    /// <summary>
    /// Has to exceed the reach of DrawShadow, whose widest layer grows by 9 units and sits 4 lower,
    /// so it ends 13 units below the control. A larger shadow needs a larger margin, or its edge is
    /// missing from the cached picture.
    /// </summary>
    private const float CoverMargin = 16f;

    private readonly List<UiDrawCommand> commands = new();
    /// <summary>
    /// Window areas to copy from the cached texture, in pixels. They are rebuilt only together with
    /// that texture and stay valid exactly as long as it does.
    /// </summary>
    private readonly List<Rectangle> coverRuns = new();
    /// <summary>
    /// Row-major grid of cells, indexed y * columns + x. It grows but does not shrink, so only the
    /// first columns * rows entries belong to the current window.
    /// </summary>
    private bool[] covered = [];
    private readonly GpuCache<Velmarch.Platform.Rendering.Texture, Texture2D> textures = GpuUploads.TextureCache();
    private UiFont? regular;
    private UiFont? bold;
    private RaylibTextMeasurer? measurer;
    /// <summary>
    /// Window pixels per interface unit, refreshed at the start of each Draw. Rectangles and font
    /// sizes from the controls are in units until multiplied by this.
    /// </summary>
    private float scale = 1f;
    private float time;
    /// <summary>
    /// Scratch list for DrawMultilineText, kept to avoid an allocation per field and refilled for
    /// each one.
    /// </summary>
    private readonly List<(int Start, int Length)> wrapped = new();
    private long frame;
    private bool scissorOn;
    /// <summary>
    /// Meaningful only while scissorOn is true; EndClip leaves the old value in place.
    /// </summary>
    private (int X, int Y, int W, int H) scissor;
    /// <summary>
    /// An Id of 0 means no texture is allocated.
    /// </summary>
    private RenderTexture2D cache;
    private ulong cacheSignature;
    private bool cacheValid;

    /// <summary>Resolves icon keys (for example model thumbnails); without it, or when it returns null, the plain colour is drawn.</summary>
    public Func<string, Texture2D?>? IconProvider { get; set; }

    /// <summary>Icons come from render textures, which are stored upside down.</summary>
    public bool FlipIconsVertically { get; set; }

    /// <summary>
    /// Keep the controls' picture between frames and draw it again only when a control changed; off
    /// draws every control every frame.
    /// </summary>
    public bool CacheControls { get; set; } = true;

    /// <summary>Frames whose controls were drawn afresh (all of them without the cache).</summary>
    public long Redraws { get; private set; }

    /// <summary>Measures with the loaded fonts; null before <see cref="Load"/>.</summary>
    public ITextMeasurer? Measurer => measurer;

    /// <summary>
    /// Loads the interface fonts from <c>fonts/</c> of <paramref name="contentDirectory"/>, with every
    /// character the shipped texts use. Returns false (and draws with raylib's built-in font) when the
    /// font files are missing. Needs an open window.
    /// </summary>
    public bool Load(string contentDirectory)
    {
        ArgumentNullException.ThrowIfNull(contentDirectory);
        // Frees the fonts of an earlier call, so Load can be repeated, for instance with another
        // content directory.
        DisposeFonts();
        // The frame signature is not given the fonts, so without this a picture with the old
        // glyphs could stay on screen after a reload.
        cacheValid = false;
        var codepoints = UiCodepoints.ForContent(contentDirectory);
        var folder = Path.Combine(contentDirectory, "fonts");
        regular = UiFont.Load(Path.Combine(folder, RegularFontFile), Path.Combine(folder, SymbolsFontFile), FontBaseSize, codepoints);
        bold = UiFont.Load(Path.Combine(folder, BoldFontFile), Path.Combine(folder, BoldSymbolsFontFile), FontBaseSize, codepoints);
        measurer = new RaylibTextMeasurer(regular, bold);
        if (regular.Missing > 0)
        {
            Log.Warning($"Fonts: {regular.Missing} of {codepoints.Length} characters have no glyph and show as '?'.");
        }
        // A font whose base size is not 64 did not come from the requested file, so both sizes
        // together tell whether loading worked.
        return regular.BaseSize == FontBaseSize && bold.BaseSize == FontBaseSize;
    }

    /// <summary>Draws the whole tree of <paramref name="ui"/> for a window of the given size.</summary>
    public void Draw(UiSystem ui, int windowWidth, int windowHeight)
    {
        ArgumentNullException.ThrowIfNull(ui);
        // Runs when Load was not called first. It fills all three fields, so the warning does not
        // repeat on the next frame.
        if (regular is null || bold is null || measurer is null)
        {
            Log.Warning("Screen controls drawn before their fonts were loaded; loading the built-in font.");
            regular = UiFont.Load(string.Empty, null, FontBaseSize, UiCodepoints.Base());
            // Both styles share one object here, which is why DisposeFonts compares the references
            // before disposing.
            bold = regular;
            measurer = new RaylibTextMeasurer(regular, bold);
        }
        // Window size and measurer are handed over before the scale is read and the list is built,
        // so that both can reflect this frame's window and fonts.
        ui.SetScreenSize(windowWidth, windowHeight);
        // Assigned only when the object differs, as after a Load, so the setter does not run on
        // ordinary frames.
        if (!ReferenceEquals(ui.TextMeasurer, measurer))
        {
            ui.TextMeasurer = measurer;
        }
        scale = ui.Scale;
        time = ui.UnscaledTime;
        frame++;

        ui.BuildDrawList(commands);
        if (!CacheControls)
        {
            DrawCommands();
            Redraws++;
        }
        else
        {
            DrawCached(windowWidth, windowHeight);
        }

        // With the control cache on, pictures are requested only during a repaint, so their frame
        // stamp is that of the last repaint. A released picture stays visible in the cached
        // texture and is requested again at the next one.
        if (frame % TextureKeepFrames == 0)
        {
            textures.ReleaseUnused(frame - TextureKeepFrames);
        }
    }

    /// <summary>
    /// Call this while the window is still open, because unloading fonts and textures needs its
    /// graphics context.
    /// </summary>
    public void Dispose()
    {
        DisposeFonts();
        textures.Dispose();
        ReleaseCache();
    }

    private void DrawCommands()
    {
        // List order is paint order: a later command covers an earlier one.
        foreach (var c in commands)
        {
            ApplyClip(c);
            DrawCommand(c);
        }
        // Ends the clip of the last command, which would otherwise also cut the cached quads or
        // whatever is drawn next.
        EndClip();
    }

    // The controls' picture is kept in a window-sized texture and drawn again only when something
    // the painter reads changed; most frames the controls cost one quad.
    private void DrawCached(int windowWidth, int windowHeight)
    {
        // Takes the caret's on/off state instead of the time, so the clock alone changes the input
        // only twice per blink period and not on every frame.
        var signature = UiFrameSignature.Of(commands, windowWidth, windowHeight, scale, CaretShown);
        var sizeChanged = cache.Id == 0 || cache.Texture.Width != windowWidth || cache.Texture.Height != windowHeight;
        if (sizeChanged || !cacheValid || signature != cacheSignature)
        {
            if (sizeChanged)
            {
                ReleaseCache();
                // Math.Max keeps the texture at least one pixel in size when the window reports
                // zero.
                cache = Raylib.LoadRenderTexture(Math.Max(1, windowWidth), Math.Max(1, windowHeight));
            }
            Raylib.BeginTextureMode(cache);
            // Starts from full transparency, so that places without controls let the scene
            // through.
            Raylib.ClearBackground(new RaylibColor(0, 0, 0, 0));
            // Colour blends as on the screen; coverage adds up, so the texture holds colour already
            // weighted by its coverage and goes onto the scene the same way the controls would.
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            // Applies the factors set just before. Half-opaque white on the empty texture gives
            // colour 0.5 and coverage 0.5; a second such layer raises coverage to 0.5 + 0.5 * 0.5
            // = 0.75.
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            DrawCommands();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            // Has to follow each repaint, because the runs describe what this command list put
            // into the texture.
            FindCover(windowWidth, windowHeight);
            cacheSignature = signature;
            cacheValid = true;
            Redraws++;
        }
        // The texture's colour is already multiplied by its coverage. Ordinary alpha blending
        // would multiply again and turn half-opaque white from 0.5 into 0.25, leaving dark edges.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var texture = cache.Texture;
        // The runs do not overlap, so a translucent pixel is blended onto the scene once.
        for (var i = 0; i < coverRuns.Count; i++)
        {
            // Render textures are stored upside down: the source rows count from the bottom.
            var run = coverRuns[i];
            // In a texture 1080 high, a run at Y 64 with height 32 is read from row 1080 - 64 - 32
            // = 984, and the negative height turns it upright.
            var source = new Rectangle(run.X, texture.Height - run.Y - run.Height, run.Width, -run.Height);
            Raylib.DrawTextureRec(texture, source, new Vector2(run.X, run.Y), RaylibColor.White);
        }
        Raylib.EndBlendMode();
    }

    // Which parts of the window the controls can touch, as rows of CoverCell squares merged into runs:
    // a shadow or outline stays within CoverMargin of its control. Most of the window shows the scene
    // through, and a software rasteriser pays for every pixel of a quad, transparent or not.
    private void FindCover(int windowWidth, int windowHeight)
    {
        // Rounds up so that a partial cell at the edge counts: a 1920 by 1080 window gives 60
        // columns and 34 rows, the last row only 24 pixels high.
        var columns = (windowWidth + CoverCell - 1) / CoverCell;
        var rows = (windowHeight + CoverCell - 1) / CoverCell;
        if (covered.Length < columns * rows)
        {
            covered = new bool[columns * rows];
        }
        // Clears only the part in use; cells left from the previous repaint would add needless
        // area.
        Array.Clear(covered, 0, columns * rows);
        // Stays at 16 pixels when the scale is below 1 and grows with the scale above it.
        var margin = CoverMargin * MathF.Max(1f, scale);
        foreach (var c in commands)
        {
            if (!Shows(c))
            {
                continue;
            }
            var r = Px(c.Rect);
            var x0 = r.X - margin;
            var y0 = r.Y - margin;
            var x1 = r.X + r.Width + margin;
            var y1 = r.Y + r.Height + margin;
            // The scissor cuts shadows and outlines too, so the clip is applied after the margin
            // has been added.
            if (c.IsClipped)
            {
                var clip = Px(c.Clip);
                x0 = MathF.Max(x0, clip.X);
                y0 = MathF.Max(y0, clip.Y);
                x1 = MathF.Min(x1, clip.X + clip.Width);
                y1 = MathF.Min(y1, clip.Y + clip.Height);
            }
            // Floor and ceiling widen the area to whole cells: pixels 84 to 196 become cells 2 up
            // to but excluding 7, which is 64 to 224. Clamping keeps controls outside the window
            // from indexing past the grid.
            var cx0 = Math.Clamp((int)MathF.Floor(x0 / CoverCell), 0, columns);
            var cy0 = Math.Clamp((int)MathF.Floor(y0 / CoverCell), 0, rows);
            var cx1 = Math.Clamp((int)MathF.Ceiling(x1 / CoverCell), 0, columns);
            var cy1 = Math.Clamp((int)MathF.Ceiling(y1 / CoverCell), 0, rows);
            for (var y = cy0; y < cy1; y++)
            {
                // A control lying wholly outside its clip has its end before its start; Math.Max
                // turns that into an empty fill instead of a negative count.
                Array.Fill(covered, true, (y * columns) + cx0, Math.Max(0, cx1 - cx0));
            }
        }
        coverRuns.Clear();
        for (var y = 0; y < rows; y++)
        {
            var x = 0;
            while (x < columns)
            {
                if (!covered[(y * columns) + x])
                {
                    x++;
                    continue;
                }
                var start = x;
                while (x < columns && covered[(y * columns) + x])
                {
                    x++;
                }
                var px = start * CoverCell;
                var py = y * CoverCell;
                // Crops the last column and row to the window, so a run does not read past the
                // edge of the texture.
                var run = new Rectangle(px, py, Math.Min(x * CoverCell, windowWidth) - px, Math.Min(py + CoverCell, windowHeight) - py);
                // A run under one of the same width in the row above grows that one instead.
                var merged = false;
                // Searches backwards from the newest run and stops at the first one that ends
                // above this row. A merge missed because of that stop costs one more quad and
                // leaves the picture unchanged.
                for (var k = coverRuns.Count - 1; k >= 0 && coverRuns[k].Y + coverRuns[k].Height >= py; k--)
                {
                    var above = coverRuns[k];
                    // Exact float comparison works here because these values are whole pixel
                    // numbers.
                    if (above.X == run.X && above.Width == run.Width && above.Y + above.Height == py)
                    {
                        coverRuns[k] = above with { Height = above.Height + run.Height };
                        merged = true;
                        break;
                    }
                }
                if (!merged)
                {
                    coverRuns.Add(run);
                }
            }
        }
    }

    // Whether a command leaves any pixel: layout containers and see-through images leave none.
    private static bool Shows(in UiDrawCommand c)
    {
        // Holds for every element type, so a fully faded control adds no area to copy.
        if (c.Alpha <= 0f)
        {
            return false;
        }
        // A control type that DrawCommand learns to draw needs an entry here as well, or its area
        // may not be copied from the cached texture. The limit 0.5 / 255 is where ToByte begins to
        // round alpha up from 0; an image below it still counts if its outline shows.
        return c.Element switch
        {
            UiImage image => image.Color.A * c.Alpha >= 0.5f / 255f || (image.OutlineThickness > 0f && image.OutlineColor.A > 0f),
            UiButton button => button.Color.A * c.Alpha >= 0.5f / 255f,
            UiDropdownItem or UiSlider or UiDropdown or UiTextInput or UiScrollList or UiDropdownList or UiTooltip or UiText => true,
            _ => false,
        };
    }

    private void ReleaseCache()
    {
        // Resetting the field to its default makes the Id 0, so a second call does not unload the
        // same texture twice.
        if (cache.Id != 0)
        {
            Raylib.UnloadRenderTexture(cache);
            cache = default;
        }
        cacheValid = false;
    }

    private void DisposeFonts()
    {
        // After the fallback in Draw both fields hold one font, which must be disposed only once.
        if (!ReferenceEquals(bold, regular))
        {
            bold?.Dispose();
        }
        regular?.Dispose();
        regular = null;
        bold = null;
        measurer = null;
    }

    private void DrawCommand(in UiDrawCommand c)
    {
        // An element can come up again after its children; only the scrollbar is painted then, so
        // that it lies over the rows.
        if (c.Phase == UiDrawPhase.AfterChildren)
        {
            if (c.Element is UiScrollList list)
            {
                DrawScrollbar(list, c.Alpha);
            }
            return;
        }
        // The first matching case wins, so a derived control type has to stand before its base
        // type. Elements without a case, such as plain containers, draw nothing.
        switch (c.Element)
        {
            case UiDropdownItem item:
                DrawDropdownItem(item, c.Rect, c.Alpha);
                break;
            case UiButton button:
                DrawButton(button, c.Rect, c.Alpha);
                break;
            case UiSlider slider:
                DrawSlider(slider, c.Rect, c.Alpha);
                break;
            case UiDropdown dropdown:
                DrawDropdown(dropdown, c.Rect, c.Alpha);
                break;
            case UiTextInput field:
                DrawTextInput(field, c.Rect, c.Alpha);
                break;
            case UiScrollList list:
                // Radius 0 makes FillRounded take its plain rectangle path, so the list background
                // has square corners.
                FillRounded(Px(c.Rect), 0f, Rgba(list.Color, c.Alpha));
                break;
            case UiDropdownList panel:
                DrawRaisedPanel(c.Rect, 10f, panel.Color, c.Alpha);
                break;
            case UiTooltip tip:
                DrawRaisedPanel(c.Rect, 8f, tip.Color, c.Alpha);
                break;
            case UiText text:
                DrawText(text, c.Rect, c.Alpha);
                break;
            case UiImage image:
                DrawImage(image, c.Rect, c.Alpha);
                break;
        }
    }

    private void DrawImage(UiImage image, UiRect rect, float alpha)
    {
        var r = Px(rect);
        var radius = image.CornerRadius * scale;
        var tint = Rgba(image.Color, alpha);
        // Painted first so that the picture or fill covers the shadow's middle; the outline comes
        // last, on top.
        if (image.DropShadow)
        {
            DrawShadow(r, radius, image.Color.A * alpha);
        }
        Texture2D? picture = null;
        var flip = false;
        // A texture takes precedence over an icon key, and the key is looked up only when no
        // texture is set.
        if (image.Texture is { } texture)
        {
            picture = textures.Get(texture, frame);
        }
        else if (!string.IsNullOrEmpty(image.IconKey) && IconProvider is { } provider)
        {
            picture = provider(image.IconKey);
            flip = FlipIconsVertically;
        }

        // A missing picture, or one with Id 0, falls through to the plain colour below.
        if (picture is { Id: not 0 } tex)
        {
            DrawPicture(tex, r, image, flip, tint);
        }
        else if (image.Rotation != 0f)
        {
            // raylib puts the origin point at the given position and rotates around it, so the
            // offset is added back. With X 100, width 40 and pivot 0.5 the origin is 20, the
            // position 120, and the unrotated box still spans 100 to 140.
            var origin = new Vector2(image.Pivot.X * r.Width, image.Pivot.Y * r.Height);
            Raylib.DrawRectanglePro(new Rectangle(r.X + origin.X, r.Y + origin.Y, r.Width, r.Height), origin, image.Rotation, tint);
        }
        else
        {
            FillRounded(r, radius, tint);
        }
        if (image.OutlineThickness > 0f && image.OutlineColor.A > 0f)
        {
            StrokeRounded(r, radius, image.OutlineThickness * scale, Rgba(image.OutlineColor, alpha));
        }
    }

    private static void DrawPicture(Texture2D tex, Rectangle r, UiImage image, bool flip, RaylibColor tint)
    {
        // A negative source height makes raylib mirror the picture vertically.
        var src = new Rectangle(0, 0, tex.Width, flip ? -tex.Height : tex.Height);
        var w = r.Width;
        var h = r.Height;
        if (image.PreserveAspect && tex.Width > 0 && tex.Height > 0)
        {
            // The smaller ratio lets the whole picture fit: 200 by 100 in a 100 by 100 box gives
            // 0.5, hence 100 by 50, centred with 25 free above and below.
            var fit = MathF.Min(r.Width / tex.Width, r.Height / tex.Height);
            w = tex.Width * fit;
            h = tex.Height * fit;
        }
        var x = r.X + ((r.Width - w) * 0.5f);
        var y = r.Y + ((r.Height - h) * 0.5f);
        var origin = new Vector2(image.Pivot.X * w, image.Pivot.Y * h);
        Raylib.DrawTexturePro(tex, src, new Rectangle(x + origin.X, y + origin.Y, w, h), origin, image.Rotation, tint);
    }

    private void DrawButton(UiButton button, UiRect rect, float alpha)
    {
        var r = Px(rect);
        var radius = button.CornerRadius * scale;
        var state = button.State;
        FillRounded(r, radius, Rgba(button.Color * button.StateTint, alpha));
        // A see-through button stops here, so it gets neither sheen nor outline, even while
        // hovered.
        if (button.Color.A <= 0.01f)
        {
            return;
        }
        // Lit from above: a faint lighter top half gives flat buttons some body.
        if (state != UiSelectionState.Pressed && r.Height > 8f)
        {
            // Inset by one pixel so that the sheen does not spill over the button's edge; its
            // radius shrinks by the same amount.
            var sheen = new Rectangle(r.X + 1f, r.Y + 1f, r.Width - 2f, (r.Height * 0.5f) - 1f);
            FillRounded(sheen, MathF.Max(0f, radius - 1f), Rgba(new PlatformColor(1f, 1f, 1f, 0.035f), alpha));
        }
        var line = state == UiSelectionState.Hovered ? UiTheme.Accent.WithAlpha(0.75f) : Hairline;
        // The resting outline is at least one pixel thick, so it does not fade away at scales
        // below 1.
        StrokeRounded(r, radius, state == UiSelectionState.Hovered ? 2f * scale : MathF.Max(1f, scale), Rgba(line, alpha));
    }

    private void DrawDropdownItem(UiDropdownItem item, UiRect rect, float alpha)
    {
        var r = Px(rect);
        // Pressed is tested first because it should win over hovered when both are true.
        if (item.IsPressed)
        {
            FillRounded(r, 6f * scale, Rgba(RowPressed, alpha));
        }
        else if (item.IsHovered)
        {
            FillRounded(r, 6f * scale, Rgba(RowHover, alpha));
        }
        if (item.IsSelected)
        {
            var c = Rgba(UiTheme.Accent, alpha);
            var cx = r.X + (22f * scale);
            var cy = r.Y + (r.Height * 0.5f);
            var t = 3f * scale;
            Raylib.DrawLineEx(new Vector2(cx - (8f * scale), cy), new Vector2(cx - (2f * scale), cy + (6f * scale)), t, c);
            // Starts one unit to the left of where the first stroke ends, so the two thick lines
            // overlap and the tick has no gap at its corner.
            Raylib.DrawLineEx(new Vector2(cx - (3f * scale), cy + (6f * scale)), new Vector2(cx + (9f * scale), cy - (7f * scale)), t, c);
        }
    }

    private void DrawSlider(UiSlider slider, UiRect rect, float alpha)
    {
        var (left, right) = slider.Travel;
        var cy = rect.Y + (rect.Height * 0.5f);
        // Handle centre in interface units: travel from 10 to 110 with a value of 0.25 gives 35.
        var hx = left + ((right - left) * slider.NormalizedValue);
        // Already in pixels, unlike cy and hx, which are multiplied by the scale where they are
        // used.
        var trackH = MathF.Min(8f, rect.Height) * scale;
        var track = new Rectangle(rect.X * scale, (cy * scale) - (trackH * 0.5f), rect.Width * scale, trackH);
        var state = slider.State;
        FillRounded(track, trackH * 0.5f, Rgba(TrackColor, alpha));
        // Reaches from the track's left end to the handle centre, but is at least as wide as it is
        // high, so its rounded ends stay whole at the lowest value.
        var fill = track with { Width = MathF.Max(trackH, (hx - rect.X) * scale) };
        FillRounded(fill, trackH * 0.5f, Rgba(slider.Color * (state == UiSelectionState.Disabled ? slider.DisabledTint : PlatformColor.White), alpha));

        // Limited by the control's height. A 24-unit handle at scale 1 has a radius of 10.2 at
        // rest and 11.4 when hovered or pressed.
        var radius = MathF.Min(slider.HandleSize, rect.Height) * 0.5f * scale * (state is UiSelectionState.Hovered or UiSelectionState.Pressed ? 0.95f : 0.85f);
        var centre = new Vector2(hx * scale, cy * scale);
        // The handle's shadow lies 2 units lower and is one unit larger, so a rim of it stays
        // visible below the handle.
        Raylib.DrawCircleV(centre + new Vector2(0f, 2f * scale), radius + scale, Rgba(Shade.WithAlpha(0.3f), alpha));
        Raylib.DrawCircleV(centre, radius, Rgba(slider.Color * slider.StateTint, alpha));
        Raylib.DrawCircleV(centre, radius * 0.55f, Rgba(PlatformColor.White, alpha));
    }

    private void DrawDropdown(UiDropdown dropdown, UiRect rect, float alpha)
    {
        var r = Px(rect);
        var radius = 10f * scale;
        var state = dropdown.State;
        FillRounded(r, radius, Rgba(dropdown.Color * dropdown.StateTint, alpha));
        var line = dropdown.IsOpen || state == UiSelectionState.Hovered ? UiTheme.Accent.WithAlpha(0.75f) : Hairline;
        StrokeRounded(r, radius, dropdown.IsOpen || state == UiSelectionState.Hovered ? 2f * scale : MathF.Max(1f, scale), Rgba(line, alpha));

        const float pad = 16f;
        const float chevronRoom = 44f;
        var textColor = state == UiSelectionState.Disabled ? UiTheme.TextMuted : UiTheme.Text;
        // Leaves the chevron's strip free: a dropdown 200 wide gives the caption 200 - 16 - 44 =
        // 140 units.
        DrawFittedLine(dropdown.CaptionText, dropdown.FontSize, rect.X + pad, rect.Center.Y, rect.Width - pad - chevronRoom, Rgba(textColor, alpha));

        var cx = (rect.Right - (chevronRoom * 0.5f)) * scale;
        var cy = rect.Center.Y * scale;
        var w = 7f * scale;
        // The sign turns the chevron over. Y grows downwards, so a positive value puts the middle
        // point below the ends, and a negative one puts it above them while the list is open.
        var h = (dropdown.IsOpen ? -4f : 4f) * scale;
        var c = Rgba(dropdown.IsOpen ? UiTheme.Accent : UiTheme.TextMuted, alpha);
        Raylib.DrawLineEx(new Vector2(cx - w, cy - h), new Vector2(cx, cy + h), 2.5f * scale, c);
        Raylib.DrawLineEx(new Vector2(cx, cy + h), new Vector2(cx + w, cy - h), 2.5f * scale, c);
    }

    private void DrawTextInput(UiTextInput field, UiRect rect, float alpha)
    {
        var r = Px(rect);
        var radius = 8f * scale;
        var state = field.State;
        FillRounded(r, radius, Rgba(field.Color * (state == UiSelectionState.Disabled ? field.DisabledTint : PlatformColor.White), alpha));
        var line = field.IsFocused ? UiTheme.Accent : state == UiSelectionState.Hovered ? HoverLine : Hairline;
        StrokeRounded(r, radius, field.IsFocused ? 2f * scale : MathF.Max(1f, scale), Rgba(line, alpha));

        const float pad = 14f;
        var inner = new UiRect(rect.X + pad, rect.Y, MathF.Max(0f, rect.Width - (2f * pad)), rect.Height);
        // Returns before the clip below is pushed; DrawMultilineText pushes and pops its own.
        if (field.Multiline)
        {
            DrawMultilineText(field, new UiRect(inner.X, rect.Y + 8f, inner.Width, MathF.Max(0f, rect.Height - 16f)), alpha);
            return;
        }
        var size = field.FontSize;
        var font = regular!;
        var text = field.DisplayText;
        var lineTop = rect.Center.Y - (size * UiFont.LineHeightFactor * 0.5f);
        // CaretPosition has to lie between 0 and the length of DisplayText, or AsSpan throws.
        var caretX = font.Measure(text.AsSpan(0, field.CaretPosition), size);
        // Slides the text left until the caret fits, with 2 units kept for its bar: a caret at 205
        // in a width of 180 shifts by 27 and lands at 178. An unfocused field shows its beginning.
        var shift = field.IsFocused ? MathF.Max(0f, caretX - inner.Width + 2f) : 0f;

        var previous = PushClip(inner);
        if (text.Length == 0)
        {
            if (!string.IsNullOrEmpty(field.Placeholder))
            {
                font.DrawLine(field.Placeholder, new Vector2(inner.X * scale, lineTop * scale), size * scale, Rgba(UiTheme.TextMuted.WithAlpha(0.8f), alpha));
            }
        }
        else
        {
            font.DrawLine(text, new Vector2((inner.X - shift) * scale, lineTop * scale), size * scale, Rgba(UiTheme.Text, alpha));
        }
        // Stands outside the text branches so that an empty focused field still shows its caret,
        // over the placeholder's start.
        if (field.IsFocused && CaretShown)
        {
            var x = (inner.X + caretX - shift) * scale;
            var h = size * 1.1f * scale;
            Raylib.DrawRectangleRec(new Rectangle(x, (rect.Center.Y * scale) - (h * 0.5f), MathF.Max(1.5f, 2f * scale), h), Rgba(UiTheme.Accent, alpha));
        }
        PopClip(previous);
    }

    /// <summary>
    /// At time 1.2 the remainder is 0.14 and the caret shows; at 0.6 it is past 0.53 and hidden.
    /// </summary>
    private bool CaretShown => (time % CaretPeriod) < CaretPeriod * 0.5f;

    /// <summary>
    /// A text field of several lines: breaks at line ends and before a word that would pass the right
    /// edge, and scrolls so the caret's line stays in view.
    /// </summary>
    private void DrawMultilineText(UiTextInput field, UiRect inner, float alpha)
    {
        var size = field.FontSize;
        // Not null here, because Draw fills the font fields before any command is drawn.
        var font = regular!;
        var text = field.DisplayText;
        var lineHeight = size * UiFont.LineHeightFactor;
        var previous = PushClip(inner);
        if (text.Length == 0)
        {
            if (!string.IsNullOrEmpty(field.Placeholder))
            {
                font.DrawLine(field.Placeholder, new Vector2(inner.X * scale, inner.Y * scale), size * scale, Rgba(UiTheme.TextMuted.WithAlpha(0.8f), alpha));
            }
        }
        wrapped.Clear();
        // Yields at least one line, even for empty text, so the caret's line index below is valid.
        BreakLines(text, font, size, inner.Width, wrapped);
        var caret = field.CaretPosition;
        var caretLine = wrapped.Count - 1;
        for (var i = 0; i < wrapped.Count; i++)
        {
            // The first match wins, so a caret on a soft break belongs to the end of the upper
            // line. In "ab\ncd" the lines are (0, 2) and (3, 2): caret 2 is on the first, caret 3
            // on the second.
            if (caret <= wrapped[i].Start + wrapped[i].Length)
            {
                caretLine = i;
                break;
            }
        }
        // Counts whole lines only, but at least one, so a very low field still shows text.
        var visible = Math.Max(1, (int)(inner.Height / lineHeight));
        var first = field.IsFocused ? Math.Max(0, caretLine - visible + 1) : 0;
        for (var i = first; i < wrapped.Count && i < first + visible; i++)
        {
            var (start, length) = wrapped[i];
            var y = inner.Y + ((i - first) * lineHeight);
            font.DrawLine(text.AsSpan(start, length), new Vector2(inner.X * scale, y * scale), size * scale, Rgba(UiTheme.Text, alpha));
        }
        if (field.IsFocused && CaretShown && caretLine >= first)
        {
            var (start, _) = wrapped[caretLine];
            var x = (inner.X + font.Measure(text.AsSpan(start, Math.Max(0, caret - start)), size)) * scale;
            var y = inner.Y + ((caretLine - first) * lineHeight) + (lineHeight * 0.5f);
            var h = size * 1.1f * scale;
            Raylib.DrawRectangleRec(new Rectangle(x, (y * scale) - (h * 0.5f), MathF.Max(1.5f, 2f * scale), h), Rgba(UiTheme.Accent, alpha));
        }
        PopClip(previous);
    }

    private static void BreakLines(string text, UiFont font, float size, float width, List<(int Start, int Length)> lines)
    {
        var start = 0;
        // The equal case matters: after a final line break, start equals the length and one more
        // empty line is added, giving the caret a place there.
        while (start <= text.Length)
        {
            var end = text.IndexOf('\n', start);
            var stop = end < 0 ? text.Length : end;
            // Greedy: the longest run that fits, broken after the last space when there is one.
            var lineStart = start;
            // A single character is accepted even when wider than the field, so the loop ends for
            // a width of zero too.
            while (font.Measure(text.AsSpan(lineStart, stop - lineStart), size) > width && stop - lineStart > 1)
            {
                var fit = lineStart + 1;
                while (fit < stop && font.Measure(text.AsSpan(lineStart, fit + 1 - lineStart), size) <= width)
                {
                    fit++;
                }
                var space = text.LastIndexOf(' ', fit - 1, fit - lineStart);
                // The space stays at the end of the upper line, so no index is lost between
                // soft-wrapped lines. With room for 8 characters, "hello world" fits up to 8,
                // finds the space at 5 and breaks at 6, giving (0, 6) and (6, 5). A space at the
                // line's very start does not count as a break.
                var breakAt = space > lineStart ? space + 1 : fit;
                lines.Add((lineStart, breakAt - lineStart));
                lineStart = breakAt;
            }
            lines.Add((lineStart, stop - lineStart));
            if (end < 0)
            {
                break;
            }
            // Steps over the line break itself, which belongs to neither line.
            start = end + 1;
        }
    }

    private void DrawScrollbar(UiScrollList list, float alpha)
    {
        if (!list.IsScrollbarVisible)
        {
            return;
        }
        var track = Px(list.ScrollbarTrack);
        // The visible bar is at most 6 units wide and centred in its track; the thumb reuses this
        // x and width to stay aligned.
        var width = MathF.Min(track.Width, 6f * scale);
        var x = track.X + ((track.Width - width) * 0.5f);
        FillRounded(new Rectangle(x, track.Y, width, track.Height), width * 0.5f, Rgba(TrackColor.WithAlpha(0.06f), alpha));
        var thumb = Px(list.ScrollbarThumb);
        FillRounded(new Rectangle(x, thumb.Y, width, thumb.Height), width * 0.5f, Rgba(ThumbColor, alpha));
    }

    private void DrawRaisedPanel(UiRect rect, float radius, PlatformColor color, float alpha)
    {
        var r = Px(rect);
        DrawShadow(r, radius * scale, alpha * color.A);
        FillRounded(r, radius * scale, Rgba(color, alpha));
        StrokeRounded(r, radius * scale, MathF.Max(1f, scale), Rgba(Hairline.WithAlpha(0.12f), alpha));
    }

    private void DrawText(UiText text, UiRect rect, float alpha)
    {
        // Line breaks and positions come from the element's layout, in units relative to its
        // rectangle; here they are only moved and scaled.
        var layout = text.Layout;
        var font = text.Style == UiFontStyle.Bold ? bold! : regular!;
        var color = Rgba(text.Color, alpha);
        if (color.A == 0)
        {
            return;
        }
        var size = layout.FontSize * scale;
        var s = text.Text;
        foreach (var line in layout.Lines)
        {
            font.DrawLine(s.AsSpan(line.Start, line.Length), new Vector2((rect.X + line.X) * scale, (rect.Y + line.Y) * scale), size, color);
        }
    }

    /// <summary>One line centred vertically on <paramref name="centreY"/>, shrunk a little and then cut with an ellipsis when it is too wide.</summary>
    private void DrawFittedLine(string text, float size, float x, float centreY, float room, RaylibColor color)
    {
        if (string.IsNullOrEmpty(text) || room <= 0f)
        {
            return;
        }
        var font = regular!;
        var width = font.Measure(text, size);
        if (width > room)
        {
            // Shrinks to fit, but to no less than 80 percent. With room for 140, a width of 150 is
            // scaled by about 0.93 and fits; a width of 200 stops at 0.8, measures about 160 and
            // is cut below.
            size = MathF.Max(size * 0.8f, size * room / width);
            width = font.Measure(text, size);
        }
        // Computed after the shrinking, so that the smaller text is still centred.
        var top = centreY - (size * UiFont.LineHeightFactor * 0.5f);
        if (width <= room)
        {
            font.DrawLine(text, new Vector2(x * scale, top * scale), size * scale, color);
            return;
        }
        const string ellipsis = "…";
        var keep = text.Length;
        var ellipsisWidth = font.Measure(ellipsis, size);
        // Drops characters from the end until the rest and the ellipsis fit together; in a very
        // narrow room only the ellipsis remains.
        while (keep > 0 && font.Measure(text.AsSpan(0, keep), size) + ellipsisWidth > room)
        {
            keep--;
        }
        var span = text.AsSpan(0, keep);
        font.DrawLine(span, new Vector2(x * scale, top * scale), size * scale, color);
        font.DrawLine(ellipsis, new Vector2((x + font.Measure(span, size)) * scale, top * scale), size * scale, color);
    }

    private void DrawShadow(Rectangle r, float radius, float alpha)
    {
        if (alpha <= 0.01f)
        {
            return;
        }
        // Three translucent layers, widest first. Where all three overlap the shade reaches about
        // 1 - 0.91^3 = 0.25 at full alpha, and it thins out in steps towards the edge.
        for (var i = 3; i >= 1; i--)
        {
            var grow = i * 3f * scale;
            var s = new Rectangle(r.X - grow, r.Y - grow + (4f * scale), r.Width + (2f * grow), r.Height + (2f * grow));
            FillRounded(s, radius + grow, Rgba(Shade.WithAlpha(0.09f), alpha));
        }
    }

    private static void FillRounded(Rectangle r, float radius, RaylibColor color)
    {
        if (color.A == 0 || r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }
        // Below 0.75 pixels a rounding would hardly show, so the simpler rectangle is used.
        if (radius < 0.75f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }
        Raylib.DrawRectangleRounded(r, Roundness(r, radius), Segments(radius), color);
    }

    private static void StrokeRounded(Rectangle r, float radius, float thickness, RaylibColor color)
    {
        if (color.A == 0 || r.Width <= 0f || r.Height <= 0f || thickness <= 0f)
        {
            return;
        }
        if (radius < 0.75f)
        {
            // raylib draws these lines inside the rectangle, so no inset is needed on this path.
            Raylib.DrawRectangleLinesEx(r, thickness, color);
            return;
        }
        // The outline is drawn around the edge; pulling it in keeps it on the surface it frames.
        var inset = thickness;
        var inner = new Rectangle(r.X + inset, r.Y + inset, MathF.Max(1f, r.Width - (2f * inset)), MathF.Max(1f, r.Height - (2f * inset)));
        // The radius shrinks with the inset to keep the curves parallel: radius 10 and thickness 2
        // give an inner radius of 8, and the stroke ends at 10 again.
        Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(inner, MathF.Max(0f, radius - inset)), Segments(radius), thickness, color);
    }

    /// <summary>
    /// raylib wants the corner as a fraction of half the shorter side: radius 10 on a side of 40
    /// gives 0.5, and on a side of 12 it is capped at 1, a full half circle.
    /// </summary>
    private static float Roundness(Rectangle r, float radius) => Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    /// <summary>
    /// Larger corners get more segments: radius 10 gives 9, and from radius 24 on it stays at 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius * 0.5f) + 4, 4, 16);

    private Rectangle Px(UiRect r) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    /// <summary>
    /// The control's alpha multiplies the colour's own; red, green and blue are left unweighted
    /// because the blend mode does that.
    /// </summary>
    private static RaylibColor Rgba(PlatformColor c, float alpha) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    /// <summary>
    /// Clamps before the cast, since a value above 1 would otherwise wrap around to a dark byte.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Runs before each command, so a command without a clip also ends the one left by its
    /// predecessor.
    /// </summary>
    private void ApplyClip(in UiDrawCommand c)
    {
        if (!c.IsClipped)
        {
            EndClip();
            return;
        }
        SetScissor(ToPixels(c.Clip));
    }

    private (int X, int Y, int W, int H) ToPixels(UiRect r)
    {
        // Rounds outwards so that partly covered edge pixels are not cut: 10.4 to 20.2 becomes 10
        // to 21, a width of 11.
        var x0 = (int)MathF.Floor(r.X * scale);
        var y0 = (int)MathF.Floor(r.Y * scale);
        var x1 = (int)MathF.Ceiling(r.Right * scale);
        var y1 = (int)MathF.Ceiling(r.Bottom * scale);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void SetScissor((int X, int Y, int W, int H) rect)
    {
        // Neighbouring commands often share a clip, and each scissor change makes raylib flush its
        // batch, so an equal rectangle is left as it is.
        if (scissorOn && rect == scissor)
        {
            return;
        }
        if (scissorOn)
        {
            Raylib.EndScissorMode();
        }
        Raylib.BeginScissorMode(rect.X, rect.Y, rect.W, rect.H);
        scissorOn = true;
        scissor = rect;
    }

    private void EndClip()
    {
        if (scissorOn)
        {
            Raylib.EndScissorMode();
            scissorOn = false;
        }
    }

    // Narrows the clip to rect (within the current one) and returns what to restore afterwards.
    private (bool On, (int X, int Y, int W, int H) Rect) PushClip(UiRect rect)
    {
        var previous = (scissorOn, scissor);
        var px = ToPixels(rect);
        if (scissorOn)
        {
            var x0 = Math.Max(px.X, scissor.X);
            var y0 = Math.Max(px.Y, scissor.Y);
            var x1 = Math.Min(px.X + px.W, scissor.X + scissor.W);
            var y1 = Math.Min(px.Y + px.H, scissor.Y + scissor.H);
            // Rectangles that do not meet give a size of zero, which hides the content, instead of
            // a negative one.
            px = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        SetScissor(px);
        return previous;
    }

    /// <summary>
    /// Takes the value returned by the matching PushClip. Nested clips have to be popped in reverse
    /// order, because raylib itself keeps a single scissor and no stack.
    /// </summary>
    private void PopClip((bool On, (int X, int Y, int W, int H) Rect) previous)
    {
        if (previous.On)
        {
            SetScissor(previous.Rect);
        }
        else
        {
            EndClip();
        }
    }
}

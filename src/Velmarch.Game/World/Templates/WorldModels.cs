/*
 * Builds low-poly meshes in code, plus one noise texture, and keeps each result in a field or
 * dictionary from its first request on. A request that finds no stored mesh clears the shared
 * builder, lets a build method fill it with triangles, turns those into a mesh and clears the
 * builder again. WorldTemplates passes one instance to its template callbacks, which put the
 * meshes on renderers and set up colliders by hand, so sizes here and box sizes there must be
 * changed together. Nothing locks the caches or the builder, so calls must not overlap.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Platform.Randomness;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.World.Templates;

/// <summary>
/// The meshes and textures of the map, built once per run and shared by every object that shows them,
/// so the renderer draws each kind of tree, rock or block as one instanced batch.
/// </summary>
public sealed class WorldModels
{
    /// <summary>How far land that is not owned lies below owned ground, so owned parcels stand out as plateaus.</summary>
    public const float LockedDrop = 0.8f;

    private static readonly Color Bark = new(0.42f, 0.3f, 0.2f);
    private static readonly Color PineDark = new(0.16f, 0.38f, 0.2f);
    private static readonly Color PineLight = new(0.22f, 0.47f, 0.24f);
    private static readonly Color OakLeaf = new(0.33f, 0.58f, 0.22f);
    private static readonly Color OakLeafLight = new(0.42f, 0.66f, 0.26f);
    private static readonly Color BirchBark = new(0.9f, 0.88f, 0.82f);
    private static readonly Color BirchLeaf = new(0.6f, 0.74f, 0.28f);
    private static readonly Color BirchLeafDark = new(0.48f, 0.62f, 0.22f);
    private static readonly Color BushLeaf = new(0.27f, 0.5f, 0.2f);
    private static readonly Color BushLeafLight = new(0.36f, 0.6f, 0.24f);
    private static readonly Color Berry = new(0.78f, 0.2f, 0.24f);
    private static readonly Color StoneSide = new(0.5f, 0.5f, 0.48f);
    private static readonly Color StoneTop = new(0.64f, 0.63f, 0.6f);
    private static readonly Color BasaltSide = new(0.2f, 0.19f, 0.2f);
    private static readonly Color BasaltTop = new(0.32f, 0.29f, 0.28f);
    private static readonly Color CrystalTop = new(0.86f, 0.45f, 0.95f);
    private static readonly Color CrystalBottom = new(0.55f, 0.25f, 0.7f);
    private static readonly Color CrystalAlt = new(0.45f, 0.85f, 0.95f);
    private static readonly Color WallTop = new(0.46f, 0.43f, 0.4f);
    private static readonly Color WallSide = new(0.34f, 0.31f, 0.29f);
    private static readonly Color RockTop = new(0.5f, 0.53f, 0.58f);
    private static readonly Color RockBevel = new(0.41f, 0.43f, 0.48f);
    private static readonly Color RockSide = new(0.29f, 0.3f, 0.34f);
    private static readonly Color PlateColor = new(0.62f, 0.55f, 0.36f);
    private static readonly Color BorderColor = new(0.95f, 0.76f, 0.25f);
    private static readonly Color PostColor = new(0.5f, 0.38f, 0.24f);
    private static readonly Color PennantColor = new(0.92f, 0.32f, 0.2f);
    private static readonly Color LabelBacking = new(0.24f, 0.18f, 0.12f);
    private static readonly Color LabelDigits = new(1f, 0.86f, 0.35f);
    private static readonly Color LockedLandColor = new(0.37f, 0.38f, 0.4f);
    private static readonly Color LockedLineColor = new(0.3f, 0.31f, 0.33f);
    private static readonly Color OutsideLandColor = new(0.27f, 0.28f, 0.3f);
    private static readonly Color LockedRockColor = new(0.16f, 0.14f, 0.13f);
    private static readonly Color LockedRockLine = new(0.12f, 0.1f, 0.1f);
    private static readonly Color OutsideRockColor = new(0.1f, 0.09f, 0.09f);
    private static readonly Color SoilEdge = new(0.55f, 0.45f, 0.35f);

    // Seven-segment digits: a, b, c, d, e, f, g.
    private static readonly byte[] DigitSegments = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];

    /// <summary>
    /// Holds deposit models as well as trees and rocks, since both are requested through Scenery.
    /// Keys are compared by exact characters, and entries stay for the life of this instance.
    /// </summary>
    private readonly Dictionary<string, Mesh> scenery = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Mesh> priceLabels = new(StringComparer.Ordinal);
    /// <summary>
    /// The whole tuple is the key, so a change of grid size, parcel size or level gives another
    /// mesh and leaves the earlier ones stored.
    /// </summary>
    private readonly Dictionary<(int Side, int Cells, bool Under), Mesh> lockedLand = new();
    /// <summary>
    /// Shared working buffer for one mesh at a time. A build callback must not request another mesh
    /// that is not yet stored, because that inner build would clear the triangles gathered so far.
    /// </summary>
    private readonly MeshBuilder builder = new();
    private Mesh? groundTile;
    private Mesh? underGroundTile;
    private Texture? underGroundTexture;
    private Mesh? underGroundWall;
    private Mesh? fluidWall;
    private Mesh? markerPlate;
    private Mesh? mapDot;

    /// <summary>The ground of an owned parcel; textured per parcel, with a soil edge down to the locked land.</summary>
    public Mesh GroundTile => groundTile ??= BuildTile("GroundTile", Color.White);

    /// <summary>
    /// Same shape as the ground tile but a mesh of its own. It carries only white and texture
    /// coordinates; the stone look comes from the texture that BuildUnderGroundTile sets on the
    /// renderer.
    /// </summary>
    public Mesh UnderGroundTile => underGroundTile ??= BuildTile("UnderGroundTile", Color.White);

    /// <summary>One stone texture shared by every underground floor tile, so they draw as one batch.</summary>
    public Texture UnderGroundTexture => underGroundTexture ??= BuildUnderGroundTexture();

    /// <summary>
    /// The collider is not derived from this mesh: BuildUnderGroundWall in the templates sets a
    /// 9.98 x 4 x 9.98 box by hand, so check it when these numbers change.
    /// </summary>
    public Mesh UnderGroundWall => underGroundWall ??= Build("UnderGroundWall", b => LowPoly.BevelBlock(b, 4.95f, 4f, 0.9f, RockTop, RockBevel, RockSide));

    /// <summary>
    /// The block is 0.96 wide, which leaves a 0.04 gap between blocks in neighbouring one-unit
    /// cells. Its height of 0.7 equals that of the collider, which is centred at 0.35.
    /// </summary>
    public Mesh FluidWall => fluidWall ??= Build("FluidWall", b => LowPoly.Slab(b, -0.48f, 0.48f, -0.48f, 0.48f, 0f, 0.7f, WallTop, WallSide));

    /// <summary>
    /// One mesh serves four renderers of each purchase marker: the plate and its minimap copy, on
    /// the surface and underground.
    /// </summary>
    public Mesh MarkerPlate => markerPlate ??= Build("MarkerPlate", BuildMarkerPlate);

    /// <summary>A flat white tile the map draws over a deposit, tinted by its renderer.</summary>
    public Mesh MapDot => mapDot ??= Build("MapDot", b => LowPoly.Slab(b, -0.5f, 0.5f, -0.5f, 0.5f, 0f, 0.05f, Color.White, Color.White));

    /// <summary>The model of a map-object template key; every key the world templates know has one.</summary>
    public Mesh Scenery(string key)
    {
        // The mesh is stored only after a successful build. An unknown key makes BuildScenery
        // throw, so nothing is cached for it and the next request throws again. The two wall keys
        // have no case there; their meshes come from the properties above.
        if (!scenery.TryGetValue(key, out var mesh))
        {
            mesh = Build(key, b => BuildScenery(b, key));
            scenery.Add(key, mesh);
        }
        return mesh;
    }

    /// <summary>A flat price sign (a coin and the amount), one mesh per distinct amount.</summary>
    public Mesh PriceLabel(float price)
    {
        // The rounded text is both cache key and sign text, so 99.6 and 100.2 share the mesh
        // "100". MathF.Round takes halves to the even number: 2.5 shows 2 and 3.5 shows 4. The
        // format has no group separators, which the seven-segment digits could not show.
        var text = MathF.Round(price).ToString("0", CultureInfo.InvariantCulture);
        if (!priceLabels.TryGetValue(text, out var mesh))
        {
            mesh = Build("Price " + text, b => BuildPriceLabel(b, text));
            priceLabels.Add(text, mesh);
        }
        return mesh;
    }

    /// <summary>Land around and between the parcels that are not owned, with the parcel grid drawn on it.</summary>
    public Mesh LockedLand(int gridSide, int parcelCells, bool underground)
    {
        // The level only changes name and colours. Height is not part of the mesh: the template's
        // child objects place it LockedDrop below the surface or underground floor.
        var key = (gridSide, parcelCells, underground);
        if (!lockedLand.TryGetValue(key, out var mesh))
        {
            mesh = Build(underground ? "LockedRock" : "LockedLand", b => BuildLockedLand(b, gridSide, parcelCells, underground));
            lockedLand.Add(key, mesh);
        }
        return mesh;
    }

    /// <summary>
    /// Common path for every mesh except the two tiles, which repeat the same steps in BuildTile.
    /// </summary>
    private Mesh Build(string name, Action<MeshBuilder> build)
    {
        // Clearing first matters after a build that threw, as its triangles would still be in the
        // builder and end up in this mesh.
        builder.Clear();
        build(builder);
        var mesh = builder.ToMesh(name);
        builder.Clear();
        return mesh;
    }

    // ---- ground ----------------------------------------------------------------------------------

    private Mesh BuildTile(string name, Color tint)
    {
        // The generator turns the tile's model half a turn, so the texture is laid on reversed: after the
        // turn pixel (a, b) lies over cell (a, b).
        var h = WorldTemplates.ParcelCells * 0.5f;
        // Works on the shared builder directly, so the same rule holds: clear, fill, make the
        // mesh, clear.
        var b = builder;
        b.Clear();
        var p00 = new Vector3(-h, 0f, -h);
        var p01 = new Vector3(-h, 0f, h);
        var p11 = new Vector3(h, 0f, h);
        var p10 = new Vector3(h, 0f, -h);
        // Texture coordinates fall as position rises: u = (h - x) / 2h and v = (h - z) / 2h. With
        // 50 cells h is 25, so corner (25, 25) gets (0, 0), and the half turn moves it to (-25,
        // -25), where cell (0, 0) lies.
        b.Triangle(p00, p01, p11, tint, new Vector2(1f, 1f), new Vector2(1f, 0f), new Vector2(0f, 0f));
        b.Triangle(p00, p11, p10, tint, new Vector2(1f, 1f), new Vector2(0f, 0f), new Vector2(0f, 1f));

        // Soil edge: each side samples the texel row along its own edge, darkened.
        var low = -LockedDrop;
        // The 0.001 and 0.999 keep the samples just inside the outermost texel, which is 0.02 wide
        // in a 50 pixel texture, instead of exactly on the texture's border.
        Edge(b, new Vector3(-h, 0f, h), new Vector3(h, 0f, h), low, new Vector2(1f, 0.001f), new Vector2(0f, 0.001f));
        Edge(b, new Vector3(h, 0f, -h), new Vector3(-h, 0f, -h), low, new Vector2(0f, 0.999f), new Vector2(1f, 0.999f));
        Edge(b, new Vector3(h, 0f, h), new Vector3(h, 0f, -h), low, new Vector2(0.001f, 0f), new Vector2(0.001f, 1f));
        Edge(b, new Vector3(-h, 0f, -h), new Vector3(-h, 0f, h), low, new Vector2(0.999f, 1f), new Vector2(0.999f, 0f));
        var mesh = b.ToMesh(name);
        b.Clear();
        return mesh;
    }

    /// <summary>
    /// Left and right are meant as seen from outside the tile; swapping them reverses the winding
    /// and turns the face inwards. The lower corners reuse the upper corners' texture coordinates,
    /// so each edge texel runs straight down as a stripe, tinted by SoilEdge.
    /// </summary>
    private static void Edge(MeshBuilder b, Vector3 left, Vector3 right, float low, Vector2 uvLeft, Vector2 uvRight)
    {
        // Wound like a box face seen from outside: bottom-left, bottom-right, top-right, top-left.
        var bl = new Vector3(left.X, low, left.Z);
        var br = new Vector3(right.X, low, right.Z);
        b.Triangle(bl, br, right, SoilEdge, uvLeft, uvRight, uvRight);
        b.Triangle(bl, right, left, SoilEdge, uvLeft, uvRight, uvLeft);
    }

    private static Texture BuildUnderGroundTexture()
    {
        // One pixel per cell. With the point filtering of TextureFromColourMap each cell shows as
        // a single flat square.
        var size = WorldTemplates.ParcelCells;
        var colours = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Fixed noise, not the game's generator: the look must not move the world's draws.
                var n = PerlinNoise.Sample(x / 6f + 0.37f, y / 6f + 0.71f);
                // A second, finer layer: its pattern changes over about 1.7 cells, against 6 for
                // the first.
                var fine = PerlinNoise.Sample(x / 1.7f + 13.1f, y / 1.7f + 5.3f);
                // Two samples of 0.5 give the base shade 0.26. For samples between 0 and 1 the
                // broad layer moves it by up to 0.06 and the fine one by up to 0.025, so it stays
                // within 0.175 to 0.345.
                var shade = 0.26f + ((n - 0.5f) * 0.12f) + ((fine - 0.5f) * 0.05f);
                // Slightly more red and less blue gives the grey a warm cast. The index is row by
                // row, as TextureFromColourMap reads it.
                colours[(y * size) + x] = new Color(shade * 1.08f, shade, shade * 0.92f);
            }
        }
        return TextureGenerator.TextureFromColourMap(colours, size, size);
    }

    private static void BuildLockedLand(MeshBuilder b, int gridSide, int parcelCells, bool underground)
    {
        var land = underground ? LockedRockColor : LockedLandColor;
        var line = underground ? LockedRockLine : LockedLineColor;
        var outside = underground ? OutsideRockColor : OutsideLandColor;
        // The grid is centred on the origin: 3 parcels of 50 cells reach from -75 to 75.
        var half = gridSide * parcelCells * 0.5f;
        var margin = 160f;
        // Outside land, parcel land and grid lines lie at -0.05, 0 and 0.02. The separate heights
        // keep overlapping surfaces from flickering through each other.
        LowPoly.FlatRect(b, -half - margin, half + margin, -half - margin, half + margin, -0.05f, outside);
        LowPoly.FlatRect(b, -half, half, -half, half, 0f, land);
        var w = 0.35f;
        // Runs to gridSide inclusive, because n parcels have n + 1 borders. For 3 parcels of 50
        // the lines lie at -75, -25, 25 and 75 in both directions. As w is half a line's width,
        // each is 0.7 wide and the outer ones reach 0.35 past the grid.
        for (var i = 0; i <= gridSide; i++)
        {
            var at = -half + (i * parcelCells);
            LowPoly.FlatRect(b, at - w, at + w, -half, half, 0.02f, line);
            LowPoly.FlatRect(b, -half, half, at - w, at + w, 0.02f, line);
        }
    }

    // ---- purchase marker -------------------------------------------------------------------------

    private static void BuildMarkerPlate(MeshBuilder b)
    {
        var h = WorldTemplates.ParcelCells * 0.5f;
        // Works out at -0.75, just above the grid lines of the locked land, which end up at -0.78
        // once that mesh is lowered by LockedDrop. A lift below 0.02 would let the lines cover the
        // plate.
        var plateY = -LockedDrop + 0.05f;
        LowPoly.FlatRect(b, -h + 0.3f, h - 0.3f, -h + 0.3f, h - 0.3f, plateY, PlateColor);
        var w = 0.9f;
        var top = plateY + 0.45f;
        // The two strips along X take the full width; the two along Z below are shortened by w at
        // both ends, so the frame meets at the corners without overlapping. With h = 25 the frame
        // runs from 23.8 to 24.7 on each side.
        LowPoly.Slab(b, -h + 0.3f, h - 0.3f, h - 0.3f - w, h - 0.3f, plateY, top, BorderColor, BorderColor * new Color(0.8f, 0.8f, 0.8f));
        LowPoly.Slab(b, -h + 0.3f, h - 0.3f, -h + 0.3f, -h + 0.3f + w, plateY, top, BorderColor, BorderColor * new Color(0.8f, 0.8f, 0.8f));
        LowPoly.Slab(b, -h + 0.3f, -h + 0.3f + w, -h + 0.3f + w, h - 0.3f - w, plateY, top, BorderColor, BorderColor * new Color(0.8f, 0.8f, 0.8f));
        LowPoly.Slab(b, h - 0.3f - w, h - 0.3f, -h + 0.3f + w, h - 0.3f - w, plateY, top, BorderColor, BorderColor * new Color(0.8f, 0.8f, 0.8f));

        // A post with a pennant in every corner, so a parcel for sale reads as staked out.
        for (var c = 0; c < 4; c++)
        {
            // The two low bits of c pick the corner: bit 1 chooses the side in X and bit 2 the
            // side in Z, so 0 to 3 visit all four.
            var x = (c & 1) == 0 ? -h + 1.2f : h - 1.2f;
            var z = (c & 2) == 0 ? -h + 1.2f : h - 1.2f;
            LowPoly.Slab(b, x - 0.35f, x + 0.35f, z - 0.35f, z + 0.35f, plateY, 4f, PostColor, PostColor * new Color(0.8f, 0.8f, 0.8f));
            var p0 = new Vector3(x, 3.9f, z);
            var p1 = new Vector3(x, 2.7f, z);
            // The tip points towards the middle of the parcel, so the pennant does not hang over a
            // neighbour. A post at x = -23.8 has its tip at -21.6.
            var tip = new Vector3(x + (x < 0 ? 2.2f : -2.2f), 3.3f, z);
            b.Triangle(p0, p1, tip, PennantColor);
            // The same triangle wound the other way, so the pennant can be seen from both sides.
            b.Triangle(p0, tip, p1, PennantColor);
        }
    }

    private static void BuildPriceLabel(MeshBuilder b, string text)
    {
        const float digitWidth = 4f;
        const float digitHeight = 7f;
        const float stroke = 0.95f;
        const float spacing = 1.3f;
        const float coin = 5.2f;
        // Coin, gap, digits and the gaps between them: "250" gives 5.2 + 1.3 + 12 + 2.6 = 21.1.
        // The backing adds 1.6 on each side, so up to seven characters fit inside the marker
        // plate's frame.
        var width = coin + spacing + (text.Length * digitWidth) + ((text.Length - 1) * spacing);
        // Lies 0.07 above the marker plate. Digits and coin go 0.04 higher and the coin's stamp
        // 0.08 higher, so each layer covers the one below.
        var y = -LockedDrop + 0.12f;

        // Text reads along -X with its top towards +Z: upright for the default camera, which looks along +Z.
        void Rect(float gx0, float gx1, float gy0, float gy1, float height, Color color)
        {
            // Layout coordinates start at the sign's left edge and grow to the right. They are
            // centred and negated, which swaps the ends, so x0 comes from gx1 to keep x0 below x1.
            // For "250" the coin's span 0 to 5.2 becomes 5.35 to 10.55.
            var x0 = -(gx1 - (width * 0.5f));
            var x1 = -(gx0 - (width * 0.5f));
            LowPoly.FlatRect(b, x0, x1, gy0 - (digitHeight * 0.5f), gy1 - (digitHeight * 0.5f), height, color);
        }

        Rect(-1.6f, width + 1.6f, -1.6f, digitHeight + 1.6f, y, LabelBacking);

        // The coin: an octagon with a dark stamp.
        var coinCentre = new Vector3(-(coin * 0.5f) + (width * 0.5f), y + 0.04f, 0f);
        for (var s = 0; s < 8; s++)
        {
            // The extra eighth of pi turns the octagon by half a step, so it has flat sides, not
            // points, at top, bottom, left and right.
            var a0 = (MathF.PI * 2f * s / 8f) + (MathF.PI / 8f);
            var a1 = (MathF.PI * 2f * (s + 1) / 8f) + (MathF.PI / 8f);
            var r = coin * 0.5f;
            var pa = coinCentre + new Vector3(MathF.Cos(a0) * r, 0f, MathF.Sin(a0) * r);
            var pb = coinCentre + new Vector3(MathF.Cos(a1) * r, 0f, MathF.Sin(a1) * r);
            // The later corner comes before the earlier one because angles here run from +X to +Z;
            // the other order would make the coin face down.
            b.Triangle(coinCentre, pb, pa, LabelDigits);
        }
        Rect(coin * 0.5f - 0.5f, coin * 0.5f + 0.5f, 1.3f, digitHeight - 1.3f, y + 0.08f, LabelBacking);

        var x = coin + spacing;
        foreach (var ch in text)
        {
            // A character that is not a digit gets the middle bar alone, which draws the minus
            // sign of a negative amount. For '1' the entry 0b0000110 sets bits 2 and 4, the upper
            // and lower strokes on the right.
            var segments = ch is >= '0' and <= '9' ? DigitSegments[ch - '0'] : 0b1000000;
            var w = digitWidth;
            var hh = digitHeight;
            var mid = hh * 0.5f;
            if ((segments & 1) != 0) Rect(x, x + w, hh - stroke, hh, y + 0.04f, LabelDigits);
            if ((segments & 2) != 0) Rect(x + w - stroke, x + w, mid, hh, y + 0.04f, LabelDigits);
            if ((segments & 4) != 0) Rect(x + w - stroke, x + w, 0f, mid, y + 0.04f, LabelDigits);
            if ((segments & 8) != 0) Rect(x, x + w, 0f, stroke, y + 0.04f, LabelDigits);
            if ((segments & 16) != 0) Rect(x, x + stroke, 0f, mid, y + 0.04f, LabelDigits);
            if ((segments & 32) != 0) Rect(x, x + stroke, mid, hh, y + 0.04f, LabelDigits);
            if ((segments & 64) != 0) Rect(x, x + w, mid - (stroke * 0.5f), mid + (stroke * 0.5f), y + 0.04f, LabelDigits);
            // Each character advances by 5.3. The three of "250" start at 6.5, 11.8 and 17.1, and
            // the last ends at 21.1, exactly the computed width.
            x += w + spacing;
        }
    }

    // ---- scenery and deposits --------------------------------------------------------------------

    private static void BuildScenery(MeshBuilder b, string key)
    {
        // Models stand on y = 0 at full size. A new scenery kind needs a case here as well as an
        // entry in WorldTemplates.SceneryKeys; without the case it is looked up as a deposit.
        switch (key)
        {
            case WorldTemplates.TreePine:
                LowPoly.Frustum(b, 5, 0.4f, 0.28f, 0f, 2.6f, Vector3.Zero, Bark);
                // Stacked parts overlap in height so that no gap shows: the trunk ends at 2.6 but
                // this cone starts at 1.8, and the next starts at 4.6, below this one's tip at
                // 6.8.
                LowPoly.Spire(b, 7, 2.4f, 1.8f, 6.8f, Vector3.Zero, PineDark);
                LowPoly.Spire(b, 6, 1.7f, 4.6f, 9.8f, Vector3.Zero, PineLight, 0.4f);
                break;
            case WorldTemplates.TreeOak:
                LowPoly.Frustum(b, 5, 0.5f, 0.38f, 0f, 3.2f, Vector3.Zero, Bark);
                LowPoly.Bipyramid(b, 4, new Vector3(2.8f, 0f, 2.8f), 2.6f, 4.9f, 7.6f, Vector3.Zero, OakLeafLight, OakLeaf, 0.78f);
                LowPoly.Bipyramid(b, 4, new Vector3(1.9f, 0f, 1.9f), 3.4f, 5.2f, 7f, new Vector3(1.3f, 0f, -0.8f), OakLeafLight, OakLeaf);
                break;
            case WorldTemplates.TreeBirch:
                LowPoly.Frustum(b, 4, 0.26f, 0.2f, 0f, 5f, Vector3.Zero, BirchBark);
                LowPoly.Bipyramid(b, 6, new Vector3(1.6f, 0f, 1.6f), 3.4f, 6f, 9.2f, Vector3.Zero, BirchLeaf, BirchLeafDark);
                break;
            case WorldTemplates.Bush1:
                LowPoly.Bipyramid(b, 4, new Vector3(1.5f, 0f, 1.5f), 0f, 1f, 2.3f, Vector3.Zero, BushLeafLight, BushLeaf, 0.78f);
                LowPoly.Bipyramid(b, 4, new Vector3(1.1f, 0f, 1.1f), 0f, 0.8f, 1.8f, new Vector3(1.1f, 0f, 0.7f), BushLeafLight, BushLeaf);
                break;
            case WorldTemplates.Bush2:
                LowPoly.Bipyramid(b, 5, new Vector3(1.7f, 0f, 1.3f), 0f, 0.9f, 2f, Vector3.Zero, BushLeafLight, BushLeaf);
                LowPoly.Bipyramid(b, 3, new Vector3(0.35f, 0f, 0.35f), 1.7f, 2f, 2.35f, new Vector3(0.4f, 0f, 0.2f), Berry, Berry);
                LowPoly.Bipyramid(b, 3, new Vector3(0.35f, 0f, 0.35f), 1.5f, 1.8f, 2.1f, new Vector3(-0.7f, 0f, -0.3f), Berry, Berry);
                break;
            case WorldTemplates.Rock1:
                LowPoly.Boulder(b, [1.7f, 1.3f, 1.6f, 1.2f, 1.5f], 1.9f, Vector3.Zero, new Vector2(0.25f, -0.2f), StoneSide, StoneTop);
                break;
            case WorldTemplates.Rock2:
                LowPoly.Boulder(b, [1.4f, 1.1f, 1.3f, 1f, 1.2f], 1.5f, new Vector3(-0.5f, 0f, 0.3f), new Vector2(-0.2f, 0.1f), StoneSide, StoneTop);
                LowPoly.Boulder(b, [0.9f, 0.8f, 1f, 0.7f], 1f, new Vector3(1.2f, 0f, -0.7f), new Vector2(0.1f, 0.1f), StoneSide, StoneTop);
                break;
            case WorldTemplates.BasaltColumn1:
                // No top cap, because the tapering cap in the next call starts at the same height
                // 4.8 and radius 0.95 and covers the opening. Change both calls together.
                LowPoly.Frustum(b, 6, 1.1f, 0.95f, 0f, 4.8f, Vector3.Zero, BasaltSide, topCap: false);
                LowPoly.Frustum(b, 6, 0.95f, 0f, 4.8f, 5.3f, Vector3.Zero, BasaltTop);
                break;
            case WorldTemplates.BasaltColumn2:
                LowPoly.Frustum(b, 5, 0.9f, 0.8f, 0f, 3.4f, new Vector3(-0.6f, 0f, 0f), BasaltSide, topCap: true);
                LowPoly.Frustum(b, 5, 0.8f, 0.7f, 0f, 5.6f, new Vector3(0.8f, 0f, 0.5f), BasaltSide, topCap: true, phase: 0.6f);
                break;
            case WorldTemplates.CrystalCluster1:
                // Crystals start below y = 0, so their lower points are sunk in the ground.
                LowPoly.Bipyramid(b, 4, new Vector3(0.5f, 0f, 0.5f), -0.3f, 0.6f, 3.6f, Vector3.Zero, CrystalTop, CrystalBottom);
                LowPoly.Bipyramid(b, 4, new Vector3(0.35f, 0f, 0.35f), -0.2f, 0.4f, 2.2f, new Vector3(0.8f, 0f, 0.4f), CrystalTop, CrystalBottom, 0.5f);
                LowPoly.Bipyramid(b, 4, new Vector3(0.3f, 0f, 0.3f), -0.2f, 0.4f, 1.8f, new Vector3(-0.6f, 0f, 0.6f), CrystalTop, CrystalBottom, 0.3f);
                break;
            case WorldTemplates.CrystalCluster2:
                LowPoly.Bipyramid(b, 4, new Vector3(0.45f, 0f, 0.45f), -0.3f, 0.5f, 3f, Vector3.Zero, CrystalAlt, CrystalBottom);
                LowPoly.Bipyramid(b, 4, new Vector3(0.3f, 0f, 0.3f), -0.2f, 0.4f, 2.4f, new Vector3(-0.7f, 0f, -0.3f), CrystalAlt, CrystalBottom, 0.5f);
                break;
            default:
                // Every key without a case above must be a deposit's; one without a look throws,
                // and the exception passes through Build and Scenery to the caller.
                var look = DepositLooks.Of(key) ?? throw new KeyNotFoundException($"No model is made for \"{key}\".");
                BuildDeposit(b, look);
                break;
        }
    }

    private static void BuildDeposit(MeshBuilder b, DepositLook look)
    {
        // Fluid and ore share one entry point but not one shape. The pool covers the full unit
        // cell, so neighbouring pools join without a seam, while the ore patch stops at 0.49 and
        // leaves a thin line.
        if (look.IsFluid)
        {
            // A pool filling the cell, with a lighter glint; the fluid walls around it make its rim.
            LowPoly.FlatRect(b, -0.5f, 0.5f, -0.5f, 0.5f, 0.04f, look.Base);
            LowPoly.FlatRect(b, -0.3f, 0.05f, -0.25f, -0.05f, 0.05f, look.Accent);
            return;
        }
        // A patch with two lumps: ten triangles, because a deposit field holds hundreds of tiles.
        LowPoly.FlatRect(b, -0.49f, 0.49f, -0.49f, 0.49f, 0.03f, look.Base);
        // The count of ten is 2 triangles for the patch and 4 for each four-sided lump. The lumps
        // start at 0, under the patch at 0.03, so their open undersides stay hidden.
        LowPoly.Spire(b, 4, 0.27f, 0f, 0.36f, new Vector3(-0.17f, 0f, -0.14f), look.Accent, 0.3f);
        // Smaller and 15 percent darker than the first lump, and still inside the cell: 0.21 + 0.2
        // reaches 0.41.
        LowPoly.Spire(b, 4, 0.2f, 0f, 0.26f, new Vector3(0.21f, 0f, 0.18f), look.Accent * new Color(0.85f, 0.85f, 0.85f), 0.9f);
    }
}

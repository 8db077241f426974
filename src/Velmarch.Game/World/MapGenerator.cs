using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.World.Templates;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Randomness;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.World;

/// <summary>
/// Turns the catalogue's planets and the world seed into the map: per planet a square grid of parcels
/// (locked, owned, purchasable), and per owned parcel a ground tile with its painted texture and its
/// scattered map objects. Every draw comes from the one shared generator in a fixed order, so a seed
/// gives the same world again.
/// </summary>
public sealed class MapGenerator : Component
{
    public const float PlanetSpacing = 1000f;
    public const float UnderGroundHeight = -50f;
    public const int TutorialGridSide = 4;
    public const int TutorialSeed = 789456;
    public const int KindSeedLimit = 9999;

    /// <summary>Rock blocks per parcel side, and their size: they tile a 50-cell parcel.</summary>
    public const int UnderGroundWallsPerSide = 5;
    public const float UnderGroundWallSize = 10f;

    /// <summary>
    /// The rock block (on both axes) left open over the start deposit, and where the square of ore lies
    /// in it: one cell in from its low corner, leaving the rest of the cave free for a buyer and power.
    /// </summary>
    public const int StartCaveBlock = 2;
    public const int StartOreOffset = 1;
    public const int StartOreSize = 4;

    /// <summary>Cells of a sector map.</summary>
    public const int Locked = 0;
    public const int Owned = 1;
    public const int Purchasable = 2;

    /// <summary>What stands on a cell in the scene.</summary>
    public const int BuiltNothing = 0;
    public const int BuiltGround = 1;
    public const int BuiltMarker = 2;

    /// <summary>Object map values besides kind indices.</summary>
    public const int EmptyCell = -1;
    public const int FluidWallCell = -2;

    // ---- scene settings ----
    public int parcelSize = 1;
    public SceneObject? mapParent;
    public SceneObject? objectsParent;
    public SceneObject? mapUnderGroundParent;
    public string mapTemplate = WorldTemplates.GroundTile;
    public string mapUnderGroundTemplate = WorldTemplates.UnderGroundTile;
    public string buySector = WorldTemplates.BuyParcelMarker;

    /// <summary>Template laid under every planet so that land not owned reads as locked; empty for none.</summary>
    public string lockedLandTemplate = WorldTemplates.LockedLand;

    // ---- run-time state ----
    public MeshRenderer? parcel;
    public bool isNew;
    public bool isTutorial;
    public bool newWorld;

    public List<int> sizeMaps = new();
    public List<int[,]> sectorMaps = new();
    public List<int[,]> currentMaps = new();
    public List<SceneObject?[,]> maps = new();
    public List<List<ObjectGeneration>> objectGenerations = new();
    public List<List<TerrainType>> regions = new();
    public List<Planets> planets = new();

    /// <summary>Object maps of the parcel being generated; kept and refilled for every parcel.</summary>
    public int[,] objectMapsGround = new int[0, 0];
    public int[,] objectMapsUnderground = new int[0, 0];

    private readonly List<SceneObject?> lockedLand = new();
    private bool startCave;
    private Color[] colourMap = Array.Empty<Color>();

    public static MapGenerator? Instance() => GameRuntime.Current.Instances.Get<MapGenerator>();

    private static GameRandom Random => GameRuntime.Current.Random;

    public override void Awake() => Bind(() => GameGlobal.WorldGenerationRequested += OnWorldGenerationRequested, () => GameGlobal.WorldGenerationRequested -= OnWorldGenerationRequested);

    // The game scene's start asks for a tutorial or a new world; a continued world is rebuilt by the loader.
    private void OnWorldGenerationRequested(GameGlobal global)
    {
        if (GameMapSettings.Instance()?.isTutorial ?? false)
        {
            StartCreatingTutorialWorld();
        }
        else
        {
            StartCreatingWorld(true);
        }
    }

    // ---- world starts ----------------------------------------------------------------------------

    /// <summary>Builds every planet of the catalogue: a new world, or (false) the world the loader has just restored.</summary>
    public void StartCreatingWorld(bool isNew)
    {
        EnsureNotBuilt();
        this.isNew = isNew;
        var db = Database.Instance();
        Random.InitState(db.MapSeed);
        planets = db.planets;
        for (var p = 0; p < planets.Count; p++)
        {
            newWorld = false;
            if (isNew)
            {
                AddPlanet(p);
            }
            else if (sectorMaps.Count - 1 < p)
            {
                // A planet the save does not know yet: it came with a later content version.
                newWorld = true;
                AddPlanet(p);
            }
            objectGenerations.Add(planets[p].objectGenerations);
            regions.Add(planets[p].regions);
            StartCreatingWorld(p);
        }
        newWorld = false;
        // Parcels bought from now on get their map objects.
        this.isNew = true;
    }

    /// <summary>The fixed tutorial world: a 4 x 4 grid on planet 0 with one owned parcel and no markers.</summary>
    public void StartCreatingTutorialWorld()
    {
        EnsureNotBuilt();
        isTutorial = true;
        var db = Database.Instance();
        planets = db.planets;
        if (planets.Count == 0)
        {
            throw new InvalidOperationException("The catalogue has no planet to build the tutorial on.");
        }
        AppendGrids(TutorialGridSide);
        Random.InitState(TutorialSeed);
        var kinds = new List<ObjectGeneration>();
        foreach (var kind in planets[0].objectGenerations)
        {
            if (kind.isInTutorial)
            {
                kinds.Add(kind);
            }
        }
        objectGenerations.Add(kinds);
        regions.Add(planets[0].regions);
        StartCreatingWorld(0);
    }

    /// <summary>Draws the planet's kind seeds, marks its start parcels and builds it.</summary>
    public void StartCreatingWorld(int planet)
    {
        var kinds = objectGenerations[planet];
        for (var k = 0; k < kinds.Count; k++)
        {
            kinds[k].seed = Random.Range(0, KindSeedLimit);
        }
        var s = sizeMaps[planet];
        var sector = sectorMaps[planet];
        var half = s / 2;
        if (isNew || newWorld)
        {
            if (planets[planet].isMainPlanet)
            {
                SetIfInside(sector, half, half, Owned);
                SetIfInside(sector, half - 1, half, Owned);
                SetIfInside(sector, half, half - 1, Owned);
                SetIfInside(sector, half - 1, half - 1, Owned);
            }
            else
            {
                SetIfInside(sector, half, half, Owned);
            }
        }
        if (isTutorial)
        {
            SetIfInside(sector, half - 1, half - 1, Owned);
        }
        CalculateSectors(planet);
    }

    /// <summary>Appends empty grids for <paramref name="planet"/>, sized by its grid side.</summary>
    public void AddPlanet(int planet) => AppendGrids(GridSide(planets[planet]));

    /// <summary>Grid side of a planet: the home planet's size rounded up to even, every other planet 3.</summary>
    public static int GridSide(Planets planet)
    {
        ArgumentNullException.ThrowIfNull(planet);
        return planet.isMainPlanet ? (int)MathF.Round(MathF.Ceiling(planet.mapSize * 0.5f) * 2f) : 3;
    }

    /// <summary>
    /// Hands over a saved sector map, once per planet in planet order, before <see cref="StartCreatingWorld(bool)"/>.
    /// Values other than locked, owned or purchasable count as locked.
    /// </summary>
    public void SetSectorMap(int planet, int[,] sectorMap)
    {
        ArgumentNullException.ThrowIfNull(sectorMap);
        if (planet != sectorMaps.Count)
        {
            throw new ArgumentException($"Sector maps are handed over in planet order; expected planet {sectorMaps.Count}, got {planet}.", nameof(planet));
        }
        var s = sectorMap.GetLength(0);
        if (sectorMap.GetLength(1) != s)
        {
            throw new ArgumentException($"The sector map of planet {planet} is not square ({s} x {sectorMap.GetLength(1)}).", nameof(sectorMap));
        }
        var copy = new int[s, s];
        for (var a = 0; a < s; a++)
        {
            for (var b = 0; b < s; b++)
            {
                var v = sectorMap[a, b];
                copy[a, b] = v is Owned or Purchasable ? v : Locked;
            }
        }
        sizeMaps.Add(s);
        sectorMaps.Add(copy);
        currentMaps.Add(new int[s, s]);
        maps.Add(new SceneObject?[s, s]);
    }

    /// <summary>The live sector map of a planet, for the save.</summary>
    public int[,] GetSectorMap(int planet) => sectorMaps[planet];

    // ---- sectors ---------------------------------------------------------------------------------

    /// <summary>Makes every locked neighbour of an owned parcel purchasable, then builds the map.</summary>
    public void CalculateSectors(int planet)
    {
        var sector = sectorMaps[planet];
        var s = sizeMaps[planet];
        // The catalogue's size bounds the neighbours (so an odd home planet keeps its last row and column
        // locked); the grid side bounds them too, so a planet smaller than its size stays inside its grid.
        var last = Math.Min(planets[planet].mapSize, s) - 1;
        for (var a = 0; a < s; a++)
        {
            for (var b = 0; b < s; b++)
            {
                if (sector[a, b] != Owned)
                {
                    continue;
                }
                if (a > 0)
                {
                    OfferIfLocked(sector, a - 1, b);
                }
                if (a < last)
                {
                    OfferIfLocked(sector, a + 1, b);
                }
                if (b > 0)
                {
                    OfferIfLocked(sector, a, b - 1);
                }
                if (b < last)
                {
                    OfferIfLocked(sector, a, b + 1);
                }
            }
        }
        BuildMap(planet);
    }

    /// <summary>A purchase: the parcel becomes owned, its locked neighbours purchasable, and the scene follows.</summary>
    public void CalculateSector(int planet, (int x, int y) cell)
    {
        var sector = sectorMaps[planet];
        var s = sizeMaps[planet];
        var (x, y) = cell;
        if (x >= 0 && y >= 0 && x < s && y < s)
        {
            if (sector[x, y] == Purchasable)
            {
                sector[x, y] = Owned;
            }
            if (sector[x, y] == Owned)
            {
                if (x > 0)
                {
                    OfferIfLocked(sector, x - 1, y);
                }
                if (x < s - 1)
                {
                    OfferIfLocked(sector, x + 1, y);
                }
                if (y > 0)
                {
                    OfferIfLocked(sector, x, y - 1);
                }
                if (y < s - 1)
                {
                    OfferIfLocked(sector, x, y + 1);
                }
            }
        }
        BuildMap(planet);
    }

    /// <summary>Brings the scene in line with the sector map: markers on purchasable parcels, ground on owned ones.</summary>
    public void BuildMap(int planet)
    {
        var s = sizeMaps[planet];
        var ps = parcelSize;
        var sector = sectorMaps[planet];
        var built = currentMaps[planet];
        var objects = maps[planet];
        var isMain = planets[planet].isMainPlanet;
        var templates = Runtime.Templates;
        for (var a = 0; a < s; a++)
        {
            for (var b = 0; b < s; b++)
            {
                var position = CellPosition(planet, a, b, s, ps);
                var value = sector[a, b];
                if (value == Purchasable && !isTutorial && built[a, b] != BuiltMarker)
                {
                    var marker = templates.Instantiate(buySector, position, Quaternion.Identity, mapParent);
                    marker.Name = CellName(a, b);
                    marker.GetComponent<BuyParcel>()?.SetPos(planet, (a, b), s);
                    built[a, b] = BuiltMarker;
                    objects[a, b] = marker;
                }
                else if (value == Owned && (built[a, b] == BuiltNothing || built[a, b] == BuiltMarker))
                {
                    if (built[a, b] == BuiltMarker)
                    {
                        objects[a, b]?.Destroy();
                    }
                    var tile = templates.Instantiate(mapTemplate, position, Quaternion.Identity, mapParent);
                    tile.Name = CellName(a, b);
                    FitToParcel(tile, ps);
                    parcel = tile.GetComponentInChildren<MeshRenderer>(includeInactive: true);
                    GenerateParcel(planet, a, b, tile.Position);
                    built[a, b] = BuiltGround;
                    objects[a, b] = tile;
                    if (isMain)
                    {
                        var floor = templates.Instantiate(mapUnderGroundTemplate, new Vector3(position.X, -ps, position.Z), Quaternion.Identity, mapUnderGroundParent);
                        floor.Name = tile.Name;
                        FitToParcel(floor, ps);
                    }
                }
            }
        }
        // Made after the first tiles so it is drawn after them: most of it is hidden by owned ground and
        // the depth test then skips its pixels.
        EnsureLockedLand(planet);
    }

    /// <summary>World position of the tile or marker of cell (a, b).</summary>
    public static Vector3 CellPosition(int planet, int a, int b, int gridSide, int parcelSize) =>
        new(
            (PlanetSpacing * planet) + 0.5f + ((a - (gridSide / 2)) * parcelSize),
            0f,
            ((b - (gridSide / 2)) * parcelSize) + 0.5f);

    // ---- one parcel ------------------------------------------------------------------------------

    /// <summary>Object maps, noise maps, ground texture and (when due) the map objects of one parcel.</summary>
    public void GenerateParcel(int planet, int x, int y, Vector3 position)
    {
        var ps = parcelSize;
        PrepareMaps(planet, ps);
        var kinds = objectGenerations[planet];
        var ground = objectMapsGround;
        var under = objectMapsUnderground;
        var random = Random;
        for (var i = 0; i < ps; i++)
        {
            for (var j = 0; j < ps; j++)
            {
                for (var k = 0; k < kinds.Count; k++)
                {
                    var kind = kinds[k];
                    // Sampled at the global cell, so the field runs on across parcel edges.
                    var v = PerlinNoise.Sample(((ps * x) + i) / kind.frequency + kind.seed, ((ps * y) + j) / kind.frequency + kind.seed);
                    kind.noiseMap![i, j] = v;
                    var target = kind.isDefault ? ground : under;
                    var isFluid = kind.typeOfMapObject == TypeOfMapObject.Fluid;
                    if (target[i, j] == FluidWallCell && !isFluid)
                    {
                        continue;
                    }
                    if (!(v > kind.noise))
                    {
                        continue;
                    }
                    if (random.Range(0, kind.density) != 0)
                    {
                        continue;
                    }
                    target[i, j] = k;
                    if (isFluid)
                    {
                        GenerateParcelFluid(planet, i, j);
                    }
                }
            }
        }
        startCave = IsStartCave(planet, x, y);
        if (startCave)
        {
            DigStartCave(planet);
        }
        GenerateGrassTexture(planet);
        if (isNew || isTutorial || newWorld)
        {
            SpawnObjects(planet, position);
        }
        startCave = false;
    }

    // ---- the start -------------------------------------------------------------------------------

    /// <summary>
    /// The owned parcel of a new main planet whose middle lies under the starting view. Its middle rock
    /// block is left open and holds a deposit of the first ore, so every new world offers a first
    /// sale from the start money whatever its seed.
    /// </summary>
    public bool IsStartCave(int planet, int x, int y)
    {
        if (!(isNew || newWorld) || isTutorial || planet < 0 || planet >= planets.Count)
        {
            return false;
        }
        var p = planets[planet];
        var half = sizeMaps[planet] / 2;
        return p.isMainPlanet && p.hasUnderGround && x == half && y == half;
    }

    // The middle block's cells are emptied (no fluid, no walls) and a square of ore goes in one corner.
    private void DigStartCave(int planet)
    {
        var ore = StartOreKind(planet);
        var (from, to) = StartCaveCells();
        var under = objectMapsUnderground;
        for (var i = from; i < to; i++)
        {
            for (var j = from; j < to; j++)
            {
                var inPatch = i >= from + StartOreOffset && i < from + StartOreOffset + StartOreSize
                    && j >= from + StartOreOffset && j < from + StartOreOffset + StartOreSize;
                under[i, j] = inPatch && ore >= 0 ? ore : EmptyCell;
            }
        }
    }

    /// <summary>The first ore kind of the planet that also appears in the tutorial (the one taught first), else its first ore kind.</summary>
    public int StartOreKind(int planet)
    {
        var kinds = objectGenerations[planet];
        var first = -1;
        for (var k = 0; k < kinds.Count; k++)
        {
            if (kinds[k].typeOfMapObject != TypeOfMapObject.Ore)
            {
                continue;
            }
            if (kinds[k].isInTutorial)
            {
                return k;
            }
            if (first < 0)
            {
                first = k;
            }
        }
        return first;
    }

    // Cell range (both axes) of the start parcel's middle rock block.
    private (int From, int To) StartCaveCells()
    {
        var size = (int)UnderGroundWallSize;
        var from = StartCaveBlock * size;
        return (from, Math.Min(from + size, parcelSize));
    }

    /// <summary>Walls on the up to eight neighbours of a fluid cell, inside the parcel, unless they hold fluid.</summary>
    public void GenerateParcelFluid(int planet, int i, int j)
    {
        var kinds = objectGenerations[planet];
        var under = objectMapsUnderground;
        var ps = under.GetLength(0);
        for (var di = -1; di <= 1; di++)
        {
            for (var dj = -1; dj <= 1; dj++)
            {
                var ni = i + di;
                var nj = j + dj;
                if ((di == 0 && dj == 0) || ni < 0 || nj < 0 || ni >= ps || nj >= ps)
                {
                    continue;
                }
                var value = under[ni, nj];
                if (value >= 0 && kinds[value].typeOfMapObject == TypeOfMapObject.Fluid)
                {
                    continue;
                }
                under[ni, nj] = FluidWallCell;
            }
        }
    }

    /// <summary>Paints the parcel's ground from the default kind's noise and the planet's height bands.</summary>
    public void GenerateGrassTexture(int planet)
    {
        var ps = parcelSize;
        var kinds = objectGenerations[planet];
        var bands = regions[planet];
        var d = 0;
        for (var k = 0; k < kinds.Count; k++)
        {
            if (kinds[k].isDefault)
            {
                d = k;
                break;
            }
        }
        var noise = kinds.Count > 0 ? kinds[d].noiseMap : null;
        var under = objectMapsUnderground;
        var colours = colourMap;
        Array.Clear(colours);
        for (var a = 0; a < ps; a++)
        {
            for (var b = 0; b < ps; b++)
            {
                var v = noise is null ? 0f : noise[a, b];
                for (var r = 0; r < bands.Count; r++)
                {
                    var band = bands[r];
                    if (band.height >= v)
                    {
                        var occupant = under[a, b];
                        colours[(b * ps) + a] = occupant == EmptyCell || occupant == d ? band.color : band.oreColor;
                        break;
                    }
                }
            }
        }
        var texture = TextureGenerator.TextureFromColourMap(colours, ps, ps);
        if (parcel.IsAlive())
        {
            parcel!.Texture = texture;
            parcel.Color = Color.White;
            parcel.SceneObject.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        }
    }

    /// <summary>Creates the parcel's map objects from its object maps, then its rock blocks.</summary>
    public void SpawnObjects(int planet, Vector3 position)
    {
        var ps = parcelSize;
        SpawnFromMap(planet, position, objectMapsUnderground, ps);
        SpawnFromMap(planet, position, objectMapsGround, ps);
        if (planets[planet].hasUnderGround)
        {
            for (var i = 0; i < UnderGroundWallsPerSide; i++)
            {
                for (var j = 0; j < UnderGroundWallsPerSide; j++)
                {
                    if (startCave && i == StartCaveBlock && j == StartCaveBlock)
                    {
                        continue;
                    }
                    SpawnUnderGroundWall(planet, position, i, j);
                }
            }
        }
    }

    /// <summary>Scenery: always on the surface, with a drawn size, heading and template.</summary>
    public void SpawnObject(int planet, Vector3 position, int i, int j, int kindIndex)
    {
        var kind = objectGenerations[planet][kindIndex];
        var random = Random;
        var size = MathF.Round(random.Range(0.4f, 0.7f) * 100f, MidpointRounding.ToEven) / 100f;
        var yaw = random.Range(0, 360);
        var t = random.Range(0, kind.templates.Count);
        var obj = Create(kind, t, CellCentre(position, i, j, 0f));
        if (obj is null)
        {
            return;
        }
        obj.LocalScale = new Vector3(size);
        TurnModel(obj, yaw);
        Identify(obj, planet, kindIndex, t);
    }

    /// <summary>An ore deposit tile: underground where the planet has an underground layer.</summary>
    public void SpawnOre(int planet, Vector3 position, int i, int j, int kindIndex)
    {
        var kind = objectGenerations[planet][kindIndex];
        var random = Random;
        var t = random.Range(0, kind.templates.Count);
        var obj = Create(kind, t, CellCentre(position, i, j, DepositHeight(planet)));
        var quarterTurns = random.Range(0, 4);
        if (obj is null)
        {
            return;
        }
        TurnModel(obj, quarterTurns * 90f);
        var items = Database.Instance().item;
        var itemTemplate = kind.oreID >= 0 && kind.oreID < items.Count ? items[kind.oreID].objectItem : null;
        obj.GetComponent<Vein>()?.SetupOreVein(kind.oreID, itemTemplate);
        Identify(obj, planet, kindIndex, t);
    }

    /// <summary>A fluid deposit tile.</summary>
    public void SpawnFluid(int planet, Vector3 position, int i, int j, int kindIndex)
    {
        var kind = objectGenerations[planet][kindIndex];
        var t = Random.Range(0, kind.templates.Count);
        var obj = Create(kind, t, CellCentre(position, i, j, DepositHeight(planet)));
        if (obj is null)
        {
            return;
        }
        obj.GetComponent<Vein>()?.SetupFluidVein(kind.fluidID);
        Identify(obj, planet, kindIndex, t);
    }

    public void SpawnFluidWall(int planet, Vector3 position, int i, int j)
    {
        var obj = Runtime.Templates.Instantiate(Database.Instance().fluidWall, CellCentre(position, i, j, DepositHeight(planet)), Quaternion.Identity, objectsParent);
        Identify(obj, planet, -1, 0);
    }

    /// <summary>One block of the 5 x 5 grid of 10-unit rock blocks that fills a parcel's underground.</summary>
    public void SpawnUnderGroundWall(int planet, Vector3 position, int i, int j)
    {
        var half = parcelSize * 0.5f;
        var at = new Vector3(
            position.X + (UnderGroundWallSize * i) - half + (UnderGroundWallSize * 0.5f),
            UnderGroundHeight,
            position.Z + (UnderGroundWallSize * j) - half + (UnderGroundWallSize * 0.5f));
        var obj = Runtime.Templates.Instantiate(Database.Instance().underGroundWall, at, Quaternion.Identity, objectsParent);
        Identify(obj, planet, -1, 1);
    }

    // ---- helpers ---------------------------------------------------------------------------------

    private void SpawnFromMap(int planet, Vector3 position, int[,] map, int ps)
    {
        var kinds = objectGenerations[planet];
        for (var i = 0; i < ps; i++)
        {
            for (var j = 0; j < ps; j++)
            {
                var k = map[i, j];
                if (k == FluidWallCell)
                {
                    SpawnFluidWall(planet, position, i, j);
                }
                else if (k >= 0)
                {
                    switch (kinds[k].typeOfMapObject)
                    {
                        case TypeOfMapObject.Fluid:
                            SpawnFluid(planet, position, i, j, k);
                            break;
                        case TypeOfMapObject.Ore:
                            SpawnOre(planet, position, i, j, k);
                            break;
                        default:
                            SpawnObject(planet, position, i, j, k);
                            break;
                    }
                }
            }
        }
    }

    private Vector3 CellCentre(Vector3 position, int i, int j, float height)
    {
        var half = parcelSize / 2;
        return new Vector3(position.X + (i - half) + 0.5f, height, position.Z + (j - half) + 0.5f);
    }

    private float DepositHeight(int planet) => planets[planet].hasUnderGround ? UnderGroundHeight : 0f;

    private SceneObject? Create(ObjectGeneration kind, int t, Vector3 at)
    {
        // Content checks refuse a drawable kind without templates; should one slip through, the draws
        // above still happened, so the rest of the world stays the same.
        if (t < 0 || t >= kind.templates.Count)
        {
            Log.Error($"Map object kind {kind.nameId} has no template to place.");
            return null;
        }
        return Runtime.Templates.Instantiate(kind.templates[t], at, Quaternion.Identity, objectsParent);
    }

    private static void TurnModel(SceneObject obj, float yaw)
    {
        if (obj.ChildCount > 0)
        {
            obj.GetChild(0).LocalRotation = Rotations.Yaw(yaw);
        }
    }

    private static void Identify(SceneObject obj, int planet, int id, int secondId)
    {
        var identity = obj.GetComponent<ObjectIndetificator>() ?? obj.AddComponent<ObjectIndetificator>();
        identity.SetIDs(planet, id, secondId);
    }

    private static void FitToParcel(SceneObject tile, int ps)
    {
        if (ps != WorldTemplates.ParcelCells)
        {
            var f = ps / (float)WorldTemplates.ParcelCells;
            tile.LocalScale = new Vector3(f, 1f, f);
        }
    }

    private static string CellName(int a, int b) => a.ToString(System.Globalization.CultureInfo.InvariantCulture) + "," + b.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // Object maps and noise maps are reused from parcel to parcel; only a size change makes new ones.
    private void PrepareMaps(int planet, int ps)
    {
        if (objectMapsGround.GetLength(0) != ps)
        {
            objectMapsGround = new int[ps, ps];
            objectMapsUnderground = new int[ps, ps];
            colourMap = new Color[ps * ps];
        }
        FillEmpty(objectMapsGround);
        FillEmpty(objectMapsUnderground);
        var kinds = objectGenerations[planet];
        for (var k = 0; k < kinds.Count; k++)
        {
            var map = kinds[k].noiseMap;
            if (map is null || map.GetLength(0) != ps || map.GetLength(1) != ps)
            {
                kinds[k].noiseMap = new float[ps, ps];
            }
        }
    }

    private static void FillEmpty(int[,] map)
    {
        var span = System.Runtime.InteropServices.MemoryMarshal.CreateSpan(ref map[0, 0], map.Length);
        span.Fill(EmptyCell);
    }

    private void AppendGrids(int s)
    {
        sizeMaps.Add(s);
        sectorMaps.Add(new int[s, s]);
        currentMaps.Add(new int[s, s]);
        maps.Add(new SceneObject?[s, s]);
    }

    private void EnsureNotBuilt()
    {
        if (objectGenerations.Count > 0)
        {
            throw new InvalidOperationException("This scene's world is already built; a world start runs once per game scene.");
        }
    }

    private void EnsureLockedLand(int planet)
    {
        while (lockedLand.Count <= planet)
        {
            lockedLand.Add(null);
        }
        if (lockedLand[planet] is not null || string.IsNullOrEmpty(lockedLandTemplate))
        {
            return;
        }
        var s = sizeMaps[planet];
        var ps = parcelSize;
        var first = CellPosition(planet, 0, 0, s, ps);
        var lastCell = CellPosition(planet, s - 1, s - 1, s, ps);
        var centre = (first + lastCell) * 0.5f;
        var land = Runtime.Templates.Instantiate(lockedLandTemplate, centre, Quaternion.Identity, mapParent);
        land.GetComponent<LockedLand>()?.Fit(s, ps, planets[planet].isMainPlanet || planets[planet].hasUnderGround);
        lockedLand[planet] = land;
    }

    private static void SetIfInside(int[,] grid, int a, int b, int value)
    {
        if (a >= 0 && b >= 0 && a < grid.GetLength(0) && b < grid.GetLength(1))
        {
            grid[a, b] = value;
        }
    }

    private static void OfferIfLocked(int[,] sector, int a, int b)
    {
        if (sector[a, b] == Locked)
        {
            sector[a, b] = Purchasable;
        }
    }
}

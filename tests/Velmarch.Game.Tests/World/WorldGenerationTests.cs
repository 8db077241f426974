/*
 * Checks how MapGenerator turns planet settings, a seed or a saved sector map into a world. Sector
 * maps say which cells are owned or purchasable, tiles and markers are built from them, and each
 * owned parcel is then filled from the planet's object kinds, with a painted ground texture.
 * WorldGame runs the full game with its real catalogue, while BareWorld lets a test replace the
 * planets or load a save before it calls StartCreatingWorld. That order matters, since
 * SetSectorMap and changes to the planets must come before the build.
 */
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.World;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.World;

public sealed class WorldGenerationTests
{
    /// <summary>
    /// Short names for the grids below, where 0 is a cell neither owned nor offered.
    /// </summary>
    private const int P = MapGenerator.Purchasable;
    private const int O = MapGenerator.Owned;

    /// <summary>
    /// The home planet needs an even side, so 7 becomes 8 and 5 becomes 6. Elsewhere mapSize has no
    /// effect: 8 and 1 both give 3.
    /// </summary>
    [Theory]
    [InlineData(true, 8, 8)]
    [InlineData(true, 7, 8)]
    [InlineData(true, 5, 6)]
    [InlineData(false, 8, 3)]
    [InlineData(false, 1, 3)]
    public void GridSideRoundsTheHomePlanetUpToEvenAndIsThreeElsewhere(bool main, int mapSize, int side)
    {
        Assert.Equal(side, MapGenerator.GridSide(new Planets { isMainPlanet = main, mapSize = mapSize }));
    }

    [Fact]
    public void ANewWorldOwnsTheCentreOfEachPlanetAndOffersTheRingAroundIt()
    {
        using var world = new WorldGame();
        var g = world.Generator;

        Assert.Equal([8, 3], g.sizeMaps);
        var home = g.sectorMaps[0];
        var expected = new int[8, 8];
        foreach (var (a, b) in new[] { (3, 3), (3, 4), (4, 3), (4, 4) })
        {
            expected[a, b] = O;
        }
        // Just cells sharing an edge with an owned one are offered. Diagonal cells such as (2,2)
        // stay 0.
        foreach (var (a, b) in new[] { (2, 3), (2, 4), (5, 3), (5, 4), (3, 2), (4, 2), (3, 5), (4, 5) })
        {
            expected[a, b] = P;
        }
        Assert.Equal(expected, home);
        Assert.Equal(new[,] { { 0, P, 0 }, { P, O, P }, { 0, P, 0 } }, g.sectorMaps[1]);

        // The scene follows the sector maps: a tile per owned cell, a marker per purchasable one, named by cell.
        for (var p = 0; p < 2; p++)
        {
            var s = g.sizeMaps[p];
            for (var a = 0; a < s; a++)
            {
                for (var b = 0; b < s; b++)
                {
                    var cell = g.sectorMaps[p][a, b];
                    // currentMaps records what has been built. Once the world is created it must
                    // agree with the sector map cell by cell.
                    Assert.Equal(cell, g.currentMaps[p][a, b]);
                    var obj = g.maps[p][a, b];
                    if (cell == 0)
                    {
                        Assert.Null(obj);
                        continue;
                    }
                    Assert.Equal($"{a},{b}", obj!.Name);
                    Assert.Equal(MapGenerator.CellPosition(p, a, b, s, 50), obj.Position);
                    Assert.Equal(cell == P, obj.GetComponent<BuyParcel>() is not null);
                }
            }
        }
        // The middle cell of planet 1 is at x 1000.5, far from the home planet. With tiles 50
        // apart, home cell (3,3) at -49.5 puts (4,4) at 0.5, so the home grid's four owned cells
        // surround the corner at -24.5.
        Assert.Equal(new Vector3(1000.5f, 0f, 0.5f), g.maps[1][1, 1]!.Position);
        Assert.Equal(new Vector3(-49.5f, 0f, -49.5f), g.maps[0][3, 3]!.Position);

        // Only the home planet has an underground floor, one tile under each owned parcel.
        var floors = BareWorld.Children(g.mapUnderGroundParent!);
        Assert.Equal(4, floors.Count);
        Assert.Contains(floors, f => f.Position == new Vector3(-49.5f, -50f, -49.5f));
    }

    [Fact]
    public void MapObjectsStandWhereTheirKindBelongsWithTheirIdentityAndDeposits()
    {
        using var world = new WorldGame();
        var db = world.Game.Db;
        var objects = BareWorld.Children(world.Generator.objectsParent!);
        Assert.NotEmpty(objects);
        var seen = new HashSet<TypeOfMapObject>();
        var rockBlocks = 0;
        foreach (var obj in objects)
        {
            var id = obj.GetComponent<ObjectIndetificator>()!;
            var p = obj.Position;
            // Home objects lie around x 0 and those of planet 1 around x 1000, so 500 separates
            // them.
            Assert.Equal(id.planetID, p.X > 500f ? 1 : 0);
            var hasUnder = db.planets[id.planetID].hasUnderGround;
            // An ID of -1 marks a filler block that comes from no object kind. Its secondID then
            // tells rock (1) from fluid wall, while for other objects secondID is the index of the
            // template within the kind.
            if (id.ID == -1)
            {
                Assert.Equal(id.secondID == 1 ? db.underGroundWall : db.fluidWall, obj.Name);
                // Blocks of both planets are counted, so the total checked at the end also shows
                // that planet 1 has none. Rock blocks stand 10 apart, which makes 5 x 5 = 25 in a
                // parcel 50 wide.
                rockBlocks += id.secondID == 1 ? 1 : 0;
                Assert.Equal(hasUnder ? -50f : 0f, p.Y);
                continue;
            }
            var kind = db.planets[id.planetID].objectGenerations[id.ID];
            Assert.Equal(kind.templates[id.secondID], obj.Name);
            seen.Add(kind.typeOfMapObject);
            var vein = obj.GetComponent<Vein>();
            switch (kind.typeOfMapObject)
            {
                case TypeOfMapObject.Object:
                    Assert.Equal(0f, p.Y);
                    Assert.InRange(obj.LocalScale.X, 0.4f, 0.7f);
                    // Scales are rounded to hundredths, such as 0.53; the five-decimal precision
                    // absorbs float error.
                    Assert.Equal(obj.LocalScale.X, MathF.Round(obj.LocalScale.X * 100f) / 100f, 5);
                    Assert.Equal(Layers.Of("Tree"), obj.Layer);
                    break;
                case TypeOfMapObject.Ore:
                    Assert.Equal(hasUnder ? -50f : 0f, p.Y);
                    // The vein field is 1 for ore and 0 for fluid, and id holds the item or the
                    // fluid to match.
                    Assert.Equal((1, kind.oreID, db.item[kind.oreID].objectItem), (vein!.vein, vein.id, vein.itemTemplate));
                    Assert.True(vein.amount > 0);
                    var yaw = obj.GetChild(0).LocalEulerAngles.Y;
                    // The yaw must be a quarter turn. Comparing with the nearest multiple of 90
                    // also accepts a reading just under 360.
                    Assert.True(MathF.Abs(yaw - (MathF.Round(yaw / 90f) * 90f)) < 0.01f, $"ore turned {yaw}");
                    Assert.Equal(Layers.Of(hasUnder ? "ModelOnUnderGround" : "ModelOnGround"), obj.GetChild(0).Layer);
                    break;
                case TypeOfMapObject.Fluid:
                    Assert.Equal((0, kind.fluidID), (vein!.vein, vein.id));
                    Assert.Equal(Layers.Of("Fluid"), obj.Layer);
                    break;
            }
            // Every object lies on a cell centre: integer coordinates on a 1-unit grid.
            Assert.Equal(MathF.Round(p.X), p.X);
            Assert.Equal(MathF.Round(p.Z), p.Z);
        }
        // All three kinds must have turned up, or a branch of the switch above would have passed
        // without checking anything.
        Assert.Equal(3, seen.Count);
        // Four owned parcels of 25 blocks each, less the one left open over the start deposit.
        Assert.Equal((4 * 25) - 1, rockBlocks);
    }

    // Whatever the seed, the middle of the start view has an open cave underground with a square of
    // the first ore in one corner and nothing else in it, so the first sale needs no clearing.
    [Theory]
    [InlineData(42)]
    [InlineData(7)]
    [InlineData(123456)]
    public void EveryNewWorldOpensACaveOverTheFirstOreUnderTheStartView(int seed)
    {
        using var world = new WorldGame(seed);
        var g = world.Generator;
        var ore = g.StartOreKind(0);
        Assert.Equal(TypeOfMapObject.Ore, world.Game.Db.planets[0].objectGenerations[ore].typeOfMapObject);
        // Everything in the area is collected, not only ore, so a stray tree or wall would break
        // the count below.
        var inCave = BareWorld.Children(g.objectsParent!)
            .Where(o => o.Position.Y < -1f && o.Position.X is >= -5f and <= 6f && o.Position.Z is >= -5f and <= 6f)
            .ToList();

        // The opened block is 10 wide around 0.5, so its cell centres run from -4 to 5. The
        // deposit fills cells -3 to 0 on both axes, 4 x 4 = 16.
        var deposits = inCave.Where(o => o.Position.X is >= -4f and <= 5f && o.Position.Z is >= -4f and <= 5f).ToList();
        Assert.Equal(16, deposits.Count);
        Assert.All(deposits, o =>
        {
            Assert.Equal((ore, -50f), (o.GetComponent<ObjectIndetificator>()!.ID, o.Position.Y));
            Assert.InRange(o.Position.X, -3f, 0f);
            Assert.InRange(o.Position.Z, -3f, 0f);
        });
        // No rock block over it: the blocks around stand 10 away.
        Assert.DoesNotContain(BareWorld.Children(g.objectsParent!), o => o.Name == world.Game.Db.underGroundWall && Vector3.Distance(o.Position, new Vector3(0.5f, -50f, 0.5f)) < 1f);
        // The neighbouring block at 10.5 must still stand, which shows that only one block was
        // left out and not the whole row.
        Assert.Contains(BareWorld.Children(g.objectsParent!), o => o.Name == world.Game.Db.underGroundWall && Vector3.Distance(o.Position, new Vector3(10.5f, -50f, 0.5f)) < 1f);
    }

    [Fact]
    public void FluidWallsInTheWorldAlwaysTouchAFluidDepositOfTheirParcel()
    {
        using var world = new WorldGame();
        var objects = BareWorld.Children(world.Generator.objectsParent!);
        // Exact float keys work here because map objects stand on whole-number coordinates, so
        // adding -1, 0 or 1 gives an exact match.
        var fluids = new HashSet<(float, float, float)>();
        foreach (var obj in objects)
        {
            if (obj.Layer == Layers.Of("Fluid"))
            {
                fluids.Add((obj.Position.X, obj.Position.Y, obj.Position.Z));
            }
        }
        var walls = objects.Where(o => o.Name == world.Game.Db.fluidWall).ToList();
        Assert.NotEmpty(walls);
        foreach (var wall in walls)
        {
            var w = wall.Position;
            var touches = false;
            for (var dx = -1; dx <= 1 && !touches; dx++)
            {
                for (var dz = -1; dz <= 1 && !touches; dz++)
                {
                    touches = fluids.Contains((w.X + dx, w.Y, w.Z + dz));
                }
            }
            Assert.True(touches, $"wall at {w} has no fluid next to it");
            // The search above includes the wall's own cell, so a wall standing on a fluid would
            // count as touching it. This rules that out.
            Assert.DoesNotContain((w.X, w.Y, w.Z), fluids);
        }
    }

    /// <summary>
    /// The last number is how many neighbours the cell has inside the 5 x 5 parcel: 8 in the
    /// middle, 3 in a corner and 5 on an edge.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 8)]
    [InlineData(0, 0, 3)]
    [InlineData(4, 2, 5)]
    public void AFluidCellWallsItsNeighboursInsideTheParcelButNotOtherFluid(int i, int j, int walls)
    {
        using var bare = new BareWorld(parcelSize: 5);
        var water = BareWorld.Kind(TypeOfMapObject.Fluid, 2f, "mapobject/water-spring");
        var oil = BareWorld.Kind(TypeOfMapObject.Fluid, 2f, "mapobject/crude-oil-field");
        var rock = BareWorld.Kind(TypeOfMapObject.Object, 2f, "mapobject/rock-1");
        bare.Db.planets = [BareWorld.Planet(true, 2, water, oil, rock)];
        bare.Generator.StartCreatingWorld(true);
        var map = bare.Generator.objectMapsUnderground;
        // Building the world has already filled this map, so it is cleared to give
        // GenerateParcelFluid a known start.
        for (var a = 0; a < 5; a++)
        {
            for (var b = 0; b < 5; b++)
            {
                map[a, b] = MapGenerator.EmptyCell;
            }
        }
        // Kind 1, the other fluid, must survive next to the new one. Kind 2, the rock at (1,1),
        // may be walled over.
        map[2, 3] = 1;
        map[i, j] = 0;
        map[1, 1] = 2;

        bare.Generator.GenerateParcelFluid(0, i, j);

        var count = 0;
        foreach (var v in map)
        {
            count += v == MapGenerator.FluidWallCell ? 1 : 0;
        }
        // For (2,2) the oil at (2,3) is a neighbour, so 8 - 1 = 7 walls are expected, the rock's
        // cell among them. For (0,0) and (4,2) the oil is two rows away and nothing is taken off.
        var oilIsNeighbour = Math.Abs(i - 2) <= 1 && Math.Abs(j - 3) <= 1 && (i, j) != (2, 3);
        Assert.Equal(walls - (oilIsNeighbour ? 1 : 0), count);
        Assert.Equal(0, map[i, j]);
        if (oilIsNeighbour)
        {
            Assert.Equal(1, map[2, 3]);
        }
    }

    [Fact]
    public void ALaterKindThatPassesOverwritesAnEarlierOneAndOneThatFailsDoesNot()
    {
        using var bare = new BareWorld(parcelSize: 6);
        var first = BareWorld.Kind(TypeOfMapObject.Object, -1f, "mapobject/rock-1");
        var second = BareWorld.Kind(TypeOfMapObject.Object, -1f, "mapobject/rock-2");
        // The third constructor value is the threshold a cell's noise must pass: -1 lets every
        // cell through and 2 lets none.
        var never = BareWorld.Kind(TypeOfMapObject.Object, 2f, "mapobject/bush-1");
        bare.Db.planets = [BareWorld.Planet(false, 3, first, second, never)];

        bare.Generator.StartCreatingWorld(true);

        // The last parcel built is the planet's only owned one; every cell passed both, the second wins.
        foreach (var v in bare.Generator.objectMapsUnderground)
        {
            Assert.Equal(1, v);
        }
        var objects = bare.Objects();
        // One object for each of the 6 x 6 cells: the overwritten first kind leaves nothing behind
        // in the scene.
        Assert.Equal(36, objects.Count);
        Assert.All(objects, o => Assert.Equal("mapobject/rock-2", o.Name));
    }

    [Fact]
    public void TheGroundIsPaintedFromTheDefaultKindsNoiseAndTheBandsAndLaidOverItsCells()
    {
        using var bare = new BareWorld(parcelSize: 50);
        // The default kind supplies the noise that picks the colour band. Its threshold of 2 keeps
        // its own trees off the map, so the cells hold ore or nothing.
        var grass = BareWorld.Kind(TypeOfMapObject.Object, 2f, "mapobject/tree-pine", isDefault: true);
        var ore = BareWorld.Kind(TypeOfMapObject.Ore, 0.55f, "mapobject/iron-ore-deposit");
        bare.Db.planets = [BareWorld.Planet(false, 3, grass, ore)];
        bare.Generator.StartCreatingWorld(true);

        var tile = bare.Generator.maps[0][1, 1]!;
        var renderer = tile.GetComponentInChildren<MeshRenderer>()!;
        var texture = renderer.Texture!;
        Assert.Equal((50, 50, true), (texture.Width, texture.Height, texture.PointFilter));
        var noise = grass.noiseMap!;
        var bands = bare.Db.planets[0].regions;
        var oreCells = 0;
        for (var a = 0; a < 50; a++)
        {
            for (var b = 0; b < 50; b++)
            {
                // A noise of exactly 0.5 still belongs to the first band. An ore cell takes the
                // ore colour of its band, not one colour for the whole planet.
                var band = noise[a, b] <= 0.5f ? bands[0] : bands[1];
                var hasOre = bare.Generator.objectMapsUnderground[a, b] == 1;
                oreCells += hasOre ? 1 : 0;
                var expected = hasOre ? band.oreColor : band.color;
                Assert.Equal(expected, texture.GetPixel(a, b));
            }
        }
        // At least one of the 2500 cells has ore and at least one has none, so both colours were
        // really compared above.
        Assert.InRange(oreCells, 1, 2499);

        // Turned half a turn, the texture's first texel lands on the parcel's low-x, low-z corner.
        Assert.Equal(180f, renderer.SceneObject.LocalEulerAngles.Y, 3);
        var mesh = renderer.Mesh!;
        // The vertex with UV (0,0) at height 0 carries the first texel. Its world position must be
        // the tile's middle less 25, half a parcel, on both axes.
        var corner = Enumerable.Range(0, mesh.Vertices.Length).First(v => mesh.Uvs![v] == Vector2.Zero && mesh.Vertices[v].Y == 0f);
        var world = renderer.SceneObject.TransformPoint(mesh.Vertices[corner]);
        Assert.Equal(tile.Position.X - 25f, world.X, 3);
        Assert.Equal(tile.Position.Z - 25f, world.Z, 3);
        var ownCell = bare.Objects().First(o => o.Name == "mapobject/iron-ore-deposit").Position;
        // Turns a world position back into a cell index. The lowest cell centre is 24.5 below the
        // tile's middle and gives 0, and the highest is 24.5 above it and gives 49.
        var (i, j) = ((int)(ownCell.X - tile.Position.X + 24.5f), (int)(ownCell.Z - tile.Position.Z + 24.5f));
        Assert.Equal(1, bare.Generator.objectMapsUnderground[i, j]);
        Assert.Equal(bands[noise[i, j] <= 0.5f ? 0 : 1].oreColor, texture.GetPixel(i, j));
    }

    [Fact]
    public void TheSameSeedGivesTheSameWorldAndAnotherSeedAnotherOne()
    {
        // Each world is disposed before the next is built, and just the list of its objects is
        // kept. The lists are compared in order, so the order of creation must repeat too.
        List<(int, int, int, Vector3, float, float)> Build(int seed)
        {
            using var world = new WorldGame(seed);
            return world.MapObjects();
        }

        var first = Build(42);
        Assert.Equal(first, Build(42));
        Assert.NotEqual(first, Build(43));
        // At least one generated object, with an id of 0 or more, lies underground, so the
        // comparison covers deposits as well as surface scenery.
        Assert.Contains(first, o => o.Item2 >= 0 && o.Item4.Y < 0f);
    }

    [Fact]
    public void TheTutorialIsOneFixedFourByFourWorldWithoutMarkers()
    {
        // The generator is handed out past the end of its world, so the checks below read its maps
        // after disposal.
        List<(int, int, int, Vector3, float, float)> Build(int seed, out MapGenerator generator)
        {
            using var world = new WorldGame(seed, tutorial: true);
            generator = world.Generator;
            var db = world.Game.Db;
            var tutorialKinds = db.planets[0].objectGenerations.Where(k => k.isInTutorial).ToList();
            // The tutorial keeps just the kinds flagged for it, so ids index this shorter list and
            // not the planet's own. Same checks that the very kind object is used.
            Assert.Same(tutorialKinds[0], generator.objectGenerations[0][0]);
            Assert.Equal(tutorialKinds.Count, generator.objectGenerations[0].Count);
            Assert.Null(world.Runtime.Scenes.FindObjectOfType<BuyParcel>());
            return world.MapObjects();
        }

        var first = Build(1, out var g);
        Assert.Equal([4], g.sizeMaps);
        Assert.Equal(new[,] { { 0, P, 0, 0 }, { P, O, P, 0 }, { 0, P, 0, 0 }, { 0, 0, 0, 0 } }, g.sectorMaps[0]);
        // The sector map still names purchasable cells around (1,1), but no marker is built for
        // them.
        Assert.DoesNotContain(MapGenerator.BuiltMarker, g.currentMaps[0].Cast<int>());
        Assert.Equal(new Vector3(-49.5f, 0f, -49.5f), g.maps[0][1, 1]!.Position);
        Assert.NotEmpty(first);
        Assert.All(first, o => Assert.True(o.Item2 < g.objectGenerations[0].Count));
        // Seeds 1 and 777 must give the same objects: the tutorial does not depend on the seed.
        Assert.Equal(first, Build(777, out _));
    }

    [Fact]
    public void AContinuedWorldKeepsItsSavedMapAndBuildsAPlanetItDidNotKnowAsNew()
    {
        // The kinds' seeds from a new world serve as the reference. A continued world must derive
        // the same ones, or parcels bought later would not match the terrain already there.
        int[] dayOneSeeds;
        using (var day1 = new BareWorld())
        {
            day1.Generator.StartCreatingWorld(true);
            dayOneSeeds = day1.Db.planets[0].objectGenerations.Select(k => k.seed).ToArray();
        }

        using var bare = new BareWorld();
        var g = bare.Generator;
        var saved = new int[8, 8];
        saved[3, 3] = O;
        saved[3, 4] = O;
        saved[0, 7] = P;
        // Nine is no known cell state, so loading must turn it into 0. The purchasable cell at
        // (0,7) touches nothing owned and must still be kept.
        saved[6, 6] = 9;
        g.SetSectorMap(0, saved);
        // There is no planet 2, and a 3 x 4 map is not square. Both are refused when set, before
        // anything is built.
        Assert.Throws<ArgumentException>(() => g.SetSectorMap(2, new int[3, 3]));
        Assert.Throws<ArgumentException>(() => g.SetSectorMap(1, new int[3, 4]));

        g.StartCreatingWorld(false);

        Assert.Equal(dayOneSeeds, bare.Db.planets[0].objectGenerations.Select(k => k.seed));
        var home = g.GetSectorMap(0);
        Assert.Equal(P, home[0, 7]);
        Assert.Equal(0, home[6, 6]);
        // The offers are worked out again around the owned cells: (3,3) and (3,4) open (2,3),
        // (3,2), (3,5) and (4,4), although the save had these as 0. Cell (5,5) touches neither and
        // stays 0.
        Assert.Equal((P, P, P), (home[2, 3], home[3, 2], home[3, 5]));
        Assert.Equal((P, 0), (home[4, 4], home[5, 5]));
        Assert.IsType<BuyParcel>(g.maps[0][0, 7]!.GetComponent<BuyParcel>());
        // One underground floor for each of the two saved owned parcels.
        Assert.Equal(2, BareWorld.Children(g.mapUnderGroundParent!).Count);

        // The saved planet's objects come from the save; the new planet is generated with its own.
        Assert.Equal([8, 3], g.sizeMaps);
        Assert.Equal(O, g.sectorMaps[1][1, 1]);
        var objects = bare.Objects();
        Assert.NotEmpty(objects);
        Assert.All(objects, o => Assert.Equal(1, o.GetComponent<ObjectIndetificator>()!.planetID));
        // The two flags end up different in a continued world, so code that reads one cannot use
        // the other in its place.
        Assert.True(g.isNew);
        Assert.False(g.newWorld);
    }

    [Fact]
    public void AnOddHomePlanetKeepsItsLastRowLockedWhenOffering()
    {
        using var bare = new BareWorld();
        // A size of 7 is rounded up to a side of 8, which leaves index 7 as the extra row and
        // column. Owning (6,6) therefore offers (5,6) and (6,5) but not (7,6) or (6,7).
        bare.Db.planets[0].mapSize = 7;
        var saved = new int[8, 8];
        saved[6, 6] = O;
        bare.Generator.SetSectorMap(0, saved);
        bare.Generator.StartCreatingWorld(false);
        var home = bare.Generator.sectorMaps[0];
        Assert.Equal((P, P, 0, 0), (home[5, 6], home[6, 5], home[7, 6], home[6, 7]));
    }
}

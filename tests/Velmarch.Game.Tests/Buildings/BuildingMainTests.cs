/*
 * Drives BuildingMain through placement checks, recolouring, markers, confirmation and deletion
 * inside a headless BuildingWorld that the test creates and disposes. Bare objects from
 * OffsetBuilding and Painted isolate the footprint and colour rules, while template buildings
 * exercise the parts working together. OnSelectMove has to come before OnConfirm, because
 * confirming does its full work only on a building that is being moved. Object destruction and
 * marker spinning are checked after the runtime has advanced, hence the Steps and Advance calls
 * before those assertions.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.State;
using Velmarch.Game.Transport;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Buildings;

public sealed class BuildingMainTests
{
    /// <summary>
    /// Category and index are passed together to the catalogue, both when placing the building and
    /// when looking up its price and name.
    /// </summary>
    private const int FurnaceCategory = 2;
    private const int Furnace = 2;

    private static readonly Color MaterialA = new(0.2f, 0.4f, 0.6f);
    private static readonly Color MaterialB = new(0.7f, 0.1f, 0.3f);
    private static readonly Color Detail = new(0.5f, 0.5f, 0.1f);

    /// <summary>A bare building: a footprint of one tile pushed two units along its own X, nothing else.</summary>
    private static BuildingMain OffsetBuilding(BuildingWorld world, float heading)
    {
        // The object has no collider of its own, so whatever CheckCollision meets comes from the
        // blocker the test puts down.
        var root = new SceneObject("Offset") { Layer = BuildingLayers.Building };
        root.Rotation = Rotations.Yaw(heading);
        var main = root.AddComponent<BuildingMain>();
        main.offset = new Vector3(2f, 0f, 0f);
        return main;
    }

    /// <summary>A building whose major renderer has two materials, and one minor renderer.</summary>
    private static BuildingMain Painted(BuildingWorld world)
    {
        var root = new SceneObject("Painted");
        var mesh = MeshBuilder.CreateBox(Vector3.One);
        // Gives each part its own colour on a shared mesh, so a restored colour can be traced back
        // to the material it belongs to.
        MeshRenderer Part(string name, Color color)
        {
            var part = new SceneObject(name);
            part.SetParent(root);
            var renderer = part.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Color = color;
            return renderer;
        }
        var a = Part("A", MaterialA);
        var b = Part("B", MaterialB);
        var detail = Part("Detail", Detail);
        var main = root.AddComponent<BuildingMain>();
        // Both renderers go into one major entry, so its materials are A then B; the tests index
        // and compare colours in that order.
        main.buildingRendererMajor.Add(new BuildingRenderer(a, b));
        main.buildingRendererMinor.Add(new BuildingRenderer(detail));
        return main;
    }

    /// <summary>
    /// Lists major materials before minor ones, giving A, B, Detail for the Painted building.
    /// </summary>
    private static Color[] Colors(BuildingMain main) =>
        main.buildingRendererMajor.Concat(main.buildingRendererMinor).SelectMany(r => r.materials).Select(m => m.Color).ToArray();

    /// <summary>
    /// At exactly 90 degrees the offset (2, 0, 0) turns to (0, 0, -2), so a blocker there prevents
    /// placing. At 89.9 degrees the offset is left unturned: the same blocker is missed and one at
    /// (2, 0, 0) is hit instead. The 180 and 270 rows give (-2, 0, 0) and (0, 0, 2).
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, -2f, false)]
    [InlineData(89.9f, 0f, -2f, true)]
    [InlineData(89.9f, 2f, 0f, false)]
    [InlineData(90f, 2f, 0f, true)]
    [InlineData(180f, -2f, 0f, false)]
    [InlineData(270f, 0f, 2f, false)]
    [InlineData(0f, 2f, 0f, false)]
    public void TheFootprintOffsetTurnsOnlyAtExactQuarterTurns(float heading, float blockerX, float blockerZ, bool placeable)
    {
        using var world = new BuildingWorld();
        world.Blocker("Wall", new Vector3(blockerX, 0f, blockerZ), Vector3.One);
        var main = OffsetBuilding(world, heading);
        Assert.Equal(placeable, main.CheckCollision());
    }

    /// <summary>
    /// The blocker sits inside the furnace's footprint in every row, so only its layer decides the
    /// result. The first six layers block; Ore, Pillar and Generator are ignored.
    /// </summary>
    [Theory]
    [InlineData("Tree", false)]
    [InlineData("Building", false)]
    [InlineData("Wall", false)]
    [InlineData("BuildingNeedElectricity", false)]
    [InlineData("Fluid", false)]
    [InlineData("UnderGroundWall", false)]
    [InlineData("Ore", true)]
    [InlineData("Pillar", true)]
    [InlineData("Generator", true)]
    public void TheFootprintMayMeetOnlyItsOwnCollidersOnTheSixCollisionLayers(string layer, bool placeable)
    {
        using var world = new BuildingWorld();
        var furnace = world.Spawn("building/furnace", Vector3.Zero);
        Assert.True(furnace.CanBePlaced());
        // The one collider counted is the furnace's own, which must not make the spot unplaceable.
        Assert.Equal(1, furnace.colliderCount);

        world.Blocker(layer, new Vector3(1f, 0.5f, -1f), new Vector3(0.5f, 0.5f, 0.5f));

        Assert.Equal(placeable, furnace.CanBePlaced());
        // CanBePlaced also recolours: a refusal leaves the state at Selected (red) and an
        // acceptance at UnSelected.
        Assert.Equal(placeable ? BuildingColorChanged.UnSelected : BuildingColorChanged.Selected, furnace.buildingColorChanged);
    }

    /// <summary>
    /// Eight tiles are underground and only the corner varies. With onGround alone, a surface
    /// corner still fails because the other eight are refused; allowing both levels passes. In the
    /// fourth row the corner has the underground layer but the Ground tag and is refused, so the
    /// layer alone is not enough. With no corner plate the probe meets nothing and the check fails
    /// even though both levels are allowed.
    /// </summary>
    [Theory]
    [InlineData("Ground", "Ground", true, false, false)]
    [InlineData("Ground", "Ground", true, true, true)]
    [InlineData("UnderGround", "UnderGround", false, true, true)]
    [InlineData("UnderGround", "Ground", false, true, false)]
    [InlineData(null, null, true, true, false)]
    public void EveryGroundProbeMustMeetALevelTheBuildingMayStandOn(string? cornerLayer, string? cornerTag, bool onGround, bool onUnderGround, bool placeable)
    {
        // The default plates are left out because the wide surface plate would lie under every
        // probe and hide the missing or differing corner.
        using var world = new BuildingWorld(ground: false);
        // Underground ground under every tile of the footprint but its (-1, -1) corner.
        for (var x = -1; x <= 1; x++)
        {
            for (var z = -1; z <= 1; z++)
            {
                if (x != -1 || z != -1)
                {
                    world.Plate("UnderGround", "UnderGround", 0f, x, z, side: 1f);
                }
            }
        }
        if (cornerLayer is not null)
        {
            world.Plate(cornerLayer, cornerTag!, 0f, -1f, -1f, side: 1f);
        }
        var furnace = world.Spawn("building/furnace", Vector3.Zero);
        // Set after spawning to override whatever levels the template allows.
        furnace.onGround = onGround;
        furnace.onUnderGround = onUnderGround;

        Assert.Equal(placeable, furnace.CheckGround());
    }

    [Fact]
    public void RedTwiceChangesNothingAndPlaceableAgainBringsBackTheRecordedColours()
    {
        using var world = new BuildingWorld();
        var main = Painted(world);
        main.ChangeBuildingColor(false);
        Assert.All(Colors(main), c => Assert.Equal(Color.Red, c));
        // Green acts as a tell-tale: a second red pass that did any work would paint over it.
        main.buildingRendererMajor[0].materials[0].Color = Color.Green;
        main.ChangeBuildingColor(false);
        Assert.Equal(Color.Green, main.buildingRendererMajor[0].materials[0].Color);

        main.ChangeBuildingColor(true);
        // The colours come from the record taken before the first red, so the green written in
        // between is lost.
        Assert.Equal([MaterialA, MaterialB, Detail], Colors(main));
        Assert.Equal(BuildingColorChanged.UnSelected, main.buildingColorChanged);
    }

    [Fact]
    public void ThePlayersColourCoversTheBodyAndAfterRedOnlyItsFirstMaterial()
    {
        using var world = new BuildingWorld();
        var main = Painted(world);
        var raised = new List<Color>();
        main.onChangeColorEvents += raised.Add;

        main.ChangeBuildingColor(Color.Blue);
        // The player's colour reaches both materials of the major renderer but not the minor one,
        // and the event is raised once rather than per material.
        Assert.Equal([Color.Blue, Color.Blue, Detail], Colors(main));
        Assert.Equal([Color.Blue], raised);

        main.ChangeBuildingColor(false);
        main.ChangeBuildingColor(true);
        // Going red and back restores from the record, where the player's colour replaced only the
        // first material's entry. The second therefore returns to MaterialB although it was blue a
        // moment ago.
        Assert.Equal([Color.Blue, MaterialB, Detail], Colors(main));

        // Black means no colour: the body is left as it is.
        main.ChangeBuildingColor(Color.Black);
        Assert.Equal([Color.Blue, MaterialB, Detail], Colors(main));
    }

    [Fact]
    public void DeletingRefundsTheFullPriceUnderTheBuildingsNameOnce()
    {
        using var world = new BuildingWorld();
        var global = world.Game.Global;
        var furnace = world.Place(FurnaceCategory, Furnace, Vector3.Zero);
        Assert.True(furnace.isBuildingRunning);
        var entry = world.Game.Db.GetBuilding(FurnaceCategory, Furnace);
        // Taken after placing, so whatever placing did to the balance does not enter the refund
        // comparison.
        var before = global.currentMoney;
        var deletes = 0;
        furnace.onDeleteEvents += () => deletes++;

        furnace.OnDelete();
        // The repeated call must neither pay again nor raise the event again; the balance and the
        // counter below would both show it.
        furnace.OnDelete();

        Assert.Equal(before + entry.price, global.currentMoney);
        Assert.Equal(1, deletes);
        // The refund is the newest entry in the spending log, labelled with the building's
        // localised name.
        var refund = global.moneySpendings[^1];
        Assert.Equal(entry.price, refund.money);
        Assert.Equal(world.Game.Db.GetLocaleText(entry.nameId), refund.txt);
        // Deletion takes effect in the game state at once, but the scene object is checked for
        // destruction only after a frame has run.
        world.Steps(1);
        Assert.True(furnace.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Minimal paired component that records being cleared. Dropping the reference matters: the
    /// delete handlers call through other?, so once it is null the deletion cannot bounce back to
    /// the first building.
    /// </summary>
    private sealed class Partner : Component, IPairedBuilding
    {
        public BuildingMain? other;
        public bool cleared;

        public void ClearPartner()
        {
            cleared = true;
            other = null;
        }
    }

    [Fact]
    public void ThePartnerOfAPairGoesWithoutARefund()
    {
        using var world = new BuildingWorld();
        var global = world.Game.Global;
        var launch = world.Place(7, 2, Vector3.Zero);
        // Passing lvl1: true makes this the second half of the pair, as the next assertion
        // confirms.
        var landing = BuildingPlacement.Spawn(7, 2, new Vector3(20f, 0f, 0f), 0f, lvl1: true)!;
        Assert.Equal(SecondBuilding.Second, landing.secondBuilding);
        landing.OnSelectMove();
        landing.OnConfirm();
        var link = launch.SceneObject.AddComponent<Partner>();
        link.other = landing;
        var back = landing.SceneObject.AddComponent<Partner>();
        back.other = launch;
        // Each half asks the other to go through OnDeleteRocket, which removes it without paying,
        // rather than through OnDelete.
        launch.onDeleteEvents += () => link.other?.OnDeleteRocket();
        landing.onDeleteEvents += () => back.other?.OnDeleteRocket();
        var before = global.currentMoney;
        var logged = global.moneySpendings.Count;

        launch.OnDelete();

        Assert.True(back.cleared);
        Assert.True(landing.IsDeleted);
        // Exactly one price comes back and one log entry is added for the two buildings.
        Assert.Equal(before + world.Game.Db.GetBuilding(7, 2).price, global.currentMoney);
        Assert.Equal(logged + 1, global.moneySpendings.Count);
        world.Steps(1);
        Assert.True(landing.SceneObject.IsDestroyed);
        Assert.True(launch.SceneObject.IsDestroyed);
    }

    [Fact]
    public void OneMarkerAtATimeTheNoPowerMarkerWinsAndTheHolderSpins()
    {
        using var world = new BuildingWorld();
        var furnace = world.Spawn("building/furnace", Vector3.Zero);
        // Markers turn only while in view, so without this camera the heading would stay put and
        // the spin check would fail.
        LookingAlongZ(new Vector3(0f, 2f, -15f));
        var own = furnace.buildingSignal!;
        var noPower = furnace.noPowerSignal!;

        furnace.ChangeSignal(null);
        Assert.Null(furnace.currentSignal);
        furnace.ChangeSignal(own);
        Assert.True(own.ActiveSelf);

        world.Runtime.Advance(1f, 0.05f);
        // One second of advance turns the holder 30 degrees, compared to one decimal place because
        // it builds up over 0.05 second frames.
        Assert.Equal(30f, Headings.Snap(furnace.signalParent!.LocalEulerAngles.Y), 1);

        furnace.ChangeSignal(noPower);
        Assert.Same(noPower, furnace.currentSignal);
        Assert.False(own.ActiveSelf);
        Assert.True(noPower.ActiveSelf);
        // Asking for the ordinary marker while the no-power one is up is ignored, so callers need
        // not check for power first.
        furnace.ChangeSignal(own);
        Assert.Same(noPower, furnace.currentSignal);
        Assert.False(own.ActiveSelf);

        // Null is the way out of the no-power marker: it clears whichever marker is showing and
        // also stops the holder.
        furnace.ChangeSignal(null);
        Assert.Null(furnace.currentSignal);
        Assert.False(noPower.ActiveSelf);
        var still = furnace.signalParent.LocalEulerAngles.Y;
        world.Runtime.Advance(0.5f, 0.05f);
        Assert.Equal(still, furnace.signalParent.LocalEulerAngles.Y);
    }

    /// <summary>
    /// Turning is skipped for unseen markers, but the missed angle is made up on return, so a
    /// player cannot tell that it ever stopped.
    /// </summary>
    [Fact]
    public void AMarkerOutOfViewStandsStillAndComesIntoViewWhereItWouldBeHadItTurnedAllAlong()
    {
        using var world = new BuildingWorld();
        var furnace = world.Spawn("building/furnace", Vector3.Zero);
        var seen = world.Spawn("building/furnace", new Vector3(0f, 0f, 40f));
        // Between the two, looking along +Z: the second furnace is in view, the first behind.
        var camera = LookingAlongZ(new Vector3(0f, 2f, 20f));
        var spinner = SignalSpinner.Of(world.Runtime);
        furnace.ChangeSignal(furnace.buildingSignal);
        seen.ChangeSignal(seen.buildingSignal);
        var start = furnace.signalParent!.LocalEulerAngles.Y;

        world.Runtime.Advance(1f, 0.05f);
        Assert.Equal(start, furnace.signalParent.LocalEulerAngles.Y);
        Assert.Equal(30f, Headings.Snap(seen.signalParent!.LocalEulerAngles.Y), 1);
        // LastTurned counts the markers turned in the latest pass: one here, because the first
        // furnace is behind the camera.
        Assert.Equal(1, spinner.LastTurned);

        camera.Position = new Vector3(0f, 2f, -15f);
        world.Runtime.Advance(0.05f, 0.05f);
        // After 1.05 seconds at 30 degrees a second the marker should stand at 31.5. Had it only
        // begun turning when seen, it would read about 1.5.
        Assert.InRange(Headings.Snap(furnace.signalParent.LocalEulerAngles.Y - start), 30.5f, 32.5f);
        Assert.Equal(2, spinner.LastTurned);

        // A marker taken down leaves the spinner; one out of view within a few frames.
        seen.ChangeSignal(null);
        // Moving the camera past both furnaces covers removal of a marker that is out of view when
        // it is taken down.
        camera.Position = new Vector3(0f, 2f, 100f);
        furnace.ChangeSignal(null);
        world.Runtime.Advance(1f, 0.05f);
        Assert.Equal(0, spinner.Count);
    }

    // Without any camera only the markers due a look are visited; every one taken down still leaves.
    [Fact]
    public void WithNoViewEveryMarkerTakenDownLeavesWithinItsRecheck()
    {
        using var world = new BuildingWorld();
        var spinner = SignalSpinner.Of(world.Runtime);
        var furnaces = new List<BuildingMain>();
        for (var k = 0; k < 40; k++)
        {
            var furnace = world.Spawn("building/furnace", new Vector3(k * 4f, 0f, 0f));
            furnace.ChangeSignal(furnace.buildingSignal);
            furnaces.Add(furnace);
        }
        world.Runtime.Advance(0.5f, 0.05f);
        Assert.Equal(40, spinner.Count);
        Assert.Equal(0, spinner.LastTurned);
        // Takes down k = 0, 3, ..., 39, which is 14 markers, leaving 26 of the 40.
        for (var k = 0; k < 40; k += 3)
        {
            furnaces[k].ChangeSignal(null);
        }
        // Sixteen frames are enough for each marker to come due for its look, which is when one
        // taken down is dropped from the list.
        world.Runtime.Advance(16 * 0.05f, 0.05f);
        Assert.Equal(26, spinner.Count);
        // The spinning flag must agree with whether a marker is shown, on the furnaces still
        // listed and on those that have left.
        Assert.All(furnaces, f => Assert.Equal(f.currentSignal is not null, f.signalSpinning));
    }

    private static SceneObject LookingAlongZ(Vector3 at)
    {
        // The object keeps its default rotation, which faces +Z.
        var obj = new SceneObject("Camera") { Position = at };
        obj.AddComponent<Camera>();
        return obj;
    }

    [Fact]
    public void ARaisedPieceOverAGroundPieceLosesItsPillarUntilTheGroundPieceGoes()
    {
        using var world = new BuildingWorld();
        var under = world.Spawn("building/conveyor", Vector3.Zero);
        under.OnSelectMove();
        under.OnConfirm();
        var raised = world.Spawn("building/conveyor-raised", Vector3.Zero);
        var pillar = raised.SceneObject.FindChild("Pillar")!;

        // This check has a side effect the test depends on: finding the ground piece below, it
        // hides the pillar and hands it to that piece.
        Assert.True(raised.CanBePlaced());
        Assert.False(pillar.ActiveSelf);
        Assert.Same(pillar, under.pillar);

        // The ground piece holds the pillar reference, so its deletion is what shows the pillar
        // again.
        under.OnDelete();
        Assert.True(pillar.ActiveSelf);

        var alone = world.Spawn("building/conveyor-raised", new Vector3(4f, 0f, 0f));
        Assert.True(alone.CanBePlaced());
        Assert.True(alone.SceneObject.FindChild("Pillar")!.ActiveSelf);
    }

    [Fact]
    public void AWindTurbineCannotStandInsideAnotherTurbinesSupplyArea()
    {
        using var world = new BuildingWorld();
        var first = world.Spawn("building/wind-turbine", Vector3.Zero);
        // The supply area is reached by child index, so reordering the template's children breaks
        // this lookup; the name is checked first to make that plain.
        Assert.Equal("SupplyArea", first.SceneObject.GetChild(4).Name);
        first.OnSelectMove();
        first.OnConfirm();
        Assert.True(first.isBuildingRunning);
        // The area's collider is on once the turbine is confirmed, and that is what the next
        // turbine's placement check runs into.
        Assert.True(first.SceneObject.GetChild(4).GetComponent<BoxCollider>()!.Enabled);

        // Three units away falls inside the first turbine's area, twelve units away is clear of
        // it.
        var near = world.Spawn("building/wind-turbine", new Vector3(3f, 0f, 0f));
        Assert.False(near.CanBePlaced());
        var far = world.Spawn("building/wind-turbine", new Vector3(12f, 0f, 0f));
        Assert.True(far.CanBePlaced());
    }

    [Fact]
    public void ConfirmationFindsTheLevelAndPutsTheModelOnItsLayer()
    {
        using var world = new BuildingWorld();
        // At y = -50 the furnace stands on the underground plate, so confirmation has to work out
        // the level from what lies beneath.
        var furnace = BuildingPlacement.Spawn(FurnaceCategory, Furnace, new Vector3(0f, -50f, 0f), 0f)!;
        furnace.OnSelectMove();
        furnace.OnConfirm();

        Assert.True(furnace.isUnderGround);
        Assert.False(furnace.isMoveEnabled);
        Assert.Equal(BuildingLayers.ModelOnUnderGround, furnace.SceneObject.FindChild("Body")!.Layer);
        Assert.Equal(BuildingLayers.MinimapIconUnderGround, furnace.SceneObject.FindChild("MinimapIcon")!.Layer);
        // It needs power and no generator covers it.
        Assert.False(furnace.hasPower);
        Assert.Same(furnace.noPowerSignal, furnace.currentSignal);

        // Confirming a building that is not being moved only hides the selection marker.
        var confirms = 0;
        // Subscribed after the first confirmation, so the counter sees only the second, which
        // finds nothing being moved and raises no event.
        furnace.onConfirmEvents += () => confirms++;
        furnace.OnConfirm();
        Assert.Equal(0, confirms);
    }

    [Fact]
    public void SelectingAndSingleDeletionRunTheBuildingsHooks()
    {
        using var world = new BuildingWorld();
        var global = world.Game.Global;
        var furnace = world.Place(FurnaceCategory, Furnace, Vector3.Zero);
        world.Steps(1);

        // With -1 for both numbers the building is identified by the scene object passed in.
        global.SelectBuilding(Stage.Select, -1, -1, furnace.SceneObject);
        Assert.True(furnace.buildingSelectSignal!.ActiveSelf);

        var before = global.currentMoney;
        // No object is passed: the deletion acts on the building selected just before, then the
        // stage falls back to None.
        global.SelectBuilding(Stage.DeleteOne, -1, -1, null);
        Assert.True(furnace.IsDeleted);
        Assert.Equal(before + world.Game.Db.GetBuilding(FurnaceCategory, Furnace).price, global.currentMoney);
        Assert.Equal(Stage.None, global.stage);
    }
}

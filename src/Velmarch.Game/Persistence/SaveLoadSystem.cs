using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Transport;
using Velmarch.Game.Ui;
using Velmarch.Game.World;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Timing;

namespace Velmarch.Game.Persistence;

/// <summary>
/// Writes the running world into its slot's file and rebuilds a world from it. A save builds the whole
/// record tree, checks it as the loader would, and replaces the file atomically, keeping the previous
/// one as a backup; only then is the slot index updated, so the index never claims a save that failed.
/// A load reads and checks the whole file before it touches the scene, so a bad file changes nothing
/// and is reported to the menu, with the backup offered when it reads.
/// </summary>
public sealed class SaveLoadSystem : Component
{
    /// <summary>Seconds between the two load stages and after the second, as the buildings need them.</summary>
    public const float StageWaitSeconds = 2f;

    /// <summary>The container whose direct children are the placed buildings.</summary>
    public SceneObject? buildingsParent;

    /// <summary>The container of the map objects; the world generator's when not set.</summary>
    public SceneObject? mapObjectsParent;

    // The work in hand of each loaded building, given back after the load stages.
    private readonly List<(SceneObject Root, SaveLoadBuilding Record)> progressToRestore = new();

    /// <summary>The record tree of the last save or load.</summary>
    public SaveObject saveObject = new();

    public static SaveLoadSystem? Instance() => GameRuntime.Current.Instances.Get<SaveLoadSystem>();

    /// <summary>Raised after every save with its outcome.</summary>
    public event Action<bool>? SaveFinished;

    /// <summary>Raised when a loaded world has finished its stages and the simulation runs.</summary>
    public event Action? LoadFinished;

    /// <summary>Why the last load failed; null after a good one.</summary>
    public LoadProblem? LastLoadProblem { get; private set; }

    /// <summary>World files larger than this are refused unread.</summary>
    public long MaxWorldBytes { get; set; } = SaveFiles.DefaultMaxWorldBytes;

    /// <summary>Lets a test put a failing stream between the writer and the file.</summary>
    internal Func<Stream, Stream>? WorldStreamFilter { get; set; }

    /// <summary>The buildings' container: build mode's when it has one, so both see the same buildings.</summary>
    public SceneObject BuildingsParent
    {
        get
        {
            if (buildingsParent.IsAlive())
            {
                return buildingsParent!;
            }
            var system = BuildingSystem.Instance();
            if (system is not null && system.buildingsParent.IsAlive())
            {
                return buildingsParent = system.buildingsParent!;
            }
            buildingsParent = new SceneObject("Buildings");
            if (system is not null)
            {
                system.buildingsParent = buildingsParent;
            }
            return buildingsParent;
        }
    }

    public SceneObject? MapObjectsParent => mapObjectsParent.IsAlive() ? mapObjectsParent : MapGenerator.Instance()?.objectsParent;

    /// <summary>The world is complete (generated, or loaded through both stages) and may be written.</summary>
    public static bool IsWorldReady => TimeTickSystem.Instance()?.gameIsReady ?? false;

    // ---- saving --------------------------------------------------------------------------------

    /// <summary>Writes the world to its slot; false (with the old file untouched) on any failure.</summary>
    public bool Save()
    {
        var slot = GameMapSettings.Instance()?.saveSlot ?? -1;
        var files = Runtime.Files;
        if (slot < 0)
        {
            Log.Error("Nothing saved: this world has no save slot (the tutorial).");
            return Finish(false);
        }
        if (files is null)
        {
            Log.Error("Nothing saved: this run has no data folder.");
            return Finish(false);
        }
        if (!IsWorldReady)
        {
            Log.Error("Nothing saved: the world is still being built.");
            return Finish(false);
        }
        var db = Database.Instance();
        var box = UIMessageBox.Instance();
        box?.StartLoading(db.GetLocaleText(TextIds.Saving));
        var result = false;
        try
        {
            if (SaveGameWorld())
            {
                var problem = SaveFileCheck.Problem(saveObject, db, Runtime.Templates);
                if (problem is not null)
                {
                    Log.Error($"Nothing saved: the world would not load again ({problem}).");
                }
                else
                {
                    // Serialised in memory first: one pass into a buffer is faster than writing through the stream.
                    var bytes = SaveFiles.WorldBytes(saveObject);
                    var filter = WorldStreamFilter;
                    // The world file is the last thing renamed, so a failure before it leaves it as it was.
                    files.WriteKeepingGenerations(SaveFiles.WorldFileName(slot), stream => (filter is null ? stream : filter(stream)).Write(bytes), SaveFiles.BackupGenerations);
                    result = true;
                    TryUpdateGameData(slot);
                }
            }
        }
#pragma warning disable CA1031 // Whatever goes wrong, the game goes on with its previous file and the overlay closed.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Failure($"Slot {slot + 1} was not saved; its world file is unchanged", ex);
            result = false;
        }
        finally
        {
            box?.CloseLoading();
        }
        return Finish(result);
    }

    // The world is saved by now; an index that cannot follow is repaired from the world files at the
    // next menu start, so this is reported as what it is rather than as a failed save.
    private void TryUpdateGameData(int slot)
    {
        try
        {
            UpdateGameData();
        }
#pragma warning disable CA1031 // The save itself succeeded; see above.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Failure($"Slot {slot + 1} was saved, but the slot list could not be updated (the menu repairs it at its next start)", ex);
        }
    }

    private bool Finish(bool result)
    {
        SaveFinished?.Invoke(result);
        return result;
    }

    /// <summary>
    /// Updates the slot's index entry: sandbox mode, date, saved, time played. A missing index stays
    /// missing; a damaged one is rebuilt from the world files first.
    /// </summary>
    public void UpdateGameData()
    {
        var files = Runtime.Files;
        var settings = GameMapSettings.Instance();
        if (files is null || settings is null || settings.saveSlot < 0 || !SlotIndex.Exists(files))
        {
            return;
        }
        var clock = Runtime.Service<SaveIndexClock>();
        var index = SlotIndex.Read(files, out var damaged);
        if (index is null && damaged)
        {
            Log.Error("The slot index could not be read; it is rebuilt from the world files.");
            index = SlotIndex.Rebuild(files, Math.Max(settings.saveSlot + 1, SaveFiles.SlotCount), 0, clock.DateText());
        }
        if (index is null)
        {
            return;
        }
        var entry = SlotIndex.Entry(index, settings.saveSlot);
        entry.isSandbox = settings.isSandbox;
        entry.seed = Database.Instance().MapSeed;
        entry.dateSaved = clock.DateText();
        entry.saveExists = true;
        entry.timePlayed = GameGlobal.Instance()?.timePlayed ?? 0.0;
        SlotIndex.Write(files, index);
    }

    /// <summary>Fills <see cref="saveObject"/> with a fresh record tree of the running world.</summary>
    public bool SaveGameWorld()
    {
        var global = GameGlobal.Instance();
        if (global is null)
        {
            Log.Error("Nothing to save: the scene has no game state.");
            return false;
        }
        var db = Database.Instance();
        var settings = GameMapSettings.Instance();
        saveObject = new SaveObject();
        var game = saveObject.gameSettings;
        game.money = global.currentMoney;
        game.gameVersion = db.currentGameVersion;
        game.timePlayed = global.timePlayed;
        game.moneyTransactions = global.moneySpendings;
        var clock = TimeTickSystem.Instance();
        game.tick = clock?.tick ?? 0;
        game.tickSteps = clock?.tickSteps ?? 0;
        game.autosaveMinutes = global.saveTime;
        // A building in hand is paid only when it is confirmed, so it owes the file nothing back.
        var rig = CameraMovement.Instance();
        if (rig is not null && rig.TryGetPose(out var at, out var yaw, out var zoom))
        {
            (game.hasCamera, game.cameraPosition, game.cameraYaw, game.cameraZoom) = (true, new SaveLoadVector(at), yaw, zoom);
        }

        var map = saveObject.mapSettings;
        map.seed = db.MapSeed;
        map.isSandbox = settings?.isSandbox ?? false;
        var generator = MapGenerator.Instance();
        var planetCount = generator is null ? 0 : Math.Min(db.planets.Count, generator.sectorMaps.Count);
        for (var p = 0; p < planetCount; p++)
        {
            var planet = new SaveLoadPlanets();
            foreach (var kind in db.planets[p].objectGenerations)
            {
                planet.objectGenerationValues.Add(new SaveLoadMapObjectGenerationValues { noise = kind.noise, frequency = kind.frequency, density = kind.density });
            }
            var grid = generator!.GetSectorMap(p);
            for (var a = 0; a < grid.GetLength(0); a++)
            {
                var row = new SaveLoadMapSector();
                row.valueList.Capacity = grid.GetLength(1);
                for (var b = 0; b < grid.GetLength(1); b++)
                {
                    row.valueList.Add(grid[a, b]);
                }
                planet.sectorMapList.Add(row);
            }
            map.planets.Add(planet);
        }

        saveObject.database.researchList = db.GetSaveLoadResearches();

        var buildings = BuildingsParent.Children;
        for (var i = 0; i < buildings.Count; i++)
        {
            var root = buildings[i];
            var main = root.GetComponent<BuildingMain>();
            if (main is null)
            {
                continue;
            }
            // A paired landing pad is written with its main pad; one without a partner where it stands.
            if (SecondBuildingRecords.WrittenWithMain(main))
            {
                continue;
            }
            SaveBuilding(root, main, main.secondBuilding == SecondBuilding.Second);
        }

        var objects = MapObjectsParent;
        if (objects is not null)
        {
            var children = objects.Children;
            saveObject.mapObjectList.Capacity = children.Count;
            for (var i = 0; i < children.Count; i++)
            {
                var record = MapObjectRecord(children[i]);
                if (record is null)
                {
                    continue;
                }
                if (SaveFileCheck.MapObjectTemplate(record, db) is null)
                {
                    Log.Error($"{children[i].Name} names no map object kind ({record.planetID}, {record.ID}, {record.secondID}) and is left out of the save.");
                    continue;
                }
                saveObject.mapObjectList.Add(record);
            }
        }
        return true;
    }

    /// <summary>Appends one building's record, unless it is still being placed or moved.</summary>
    public void SaveBuilding(SceneObject root, BuildingMain b, bool isSecondBuilding)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(b);
        // A building still being placed is not part of the world yet; one being moved is, where it stood.
        var movedFrom = b.isBuildingRunning ? null : PendingBuildings.MovedFrom(root, b, GameGlobal.Instance());
        if ((!b.isBuildingRunning && movedFrom is null) || b.IsDeleted || root.IsDestroyPending)
        {
            return;
        }
        // One that names no catalogue building could not be rebuilt; it must not stop the rest being saved.
        if (b.CatalogueBuilding is null)
        {
            Log.Error($"{root.Name} names no catalogue building ({b.buildingCategoryId}, {b.buildingId}) and is left out of the save.");
            return;
        }
        var record = new SaveLoadBuilding
        {
            buildingID = b.buildingId,
            categoryID = b.buildingCategoryId,
            isHighLvl1 = b.isBuildingHighLvl1,
            isUnderGround = b.isUnderGround,
            position = new SaveLoadVector(movedFrom ?? root.Position),
            buildingColor = new SaveLoadColor(b.buildingNewColor),
            rotY = SavedYaw(root.Rotation),
            someSetting = FirstChildSegment(root)?.GetCurentConveyorPos() ?? 0,
            isSecondBuilding = isSecondBuilding,
            recipeID = b.pickedRecipeID,
            storageItemID = b.storageItemID,
            pom0 = b.pom0,
            pom1 = b.pom1,
        };
        var storage = b.buildingStorage ?? root.GetComponent<BuildingStorage>();
        if (storage is not null)
        {
            BuildingRecords.WriteStorage(record, storage);
        }
        BuildingRecords.WriteBuiltIns(record, b);
        MachineProgress.Write(record, root);
        saveObject.buildingList.Add(record);
        if (b.secondBuilding == SecondBuilding.Main && !isSecondBuilding)
        {
            SaveSecondBuilding(root);
        }
    }

    /// <summary>Appends the landing pad of a main rocket platform right after it.</summary>
    public void SaveSecondBuilding(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var main = root.GetComponent<BuildingMain>();
        var second = main is null ? null : SecondBuildingRecords.SecondOf(main);
        if (second is not null)
        {
            SaveBuilding(second.SceneObject, second, true);
        }
    }

    private static SaveLoadMapObject? MapObjectRecord(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyPending)
        {
            return null;
        }
        var identity = obj.GetComponent<ObjectIndetificator>();
        if (identity is null)
        {
            return null;
        }
        var record = new SaveLoadMapObject
        {
            planetID = identity.planetID,
            ID = identity.ID,
            secondID = identity.secondID,
            position = new SaveLoadVector(obj.Position),
            rotY = obj.ChildCount > 0 ? SavedYaw(obj.GetChild(0).Rotation) : 0f,
            scale = new SaveLoadVector(obj.LocalScale),
        };
        var vein = obj.GetComponent<Vein>();
        if (vein is not null)
        {
            record.value = vein.amount;
            record.veinID = vein.id;
            record.typeOfVein = vein.vein;
        }
        return record;
    }

    /// <summary>
    /// A heading as written: quarter turns exact, anything else to a thousandth of a degree, so that a
    /// heading read back and written again gives the same number.
    /// </summary>
    public static float SavedYaw(Quaternion rotation)
    {
        var yaw = Headings.Snap(Rotations.ToEuler(rotation).Y);
        var rounded = MathF.Round(yaw * 1000f) / 1000f;
        return rounded >= 360f ? 0f : rounded;
    }

    private static ConveyorSystem? FirstChildSegment(SceneObject root) =>
        root.ChildCount > 0 ? root.GetChild(0).GetComponent<ConveyorSystem>() : null;

    // ---- loading -------------------------------------------------------------------------------

    /// <summary>
    /// Rebuilds the slot's world (or its backup, when the menu asked for it). False, with the scene
    /// untouched and the problem kept for the menu, when the file is missing, unreadable or does not fit.
    /// </summary>
    public bool Load()
    {
        LastLoadProblem = null;
        var state = Runtime.Service<PersistenceState>();
        var generation = state.LoadGeneration;
        var fromBackup = generation > 0;
        state.LoadGeneration = 0;
        var db = Database.Instance();
        state.RememberDefaults(db);
        var slot = GameMapSettings.Instance()?.saveSlot ?? -1;
        var files = Runtime.Files;
        if (files is null || slot < 0)
        {
            return Fail(new LoadProblem(slot, LoadProblemKind.Missing, SaveFiles.WorldFileName(slot).TrimStart('/')), fromBackup);
        }
        var save = ReadChecked(slot, fromBackup ? SaveFiles.BackupFileName(slot, generation) : SaveFiles.WorldFileName(slot), out var problem);
        if (save is null)
        {
            return Fail(problem!, fromBackup);
        }
        try
        {
            Apply(save);
        }
        catch (SaveDoesNotFitException ex)
        {
            return Fail(new LoadProblem(slot, LoadProblemKind.DoesNotFit, ex.Message), fromBackup);
        }
#pragma warning disable CA1031 // A file that passed the checks and still breaks something is reported, never a crash.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Failure($"Rebuilding slot {slot + 1} failed", ex);
            return Fail(new LoadProblem(slot, LoadProblemKind.RebuildFailed, ex.Message), fromBackup);
        }
        return true;
    }

    /// <summary>Reads, converts an older layout in memory, and checks a world file against this catalogue.</summary>
    public SaveObject? ReadChecked(int slot, string name, out LoadProblem? problem)
    {
        var files = Runtime.Files;
        if (files is null)
        {
            problem = new LoadProblem(slot, LoadProblemKind.Missing, name.TrimStart('/'));
            return null;
        }
        var save = SaveFiles.ReadWorld(files, name, slot, MaxWorldBytes, out problem);
        if (save is null)
        {
            return null;
        }
        string? detail;
        try
        {
            OldLayoutConversion.Convert(save);
            detail = SaveFileCheck.Problem(save, Database.Instance(), Runtime.Templates);
        }
#pragma warning disable CA1031 // The file is outside input: a shape the checks did not foresee is damage.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Failure($"Checking {name.TrimStart('/')} failed", ex);
            problem = new LoadProblem(slot, LoadProblemKind.Damaged, "0");
            return null;
        }
        if (detail is not null)
        {
            problem = new LoadProblem(slot, LoadProblemKind.DoesNotFit, detail);
            return null;
        }
        return save;
    }

    private bool Fail(LoadProblem problem, bool fromBackup)
    {
        problem.FromBackup = fromBackup;
        if (!fromBackup && problem.Slot >= 0)
        {
            problem.BackupExists = Runtime.Files?.Exists(SaveFiles.BackupFileName(problem.Slot)) ?? false;
            var backup = problem.BackupExists ? ReadChecked(problem.Slot, SaveFiles.BackupFileName(problem.Slot), out _) : null;
            if (backup is not null)
            {
                problem.BackupAvailable = true;
                problem.BackupTimePlayed = backup.gameSettings.timePlayed;
            }
        }
        Log.Error($"Loading failed, nothing was changed: {problem}");
        LastLoadProblem = problem;
        Runtime.Service<PersistenceState>().PendingProblem = problem;
        return false;
    }

    private void Apply(SaveObject save)
    {
        saveObject = save;
        var db = Database.Instance();
        var settings = GameMapSettings.GetOrCreate();
        var game = save.gameSettings;
        var global = GameGlobal.Instance();
        if (global is not null)
        {
            global.SetupGameGlobal(game.money, game.gameVersion, game.timePlayed);
            global.SetMoneyTransactions(game.moneyTransactions);
            global.saveTime = game.autosaveMinutes;
        }
        var clock = TimeTickSystem.Instance();
        if (clock is not null)
        {
            clock.tick = (int)Math.Clamp(game.tick, 0, int.MaxValue);
            clock.tickSteps = game.tickSteps;
        }
        db.MapSeed = save.mapSettings.seed;
        settings.isSandbox = save.mapSettings.isSandbox;

        var generator = MapGenerator.Instance();
        var planets = save.mapSettings.planets;
        for (var p = 0; p < planets.Count; p++)
        {
            var saved = planets[p];
            var kinds = db.planets[p].objectGenerations;
            for (var k = 0; k < saved.objectGenerationValues.Count; k++)
            {
                kinds[k].noise = saved.objectGenerationValues[k].noise;
                kinds[k].frequency = saved.objectGenerationValues[k].frequency;
                kinds[k].density = saved.objectGenerationValues[k].density;
            }
            var rows = saved.sectorMapList;
            var grid = new int[rows.Count, rows[0].valueList.Count];
            for (var a = 0; a < rows.Count; a++)
            {
                var values = rows[a].valueList;
                for (var b = 0; b < values.Count; b++)
                {
                    grid[a, b] = values[b];
                }
            }
            generator?.SetSectorMap(p, grid);
        }
        db.SetSaveLoadResearches(save.database.researchList);
        Progress(5);

        RestoreMapObjects(save.mapObjectList, db);
        Progress(20);

        RestoreBuildings(save.buildingList, db);
        generator?.StartCreatingWorld(false);
        StartCoroutine(CallOnLoadBuildings());
    }

    private void RestoreMapObjects(List<SaveLoadMapObject> objects, Database db)
    {
        var parent = MapObjectsParent;
        var templates = Runtime.Templates;
        foreach (var o in objects)
        {
            var key = SaveFileCheck.MapObjectTemplate(o, db)!;
            var obj = templates.Instantiate(key, o.position.ToVector3(), Quaternion.Identity, parent);
            if (obj.ChildCount > 0)
            {
                obj.GetChild(0).Rotation = Rotations.Yaw(o.rotY);
            }
            obj.LocalScale = o.scale.ToVector3();
            var identity = obj.GetComponent<ObjectIndetificator>() ?? obj.AddComponent<ObjectIndetificator>();
            identity.SetIDs(o.planetID, o.ID, o.secondID);
            var vein = obj.GetComponent<Vein>();
            if (vein is not null)
            {
                vein.amount = o.value;
                if (o.typeOfVein == 0)
                {
                    vein.SetupFluidVein(o.veinID);
                }
                else
                {
                    vein.SetupOreVein(o.veinID, null);
                }
                vein.amount = o.value;
            }
        }
    }

    private void RestoreBuildings(List<SaveLoadBuilding> buildings, Database db)
    {
        var parent = BuildingsParent;
        var templates = Runtime.Templates;
        BuildingMain? lastMain = null;
        for (var i = 0; i < buildings.Count; i++)
        {
            var record = buildings[i];
            var path = "buildingList[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            var catalogue = db.GetBuilding(record.categoryID, record.buildingID);
            var key = BuildingPlacement.TemplateKey(catalogue, record.isHighLvl1 || record.isSecondBuilding);
            var root = templates.Instantiate(key, record.position.ToVector3(), Rotations.Yaw(record.rotY), parent);
            var main = root.GetComponent<BuildingMain>()
                ?? throw new SaveDoesNotFitException($"{path} names \"{key}\", which is not a building");
            main.SetID(record.categoryID, record.buildingID);
            main.isBuildingHighLvl1 = record.isHighLvl1;
            main.isUnderGround = record.isUnderGround;
            main.storageItemID = record.storageItemID;
            main.pom0 = record.pom0;
            main.pom1 = record.pom1;
            SecondBuildingRecords.Restore(ref lastMain, record.isSecondBuilding, main);
            var storage = main.buildingStorage ?? root.GetComponent<BuildingStorage>();
            if (record.recipeID != -1)
            {
                var buyer = root.GetComponent<Buyer>();
                if (buyer is not null || storage is { typeOfStorage: TypeOfStorage.Buyer })
                {
                    // A buyer's number is the item it sells.
                    if (record.recipeID >= db.item.Count)
                    {
                        throw new SaveDoesNotFitException($"{path}.recipeID = {record.recipeID}");
                    }
                    if (buyer is not null)
                    {
                        buyer.SetupSellingItem(record.recipeID);
                    }
                    else
                    {
                        storage!.SetupSellingItem(record.recipeID);
                    }
                    main.pickedRecipeID = record.recipeID;
                }
                else
                {
                    if (record.recipeID >= db.buildingRecipes.Count)
                    {
                        throw new SaveDoesNotFitException($"{path}.recipeID = {record.recipeID}");
                    }
                    main.ChooseRecipe(record.recipeID);
                }
            }
            main.ChangeBuildingColor(record.buildingColor.ToColor());
            FirstChildSegment(root)?.SetCurentConveyorPos(record.someSetting);
            if (storage is not null)
            {
                BuildingRecords.RestoreStorage(record, main, storage, path);
            }
            BuildingRecords.RestoreConveyorItems(record, main, storage, path);
            progressToRestore.Add((root, record));
        }
    }

    /// <summary>
    /// The staged completion: the buildings reconnect (stage 1) once everything created has started,
    /// confirm themselves and run (stage 2), and then the simulation starts.
    /// </summary>
    public IEnumerator CallOnLoadBuildings()
    {
        Progress(50);
        yield return new WaitForSeconds(StageWaitSeconds);
        Log.Info("stage1");
        ForEachBuilding(static main => main.OnLoadStage1());
        Progress(75);
        yield return new WaitForSeconds(StageWaitSeconds);
        Progress(95);
        Log.Info("stage2");
        ForEachBuilding(static main => main.OnLoadStage2());
        foreach (var (root, record) in progressToRestore)
        {
            if (root.IsAlive())
            {
                MachineProgress.Restore(record, root);
            }
        }
        progressToRestore.Clear();
        UIMessageBox.Instance()?.CloseLoading();
        TimeTickSystem.Instance()?.SetGameReady();
        var view = saveObject.gameSettings;
        if (view.hasCamera && view.cameraPosition.IsFinite())
        {
            CameraMovement.Instance()?.SetPose(view.cameraPosition.ToVector3(), view.cameraYaw, view.cameraZoom);
        }
        LoadFinished?.Invoke();
    }

    private void ForEachBuilding(Action<BuildingMain> stage)
    {
        var children = new List<SceneObject>(BuildingsParent.Children);
        foreach (var child in children)
        {
            var main = child.IsAlive() ? child.GetComponent<BuildingMain>() : null;
            if (main is null)
            {
                continue;
            }
            try
            {
                stage(main);
            }
#pragma warning disable CA1031 // One broken building must not keep the whole world behind the loading screen.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Failure($"Load stage of {child.Name} failed", ex);
            }
        }
    }

    private static void Progress(int percent)
    {
        var text = string.Format(CultureInfo.InvariantCulture, Database.Instance().GetLocaleText(TextIds.LoadingProgress), percent);
        UIMessageBox.Instance()?.RefreshLoading(text);
    }
}

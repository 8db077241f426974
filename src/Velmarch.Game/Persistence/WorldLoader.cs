/*
 * Turns a slot's world file back into a running world. Load takes the slot from the map settings
 * and chooses the world file or a backup by the load generation; ReadChecked parses, converts and
 * checks it; Apply then writes it into the database, globals, clock and scene. Apply returns
 * early: it starts CallOnLoadBuildings as a coroutine, which waits before each of two building
 * stages, restores machine progress and then marks the game ready. Failures go through Fail, which
 * may probe the backup. The coroutine depends on progressToRestore, filled by RestoreBuildings,
 * and on owner.saveObject for the camera.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.Transport;
using Velmarch.Game.World;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Timing;

namespace Velmarch.Game.Persistence;

/// <summary>
/// The loading half of the save system: reads and checks the whole file before it touches the scene,
/// so a bad file changes nothing and is reported to the menu, with the backup offered when it reads;
/// then rebuilds the world and runs the buildings through their load stages.
/// </summary>
public sealed class WorldLoader
{
    private readonly SaveLoadSystem owner;

    // The work in hand of each loaded building, given back after the load stages.
    private readonly List<(SceneObject Root, SaveLoadBuilding Record)> progressToRestore = new();

    public WorldLoader(SaveLoadSystem owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        this.owner = owner;
    }

    /// <summary>
    /// Rebuilds the slot's world (or its backup, when the menu asked for it). False, with the scene
    /// untouched and the problem kept for the menu, when the file is missing, unreadable or does not fit.
    /// </summary>
    public bool Load()
    {
        owner.LastLoadProblem = null;
        var runtime = GameRuntime.Current;
        var state = runtime.Service<PersistenceState>();
        // The request is copied and then reset, so it counts for one load: a generation of 2 makes
        // this call read backup 2, and the next call reads the world file again unless a new
        // request is made.
        var generation = state.LoadGeneration;
        var fromBackup = generation > 0;
        state.LoadGeneration = 0;
        var db = Database.Instance();
        // Called while the database is still as this load found it; Apply later overwrites its
        // seed, researches and map generation values.
        state.RememberDefaults(db);
        // Without map settings the slot becomes -1, which is reported below as a missing file, and
        // Fail then looks for no backup.
        var slot = GameMapSettings.Instance()?.saveSlot ?? -1;
        var files = runtime.Files;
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
            // Raised by RestoreBuildings for a record that passed the file check but cannot be
            // built. Caught ahead of the general handler so the menu gets DoesNotFit with the
            // record's path rather than RebuildFailed.
            return Fail(new LoadProblem(slot, LoadProblemKind.DoesNotFit, ex.Message), fromBackup);
        }
#pragma warning disable CA1031 // A file that passed the checks and still breaks something is reported, never a crash.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Failure($"Rebuilding slot {slot + 1} failed", ex);
            return Fail(new LoadProblem(slot, LoadProblemKind.RebuildFailed, ex.Message), fromBackup);
        }
        // True means the records are in the scene; the load stages are still to run in the
        // coroutine, so the end of loading is signalled by RaiseLoadFinished, not by this result.
        return true;
    }

    /// <summary>Reads, converts an older layout in memory, and checks a world file against this catalogue.</summary>
    public SaveObject? ReadChecked(int slot, string name, out LoadProblem? problem)
    {
        var runtime = GameRuntime.Current;
        var files = runtime.Files;
        if (files is null)
        {
            problem = new LoadProblem(slot, LoadProblemKind.Missing, name.TrimStart('/'));
            return null;
        }
        var save = SaveFiles.ReadWorld(files, name, slot, owner.MaxWorldBytes, out problem);
        if (save is null)
        {
            return null;
        }
        string? detail;
        try
        {
            // Conversion comes before the check, so the check and Apply both see the converted
            // records. Both calls sit in the try because either can stumble over an unforeseen
            // shape.
            OldLayoutConversion.Convert(save);
            detail = SaveFileCheck.Problem(save, Database.Instance(), runtime.Templates);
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

    /// <summary>
    /// Completes the problem with what is known of the backup and leaves it with both the owner and
    /// the persistence service. The result is false on every path, so Load can return the call
    /// directly.
    /// </summary>
    private bool Fail(LoadProblem problem, bool fromBackup)
    {
        var runtime = GameRuntime.Current;
        problem.FromBackup = fromBackup;
        // A failed backup load does not look for another backup, and a negative slot has no file
        // to look for.
        if (!fromBackup && problem.Slot >= 0)
        {
            problem.BackupExists = runtime.Files?.Exists(SaveFiles.BackupFileName(problem.Slot)) ?? false;
            // The backup goes through the same full read and check as a real load, without being
            // applied. It can therefore exist and still not be offered; why it failed is dropped,
            // so the menu keeps the first problem.
            var backup = problem.BackupExists ? ReadChecked(problem.Slot, SaveFiles.BackupFileName(problem.Slot), out _) : null;
            if (backup is not null)
            {
                problem.BackupAvailable = true;
                problem.BackupTimePlayed = backup.gameSettings.timePlayed;
            }
        }
        Log.Error($"Loading failed, nothing was changed: {problem}");
        owner.LastLoadProblem = problem;
        runtime.Service<PersistenceState>().PendingProblem = problem;
        return false;
    }

    /// <summary>
    /// Expects a save that passed ReadChecked: planets, generation kinds and sector rows are
    /// indexed here without further checks.
    /// </summary>
    private void Apply(SaveObject save)
    {
        // Set first because the coroutine takes the camera pose from it after this method has
        // returned.
        owner.saveObject = save;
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
            // Clamped before the cast so it cannot wrap: a negative tick becomes 0 and one above
            // int.MaxValue becomes 2147483647.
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
            // The saved counts drive these loops, so planets or kinds the catalogue has beyond
            // them keep their current values.
            for (var k = 0; k < saved.objectGenerationValues.Count; k++)
            {
                kinds[k].noise = saved.objectGenerationValues[k].noise;
                kinds[k].frequency = saved.objectGenerationValues[k].frequency;
                kinds[k].density = saved.objectGenerationValues[k].density;
            }
            var rows = saved.sectorMapList;
            // The first row sets the width: 3 rows of 4 values give a 3 by 4 grid. There must be
            // at least one row and none longer than the first; a shorter one would leave zeros at
            // its end.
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
        // The percentages are fixed marks between steps, not a measure of the work done.
        Progress(5);

        RestoreMapObjects(save.mapObjectList, db);
        Progress(20);

        RestoreBuildings(save.buildingList, db);
        generator?.StartCreatingWorld(false);
        owner.StartCoroutine(CallOnLoadBuildings());
    }

    private void RestoreMapObjects(List<SaveLoadMapObject> objects, Database db)
    {
        var parent = owner.MapObjectsParent;
        var templates = GameRuntime.Current.Templates;
        foreach (var o in objects)
        {
            // Relies on the record naming a known map object kind; the writer leaves out those for
            // which this same lookup gives null.
            var key = SaveFileCheck.MapObjectTemplate(o, db)!;
            var obj = templates.Instantiate(key, o.position.ToVector3(), Quaternion.Identity, parent);
            if (obj.ChildCount > 0)
            {
                // The saved heading belongs to the first child, where the writer reads it; the
                // root itself keeps no rotation. For an object without children the writer stores
                // 0.
                obj.GetChild(0).Rotation = Rotations.Yaw(o.rotY);
            }
            obj.LocalScale = o.scale.ToVector3();
            // Added when the template has none, since the writer skips objects without this
            // component and the object would drop out of the next save.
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
                // Set again after the setup call, so the saved amount stands whatever that call
                // did with it.
                vein.amount = o.value;
            }
        }
    }

    private void RestoreBuildings(List<SaveLoadBuilding> buildings, Database db)
    {
        var parent = owner.BuildingsParent;
        var templates = GameRuntime.Current.Templates;
        // Carries the pairing from one record to the next. The writer puts a landing pad right
        // after its main platform, so the list must be restored in file order.
        BuildingMain? lastMain = null;
        for (var i = 0; i < buildings.Count; i++)
        {
            var record = buildings[i];
            // Zero-based place in the file for error messages: the third building is
            // buildingList[2].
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
            // -1 stands for nothing chosen. Any other number indexes the items for a buyer and the
            // recipes for other buildings, so the two limits differ: with 40 items, 39 is accepted
            // and 40 is refused.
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
                    // The Buyer component wins when both are present. Without it the outer
                    // condition has already proved that storage exists and is of the buyer type.
                    if (buyer is not null)
                    {
                        buyer.SetupSellingItem(record.recipeID);
                    }
                    else
                    {
                        storage!.SetupSellingItem(record.recipeID);
                    }
                    // The writer saves this field as recipeID, so the item sold is kept in the
                    // next save.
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
            BuildingRecords.FirstChildSegment(root)?.SetCurentConveyorPos(record.someSetting);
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
        // The wait hands control back to the game loop, so objects created by Apply can start
        // before stage 1 looks for its neighbours.
        yield return new WaitForSeconds(SaveLoadSystem.StageWaitSeconds);
        Log.Info("stage1");
        ForEachBuilding(static main => main.OnLoadStage1());
        Progress(75);
        yield return new WaitForSeconds(SaveLoadSystem.StageWaitSeconds);
        Progress(95);
        Log.Info("stage2");
        ForEachBuilding(static main => main.OnLoadStage2());
        foreach (var (root, record) in progressToRestore)
        {
            // A root may have been destroyed during the waits or by a stage; its saved progress is
            // then dropped.
            if (root.IsAlive())
            {
                MachineProgress.Restore(record, root);
            }
        }
        // Emptied so that another load through this loader does not replay these records.
        progressToRestore.Clear();
        IPlayerMessages.Of(GameRuntime.Current)?.CloseLoading();
        TimeTickSystem.Instance()?.SetGameReady();
        var view = owner.saveObject.gameSettings;
        // The writer leaves hasCamera unset when no pose was available, and a position that is not
        // finite is ignored; either way the camera stays where it is.
        if (view.hasCamera && view.cameraPosition.IsFinite())
        {
            CameraMovement.Instance()?.SetPose(view.cameraPosition.ToVector3(), view.cameraYaw, view.cameraZoom);
        }
        // Comes last, so listeners find the stages run, the game marked ready and the camera
        // placed.
        owner.RaiseLoadFinished();
    }

    private void ForEachBuilding(Action<BuildingMain> stage)
    {
        // Works on a copy because a stage may add or remove buildings while the loop runs. Each
        // child is tested again at its turn, as an earlier one may have destroyed it.
        var children = new List<SceneObject>(owner.BuildingsParent.Children);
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
        IPlayerMessages.Of(GameRuntime.Current)?.RefreshLoading(text);
    }
}

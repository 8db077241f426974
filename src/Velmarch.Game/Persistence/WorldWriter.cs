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

namespace Velmarch.Game.Persistence;

/// <summary>
/// The saving half of the save system: builds the whole record tree of the running world, checks it as
/// the loader would, and replaces the slot's file atomically, keeping the previous one as a backup;
/// only then is the slot index updated, so the index never claims a save that failed.
/// </summary>
public sealed class WorldWriter
{
    private readonly SaveLoadSystem owner;

    public WorldWriter(SaveLoadSystem owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        this.owner = owner;
    }

    /// <summary>Writes the world to its slot; false (with the old file untouched) on any failure.</summary>
    public bool Save()
    {
        var runtime = GameRuntime.Current;
        var slot = GameMapSettings.Instance()?.saveSlot ?? -1;
        var files = runtime.Files;
        if (slot < 0)
        {
            Log.Error("Nothing saved: this world has no save slot (the tutorial).");
            return false;
        }
        if (files is null)
        {
            Log.Error("Nothing saved: this run has no data folder.");
            return false;
        }
        if (!SaveLoadSystem.IsWorldReady)
        {
            Log.Error("Nothing saved: the world is still being built.");
            return false;
        }
        var db = Database.Instance();
        var box = IPlayerMessages.Of(runtime);
        box?.StartLoading(db.GetLocaleText(TextIds.Saving));
        var result = false;
        try
        {
            if (SaveGameWorld())
            {
                var problem = SaveFileCheck.Problem(owner.saveObject, db, runtime.Templates);
                if (problem is not null)
                {
                    Log.Error($"Nothing saved: the world would not load again ({problem}).");
                }
                else
                {
                    // Serialised in memory first: one pass into a buffer is faster than writing through the stream.
                    var bytes = SaveFiles.WorldBytes(owner.saveObject);
                    var filter = owner.WorldStreamFilter;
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
        return result;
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

    /// <summary>
    /// Updates the slot's index entry: sandbox mode, date, saved, time played. A missing index stays
    /// missing; a damaged one is rebuilt from the world files first.
    /// </summary>
    public void UpdateGameData()
    {
        var runtime = GameRuntime.Current;
        var files = runtime.Files;
        var settings = GameMapSettings.Instance();
        if (files is null || settings is null || settings.saveSlot < 0 || !SlotIndex.Exists(files))
        {
            return;
        }
        var clock = runtime.Service<SaveIndexClock>();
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

    /// <summary>Fills the save system's <see cref="SaveLoadSystem.saveObject"/> with a fresh record tree of the running world.</summary>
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
        var saveObject = owner.saveObject = new SaveObject();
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

        var buildings = owner.BuildingsParent.Children;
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

        var objects = owner.MapObjectsParent;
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
            someSetting = BuildingRecords.FirstChildSegment(root)?.GetCurentConveyorPos() ?? 0,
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
        owner.saveObject.buildingList.Add(record);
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
}

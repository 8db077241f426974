using System.Collections;
using System.Numerics;
using Velmarch.Game.Core;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.World;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Persistence;

/// <summary>
/// The game scene's save system: what the rest of the game calls to write the running world into its
/// slot's file and to rebuild a world from it. The work is done by <see cref="WorldWriter"/> and
/// <see cref="WorldLoader"/>; this component holds what both share (the containers, the last record
/// tree, the limits) and raises the outcome.
/// </summary>
public sealed class SaveLoadSystem : Component, IWorldStore
{
    /// <summary>Seconds between the two load stages and after the second, as the buildings need them.</summary>
    public const float StageWaitSeconds = 2f;

    /// <summary>The container whose direct children are the placed buildings.</summary>
    public SceneObject? buildingsParent;

    /// <summary>The container of the map objects; the world generator's when not set.</summary>
    public SceneObject? mapObjectsParent;

    /// <summary>The record tree of the last save or load.</summary>
    public SaveObject saveObject = new();

    private WorldWriter? writer;
    private WorldLoader? loader;

    public static SaveLoadSystem? Instance() => GameRuntime.Current.Instances.Get<SaveLoadSystem>();

    /// <summary>Raised after every save with its outcome.</summary>
    public event Action<bool>? SaveFinished;

    /// <summary>Raised when a loaded world has finished its stages and the simulation runs.</summary>
    public event Action? LoadFinished;

    /// <summary>Why the last load failed; null after a good one.</summary>
    public LoadProblem? LastLoadProblem { get; internal set; }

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

    public WorldWriter Writer => writer ??= new WorldWriter(this);

    public WorldLoader Loader => loader ??= new WorldLoader(this);

    public override void Awake() => Provided<IWorldStore>.Of(Runtime).Provide(this);

    public override void OnDestroy() => Provided<IWorldStore>.Of(Runtime).Withdraw(this);

    /// <summary>Writes the world to its slot; false (with the old file untouched) on any failure.</summary>
    public bool Save()
    {
        var result = Writer.Save();
        SaveFinished?.Invoke(result);
        return result;
    }

    /// <summary>
    /// Updates the slot's index entry: sandbox mode, date, saved, time played. A missing index stays
    /// missing; a damaged one is rebuilt from the world files first.
    /// </summary>
    public void UpdateGameData() => Writer.UpdateGameData();

    /// <summary>Fills <see cref="saveObject"/> with a fresh record tree of the running world.</summary>
    public bool SaveGameWorld() => Writer.SaveGameWorld();

    /// <summary>A heading as written: quarter turns exact, anything else to a thousandth of a degree.</summary>
    public static float SavedYaw(Quaternion rotation) => WorldWriter.SavedYaw(rotation);

    /// <summary>
    /// Rebuilds the slot's world (or its backup, when the menu asked for it). False, with the scene
    /// untouched and the problem kept for the menu, when the file is missing, unreadable or does not fit.
    /// </summary>
    public bool Load() => Loader.Load();

    /// <summary>Reads, converts an older layout in memory, and checks a world file against this catalogue.</summary>
    public SaveObject? ReadChecked(int slot, string name, out LoadProblem? problem) => Loader.ReadChecked(slot, name, out problem);

    /// <summary>The load stages of the buildings, then the simulation starts.</summary>
    public IEnumerator CallOnLoadBuildings() => Loader.CallOnLoadBuildings();

    internal void RaiseLoadFinished() => LoadFinished?.Invoke();
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Transport;
using Velmarch.Platform.Animation;
using Velmarch.Platform.Audio;
using Velmarch.Platform.Memory;
using Velmarch.Platform.Particles;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings;

/// <summary>
/// The frame around every placed object the player builds: which catalogue building it is, whether it
/// may stand where it is, placing, running and moving, status markers, refund on deletion and the two
/// load stages; its colours, support pillars and power supply are worked out by its
/// <see cref="BuildingColours"/>, <see cref="BuildingPillars"/> and <see cref="BuildingPower"/>. It
/// knows nothing of mining, crafting or transport; each building kind's template binds its other
/// components to the lifecycle events raised here.
/// </summary>
[MadeInBlocks]
public sealed class BuildingMain : Component
{
    /// <summary>Degrees per second the status marker holder turns while a marker is shown.</summary>
    public const float SignalSpinSpeed = 30f;

    public TypeOfRecipes typeOfRecipe;
    public SecondBuilding secondBuilding;
    public bool isBuildingHighLvl1;
    public bool onGround = true;
    public bool onUnderGround;
    public bool isBetweenBuilding;
    public bool needElectricity;
    public Vector3 size = Vector3.One;
    public Vector3 offset;
    public List<SceneObject> raycastPositions = new();
    public SceneObject? signalParent;
    public SceneObject? buildingSelectSignal;
    public SceneObject? noPowerSignal;
    public SceneObject? buildingSignal;
    public SceneObject? currentSignal;
    public Animator? buildingAnimator;
    public SceneObject? particleSystems;
    public AudioSource? audioSource;
    public List<BuildingRenderer> buildingRendererMajor = new();
    public List<BuildingRenderer> buildingRendererMinor = new();
    public List<ConveyorSystem> conveyorsSaveLoad = new();
    public List<IPipePort> pipesSaveLoad = new();
    public SceneObject? conveyorInputParent;
    public SceneObject? conveyourOutputParent;
    public SceneObject? pipeInputParent;
    public SceneObject? pipeOutputParent;

    public List<ParticleEmitter>? particleSystemList;
    public int groundMask;
    public int collisionMask;
    public int pillarMask;
    public int buildingMask;
    public int colliderCount;
    public BuildingStorage? buildingStorage;
    public IBuildingProduction? buildingProduction;
    public SceneObject? pillar;
    public bool isBuildingRunning = true;
    public bool hasPower = true;
    public bool canBePlaced = true;

    /// <summary>Why the last placement check failed; None after a check that passed.</summary>
    public PlacementProblem placementProblem;
    public Color buildingNewColor = Color.Black;
    public int buildingCategoryId = -1;
    public int buildingId = -1;
    public bool isUnderGround;
    public Recipe? pickedRecipe;
    public int pickedRecipeID = -1;
    public int storageItemID = -1;
    public int pom0 = -1;
    public int pom1 = -1;
    public IPowerGenerator? connectedGenerator;
    public bool isMoveEnabled;
    public BuildingColorChanged buildingColorChanged;

    // This building's place in the sounding list of the run it is heard in (see BuildingNotices).
    internal BuildingNotices? soundingIn;
    internal int soundingAt = -1;

    private readonly List<BoxCollider> overlapScratch = new();
    private BuildingColours? colours;
    private BuildingPillars? pillars;
    private BuildingPower? power;
    private bool prepared;
    private bool deleted;

    /// <summary>Listed by the run's <see cref="SignalSpinner"/>, which turns the shown marker.</summary>
    internal bool signalSpinning;

    public event Action? onCanBePlacedEvents;
    public event Action? onCreateEvents;
    public event Action? onSelectEvents;
    public event Action? onSelectMoveEvents;
    public event Action? onConfirmEvents;
    public event Action? onDeleteEvents;
    public event Action? onLoadStage1Events;
    public event Action? onLoadStage2Events;
    public event Action<Color>? onChangeColorEvents;

    /// <summary>Hints the fetch of what a machine's tick asks first: whether it is gone, runs and has power.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void FetchRunState()
    {
        CachePrefetch.Lines(this, 1);
        CachePrefetch.Line(ref isBuildingRunning);
    }

    /// <summary>The catalogue entry of this object, or none while its ids are not set.</summary>
    public Building? CatalogueBuilding
    {
        get
        {
            var categories = Database.Instance().buildingCategories;
            if (buildingCategoryId < 0 || buildingCategoryId >= categories.Count)
            {
                return null;
            }
            var list = categories[buildingCategoryId].building;
            return buildingId >= 0 && buildingId < list.Count ? list[buildingId] : null;
        }
    }

    /// <summary>Deleted (refunded and marked for removal); a second deletion does nothing.</summary>
    public bool IsDeleted => deleted;

    /// <summary>The physics world the placement, pillar and power checks look in.</summary>
    internal PhysicsWorld Physics => Runtime.Physics;

    // The roles below are made on first need; they share the one overlap list, each clearing it after use.
    private BuildingColours Colours => colours ??= new BuildingColours(this);

    private BuildingPillars Pillars => pillars ??= new BuildingPillars(this, overlapScratch);

    private BuildingPower Power => power ??= new BuildingPower(this, overlapScratch);

    // ---- creation --------------------------------------------------------------------------------

    public override void Start()
    {
        Prepare();
        onCreateEvents?.Invoke();
    }

    /// <summary>
    /// Masks, components, own colliders and the template colours. Runs when the object starts, or earlier
    /// if a placement check or a colour comes first, so the colours recorded are always the template's.
    /// </summary>
    public void Prepare()
    {
        if (prepared)
        {
            return;
        }
        prepared = true;
        groundMask = BuildingLayers.GroundMask;
        collisionMask = BuildingLayers.CollisionMask;
        pillarMask = BuildingLayers.PillarMask;
        buildingMask = BuildingLayers.BuildingMask;
        buildingStorage ??= GetComponent<BuildingStorage>();
        buildingProduction ??= GetComponent<IBuildingProduction>();
        colliderCount = 0;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is BoxCollider)
            {
                colliderCount++;
            }
        }
        LoadColors();
    }

    public void SetID(int categoryId, int id)
    {
        buildingCategoryId = categoryId;
        buildingId = id;
    }

    public void ChooseRecipe(int recipeID)
    {
        var recipe = Database.Instance().GetRecipe(recipeID);
        pickedRecipe = recipe;
        pickedRecipeID = recipeID;
        Prepare();
        buildingStorage?.SetRecipe(recipe);
        buildingProduction?.SetRecipe(recipe);
    }

    // ---- lifecycle -------------------------------------------------------------------------------

    public void OnSelect()
    {
        buildingSelectSignal?.SetActive(true);
        onSelectEvents?.Invoke();
    }

    public void OnSelectMove()
    {
        isBuildingRunning = false;
        isMoveEnabled = true;
        onSelectMoveEvents?.Invoke();
    }

    public void OnMove() => CanBePlaced();

    /// <summary>
    /// The one placement check: the ground under the footprint, what stands in the way, then the
    /// building's own rules. Colours the building and leaves the reason in <see cref="placementProblem"/>;
    /// the ghost, its hint and the confirmation all ask here.
    /// </summary>
    public bool CanBePlaced()
    {
        Prepare();
        canBePlaced = true;
        placementProblem = GroundProblem();
        if (placementProblem == PlacementProblem.None && !CheckCollision())
        {
            placementProblem = PlacementProblem.Blocked;
        }
        if (placementProblem != PlacementProblem.None)
        {
            canBePlaced = false;
            ChangeBuildingColor(false);
            return canBePlaced;
        }
        onCanBePlacedEvents?.Invoke();
        if (!canBePlaced)
        {
            placementProblem = PlacementProblem.Rule;
        }
        ChangeBuildingColor(canBePlaced);
        return canBePlaced;
    }

    public void OnConfirm()
    {
        buildingSelectSignal?.SetActive(false);
        if (!isMoveEnabled)
        {
            return;
        }
        if (!CanBePlaced())
        {
            return;
        }
        isBuildingRunning = true;
        CheckPlacement();
        ChangeLayer(SceneObject);
        if (needElectricity)
        {
            FindGenerator();
        }
        onConfirmEvents?.Invoke();
        isMoveEnabled = false;
        BuildingNotices.Of(Runtime).RaisePlaced(this);
    }

    /// <summary>A conveyor piece of a drawn line; its linking comes from the line confirmation.</summary>
    public void OnCreateLine()
    {
        CanBePlaced();
        isBuildingRunning = true;
        CheckPlacement();
        ChangeLayer(SceneObject);
        BuildingNotices.Of(Runtime).RaisePlaced(this);
    }

    public void OnCreateLinePipes()
    {
        if (!CanBePlaced())
        {
            return;
        }
        ChangeBuildingColor(true);
        isBuildingRunning = true;
        CheckPlacement();
        ChangeLayer(SceneObject);
        onConfirmEvents?.Invoke();
        BuildingNotices.Of(Runtime).RaisePlaced(this);
    }

    public void OnCreateLineRails()
    {
        if (!CanBePlaced())
        {
            return;
        }
        isBuildingRunning = true;
        CheckPlacement();
        ChangeLayer(SceneObject);
        onConfirmEvents?.Invoke();
        BuildingNotices.Of(Runtime).RaisePlaced(this);
    }

    /// <summary>Deletion with the full catalogue price refunded under the building's name.</summary>
    public void OnDelete()
    {
        if (!BeginDeletion())
        {
            return;
        }
        UnregisterMachines();
        onDeleteEvents?.Invoke();
        BuildingNotices.Of(Runtime).RaiseRemoved(this);
        var building = CatalogueBuilding;
        if (building is not null)
        {
            GameGlobal.Instance()?.UpdateMoney(building.price, Database.Instance().GetLocaleText(building.nameId));
        }
        SceneObject.Destroy();
    }

    /// <summary>Removal of a building still in hand, never confirmed and so never paid: no refund.</summary>
    public void OnDiscard()
    {
        if (!BeginDeletion())
        {
            return;
        }
        UnregisterMachines();
        onDeleteEvents?.Invoke();
        SceneObject.Destroy();
    }

    /// <summary>Deletion of the partner of a paired platform: no refund.</summary>
    public void OnDeleteRocket()
    {
        if (!BeginDeletion())
        {
            return;
        }
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IPairedBuilding paired)
            {
                paired.ClearPartner();
            }
        }
        UnregisterMachines();
        onDeleteEvents?.Invoke();
        SceneObject.Destroy();
    }

    // Refunding twice for one building would print money; a building goes once.
    private bool BeginDeletion()
    {
        if (deleted || SceneObject.IsDestroyed)
        {
            return false;
        }
        deleted = true;
        Prepare();
        return true;
    }

    private void UnregisterMachines()
    {
        buildingStorage?.OnDeleteUnregisterOnTick();
        buildingProduction?.OnDeleteUnregisterOnTick();
    }

    public void OnLoadStage1()
    {
        Prepare();
        ChangeLayer(SceneObject);
        if (needElectricity)
        {
            FindGenerator();
        }
        onLoadStage1Events?.Invoke();
    }

    public void OnLoadStage2()
    {
        ConfirmBuildingConveyor();
        onLoadStage2Events?.Invoke();
        isBuildingRunning = true;
    }

    // ---- placement checks ------------------------------------------------------------------------

    /// <summary>Every ground probe must meet ground of a level this building may stand on, within 2 units below.</summary>
    public bool CheckGround() => GroundProblem() == PlacementProblem.None;

    private PlacementProblem GroundProblem()
    {
        Prepare();
        var physics = Runtime.Physics;
        for (var i = 0; i < raycastPositions.Count; i++)
        {
            var probe = raycastPositions[i];
            if (!probe.IsAlive() || !physics.Raycast(probe.Position, -Vector3.UnitY, out var hit, 2f, groundMask))
            {
                return PlacementProblem.NotOnOwnedLand;
            }
            var tag = hit.SceneObject.Tag;
            if ((tag == BuildingLayers.GroundTag && !onGround) || (tag == BuildingLayers.UnderGroundTag && !onUnderGround))
            {
                return PlacementProblem.WrongLevel;
            }
        }
        return PlacementProblem.None;
    }

    /// <summary>The footprint box may meet nothing but the object's own colliders.</summary>
    public bool CheckCollision()
    {
        Prepare();
        var center = SceneObject.Position + TurnedOffset() + new Vector3(0f, (size.Y * 0.5f) - 0.5f, 0f);
        var count = Runtime.Physics.OverlapBox(center, size / 2.1f, SceneObject.LocalRotation, collisionMask, overlapScratch);
        overlapScratch.Clear();
        return count <= colliderCount;
    }

    // Only the three exact quarter turns turn the offset; any other heading uses it as it is.
    private Vector3 TurnedOffset()
    {
        var heading = Headings.Of(SceneObject);
        return heading switch
        {
            90f => new Vector3(offset.Z, offset.Y, -offset.X),
            180f => new Vector3(-offset.X, offset.Y, -offset.Z),
            270f => new Vector3(-offset.Z, offset.Y, offset.X),
            _ => offset,
        };
    }

    /// <summary>Which level the object stands on, from the ground just below its origin.</summary>
    public void CheckPlacement()
    {
        Prepare();
        if (!Runtime.Physics.Raycast(SceneObject.Position + Vector3.UnitY, -Vector3.UnitY, out var hit, 1.2f, groundMask))
        {
            return;
        }
        if (hit.SceneObject.Tag == BuildingLayers.UnderGroundTag)
        {
            isUnderGround = true;
        }
        else if (hit.SceneObject.Tag == BuildingLayers.GroundTag)
        {
            isUnderGround = false;
        }
    }

    /// <summary>Puts model and mini-map parts on the drawing layers of the level the building stands on.</summary>
    public void ChangeLayer(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Tag == BuildingLayers.ModelTag)
        {
            obj.Layer = isUnderGround ? BuildingLayers.ModelOnUnderGround : BuildingLayers.ModelOnGround;
        }
        else if (obj.Tag == BuildingLayers.MinimapIconTag)
        {
            obj.Layer = isUnderGround ? BuildingLayers.MinimapIconUnderGround : BuildingLayers.MinimapIcon;
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ChangeLayer(children[i]);
        }
    }

    // ---- colours (see BuildingColours) ----------------------------------------------------------

    /// <summary>Records the colours the body has now as its own, to bring back after it showed red.</summary>
    public void LoadColors() => Colours.Record();

    /// <summary>False shows the body red (cannot stand here); true brings back its own and the player's colours.</summary>
    public void ChangeBuildingColor(bool state)
    {
        Prepare();
        Colours.ShowPlaceable(state);
    }

    /// <summary>The player's colour on every major material (black means none chosen), then the colour event.</summary>
    public void ChangeBuildingColor(Color color)
    {
        Prepare();
        Colours.PaintChosen(color);
        onChangeColorEvents?.Invoke(color);
    }

    // ---- status markers --------------------------------------------------------------------------

    /// <summary>Shows one marker at a time; the no-power marker wins over the building's own one.</summary>
    public void ChangeSignal(SceneObject? signal)
    {
        if (!currentSignal.IsAlive())
        {
            currentSignal = null;
            if (signal is null)
            {
                return;
            }
            Show(signal);
            return;
        }
        if (signal is null)
        {
            currentSignal!.SetActive(false);
            currentSignal = null;
            return;
        }
        if (ReferenceEquals(currentSignal, buildingSignal) && ReferenceEquals(signal, noPowerSignal) && !ReferenceEquals(signal, currentSignal))
        {
            currentSignal!.SetActive(false);
            Show(signal);
        }
    }

    private void Show(SceneObject signal)
    {
        signal.SetActive(true);
        currentSignal = signal;
        SignalSpinner.Of(Runtime).Add(this);
    }

    // ---- pillars and wind turbine spacing (see BuildingPillars) -----------------------------------

    /// <summary>Hides the one support pillar standing in this building's footprint.</summary>
    public void DisablePillar()
    {
        Prepare();
        Pillars.HidePillarInFootprint();
    }

    /// <summary>Asks the one building standing under this raised piece to hide this piece's pillar.</summary>
    public void FindBuildingUnder()
    {
        Prepare();
        Pillars.BuildingUnder()?.DisablePillar();
    }

    public void EnablePillar() => Pillars.ShowPillar();

    /// <summary>A wind turbine may not stand inside another one's supply area.</summary>
    public void CheckDistanceWindTurbine() => Pillars.CheckWindTurbineSpacing();

    // ---- power (see BuildingPower) ---------------------------------------------------------------

    /// <summary>The generator whose supply area covers this building's box supplies it; else the no-power marker.</summary>
    public void FindGenerator() => Power.FindGenerator();

    public void AddGenerator(IPowerGenerator generator) => Power.Connect(generator);

    // ---- effects ---------------------------------------------------------------------------------

    public void OnOffPartycleSystem(bool state)
    {
        if (particleSystemList is null)
        {
            particleSystemList = new List<ParticleEmitter>();
            if (particleSystems.IsAlive())
            {
                foreach (var child in particleSystems!.Children)
                {
                    child.GetComponents(particleSystemList);
                }
            }
        }
        foreach (var emitter in particleSystemList)
        {
            if (!emitter.IsAlive())
            {
                continue;
            }
            if (state)
            {
                emitter.Play();
            }
            else
            {
                emitter.Stop();
            }
        }
    }

    public override void OnDestroy() => BuildingNotices.Of(Runtime).SetSounding(this, false);

    public void OnOffSound(bool state)
    {
        // The run's machine sounds pick the nearest few of these; a building needs no source of its own.
        BuildingNotices.Of(Runtime).SetSounding(this, state && !IsDestroyed);
        if (!audioSource.IsAlive())
        {
            return;
        }
        if (state)
        {
            audioSource!.Play();
        }
        else
        {
            audioSource!.Stop();
        }
    }

    // ---- port hooks ------------------------------------------------------------------------------

    public void ConfirmBuildingConveyor()
    {
        ForEachPort(conveyorInputParent, static c => c.OnConfirmBuildingInputConveyor());
        ForEachPort(conveyourOutputParent, static c => c.OnConfirmBuildingOutputConveyor());
    }

    public void OnSelectMoveBuildingConveyor()
    {
        ForEachPort(conveyorInputParent, static c => c.OnSelectMoveInputConveyor());
        ForEachPort(conveyourOutputParent, static c => c.OnSelectMoveOutputConveyor());
    }

    public void OnDeleteBuildingConveyor()
    {
        ForEachPort(conveyorInputParent, static c => c.OnDeleteInputConveyor());
        ForEachPort(conveyourOutputParent, static c => c.OnDeleteOutputConveyor());
    }

    public void ConfirmBuildingPipe()
    {
        ForEachPipe(pipeInputParent, static p => p.FindPipesOnPlaced());
        ForEachPipe(pipeOutputParent, static p => p.FindPipesOnPlaced());
    }

    public void OnSelectMoveBuildingPipe()
    {
        ForEachPipe(pipeInputParent, static p => p.OnSelectMovePipe());
        ForEachPipe(pipeOutputParent, static p => p.OnSelectMovePipe());
    }

    public void OnDeleteBuildingPipe()
    {
        ForEachPipe(pipeInputParent, static p => p.OnDeletePipe());
        ForEachPipe(pipeOutputParent, static p => p.OnDeletePipe());
    }

    private static void ForEachPort(SceneObject? holder, Action<ConveyorSystem> operation) => ForEachChild(holder, operation);

    private static void ForEachPipe(SceneObject? holder, Action<IPipePort> operation) => ForEachChild(holder, operation);

    // Every child of a port holder that carries a T, in child order; a holder that is gone has none.
    private static void ForEachChild<T>(SceneObject? holder, Action<T> operation)
        where T : class
    {
        if (!holder.IsAlive())
        {
            return;
        }
        var children = holder!.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var port = children[i].GetComponent<T>();
            if (port is not null)
            {
                operation(port);
            }
        }
    }
}

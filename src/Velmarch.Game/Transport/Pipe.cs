using System.Numerics;
using Velmarch.Game.Core;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Ticks;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Transport;

/// <summary>
/// One pipe segment. Pipes have no direction: each links to the suitable pipes on its sides and every
/// tick pushes portions of its fluid to neighbours that hold less. A pipe refuses a different fluid and
/// free pipes of different paint colours do not join, so the player keeps networks apart by colour.
/// </summary>
public sealed class Pipe : Component, IPipePort
{
    public const float fluidAmountSend = 4f;
    public const float pipeSize = 8f;

    public int raycastMask;
    public SceneObject? modelI1;
    public SceneObject? modelI2;
    public SceneObject? modelL;
    public SceneObject? modelT;
    public SceneObject? modelPlus;
    public Pipe? rampBackPipe;
    public IFluidTank? buildingStorage;
    public Color pipeColor = Color.White;
    public bool showFluid;
    public readonly PipeLinks pipes;
    public Pipe? frontPipe;
    public Pipe? backPipe;
    public Pipe? rightPipe;
    public Pipe? leftPipe;

    /// <summary>
    /// For port and ramp pipes: the outside neighbour lies behind the segment, not in front (input
    /// ports face into their building, the back part of a ramp faces up the ramp).
    /// </summary>
    public bool outsideBehind;

    private static readonly Color PureBlack = new(0f, 0f, 0f, 1f);

    // The flow state lives in the runtime's pipe network; the properties below read and write it there.
    internal PipeNetwork network;
    internal int slot;
    private MeshRenderer? window;
    private Ticker? ticker;
    private EventHandler<OnTickEventArgs>? tickHandler;
    private bool subscribed;
    private List<RaycastHit>? hitScratch;

    public Pipe()
    {
        pipes = new PipeLinks(this);
        network = GameRuntime.CurrentOrNull?.Service<PipeNetwork>() ?? PipeNetwork.Detached();
        slot = network.Add(this);
    }

    public TypeOfPipe typeOfPipe
    {
        get => network.cells[slot].kind;
        set => network.cells[slot].kind = value;
    }

    public MeshRenderer? fluidWindow
    {
        get => window;
        set
        {
            window = value;
            network.cells[slot].hasWindow = value is not null;
        }
    }

    public int fluidID
    {
        get => network.cells[slot].fluidID;
        set => network.cells[slot].fluidID = value;
    }

    public float fluidAmount
    {
        get => network.cells[slot].amount;
        set => network.cells[slot].amount = value;
    }

    public Color fluidColor
    {
        get => network.GetColor(slot);
        set => network.SetColor(slot, value);
    }

    public bool isPlaced
    {
        get => network.cells[slot].placed;
        set => network.cells[slot].placed = value;
    }

    public bool fluidWindowColorChanged
    {
        get => network.cells[slot].tinted;
        set => network.cells[slot].tinted = value;
    }

    public float amountSend
    {
        get => network.cells[slot].amountSend;
        set => network.cells[slot].amountSend = value;
    }

    public Pipe? receivedFluidFromPipe
    {
        get => network.GetGiver(slot);
        set => network.SetGiver(slot, value);
    }

    public float FluidAmount
    {
        get => fluidAmount;
        set => fluidAmount = value;
    }

    public bool GetShowFluid() => showFluid;

    public override void Awake()
    {
        // A pipe made before its runtime was current joins that runtime's network when it is added.
        var home = GameRuntime.CurrentOrNull?.Service<PipeNetwork>();
        if (home is not null && !ReferenceEquals(home, network))
        {
            MoveTo(home);
            home.InvalidateLinks();
        }
    }

    public override void Start()
    {
        if (pipeColor == PureBlack)
        {
            pipeColor = Color.White;
        }
        if (ticker is null)
        {
            // Made here rather than with the pipe, so the handlers of pipes that start together sit
            // together in memory and a tick walks them in order.
            ticker = new Ticker(network, slot);
            tickHandler = ticker.TimeTickSystem_OnTick_Pipe;
            subscribed = true;
            TimeTickSystem.OnTick_Pipe += tickHandler;
        }
    }

    public override void OnDestroy()
    {
        OnDeleteUnregisterOnTick();
        // Its slot goes back to the network; the pipe keeps answering with its last state.
        MoveTo(PipeNetwork.Detached());
    }

    public void OnDeleteUnregisterOnTick()
    {
        if (!subscribed)
        {
            return;
        }
        subscribed = false;
        TimeTickSystem.OnTick_Pipe -= tickHandler;
    }

    private void MoveTo(PipeNetwork target)
    {
        slot = network.MoveTo(slot, target);
        network = target;
        if (ticker is not null)
        {
            ticker.network = target;
            ticker.slot = slot;
        }
    }

    internal void LinksChanged() => network.LinksChanged(slot);

    internal void TintWindow(Color color)
    {
        if (window is not null)
        {
            window.Color = color;
        }
    }

    // ---- flow ------------------------------------------------------------------------------------

    public void TimeTickSystem_OnTick_Pipe(object? sender, OnTickEventArgs e) => network.Tick(slot);

    public void SendFluid() => network.SendFluid(slot);

    /// <summary>Takes one full portion, also when the giver had less.</summary>
    public void ReceivedFluid(int ID, Color color, Pipe? pipe) => network.ReceivedFluid(slot, ID, color, pipe);

    public void ReceivedFluidFromRig(int ID, Color color, float amount)
    {
        fluidColor = color;
        fluidID = ID;
        fluidAmount += amount;
    }

    public void SetDefaultBuildingPipeRecipe(int fluidID, Color color)
    {
        fluidColor = color;
        this.fluidID = fluidID;
        fluidAmount = 0f;
    }

    public void SetUpOutputPipeFromStorage(int fluidID, Color color)
    {
        this.fluidID = fluidID;
        fluidColor = color;
    }

    public void SetDefaults() => network.SetDefaults(slot);

    public void SetupPipeOnLoadSave(int fluidID, float amount, bool showFluid)
    {
        this.fluidID = fluidID;
        var fluids = Database.Instance().fluid;
        fluidColor = fluidID >= 0 && fluidID < fluids.Count ? Database.Instance().GetFluidColor(fluidID) : Color.White;
        fluidAmount = amount;
        this.showFluid = showFluid;
    }

    public void ChangePipeColor(Color color) => pipeColor = color;

    public void ChangeShowFluid() => showFluid = true;

    // ---- linking ---------------------------------------------------------------------------------

    /// <summary>The placed pipe a 1-unit ray meets first, if it has this pipe's colour or is not a free pipe.</summary>
    public Pipe? FindPipe(Vector3 pos, Vector3 direction)
    {
        if (!Runtime.Physics.Raycast(pos, direction, out var hit, 1f, raycastMask))
        {
            return null;
        }
        var pipe = hit.SceneObject.GetComponent<Pipe>();
        if (pipe is null || pipe.IsDestroyed || !pipe.isPlaced)
        {
            return null;
        }
        return pipe.pipeColor == pipeColor || pipe.typeOfPipe != TypeOfPipe.pipe ? pipe : null;
    }

    /// <summary>Ports and ramp parts look past their own outer lip, whatever the colour.</summary>
    public Pipe? FindPipeFromBuildingPipe(Vector3 pos, Vector3 direction)
    {
        hitScratch ??= new List<RaycastHit>(4);
        var count = Runtime.Physics.RaycastAll(pos, direction, 1f, raycastMask, hitScratch);
        if (count < 2)
        {
            hitScratch.Clear();
            return null;
        }
        var hit = ReferenceEquals(hitScratch[0].SceneObject, SceneObject) ? hitScratch[1] : hitScratch[0];
        hitScratch.Clear();
        var pipe = hit.SceneObject.GetComponent<Pipe>();
        return pipe is not null && !pipe.IsDestroyed && pipe.isPlaced ? pipe : null;
    }

    public void FindPipesByOtherPipe() => Link(tellNeighbours: false);

    public void FindPipesOnPlaced()
    {
        isPlaced = true;
        Link(tellNeighbours: true);
    }

    public void FindPipesOnLoadSave()
    {
        Link(tellNeighbours: false);
        isPlaced = true;
    }

    public void OnSelectMovePipe()
    {
        isPlaced = false;
        Relink(frontPipe);
        Relink(backPipe);
        Relink(rightPipe);
        Relink(leftPipe);
    }

    public void OnDeletePipe()
    {
        OnDeleteUnregisterOnTick();
        OnSelectMovePipe();
    }

    private static void Relink(Pipe? pipe)
    {
        if (pipe is not null && !pipe.IsDestroyed)
        {
            pipe.FindPipesByOtherPipe();
        }
    }

    private void Link(bool tellNeighbours)
    {
        pipes.Clear();
        frontPipe = backPipe = rightPipe = leftPipe = null;
        var position = SceneObject.Position;
        if (typeOfPipe == TypeOfPipe.pipe)
        {
            frontPipe = FindPipe(position, SceneObject.Forward);
            backPipe = FindPipe(position, -SceneObject.Forward);
            rightPipe = FindPipe(position, SceneObject.Right);
            leftPipe = FindPipe(position, -SceneObject.Right);
            Add(frontPipe, tellNeighbours);
            Add(backPipe, tellNeighbours);
            Add(rightPipe, tellNeighbours);
            Add(leftPipe, tellNeighbours);
            ChangeModel();
            return;
        }
        var outward = outsideBehind ? -SceneObject.Forward : SceneObject.Forward;
        frontPipe = FindPipeFromBuildingPipe(position, outward);
        Add(frontPipe, tellNeighbours);
        backPipe = rampBackPipe;
        Add(backPipe, tellNeighbours);
    }

    private void Add(Pipe? pipe, bool tellNeighbour)
    {
        if (pipe is null)
        {
            return;
        }
        if (tellNeighbour)
        {
            pipe.FindPipesByOtherPipe();
        }
        pipes.Add(pipe);
    }

    /// <summary>The shape of a free pipe from which sides are linked.</summary>
    public void ChangeModel()
    {
        Show(modelI1, false);
        Show(modelI2, false);
        Show(modelL, false);
        Show(modelT, false);
        Show(modelPlus, false);
        var f = frontPipe is not null;
        var b = backPipe is not null;
        var r = rightPipe is not null;
        var l = leftPipe is not null;
        var straight = showFluid ? modelI2 : modelI1;
        if (!r && !l)
        {
            Pick(straight, 90f);
        }
        else if (!f && !b)
        {
            Pick(straight, 0f);
        }
        else if (f && b && r && l)
        {
            Show(modelPlus, true);
        }
        else if (f && b)
        {
            Pick(modelT, r ? 90f : 270f);
        }
        else if (r && l)
        {
            Pick(modelT, f ? 0f : 180f);
        }
        else if (f)
        {
            Pick(modelL, r ? 90f : 0f);
        }
        else
        {
            Pick(modelL, r ? 180f : 270f);
        }
    }

    private static void Show(SceneObject? model, bool state)
    {
        if (model is not null && !model.IsDestroyed)
        {
            model.SetActive(state);
        }
    }

    private static void Pick(SceneObject? model, float heading)
    {
        if (model is null || model.IsDestroyed)
        {
            return;
        }
        model.SetActive(true);
        model.Rotation = Rotations.Yaw(heading);
    }

    /// <summary>What the tick channel holds for one pipe: just enough to step its slot without the pipe object.</summary>
    private sealed class Ticker(PipeNetwork network, int slot)
    {
        public PipeNetwork network = network;
        public int slot = slot;

        public void TimeTickSystem_OnTick_Pipe(object? sender, OnTickEventArgs e) => network.Tick(slot);
    }
}

using System.Numerics;
using Velmarch.Game.Buildings;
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
    public TypeOfPipe typeOfPipe;
    public SceneObject? modelI1;
    public SceneObject? modelI2;
    public SceneObject? modelL;
    public SceneObject? modelT;
    public SceneObject? modelPlus;
    public MeshRenderer? fluidWindow;
    public Pipe? rampBackPipe;
    public BuildingStorage? buildingStorage;
    public int fluidID = -1;
    public float fluidAmount;
    public Color pipeColor = Color.White;
    public Color fluidColor = Color.White;
    public bool isPlaced = true;
    public bool showFluid;
    public bool fluidWindowColorChanged;
    public float amountSend;
    public List<Pipe> pipes = new(4);
    public Pipe? frontPipe;
    public Pipe? backPipe;
    public Pipe? rightPipe;
    public Pipe? leftPipe;
    public Pipe? receivedFluidFromPipe;

    /// <summary>
    /// For port and ramp pipes: the outside neighbour lies behind the segment, not in front (input
    /// ports face into their building, the back part of a ramp faces up the ramp).
    /// </summary>
    public bool outsideBehind;

    private static readonly Color PureBlack = new(0f, 0f, 0f, 1f);

    private readonly EventHandler<OnTickEventArgs> tickHandler;
    private List<RaycastHit>? hitScratch;
    private bool subscribed;

    public Pipe() => tickHandler = TimeTickSystem_OnTick_Pipe;

    public float FluidAmount
    {
        get => fluidAmount;
        set => fluidAmount = value;
    }

    public bool GetShowFluid() => showFluid;

    public override void Start()
    {
        if (pipeColor == PureBlack)
        {
            pipeColor = Color.White;
        }
        if (!subscribed)
        {
            TimeTickSystem.OnTick_Pipe += tickHandler;
            subscribed = true;
        }
    }

    public override void OnDestroy() => OnDeleteUnregisterOnTick();

    public void OnDeleteUnregisterOnTick()
    {
        if (!subscribed)
        {
            return;
        }
        subscribed = false;
        TimeTickSystem.OnTick_Pipe -= tickHandler;
    }

    // ---- flow ------------------------------------------------------------------------------------

    public void TimeTickSystem_OnTick_Pipe(object? sender, OnTickEventArgs e)
    {
        if (!isPlaced)
        {
            return;
        }
        if (fluidAmount > 0f)
        {
            SendFluid();
        }
        else if ((typeOfPipe is TypeOfPipe.pipe or TypeOfPipe.ramp) && !IsDefault)
        {
            SetDefaults();
        }
    }

    // Most pipes of a network stand empty; only reading them keeps their memory clean for the next tick.
    private bool IsDefault => fluidID == -1 && fluidAmount == 0f && !fluidWindowColorChanged && fluidColor == Color.White;

    public void SendFluid()
    {
        amountSend = MathF.Min(fluidAmount, fluidAmountSend);
        if (!(amountSend > 0f))
        {
            return;
        }
        if (typeOfPipe is TypeOfPipe.input or TypeOfPipe.inputStorage)
        {
            return;
        }
        for (var i = 0; i < pipes.Count; i++)
        {
            var n = pipes[i];
            if (n is null || n.IsDestroyed)
            {
                continue;
            }
            switch (n.typeOfPipe)
            {
                case TypeOfPipe.input:
                    if (n.fluidID == fluidID && n.fluidAmount < pipeSize)
                    {
                        SendTo(n, null);
                    }
                    break;
                case TypeOfPipe.inputStorage:
                    var tank = n.buildingStorage;
                    if (tank is not null && tank.fluidID == -1)
                    {
                        // An unassigned tank takes the first fluid that reaches it, whatever its port holds.
                        tank.SetUpFluidStorage(fluidID);
                        SendTo(n, null);
                    }
                    else if (tank is not null && tank.fluidID == fluidID && n.fluidAmount < pipeSize)
                    {
                        SendTo(n, null);
                    }
                    break;
                case TypeOfPipe.pipe:
                case TypeOfPipe.ramp:
                    if (n.fluidAmount < pipeSize && fluidAmount > n.fluidAmount && !ReferenceEquals(n, receivedFluidFromPipe) && (n.fluidID == -1 || n.fluidID == fluidID))
                    {
                        SendTo(n, this);
                    }
                    break;
                default:
                    break;
            }
        }
        receivedFluidFromPipe = null;
    }

    private void SendTo(Pipe n, Pipe? giver)
    {
        fluidAmount -= amountSend;
        n.ReceivedFluid(fluidID, fluidColor, giver);
    }

    /// <summary>Takes one full portion, also when the giver had less.</summary>
    public void ReceivedFluid(int ID, Color color, Pipe? pipe)
    {
        fluidID = ID;
        fluidColor = color;
        receivedFluidFromPipe = pipe;
        fluidAmount += fluidAmountSend;
        if (fluidWindow is not null && !fluidWindowColorChanged)
        {
            fluidWindow.Color = color;
            fluidWindowColorChanged = true;
        }
    }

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

    public void SetDefaults()
    {
        fluidID = -1;
        fluidColor = Color.White;
        fluidAmount = 0f;
        // An untinted window is white already; empty pipes reset every tick, so leave the renderer alone then.
        if (fluidWindowColorChanged && fluidWindow is not null)
        {
            fluidWindow.Color = Color.White;
        }
        fluidWindowColorChanged = false;
    }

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
}

using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Tests.Support;
using Velmarch.Game.Transport;
using Velmarch.Game.World;
using Velmarch.Game.World.Templates;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Production;

/// <summary>
/// A headless game with the building and map-object templates, flat ground at y = 0 and no generated
/// world, so a test lays out deposits and machines exactly where it wants them.
/// </summary>
public sealed class FactoryWorld : IDisposable
{
    public const int Miner = 0;
    public const int FluidRig = 1;

    public FactoryWorld()
    {
        Game = new TestGame(beforeStart: static rt =>
        {
            WorldTemplates.Register(rt.Templates);
            BuildingsSetup.Install(rt);
        });
        var plate = new SceneObject("Ground") { Layer = Layers.Of("Ground"), Tag = "Ground" };
        plate.Position = new Vector3(0f, -0.5f, 0f);
        plate.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
    }

    public TestGame Game { get; }

    public GameRuntime Runtime => Game.Runtime;

    public int Tick => Game.Clock.tick;

    /// <summary>A catalogue building spawned, picked up and confirmed as build mode does it.</summary>
    public BuildingMain Place(int category, int building, Vector3 position, float heading = 0f)
    {
        var main = BuildingPlacement.Spawn(category, building, position, heading)!;
        main.OnSelectMove();
        main.OnConfirm();
        Assert.True(main.canBePlaced, "the building could not be placed");
        return main;
    }

    /// <summary>A deposit tile of the shipped look, set up as world generation does.</summary>
    public Vein OreDeposit(Vector3 position, int itemId, int amount, string look = DepositLooks.IronOre)
    {
        var vein = Runtime.Templates.Instantiate(look, position, Quaternion.Identity).GetComponent<Vein>()!;
        vein.SetupOreVein(itemId, null);
        vein.amount = amount;
        return vein;
    }

    public Vein FluidDeposit(Vector3 position, int fluidId, int amount, string look = DepositLooks.WaterSpring)
    {
        var vein = Runtime.Templates.Instantiate(look, position, Quaternion.Identity).GetComponent<Vein>()!;
        vein.SetupFluidVein(fluidId);
        vein.amount = amount;
        return vein;
    }

    /// <summary>A drawn conveyor line confirmed as line building does it.</summary>
    public List<ConveyorSystem> Line(Vector3 start, Vector3 step, float heading, int count)
    {
        var pieces = new List<BuildingMain>();
        for (var i = 0; i < count; i++)
        {
            var piece = BuildingPlacement.Spawn(0, 0, start + (step * i), heading)!;
            piece.OnCreateLine();
            pieces.Add(piece);
        }
        var roles = new List<ConveyorPos>();
        ConveyorRoles.ForLine(pieces.Select(p => p.canBePlaced).ToList(), roles);
        var segments = new List<ConveyorSystem>();
        for (var i = 0; i < count; i++)
        {
            var segment = BuildingPlacement.Segment(pieces[i].SceneObject)!;
            segment.OnConfirmCreatingConveyor(roles[i]);
            segments.Add(segment);
        }
        return segments;
    }

    /// <summary>A drawn pipe line: every piece placed, every other one with a window, then linked.</summary>
    public List<Pipe> PipeLine(Vector3 start, Vector3 step, int count)
    {
        var pipes = new List<Pipe>();
        for (var i = 0; i < count; i++)
        {
            var piece = BuildingPlacement.Spawn(1, 0, start + (step * i), 0f)!;
            var pipe = piece.SceneObject.GetComponentInChildren<Pipe>()!;
            if (i % 2 == 0)
            {
                pipe.ChangeShowFluid();
            }
            piece.OnCreateLinePipes();
            pipes.Add(pipe);
        }
        return pipes;
    }

    /// <summary>Runs game time in 0.1 s frames: one game tick every second frame, five physics steps a frame.</summary>
    public void Ticks(int ticks)
    {
        for (var i = 0; i < ticks * 2; i++)
        {
            Runtime.Frame(0.1f);
        }
    }

    /// <summary>Runs ticks until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxTicks)
    {
        var start = Tick;
        while (Tick - start < maxTicks)
        {
            Runtime.Frame(0.1f);
            if (condition())
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose() => Game.Dispose();
}

using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Transport;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// Puts the working parts into the templates: the pipe component of every pipe port and piece, and the
/// machine component of each extractor, producer, buyer and power building, bound to the building's
/// lifecycle events.
/// </summary>
internal static class MachineHookup
{
    /// <summary>
    /// The pipe of a building's pipe port; ports join pipes of any colour. The building's confirmation
    /// links it (through its pipe port holders); after loading, the second load stage does.
    /// </summary>
    public static Pipe PortPipe(SceneObject port, TypeOfPipe kind)
    {
        var pipe = port.AddComponent<Pipe>();
        var main = port.GetComponentInParent<BuildingMain>();
        if (main is not null && kind != TypeOfPipe.ramp)
        {
            main.onLoadStage2Events += pipe.FindPipesOnLoadSave;
        }
        pipe.typeOfPipe = kind;
        pipe.raycastMask = BuildingLayers.SegmentMask;
        pipe.outsideBehind = kind is TypeOfPipe.input or TypeOfPipe.inputStorage;
        return pipe;
    }

    /// <summary>The two parts of a pipe ramp, each the other's partner; the building's events link them.</summary>
    public static void RampPipes(BuildingMain main, SceneObject back, SceneObject front)
    {
        var low = PortPipe(back, TypeOfPipe.ramp);
        var high = PortPipe(front, TypeOfPipe.ramp);
        low.outsideBehind = true;
        low.rampBackPipe = high;
        high.rampBackPipe = low;
        foreach (var pipe in new[] { low, high })
        {
            main.pipesSaveLoad.Add(pipe);
            main.onConfirmEvents += pipe.FindPipesOnPlaced;
            main.onSelectMoveEvents += pipe.OnSelectMovePipe;
            main.onDeleteEvents += pipe.OnDeletePipe;
            main.onLoadStage2Events += pipe.FindPipesOnLoadSave;
        }
    }

    /// <summary>A free pipe piece: its segment object carries the pipe, the building's events link it.</summary>
    public static Pipe FreePipe(SceneObject segment, BuildingMain main, SceneObject i1, SceneObject i2, MeshRenderer window, SceneObject l, SceneObject t, SceneObject plus)
    {
        var pipe = segment.AddComponent<Pipe>();
        pipe.typeOfPipe = TypeOfPipe.pipe;
        pipe.raycastMask = BuildingLayers.SegmentMask;
        pipe.modelI1 = i1;
        pipe.modelI2 = i2;
        pipe.fluidWindow = window;
        pipe.modelL = l;
        pipe.modelT = t;
        pipe.modelPlus = plus;
        main.pipesSaveLoad.Add(pipe);
        main.onConfirmEvents += pipe.FindPipesOnPlaced;
        main.onSelectMoveEvents += pipe.OnSelectMovePipe;
        main.onDeleteEvents += pipe.OnDeletePipe;
        main.onChangeColorEvents += pipe.ChangePipeColor;
        main.onLoadStage2Events += pipe.FindPipesOnLoadSave;
        return pipe;
    }

    /// <summary>Ties the pipe ports of a machine to its fluid slots, in slot order.</summary>
    public static void MachinePipes(BuildingMain main, BuildingStorage storage)
    {
        var inputs = main.pipeInputParent;
        if (inputs.IsAlive())
        {
            for (var i = 0; i < inputs!.ChildCount && i < storage.inputFluidList.Count; i++)
            {
                var pipe = PortPipe(inputs.GetChild(i), TypeOfPipe.input);
                storage.inputFluidList[i].inputPipe = pipe;
                main.pipesSaveLoad.Add(pipe);
            }
        }
        var outputs = main.pipeOutputParent;
        if (outputs.IsAlive())
        {
            for (var i = 0; i < outputs!.ChildCount && i < storage.outputFluidList.Count; i++)
            {
                var pipe = PortPipe(outputs.GetChild(i), TypeOfPipe.output);
                storage.outputFluidList[i].outputPipe = pipe;
                main.pipesSaveLoad.Add(pipe);
            }
        }
    }

    public static void Miner(BuildingMain main)
    {
        var miner = main.SceneObject.AddComponent<Buildings.Miner>();
        main.onConfirmEvents += miner.OnConfirmBuilding;
        main.onLoadStage2Events += miner.OnConfirmBuilding;
        main.onSelectMoveEvents += miner.OnSelectMoveBuilding;
        main.onDeleteEvents += miner.OnDeleteUnregisterOnTick;
    }

    public static void FluidRig(BuildingMain main, Vector3 pumpAt)
    {
        var rig = main.SceneObject.AddComponent<Buildings.FluidRig>();
        rig.pumpPoint = TemplateKit.Child(main.SceneObject, "PumpPoint", pumpAt);
        main.onConfirmEvents += rig.OnConfirmBuilding;
        main.onLoadStage2Events += rig.OnConfirmBuilding;
        main.onSelectMoveEvents += rig.OnSelectMoveBuilding;
        main.onDeleteEvents += rig.OnDeleteUnregisterOnTick;
    }

    public static void Production(BuildingMain main)
    {
        var production = main.SceneObject.AddComponent<BuildingProduction>();
        main.buildingProduction = production;
    }

    public static void Buyer(BuildingMain main, BuildingStorage storage, TypeOfBuyer kind)
    {
        var buyer = main.SceneObject.AddComponent<Buildings.Buyer>();
        buyer.typeOfBuyer = kind;
        buyer.buildingStorage = storage;
        main.onDeleteEvents += buyer.OnDeleteUnregisterOnTick;
        if (kind == TypeOfBuyer.Space && storage.inputFluidList.Count > 0)
        {
            // The fuel slot is not the selling slot: choosing an item must not pour the fuel away.
            storage.inputFluidList[0].keepValues = true;
            storage.inputFluidList[0].ID = BuildingStorage.RocketFuelFluidId;
            main.onCreateEvents += storage.SetUpStorageRocket;
            if (main.buildingAnimator is not null)
            {
                main.buildingAnimator.Controller = BuyerRocketBehaviour.Controller;
            }
            TemplateKit.Smoke(main.SceneObject, main, new Vector3(0f, 0.5f, 0f), new Color(0.95f, 0.6f, 0.3f, 0.8f));
        }
    }

    public static void Generator(BuildingMain main, float supplySize)
    {
        var generator = main.SceneObject.AddComponent<Buildings.Generator>();
        generator.generatorToBuildingSizeConnection = supplySize;
        var area = main.SceneObject.FindChild(ElectricityTemplates.SupplyAreaName);
        generator.boxCollider = area?.GetComponent<Velmarch.Platform.Physics.BoxCollider>();
        main.onConfirmEvents += generator.OnConfirmBuilding;
        main.onLoadStage1Events += generator.OnConfirmBuilding;
        main.onSelectMoveEvents += generator.OnDeleteSelectedMove;
        main.onDeleteEvents += generator.OnDeleteSelectedMove;
    }

    public static void Pole(BuildingMain main, ElectricPoleType kind)
    {
        var pole = main.SceneObject.AddComponent<ElectricPole>();
        pole.electricPoleType = kind;
        main.onConfirmEvents += pole.OnConfirmBuilding;
        main.onLoadStage2Events += pole.OnConfirmBuilding;
        main.onSelectMoveEvents += pole.OnSelectMove;
        main.onDeleteEvents += pole.OnSelectMove;
    }
}

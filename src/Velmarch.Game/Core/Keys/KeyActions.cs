using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Input;

namespace Velmarch.Game.Core.Keys;

/// <summary>
/// Every rebindable key of the game, in the order the key-bindings page lists them. A new shortcut is
/// one line here plus its entry in <see cref="All"/>; input code asks <see cref="KeyBindings"/>.
/// </summary>
public static class KeyActions
{
    public static readonly KeyAction PanUp = new("PanUp", TextIds.KeyPanUp, Key.W, Key.Up);
    public static readonly KeyAction PanDown = new("PanDown", TextIds.KeyPanDown, Key.S, Key.Down);
    public static readonly KeyAction PanLeft = new("PanLeft", TextIds.KeyPanLeft, Key.A, Key.Left);
    public static readonly KeyAction PanRight = new("PanRight", TextIds.KeyPanRight, Key.D, Key.Right);
    public static readonly KeyAction Underground = new("Underground", TextIds.KeyUnderground, Key.U);
    public static readonly KeyAction TurnView = new("TurnView", TextIds.KeyTurnView, Key.E);
    public static readonly KeyAction TurnViewBack = new("TurnViewBack", TextIds.KeyTurnViewBack, Key.Q);
    public static readonly KeyAction Recentre = new("Recentre", TextIds.KeyRecentre, Key.Home);
    public static readonly KeyAction Map = new("Map", TextIds.KeyMap, Key.M);
    public static readonly KeyAction OtherPlanet = new("OtherPlanet", TextIds.KeyOtherPlanet, Key.P);

    /// <summary>Turns the building being placed; with Shift held the other way.</summary>
    public static readonly KeyAction Rotate = new("Rotate", TextIds.KeyRotate, Key.R);
    /// <summary>Swaps the building in hand for the kind under the pointer.</summary>
    public static readonly KeyAction Pick = new("Pick", TextIds.KeyPick, Key.C);
    public static readonly KeyAction Confirm = new("Confirm", TextIds.KeyConfirm, Key.Enter);

    /// <summary>Steps back: closes a panel, cancels placing, opens the pause panel when nothing else is open.</summary>
    public static readonly KeyAction Cancel = new("Cancel", TextIds.KeyCancel, Key.Escape);
    public static readonly KeyAction DeleteMode = new("DeleteMode", TextIds.KeyDeleteMode, Key.Delete);
    public static readonly KeyAction InputsOutputs = new("InputsOutputs", TextIds.KeyInputsOutputs, Key.I);
    public static readonly KeyAction Research = new("Research", TextIds.KeyResearch, Key.T);
    public static readonly KeyAction MoneyOverview = new("MoneyOverview", TextIds.KeyMoneyOverview, Key.O);
    public static readonly KeyAction Help = new("Help", TextIds.KeyHelp, Key.F1);

    public static readonly KeyAction PauseGame = new("PauseGame", TextIds.KeyPauseGame, Key.Space);
    public static readonly KeyAction Speed1 = new("Speed1", TextIds.KeySpeed1, Key.Digit1);
    public static readonly KeyAction Speed2 = new("Speed2", TextIds.KeySpeed2, Key.Digit2);
    public static readonly KeyAction Speed4 = new("Speed4", TextIds.KeySpeed4, Key.Digit3);

    /// <summary>Shows or hides the frame-time label at the top of the screen.</summary>
    public static readonly KeyAction FrameRateLabel = new("FrameRateLabel", TextIds.KeyFrameRateLabel, Key.F3);

    /// <summary>Takes back the last building step (Ctrl held); while placing it cancels that first.</summary>
    public static readonly KeyAction Undo = new("Undo", TextIds.KeyUndo, Key.Z, WithControl: true);
    public static readonly KeyAction Redo = new("Redo", TextIds.KeyRedo, Key.Y, WithControl: true);

    public static IReadOnlyList<KeyAction> All { get; } =
    [
        PanUp, PanDown, PanLeft, PanRight, TurnView, TurnViewBack, Recentre, Underground, Map, OtherPlanet, Rotate, Pick, Confirm, Cancel,
        DeleteMode, InputsOutputs, Research, MoneyOverview, Help, PauseGame, Speed1, Speed2, Speed4, FrameRateLabel, Undo, Redo,
    ];

    /// <summary>The speed keys, in the order of the speed steps they choose.</summary>
    public static IReadOnlyList<KeyAction> Speeds { get; } = [Speed1, Speed2, Speed4];
}

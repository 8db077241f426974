namespace Velmarch.Game.Buildings;

/// <summary>Why a machine stands still, for its warning marker and tooltip.</summary>
public enum MachineStall
{
    None = 0,
    NoPower = 1,

    /// <summary>An extractor with no deposit left under it.</summary>
    NoDeposit = 2,

    /// <summary>The output has no room for what the machine makes.</summary>
    OutputFull = 3,

    /// <summary>An item the slot does not take waits at the head of an input port and blocks it.</summary>
    WrongItem = 4,
}

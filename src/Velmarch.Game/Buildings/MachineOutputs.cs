namespace Velmarch.Game.Buildings;

/// <summary>What a machine's switch turns on and off: not every machine moves, smokes and sounds.</summary>
[Flags]
public enum MachineOutputs
{
    None = 0,

    /// <summary>The animation's "Speed" parameter: 1 while working, 0 standing.</summary>
    Animation = 1,

    /// <summary>The particle effects under the building's effects holder.</summary>
    Effects = 2,

    Sound = 4,
    All = Animation | Effects | Sound,
}

namespace Velmarch.Game.Transport;

/// <summary>The role of a segment at the ends of its chain, as its neighbours' linking rules see it.</summary>
public enum ConveyorPos
{
    /// <summary>Not placed: a refused piece of a drawn run.</summary>
    None = 0,

    /// <summary>First of a chain: linked ahead, free behind.</summary>
    Back = 1,

    /// <summary>Linked at both ends, or alone with its free end facing something.</summary>
    Middle = 2,

    /// <summary>Last of a chain: linked behind, free ahead.</summary>
    Front = 3,

    /// <summary>On its own, both ends free.</summary>
    One = 4,
}

namespace Velmarch.Game.Transport;

/// <summary>What a pipe segment is: a free piece, part of a ramp, or one of a building's ports.</summary>
public enum TypeOfPipe
{
    /// <summary>Drawn by the player; links on four sides and changes shape.</summary>
    pipe = 0,
    ramp = 1,

    /// <summary>Building input: receives only.</summary>
    input = 2,

    /// <summary>Building output: the building fills it, it never receives from pipes.</summary>
    output = 3,

    /// <summary>Tank input: receives only and assigns the tank to the first fluid that arrives.</summary>
    inputStorage = 4,
}

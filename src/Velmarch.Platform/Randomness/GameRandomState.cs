namespace Velmarch.Platform.Randomness;

/// <summary>A captured <see cref="GameRandom"/> state; restoring it replays the sequence from that point.</summary>
public readonly record struct GameRandomState(ulong S0, ulong S1, ulong S2, ulong S3);

namespace Velmarch.Game.Persistence.Cloud;

/// <summary>The record read from the cloud: its bytes (null when nothing is stored) and when it was last written.</summary>
public readonly record struct CloudReadAnswer(CloudAnswer Answer, byte[]? Bytes, DateTimeOffset? Modified);

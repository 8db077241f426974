namespace Velmarch.Game.Persistence;

/// <summary>The working generation values of one map object kind.</summary>
public sealed class SaveLoadMapObjectGenerationValues
{
    public float noise;
    public float frequency;
    public int density;
}

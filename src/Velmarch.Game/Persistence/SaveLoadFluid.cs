namespace Velmarch.Game.Persistence;

/// <summary>The fluid of one built-in pipe segment.</summary>
public sealed class SaveLoadFluid
{
    public int id = -1;
    public float amount;
    public bool showFluid;
}

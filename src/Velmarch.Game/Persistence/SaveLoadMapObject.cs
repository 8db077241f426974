namespace Velmarch.Game.Persistence;

/// <summary>
/// One map object: scenery, a deposit with what is left of it, or a wall block (<see cref="ID"/> -1,
/// <see cref="secondID"/> 0 for a fluid wall, 1 for an underground rock block).
/// </summary>
public sealed class SaveLoadMapObject
{
    public int planetID;
    public int ID;
    public int secondID;
    public SaveLoadVector position;
    public float rotY;
    public SaveLoadVector scale;
    public int value;
    public int veinID;
    public int typeOfVein;
}

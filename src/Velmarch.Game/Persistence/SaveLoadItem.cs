namespace Velmarch.Game.Persistence;

/// <summary>
/// One item object: its item id, world position and, on a conveyor, its place on the path (0 in a
/// stock). A value type: a big world holds a hundred thousand of them, and saving must not stall.
/// </summary>
public struct SaveLoadItem : IEquatable<SaveLoadItem>
{
    public int id;
    public SaveLoadVector position;
    public float time;

    public readonly bool Equals(SaveLoadItem other) => id == other.id && position.Equals(other.position) && time.Equals(other.time);

    public override readonly bool Equals(object? obj) => obj is SaveLoadItem other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(id, position, time);

    public static bool operator ==(SaveLoadItem left, SaveLoadItem right) => left.Equals(right);

    public static bool operator !=(SaveLoadItem left, SaveLoadItem right) => !left.Equals(right);
}

namespace Velmarch.Platform.Scene;

/// <summary>
/// One runtime's ready-made components of the kinds marked <see cref="MadeInBlocksAttribute"/>; any
/// other kind is made when it is asked for.
/// </summary>
internal sealed class ComponentBlocks
{
    private const int Size = 64;

    private readonly Dictionary<Type, object> blocks = new();

    public T Take<T>()
        where T : Component, new()
    {
        if (!Marked<T>.InBlocks)
        {
            return new T();
        }
        if (!blocks.TryGetValue(typeof(T), out var found))
        {
            found = new MadeAhead<T>(Size, static () => new T());
            blocks.Add(typeof(T), found);
        }
        return ((MadeAhead<T>)found).Take();
    }

    private static class Marked<T>
    {
        public static readonly bool InBlocks = typeof(T).IsDefined(typeof(MadeInBlocksAttribute), inherit: false);
    }
}

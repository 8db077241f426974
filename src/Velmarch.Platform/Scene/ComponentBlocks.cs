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
            found = new Block<T>();
            blocks.Add(typeof(T), found);
        }
        return ((Block<T>)found).Take();
    }

    private static class Marked<T>
    {
        public static readonly bool InBlocks = typeof(T).IsDefined(typeof(MadeInBlocksAttribute), inherit: false);
    }

    private sealed class Block<T>
        where T : Component, new()
    {
        private readonly T?[] made = new T?[Size];
        private int next = Size;

        public T Take()
        {
            if (next == Size)
            {
                for (var i = 0; i < Size; i++)
                {
                    made[i] = new T();
                }
                next = 0;
            }
            var component = made[next]!;
            made[next++] = null;
            return component;
        }
    }
}

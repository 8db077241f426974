namespace Velmarch.Platform.Scene;

/// <summary>
/// Objects of one kind made a block at a time and handed out in the order they were made, so the
/// ones taken one after another lie side by side in memory wherever the objects around them were
/// made, and a tick over thousands of them reads one stretch. A block costs its unused objects only.
/// </summary>
public sealed class MadeAhead<T>
    where T : class
{
    private readonly T?[] made;
    private readonly Func<T> make;
    private int next;

    public MadeAhead(int blockSize, Func<T> make)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(blockSize);
        ArgumentNullException.ThrowIfNull(make);
        made = new T?[blockSize];
        next = blockSize;
        this.make = make;
    }

    /// <summary>The next object made ahead; a new block is made when the last one is used up.</summary>
    public T Take()
    {
        if (next == made.Length)
        {
            for (var i = 0; i < made.Length; i++)
            {
                made[i] = make();
            }
            next = 0;
        }
        var taken = made[next]!;
        made[next++] = null;
        return taken;
    }
}

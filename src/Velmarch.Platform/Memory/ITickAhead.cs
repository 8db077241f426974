namespace Velmarch.Platform.Memory;

/// <summary>
/// A handler of a long list walk that can name, a few handlers before its turn, the other objects its
/// turn will read. The walk asks only after fetching the handler itself, so reading its own fields is
/// cheap; the answer is a set of <see cref="CachePrefetch"/> hints and must change nothing.
/// </summary>
public interface ITickAhead
{
    void Ahead();
}

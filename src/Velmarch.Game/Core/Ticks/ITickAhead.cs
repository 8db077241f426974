using Velmarch.Platform.Memory;

namespace Velmarch.Game.Core.Ticks;

/// <summary>
/// A tick channel handler that can name, a few handlers before its turn, the other objects its
/// turn will read. The channel asks only after fetching the handler itself, so reading its own fields is
/// cheap; the answer is a set of <see cref="CachePrefetch"/> hints and must change nothing.
/// </summary>
public interface ITickAhead
{
    void Ahead();
}

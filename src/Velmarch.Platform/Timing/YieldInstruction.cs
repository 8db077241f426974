namespace Velmarch.Platform.Timing;

/// <summary>Something a coroutine can wait on; it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public abstract class YieldInstruction
{
    public abstract bool KeepWaiting { get; }

    /// <summary>Called when a coroutine starts waiting on this instruction.</summary>
    internal virtual void Begin(GameTime time)
    {
    }
}

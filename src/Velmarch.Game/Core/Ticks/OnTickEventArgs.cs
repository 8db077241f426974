namespace Velmarch.Game.Core.Ticks;

/// <summary>What a tick channel hands its subscribers: the scheduler's tick count at that firing.</summary>
public sealed class OnTickEventArgs : EventArgs
{
    public int tick;
}

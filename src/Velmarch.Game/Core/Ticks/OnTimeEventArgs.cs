namespace Velmarch.Game.Core.Ticks;

/// <summary>What a step channel hands its subscribers: the length of the physics step in seconds.</summary>
public sealed class OnTimeEventArgs : EventArgs
{
    public float time;
}

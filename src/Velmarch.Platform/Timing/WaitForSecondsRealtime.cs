namespace Velmarch.Platform.Timing;

/// <summary>Waits for unscaled seconds, running on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    private double until;
    private GameTime? time;

    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    public override bool KeepWaiting => time is not null && time.UnscaledTime < until;

    internal override void Begin(GameTime gameTime)
    {
        time = gameTime;
        until = gameTime.UnscaledTime + Seconds;
    }
}

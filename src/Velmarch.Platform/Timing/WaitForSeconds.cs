namespace Velmarch.Platform.Timing;

/// <summary>Waits for scaled seconds, so it stops while the game is paused.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    private double until;
    private GameTime? time;

    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }

    public override bool KeepWaiting => time is not null && time.FrameTime < until;

    internal override void Begin(GameTime gameTime)
    {
        time = gameTime;
        until = gameTime.FrameTime + Seconds;
    }
}

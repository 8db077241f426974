namespace Velmarch.Platform.Timing;

/// <summary>Waits until the condition holds; it is checked once a frame after updates.</summary>
public sealed class WaitUntil : YieldInstruction
{
    private readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;

    public override bool KeepWaiting => !condition();
}

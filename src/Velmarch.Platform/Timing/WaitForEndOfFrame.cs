namespace Velmarch.Platform.Timing;

/// <summary>Resumes after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();

    public override bool KeepWaiting => false;
}

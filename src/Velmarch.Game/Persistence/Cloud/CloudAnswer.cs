namespace Velmarch.Game.Persistence.Cloud;

/// <summary>The answer of a cloud operation: done, the place could not be reached, or another error.</summary>
public readonly record struct CloudAnswer(CloudOutcome Outcome, string Error)
{
    public static CloudAnswer Done { get; } = new(CloudOutcome.Done, "");

    public static CloudAnswer Unreachable(string error) => new(CloudOutcome.Unreachable, error);

    public static CloudAnswer Failed(string error) => new(CloudOutcome.Failed, error);

    public bool IsDone => Outcome == CloudOutcome.Done;
}

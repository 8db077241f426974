using Velmarch.Platform.Timing;

namespace Velmarch.Platform.Scene;

/// <summary>
/// A scene being built in the background. Progress runs to 0.9 while the builder works and holds there
/// until activation is allowed; then the scenes swap and progress reaches 1.
/// </summary>
public sealed class SceneLoadOperation : YieldInstruction
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Set when the builder threw; the old scene stays.</summary>
    public string? Error { get; internal set; }

    /// <summary>While false, a finished build waits before it replaces the current scene.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public override bool KeepWaiting => !IsDone;
}

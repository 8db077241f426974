namespace Velmarch.Platform.Scene;

/// <summary>What a scene builder gets: the scene it fills and a way to report how far it has come.</summary>
public sealed class SceneBuildContext
{
    private readonly SceneLoadOperation operation;

    internal SceneBuildContext(Scene scene, SceneLoadOperation operation)
    {
        Scene = scene;
        this.operation = operation;
    }

    public Scene Scene { get; }

    /// <summary>Reports build progress from 0 to 1; shown as up to 0.9 until the scene activates.</summary>
    public void ReportProgress(float fraction) =>
        operation.Progress = Math.Clamp(fraction, 0f, 1f) * 0.9f;
}

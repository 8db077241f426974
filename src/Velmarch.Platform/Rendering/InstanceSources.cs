using System.Runtime.CompilerServices;

namespace Velmarch.Platform.Rendering;

/// <summary>The instance sources of each scene, for the renderer to draw; they go with their scene.</summary>
public static class InstanceSources
{
    private static readonly ConditionalWeakTable<Scene.Scene, List<IInstanceSource>> PerScene = new();

    private static readonly IReadOnlyList<IInstanceSource> None = [];

    /// <summary>Adds <paramref name="source"/> to what <paramref name="scene"/> draws; adding it twice changes nothing.</summary>
    public static void Add(Scene.Scene scene, IInstanceSource source)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(source);
        var list = PerScene.GetValue(scene, static _ => new List<IInstanceSource>());
        lock (list)
        {
            if (!list.Contains(source))
            {
                list.Add(source);
            }
        }
    }

    public static IReadOnlyList<IInstanceSource> Of(Scene.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return PerScene.TryGetValue(scene, out var list) ? list : None;
    }
}

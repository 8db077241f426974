/*
 * Creates a named scene object with a box collider on it, so physics tests can fill a world in one
 * line, and turns colliders or ray hits into name arrays for comparison.
 */
using System.Numerics;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Physics;

/// <summary>Builds upright box colliders the way templates do, for the current runtime.</summary>
internal static class Boxes
{
    public static BoxCollider At(string name, Vector3 position, float yaw = 0f, string layer = "Building") =>
        At(name, position, Vector3.One, yaw, layer);

    public static BoxCollider At(string name, Vector3 position, Vector3 size, float yaw = 0f, string layer = "Building")
    {
        var obj = new SceneObject(name) { Layer = Layers.Of(layer) };
        obj.Position = position;
        obj.Rotation = Rotations.Yaw(yaw);
        // No runtime is passed in, so a test must create its GameRuntime before the first call
        // here, and the newest one receives the box.
        var collider = obj.AddComponent<BoxCollider>();
        collider.Size = size;
        return collider;
    }

    public static string[] Names(List<BoxCollider> colliders)
    {
        var names = new string[colliders.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = colliders[i].Name;
        }
        return names;
    }

    public static string[] Names(IReadOnlyList<RaycastHit> hits)
    {
        var names = new string[hits.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = hits[i].SceneObject.Name;
        }
        return names;
    }

    /// <summary>
    /// Compares by straight-line distance rather than per component, because turned shapes carry
    /// small rounding errors.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}

/*
 * Covers world and local poses in the object hierarchy, Euler angle conversion and the layer
 * table. The pose tests build small parent chains, change one object and read another, which shows
 * whether derived world values are recomputed. The layer test relies on the names TestLayers
 * registers before any test runs.
 */
using System.Numerics;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Scene;

public sealed class TransformTests
{
    /// <summary>
    /// Rotations go through floating-point arithmetic, so positions and angles are compared by
    /// distance with a tolerance of 1e-4 rather than exactly.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldValuesFollowTheParentAndAreInvalidatedDownTheHierarchy()
    {
        using var runtime = new GameRuntime();
        var root = new SceneObject("root") { LocalPosition = new Vector3(10, 0, 0) };
        var mid = new SceneObject("mid");
        mid.SetParent(root, keepWorldPose: false);
        mid.LocalPosition = new Vector3(0, 0, 2);
        var leaf = new SceneObject("leaf");
        leaf.SetParent(mid, keepWorldPose: false);
        leaf.LocalPosition = new Vector3(1, 0, 0);

        Near(new Vector3(11, 0, 2), leaf.Position);

        // The turn carries mid's offset (0, 0, 2) to (2, 0, 0) and leaf's (1, 0, 0) to (0, 0, -1);
        // added to the root at x = 10 that is (12, 0, -1). Leaf's position was read just before,
        // so a value cached then would show up here as (11, 0, 2).
        root.EulerAngles = new Vector3(0, 90, 0);
        // Yaw 90 turns +Z into +X and +X into -Z.
        Near(new Vector3(12, 0, -1), leaf.Position);
        Near(Vector3.UnitX, mid.Forward);

        root.LocalPosition = Vector3.Zero;
        Near(new Vector3(2, 0, -1), leaf.Position);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseByDefault()
    {
        using var runtime = new GameRuntime();
        var parent = new SceneObject("p") { LocalPosition = new Vector3(5, 1, 5) };
        parent.EulerAngles = new Vector3(0, 180, 0);
        var obj = new SceneObject("o") { LocalPosition = new Vector3(1, 2, 3) };
        obj.SetParent(parent);
        Near(new Vector3(1, 2, 3), obj.Position);
        Near(Vector3.Zero, obj.EulerAngles);
        // To keep facing yaw 0 under a parent turned by 180, the object's local yaw has to become
        // 180.
        Near(new Vector3(0, 180, 0), obj.LocalEulerAngles);
        Assert.Same(parent, obj.Parent);
        Assert.DoesNotContain(obj, runtime.Scenes.ActiveScene.RootObjects);

        // Parenting an object to its own child would close a loop in the hierarchy, so it is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(obj));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    [InlineData(45f)]
    public void EulerYawRoundTrips(float yaw)
    {
        using var runtime = new GameRuntime();
        var obj = new SceneObject("o");
        obj.EulerAngles = new Vector3(0, yaw, 0);
        Assert.Equal(yaw, obj.EulerAngles.Y, 3);
    }

    [Fact]
    public void LayerTableHoldsOnlyRegisteredNames()
    {
        // The engine itself names layer 0 only; every other name is the registrant's.
        Assert.Equal("Default", Layers.LayerToName(0));
        var ground = Layers.Of("Ground");
        Assert.True(ground > 0);
        // Registering a known name again returns its existing index and takes no new slot.
        Assert.Equal(ground, Layers.Register("Ground"));
        Assert.Equal("Ground", Layers.LayerToName(ground));
        var mask = Layers.Mask("Ground", "Building");
        Assert.True(Layers.Contains(mask, ground));
        Assert.False(Layers.Contains(mask, Layers.Of("Tree")));

        // NameToLayer answers -1 for an unknown name, whereas Mask throws and quotes the name, so
        // a misspelt layer cannot silently drop out of a mask.
        Assert.Equal(-1, Layers.NameToLayer("BuildingNeedElectricity"));
        var refused = Assert.Throws<ArgumentException>(() => Layers.Mask("Ground", "Nope"));
        Assert.Contains("\"Nope\"", refused.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => Layers.Register(" "));
        Assert.True(Layers.Count <= Layers.MaxCount);
    }
}

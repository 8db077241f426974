using System.Numerics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Rendering;

public sealed class RenderRegistryTests
{
    private static readonly Mesh Cube = MeshBuilder.CreateBox(Vector3.One, Color.White);

    [Fact]
    public void RenderersBatchByMeshAndLayerAndStillOnesCostNothing()
    {
        using var runtime = new GameRuntime();
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 100; i++)
        {
            var obj = new SceneObject("cube") { LocalPosition = new Vector3(i, 0, 0) };
            var r = obj.AddComponent<MeshRenderer>();
            // The mesh is often set after the component is added.
            r.Mesh = Cube;
            renderers.Add(r);
        }
        renderers[0].SceneObject.Layer = Layers.Of("Building");
        runtime.Frame(1f / 60);
        runtime.Renderers.Sync();
        Assert.Equal(100, runtime.Renderers.RendererCount);
        Assert.Equal(2, runtime.Renderers.Batches.Count(b => b.Count > 0));

        runtime.Frame(1f / 60);
        runtime.Renderers.Sync();
        Assert.Equal(0, runtime.Renderers.LastSyncCount);

        renderers[5].SceneObject.LocalPosition = new Vector3(0, 7, 0);
        renderers[6].Color = Color.Red;
        runtime.Renderers.Sync();
        Assert.Equal(2, runtime.Renderers.LastSyncCount);
        var batch = renderers[5].batch!;
        Assert.Equal(7f, batch.Matrices[renderers[5].batchSlot].M42);
        Assert.Equal(Color.Red, batch.Colors[renderers[6].batchSlot]);
    }

    [Fact]
    public void HiddenAndDestroyedRenderersLeaveTheirBatch()
    {
        using var runtime = new GameRuntime();
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        a.Mesh = Cube;
        var b = new SceneObject("b").AddComponent<MeshRenderer>();
        b.Mesh = Cube;
        a.SceneObject.SetActive(false);
        Assert.Equal(1, runtime.Renderers.RendererCount);
        b.SceneObject.Destroy();
        runtime.Frame(1f / 60);
        Assert.Equal(0, runtime.Renderers.RendererCount);
        a.SceneObject.SetActive(true);
        Assert.Equal(1, runtime.Renderers.RendererCount);
        Assert.Same(a, a.batch!.Member(0));
    }
}

/*
 * Checks how mesh renderers are grouped into batches and how cameras decide which boxes are in
 * view. Renderers join a batch according to mesh, layer and ground square, and Sync carries later
 * changes of position or colour into the batch arrays. The tests reach into a renderer's batch and
 * batchSlot to confirm that the stored data matches the scene. Camera visibility is tested
 * separately, with boxes placed on each side of the view.
 */
using System.Numerics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Rendering;

public sealed class RenderRegistryTests
{
    /// <summary>
    /// One shared instance, so that renderers in these tests can fall into the same batch by mesh.
    /// </summary>
    private static readonly Mesh Cube = MeshBuilder.CreateBox(Vector3.One, Color.White);

    [Fact]
    public void RenderersBatchByMeshAndLayerAndStillOnesCostNothing()
    {
        using var runtime = new GameRuntime();
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 100; i++)
        {
            // Steps of 0.4 keep the whole row within 39.6 units, so position doesn't split the
            // batch.
            var obj = new SceneObject("cube") { LocalPosition = new Vector3(i * 0.4f, 0, 0) };
            var r = obj.AddComponent<MeshRenderer>();
            // The mesh is often set after the component is added.
            r.Mesh = Cube;
            renderers.Add(r);
        }
        renderers[0].SceneObject.Layer = Layers.Of("Building");
        runtime.Frame(1f / 60);
        runtime.Renderers.Sync();
        Assert.Equal(100, runtime.Renderers.RendererCount);
        // Changing the layer of one renderer gives two groups, 1 and 99. Batches with no members
        // are left out of the count.
        Assert.Equal(2, runtime.Renderers.Batches.Count(b => b.Count > 0));

        runtime.Frame(1f / 60);
        runtime.Renderers.Sync();
        Assert.Equal(0, runtime.Renderers.LastSyncCount);

        renderers[5].SceneObject.LocalPosition = new Vector3(0, 7, 0);
        renderers[6].Color = Color.Red;
        runtime.Renderers.Sync();
        // One move and one recolour make two updates; the other 98 renderers are not touched.
        Assert.Equal(2, runtime.Renderers.LastSyncCount);
        var batch = renderers[5].batch!;
        // M42 holds the Y translation in System.Numerics matrices. The slot indexes Matrices and
        // Colors alike, and renderer 6 can be read through renderer 5's batch because both still
        // share it.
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
        // Deactivating takes effect at once, whereas the destroy below needs a frame to finish
        // before the count drops.
        Assert.Equal(1, runtime.Renderers.RendererCount);
        b.SceneObject.Destroy();
        runtime.Frame(1f / 60);
        Assert.Equal(0, runtime.Renderers.RendererCount);
        a.SceneObject.SetActive(true);
        Assert.Equal(1, runtime.Renderers.RendererCount);
        Assert.Same(a, a.batch!.Member(0));
    }

    [Fact]
    public void BatchesSplitByGroundSquareAndFollowAMovedRenderer()
    {
        using var runtime = new GameRuntime();
        var near = new SceneObject("near") { LocalPosition = new Vector3(10, 0, 10) };
        var r = near.AddComponent<MeshRenderer>();
        r.Mesh = Cube;
        var far = new SceneObject("far") { LocalPosition = new Vector3(310, 0, 10) };
        far.AddComponent<MeshRenderer>().Mesh = Cube;
        Assert.NotSame(r.batch, far.GetComponent<MeshRenderer>()!.batch);
        Assert.True(r.batch!.BoundsMin.X <= 9.5f && r.batch.BoundsMax.X >= 10.5f);

        near.LocalPosition = new Vector3(305, 2, 12);
        runtime.Renderers.Sync();
        // Moving from x = 10 to x = 305 brings the renderer into the square of the one at x = 310,
        // and Sync is what moves it between batches.
        Assert.Same(r.batch, far.GetComponent<MeshRenderer>()!.batch);
        Assert.Equal(2, r.batch!.Count);
    }

    [Fact]
    public void CamerasSeeOnlyBoxesInsideTheirView()
    {
        using var runtime = new GameRuntime();
        var eye = new SceneObject("eye") { LocalPosition = new Vector3(0, 10, 0) };
        // Looking along +Z, tilted down a little.
        eye.EulerAngles = new Vector3(20, 0, 0);
        var camera = eye.AddComponent<Camera>();
        camera.FarClip = 500f;
        bool Sees(Vector3 centre) => camera.CanSee(centre - Vector3.One, centre + Vector3.One, 16f / 9f);
        Assert.True(Sees(new Vector3(0, 0, 40)));
        // The refused boxes lie, in order, behind the camera, far to the side, beyond the far clip
        // of 500 and high above the view.
        Assert.False(Sees(new Vector3(0, 0, -40)));
        Assert.False(Sees(new Vector3(400, 0, 40)));
        Assert.False(Sees(new Vector3(0, 0, 900)));
        Assert.False(Sees(new Vector3(0, 200, 40)));
        // A box straddling the edge still counts.
        Assert.True(camera.CanSee(new Vector3(-500, 0, 30), new Vector3(0, 1, 50), 16f / 9f));

        camera.Orthographic = true;
        camera.OrthographicSize = 20f;
        eye.EulerAngles = new Vector3(90, 0, 0);
        // Looking straight down, the view reaches 20 * 16 / 9 = 35.6 units sideways. A box
        // spanning x 29 to 31 is inside, one spanning 59 to 61 is outside.
        Assert.True(Sees(new Vector3(30, 0, 10)));
        Assert.False(Sees(new Vector3(60, 0, 0)));
    }
}

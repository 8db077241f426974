/*
 * Checks that a camera turns screen pixels into world rays correctly, in both perspective and
 * orthographic mode. Each test creates a runtime, builds the same tilted camera through MakeCamera
 * and compares rays from ScreenPointToRay with geometry worked out by hand. The last test closes
 * the loop: it projects box centres to pixels, casts rays back through those pixels and expects
 * physics to hit the same boxes. Pixel (0, 0) is the top left corner and Y grows downwards.
 */
using System.Numerics;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Plane = Velmarch.Platform.Physics.Plane;

namespace Velmarch.Platform.Tests.Physics;

public sealed class ScreenRayTests
{
    private static readonly Vector2 Screen = new(1920f, 1080f);

    /// <summary>
    /// Needs a live GameRuntime, because new scene objects join the current one. Both lens settings
    /// are filled in whatever the mode, so a test can rely on a 60 degree field of view or an
    /// orthographic size of 12.
    /// </summary>
    private static Camera MakeCamera(bool orthographic)
    {
        // Looking down at the ground from behind and above, the way the game's rig does.
        var obj = new SceneObject("camera")
        {
            Position = new Vector3(4f, 20f, -16f),
            Rotation = Rotations.FromEuler(50f, 30f, 0f),
        };
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.FieldOfView = 60f;
        camera.OrthographicSize = 12f;
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Centre_pixel_looks_straight_ahead(bool orthographic)
    {
        using var runtime = new GameRuntime();
        var camera = MakeCamera(orthographic);

        var ray = camera.ScreenPointToRay(Screen / 2f, Screen);

        Boxes.Near(camera.Position, ray.Origin);
        Boxes.Near(camera.Forward, ray.Direction);
    }

    [Fact]
    public void Perspective_corners_spread_by_the_field_of_view()
    {
        using var runtime = new GameRuntime();
        var camera = MakeCamera(orthographic: false);

        var topLeft = camera.ScreenPointToRay(Vector2.Zero, Screen).Direction;
        var bottomRight = camera.ScreenPointToRay(Screen, Screen).Direction;
        var topCentre = camera.ScreenPointToRay(new Vector2(960f, 0f), Screen).Direction;
        var rightCentre = camera.ScreenPointToRay(new Vector2(1920f, 540f), Screen).Direction;

        Assert.True(Vector3.Dot(topLeft, camera.Up) > 0f && Vector3.Dot(topLeft, camera.ScreenRight) < 0f);
        Assert.True(Vector3.Dot(bottomRight, camera.Up) < 0f && Vector3.Dot(bottomRight, camera.ScreenRight) > 0f);
        // FieldOfView spans the full height of the picture, so the top centre ray leans half of
        // 60, or 30 degrees, from Forward. Acos of the dot product is an angle only while both
        // vectors have unit length.
        Assert.Equal(30f, MathF.Acos(Vector3.Dot(topCentre, camera.Forward)) * 180f / MathF.PI, 2);
        var tanHalf = MathF.Tan(30f * MathF.PI / 180f);
        // The width follows from the aspect ratio through the tangent, not the angle: tan 30 is
        // 0.577, times 1.778 gives 1.026, whose arctangent is about 45.8 degrees rather than 53.3.
        Assert.Equal(MathF.Atan(tanHalf * 1920f / 1080f), MathF.Acos(Vector3.Dot(rightCentre, camera.Forward)), 3);

        // On the ground, the top of the picture lies farther from the camera than the bottom.
        var ground = new Plane(Vector3.UnitY, Vector3.Zero);
        // Pixel row 100 lies about 25 degrees above the centre, and the camera is pitched 50
        // degrees down, so this ray still descends at about 25 degrees and meets the ground.
        Assert.True(ground.Raycast(camera.ScreenPointToRay(new Vector2(960f, 100f), Screen), out var far));
        Assert.True(ground.Raycast(camera.ScreenPointToRay(new Vector2(960f, 1000f), Screen), out var near));
        Assert.True(far > near + 1f);
    }

    [Fact]
    public void Orthographic_rays_are_parallel_and_start_across_the_view()
    {
        using var runtime = new GameRuntime();
        var camera = MakeCamera(orthographic: true);

        var topLeft = camera.ScreenPointToRay(Vector2.Zero, Screen);
        var bottomRight = camera.ScreenPointToRay(Screen, Screen);

        Boxes.Near(camera.Forward, topLeft.Direction);
        Boxes.Near(camera.Forward, bottomRight.Direction);
        var aspect = 1920f / 1080f;
        // OrthographicSize is half the height of the view. With 12 units up and 12 * 1.778 = 21.3
        // units sideways, the corner rays start that far from the camera position.
        Boxes.Near(camera.Position - (camera.ScreenRight * (12f * aspect)) + (camera.Up * 12f), topLeft.Origin);
        Boxes.Near(camera.Position + (camera.ScreenRight * (12f * aspect)) - (camera.Up * 12f), bottomRight.Origin);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ray_through_the_screen_point_of_a_box_hits_that_box(bool orthographic)
    {
        using var runtime = new GameRuntime();
        var camera = MakeCamera(orthographic);
        var targets = new[]
        {
            new Vector3(0f, 0.5f, 0f),
            new Vector3(10f, 0.5f, 3f),
            new Vector3(-6f, 0.5f, 8f),
            new Vector3(3f, 0.5f, -6f),
        };
        var boxes = new List<BoxCollider>();
        foreach (var target in targets)
        {
            boxes.Add(Boxes.At($"box at {target}", target, new Vector3(0.4f)));
        }

        foreach (var box in boxes)
        {
            var target = box.SceneObject.Position;
            var screen = camera.WorldToScreenPoint(target, Screen);
            Assert.InRange(screen.X, 0f, Screen.X);
            Assert.InRange(screen.Y, 0f, Screen.Y);

            var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y), Screen);
            var offset = target - ray.Origin;
            // The length of the cross product with a unit direction is the distance from the
            // target to the ray's line, so this bounds the round trip error before physics is
            // involved.
            Assert.True(Vector3.Cross(offset, ray.Direction).Length() < 1e-3f, $"ray passes {Vector3.Cross(offset, ray.Direction).Length()} from {target}");
            Assert.True(runtime.Physics.Raycast(ray, out var hit, 1000f, Layers.Mask("Building")));
            Assert.Same(box, hit.Collider);
        }
    }
}

/*
 * Sends the same world points through the platform camera's WorldToScreenPoint and through raylib
 * with the pose from CameraPose.ToRaylib, and requires both to agree within half a pixel. Each row
 * of Poses sets up one perspective or orthographic camera, which must be fully configured before
 * it is converted.
 */
using System.Numerics;
using Raylib_cs;
using Velmarch.Platform.Scene;
using Velmarch.Rendering;
using PlatformCamera = Velmarch.Platform.Rendering.Camera;

namespace Velmarch.Tests;

/// <summary>What raylib draws must land where Platform says it does, or clicks would miss what they hit.</summary>
public class CameraPoseTests
{
    public static TheoryData<bool, float, float, float, float> Poses => new()
    {
        // orthographic, yaw, pitch, roll, fov-or-size
        { false, 0f, 0f, 0f, 60f },
        { false, 90f, 0f, 0f, 45f },
        { false, 215f, 35f, 0f, 70f },
        { false, 30f, 60f, 10f, 50f },
        { true, 0f, 90f, 0f, 12f },
        { true, 45f, 30f, 0f, 6f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Raylib_projects_world_points_where_the_platform_camera_does(bool orthographic, float yaw, float pitch, float roll, float lens)
    {
        using var runtime = new GameRuntime();
        var obj = new SceneObject("Camera") { Position = new Vector3(2f, 8f, -3f) };
        // FromEuler takes pitch first, whereas the rows above list yaw first.
        obj.Rotation = Rotations.FromEuler(pitch, yaw, roll);
        var camera = obj.AddComponent<PlatformCamera>();
        camera.Orthographic = orthographic;
        // The lens value goes into both properties; the Orthographic flag decides which of them
        // counts.
        camera.FieldOfView = lens;
        camera.OrthographicSize = lens;
        var size = new Vector2(640, 360);
        var pose = CameraPose.ToRaylib(camera);

        var checkedPoints = 0;
        foreach (var offset in new[] { new Vector3(0f, 0f, 10f), new Vector3(2f, 1f, 12f), new Vector3(-3f, -2f, 8f), new Vector3(1f, -1f, 5f) })
        {
            // Points placed in front of the camera in its own axes, so every pose sees them.
            var world = obj.TransformPoint(offset);
            var expected = camera.WorldToScreenPoint(world, size);
            // Depth is checked first because a point behind the camera can still yield screen
            // coordinates, and comparing those would mean nothing.
            Assert.True(expected.Z > 0f);
            var actual = Raylib.GetWorldToScreenEx(world, pose, (int)size.X, (int)size.Y);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), actual) < 0.5f,
                $"{world}: platform {expected.X:F1},{expected.Y:F1} raylib {actual.X:F1},{actual.Y:F1}");
            checkedPoints++;
        }
        // Guards against a loop that passes without having compared all its points.
        Assert.Equal(4, checkedPoints);
    }
}

using System.Numerics;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Audio;

/// <summary>
/// Where the player "hears" from: the point of the ground the camera looks at, with the camera's
/// height adding to every distance, so zooming out makes the factory quieter as it should.
/// </summary>
public readonly record struct SoundListener(Vector3 Focus, float Height, Vector3 Right)
{
    /// <summary>Machines further than this are not heard at all.</summary>
    public const float HearingDistance = 70f;

    /// <summary>Within this a machine is heard at full volume.</summary>
    public const float NearDistance = 12f;

    public static SoundListener From(Camera camera, float groundHeight)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var position = camera.Position;
        var forward = camera.Forward;
        var focus = position;
        if (forward.Y < -0.05f)
        {
            var t = (groundHeight - position.Y) / forward.Y;
            if (t > 0f && t < 500f)
            {
                focus = position + (forward * t);
            }
        }
        var right = camera.ScreenRight;
        right.Y = 0f;
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        return new SoundListener(focus, MathF.Max(0f, position.Y - groundHeight), right);
    }

    public float Distance(Vector3 point) => Vector3.Distance(point, Focus) + (0.35f * Height);

    /// <summary>Volume 0..1 at a distance: full up close, fading with the square towards the hearing limit.</summary>
    public static float Attenuation(float distance)
    {
        if (!(distance < HearingDistance))
        {
            return 0f;
        }
        if (distance <= NearDistance)
        {
            return 1f;
        }
        var x = 1f - ((distance - NearDistance) / (HearingDistance - NearDistance));
        return x * x;
    }

    /// <summary>Left-right position of a point as the camera sees it, -1..1.</summary>
    public float Pan(Vector3 point)
    {
        var offset = point - Focus;
        offset.Y = 0f;
        var length = offset.Length();
        return length < 1e-3f ? 0f : Math.Clamp(Vector3.Dot(offset / length, Right) * MathF.Min(1f, length / NearDistance), -1f, 1f) * 0.8f;
    }
}

namespace Velmarch.Platform.Scene;

/// <summary>
/// The one alive test. A destroyed object is still a non-null C# reference, so every reference to a
/// scene object or component is checked through here: false for null and for anything removed.
/// </summary>
public static class Alive
{
    public static bool IsAlive(this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive(this Component? component) => component is not null && !component.IsDestroyed;
}

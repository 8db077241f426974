namespace Velmarch.Platform.Scene;

/// <summary>Which per-frame methods a component type overrides, so idle components cost nothing per frame.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
}

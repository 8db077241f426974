namespace Velmarch.Platform.Scene;

/// <summary>
/// A component that caches something derived from its object's world transform or layer (a collider
/// in the spatial hash, a renderer's instance matrix) and wants to hear when that goes stale.
/// </summary>
public interface ITransformObserver
{
    void OnTransformChanged();

    void OnLayerChanged();
}

using Velmarch.Platform.Scene;

namespace Velmarch.Game.Core.State;

/// <summary>Tells listeners (the error sound) that the player was just refused something, whichever folder refused it.</summary>
public sealed class UiAlerts
{
    public event Action? Alerted;

    public static UiAlerts Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service<UiAlerts>();
    }

    public void Raise() => Alerted?.Invoke();
}

using Velmarch.Platform.Scene;

namespace Velmarch.Game.Core.State;

/// <summary>Tells listeners (the error sound) that the player was just refused something.</summary>
public sealed class PlayerAlerts
{
    public event Action? Alerted;

    public static PlayerAlerts Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service<PlayerAlerts>();
    }

    public void Raise() => Alerted?.Invoke();
}

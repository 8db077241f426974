using Velmarch.Platform.Scene;

namespace Velmarch.Game.Core.State;

/// <summary>
/// The one current implementation of a service that a higher folder offers to lower ones (the dialogs
/// to the game state and the loader, the save store to the game state). The provider signs in when it
/// wakes and out when it is destroyed; a destroyed provider counts as none.
/// </summary>
public sealed class Provided<T>
    where T : class
{
    private T? current;

    public static Provided<T> Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service<Provided<T>>();
    }

    public T? Current => current is Component component && !component.IsAlive() ? null : current;

    public void Provide(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        current = value;
    }

    /// <summary>Signs a provider out; a newer provider that already took its place stays.</summary>
    public void Withdraw(T value)
    {
        if (ReferenceEquals(current, value))
        {
            current = null;
        }
    }
}

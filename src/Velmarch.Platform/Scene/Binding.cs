namespace Velmarch.Platform.Scene;

/// <summary>
/// One subscription a component holds: its undo runs exactly once, either when the component is
/// destroyed or when <see cref="Unbind"/> is called first. Made by <see cref="Component.Bind"/>.
/// </summary>
public sealed class Binding
{
    private Component? owner;
    private Action? unsubscribe;

    internal Binding(Component? owner, Action? unsubscribe)
    {
        this.owner = owner;
        this.unsubscribe = unsubscribe;
    }

    /// <summary>The subscription still stands.</summary>
    public bool IsBound => unsubscribe is not null;

    /// <summary>Undoes the subscription now; later calls, and the owner's destruction, do nothing more.</summary>
    public void Unbind()
    {
        var undo = unsubscribe;
        if (undo is null)
        {
            return;
        }
        unsubscribe = null;
        owner?.Forget(this);
        owner = null;
        undo();
    }

    // The owner is going away and drops its whole list itself.
    internal void Release()
    {
        owner = null;
        var undo = unsubscribe;
        unsubscribe = null;
        undo?.Invoke();
    }
}

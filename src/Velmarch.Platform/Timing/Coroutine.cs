using System.Collections;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Timing;

/// <summary>
/// A routine that runs across frames. It yields null for the next frame, a <see cref="YieldInstruction"/>
/// to wait, another enumerator to run it to its end first, or another coroutine to wait for it. Another
/// coroutine can wait on this one.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    // The routine running now, and the ones waiting for nested routines to end; the stack is only
    // made for nesting, so a plain routine costs one object.
    private Stack<IEnumerator>? outer;

    internal Coroutine(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        Top = routine;
    }

    internal IEnumerator? Top { get; private set; }

    public Component? Owner { get; }

    public bool IsDone { get; private set; }

    public override bool KeepWaiting => !IsDone;

    internal YieldInstruction? waitingOn;
    internal long notBeforeFrame;
    internal bool atEndOfFrame;

    /// <summary>Stops the routine where it stands; it never resumes.</summary>
    public void Stop() => Finish();

    internal void Push(IEnumerator nested)
    {
        if (Top is not null)
        {
            (outer ??= new Stack<IEnumerator>()).Push(Top);
        }
        Top = nested;
    }

    /// <summary>The running routine has ended: back to the one that ran it, or none.</summary>
    internal void Pop() => Top = outer is { Count: > 0 } ? outer.Pop() : null;

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        Top = null;
        outer?.Clear();
        waitingOn = null;
        if (Owner is not null)
        {
            Owner.coroutineCount--;
        }
    }
}

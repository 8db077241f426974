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
    internal readonly Stack<IEnumerator> stack = new();

    internal Coroutine(Component? owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Component? Owner { get; }

    public bool IsDone { get; private set; }

    public override bool KeepWaiting => !IsDone;

    internal YieldInstruction? waitingOn;
    internal long notBeforeFrame;
    internal bool atEndOfFrame;

    /// <summary>Stops the routine where it stands; it never resumes.</summary>
    public void Stop() => Finish();

    internal void Finish()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        stack.Clear();
        waitingOn = null;
        if (Owner is not null)
        {
            Owner.coroutineCount--;
        }
    }
}

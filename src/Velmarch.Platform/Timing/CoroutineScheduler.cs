/*
 * Steps coroutines kept in one shared list. Start runs a routine at once up to its first wait,
 * RunFrame resumes those whose frame and wait condition have come, and RunEndOfFrame resumes those
 * parked on WaitForEndOfFrame. All three go through Advance, which records on the coroutine what
 * it waits for next. Finished entries stay listed until a pass ends, so starting or stopping
 * coroutines during a pass leaves its indices valid.
 */
using System.Collections;
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Timing;

/// <summary>Runs coroutines: once a frame after updates, and once more after drawing for end-of-frame waits.</summary>
public sealed class CoroutineScheduler
{
    private readonly List<Coroutine> running = new();
    private readonly GameRuntime runtime;

    internal CoroutineScheduler(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>
    /// Still counts coroutines that have finished or been stopped until the next pass removes them.
    /// </summary>
    public int RunningCount => running.Count;

    /// <summary>Starts a routine now: it runs to its first yield before this returns.</summary>
    public Coroutine Start(Component? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (owner is not null)
        {
            if (owner.IsDestroyed)
            {
                co.Finish();
                return co;
            }
            owner.coroutineCount++;
        }
        // Listed before its first step, so a StopAll called from within that step finds it.
        running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>Stops every coroutine started on a component (it is being destroyed).</summary>
    public void StopAll(Component owner)
    {
        if (owner.coroutineCount <= 0)
        {
            return;
        }
        for (var i = 0; i < running.Count; i++)
        {
            if (ReferenceEquals(running[i].Owner, owner))
            {
                running[i].Finish();
            }
        }
    }

    internal void RunFrame()
    {
        var frame = runtime.Time.FrameCount;
        // Coroutines started during the pass land beyond this count; Start has already run their
        // first step.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = running[i];
            if (co.IsDone || co.atEndOfFrame || frame < co.notBeforeFrame)
            {
                continue;
            }
            if (co.waitingOn is not null)
            {
                if (co.waitingOn.KeepWaiting)
                {
                    continue;
                }
                co.waitingOn = null;
            }
            Advance(co);
        }
        running.RemoveAll(static c => c.IsDone);
    }

    internal void RunEndOfFrame()
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var co = running[i];
            if (co.IsDone || !co.atEndOfFrame)
            {
                continue;
            }
            // Cleared before advancing, because the routine may yield WaitForEndOfFrame again;
            // that new wait then holds until the next frame's pass.
            co.atEndOfFrame = false;
            Advance(co);
        }
        running.RemoveAll(static c => c.IsDone);
    }

    private void Advance(Coroutine co)
    {
        var frame = runtime.Time.FrameCount;
        while (!co.IsDone)
        {
            var top = co.Top!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex) when (runtime.CatchComponentExceptions)
            {
                runtime.ReportError($"Coroutine of {co.Owner?.Name ?? "runtime"} failed: {ex}");
                co.Finish();
                return;
            }
            if (!moved)
            {
                co.Pop();
                if (co.Top is null)
                {
                    co.Finish();
                }
                // The finished iterator's caller is now on top and continues in the same frame.
                continue;
            }
            switch (top.Current)
            {
                // A nested routine starts at once, without costing a frame.
                case IEnumerator nested:
                    co.Push(nested);
                    continue;
                case WaitForEndOfFrame:
                    co.atEndOfFrame = true;
                    return;
                case YieldInstruction instruction:
                    instruction.Begin(runtime.Time);
                    co.waitingOn = instruction;
                    // Even a wait that is already over costs a frame: yielded in frame 10, it
                    // resumes in frame 11 at the earliest.
                    co.notBeforeFrame = frame + 1;
                    return;
                default:
                    co.notBeforeFrame = frame + 1;
                    return;
            }
        }
    }
}

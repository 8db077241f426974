/*
 * Tests when coroutines started on a component resume after each kind of wait, and what ends them
 * early. Each test creates its own GameRuntime before any scene object, starts a routine on an
 * empty Host component and moves time forward by hand. Progress is read from a string list, mostly
 * filled by Record, whose entries show which yields have been passed.
 */
using System.Collections;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Timing;

namespace Velmarch.Platform.Tests.Timing;

public sealed class CoroutineTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Adds "begin" when first advanced and "after" each time a wait is over; the last "after" and
    /// "end" come in the same resume. Two waits give begin, after, after, end.
    /// </summary>
    private static IEnumerator Record(List<string> log, params object?[] waits)
    {
        log.Add("begin");
        foreach (var wait in waits)
        {
            yield return wait;
            log.Add("after");
        }
        log.Add("end");
    }

    [Fact]
    public void RunsToTheFirstYieldAtOnceThenOncePerFrame()
    {
        using var runtime = new GameRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        var co = host.StartCoroutine(Record(log, null, null));
        Assert.Equal(["begin"], log);
        runtime.Frame(1f / 60);
        Assert.Equal(["begin", "after"], log);
        runtime.Frame(1f / 60);
        Assert.Equal(["begin", "after", "after", "end"], log);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void WaitForSecondsUsesScaledTimeAndStopsWhilePaused()
    {
        using var runtime = new GameRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Record(log, new WaitForSeconds(0.5f)));
        runtime.Advance(0.4f, 0.05f);
        Assert.DoesNotContain("end", log);
        runtime.Time.TimeScale = 0;
        runtime.Advance(2f, 0.05f);
        Assert.DoesNotContain("end", log);
        runtime.Time.TimeScale = 1;
        // Scaled time was 0.4 s before the pause and is now 0.55 s, past the 0.5 s wait; the 2 s
        // spent paused must count for nothing.
        runtime.Advance(0.15f, 0.05f);
        Assert.Contains("end", log);
    }

    [Fact]
    public void RealtimeWaitRunsWhilePaused()
    {
        using var runtime = new GameRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        runtime.Time.TimeScale = 0;
        host.StartCoroutine(Record(log, new WaitForSecondsRealtime(0.2f)));
        runtime.Advance(0.3f, 0.05f);
        Assert.Contains("end", log);
    }

    [Fact]
    public void WaitUntilNestedRoutinesAndOtherCoroutines()
    {
        using var runtime = new GameRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        var flag = false;
        // The lambda captures the variable itself, so setting flag later releases this wait.
        var inner = host.StartCoroutine(Record(log, new WaitUntil(() => flag)));
        var outer = host.StartCoroutine(Outer());
        runtime.Advance(0.2f);
        Assert.False(inner.IsDone);
        Assert.DoesNotContain("outer-done", log);
        flag = true;
        runtime.Advance(0.1f);
        Assert.True(inner.IsDone);
        Assert.True(outer.IsDone);
        Assert.Equal("outer-done", log[^1]);

        IEnumerator Outer()
        {
            // Waits on a coroutine that already runs by itself, while the next yield hands over a
            // plain enumerator that must finish before Outer goes on.
            yield return inner;
            yield return Nested();
            log.Add("outer-done");
        }

        IEnumerator Nested()
        {
            log.Add("nested");
            yield return null;
        }
    }

    [Fact]
    public void EndOfFrameWaitsResumeAfterTheFrameIsDrawn()
    {
        using var runtime = new GameRuntime();
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(Record(log, WaitForEndOfFrame.Instance));
        // Step and EndFrame are called apart so the log can be read between them: the wait
        // outlasts the step and ends in EndFrame.
        runtime.Step(1f / 60);
        Assert.DoesNotContain("end", log);
        runtime.EndFrame();
        Assert.Contains("end", log);
    }

    [Fact]
    public void CoroutinesEndWithTheirOwner()
    {
        using var runtime = new GameRuntime();
        var obj = new SceneObject("h");
        var host = obj.AddComponent<Host>();
        var log = new List<string>();
        var co = host.StartCoroutine(Record(log, null, null, null));
        obj.Destroy();
        runtime.Frame(1f / 60);
        runtime.Frame(1f / 60);
        // Three null waits need three frames, so being done after two shows that destroying the
        // owner ended the routine.
        Assert.True(co.IsDone);
        Assert.DoesNotContain("end", log);
        Assert.Equal(0, runtime.Coroutines.RunningCount);

        var stopped = new SceneObject("s").AddComponent<Host>();
        var co2 = stopped.StartCoroutine(Record(log, null, null));
        stopped.StopCoroutine(co2);
        // Two waits would outlast this single frame, so the routine is done because it was
        // stopped.
        runtime.Frame(1f / 60);
        Assert.True(co2.IsDone);
    }
}

/*
 * Tests how the runtime turns frame time into fixed steps and scaled game time. A StepCounter
 * component counts FixedUpdate calls while frames are fed by hand, and the expected counts are
 * frame time times scale, divided by the 0.02 s step.
 */
using Velmarch.Platform.Scene;

namespace Velmarch.Platform.Tests.Timing;

public sealed class FixedStepTests
{
    private sealed class StepCounter : Component
    {
        public int Steps { get; private set; }

        public float LastDelta { get; private set; }

        public override void FixedUpdate()
        {
            Steps++;
            // Read inside FixedUpdate, so it must hold the fixed step of 0.02 s, whatever the
            // frame length or scale.
            LastDelta = Time.DeltaTime;
        }
    }

    [Theory]
    // scale, frame seconds, frames, expected steps
    [InlineData(1f, 0.02f, 10, 10)]
    [InlineData(1f, 0.01f, 10, 5)]
    [InlineData(2f, 0.02f, 10, 20)]
    [InlineData(0.5f, 0.02f, 10, 5)]
    [InlineData(0f, 0.02f, 10, 0)]
    // A one-second stall counts as 0.1 s: five 0.02 s steps, twenty at four times the speed.
    [InlineData(1f, 1f, 1, 5)]
    [InlineData(1f, 1f, 3, 15)]
    [InlineData(4f, 1f, 3, 60)]
    public void FixedStepsFollowTheTimeScaleAndAreBounded(float scale, float frame, int frames, int expected)
    {
        using var runtime = new GameRuntime();
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        runtime.Time.TimeScale = scale;
        for (var i = 0; i < frames; i++)
        {
            runtime.Frame(frame);
        }
        Assert.Equal(expected, counter.Steps);
        // Every step game time owes has run: the fixed clock is less than one step behind.
        Assert.InRange(runtime.Time.FrameTime - runtime.Time.FixedTime, 0.0, 0.0199);
        // The rows are chosen to give whole steps: ten frames of 0.01 s make 0.1 s, or 5 steps,
        // and 4 x 0.1 s x 3 makes 1.2 s, or 60.
        Assert.Equal(expected * 0.02, runtime.Time.FrameTime, 5);
        // At scale zero no step runs and LastDelta keeps its default of 0.
        if (expected > 0)
        {
            Assert.Equal(0.02f, counter.LastDelta);
        }
    }

    [Fact]
    public void TimeScaleZeroStopsScaledTimeButNotUnscaled()
    {
        using var runtime = new GameRuntime();
        runtime.Frame(0.05f);
        var scaled = runtime.Time.FrameTime;
        runtime.Time.TimeScale = 0;
        runtime.Frame(0.05f);
        runtime.Frame(0.05f);
        Assert.Equal(scaled, runtime.Time.FrameTime);
        Assert.Equal(0f, runtime.Time.DeltaTime);
        // Three frames of 0.05 s, two of them paused, still add up to 0.15 s.
        Assert.Equal(0.15, runtime.Time.UnscaledTime, 5);
        runtime.Time.TimeScale = -3;
        Assert.Equal(0f, runtime.Time.TimeScale);
    }
}

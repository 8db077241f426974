/*
 * Tests that tweens pass values to their setter as time advances, report their end once, and
 * respect pausing, cancelling, delay and easing. Three of the tests drive a bare TweenRunner by
 * hand, so their numbers follow from the times given to Advance. The pause test goes through
 * UiRig, which takes scaled and unscaled time separately.
 */
using Velmarch.Platform.Ui;

namespace Velmarch.Platform.Tests.Ui;

public sealed class TweenTests
{
    [Fact]
    public void TweenEndsExactlyOnTheTargetAndCallsBackOnce()
    {
        var tweens = new TweenRunner();
        var values = new List<float>();
        var done = 0;
        var t = tweens.Float(0, 90, 0.5f, values.Add).SetEase(Ease.Linear).OnComplete(() => done++);

        for (var i = 0; i < 10; i++)
        {
            tweens.Advance(0.1f, 0.1f);
        }

        Assert.Equal(1, done);
        Assert.Equal(90f, values[^1]);
        // The tween takes five steps of 0.1 s, the first at 90 x 0.1 / 0.5 = 18; the other five
        // advances find it gone and call nothing.
        Assert.Equal(5, values.Count);
        Assert.Equal(18f, values[0], 3);
        Assert.True(t.IsFinished);
        Assert.False(tweens.IsRunning(t.Id));
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void ScaledTweensWaitWhileThePauseRunsUnscaledOnes()
    {
        var rig = new UiRig();
        var group = rig.Root.AddChild(new UiGroup());
        var fade = rig.Ui.Tweens.Fade(group, 0, 1).SetUnscaledTime();
        var marker = rig.Root.AddChild(new UiImage());
        var spin = rig.Ui.Tweens.Rotate(marker, 180, 1);

        rig.Step(dt: 0.5f, scaledDt: 0f);

        Assert.True(group.Alpha is > 0f and < 1f);
        Assert.Equal(0f, marker.Rotation);
        // Brings unscaled time to 1.1 s, past the 1 s fade, while the scaled clock has not moved.
        rig.Step(dt: 0.6f, scaledDt: 0f);
        Assert.Equal(0f, group.Alpha);
        Assert.True(spin.IsRunning);
    }

    [Fact]
    public void CancelledTweensStopWithoutCallbackAndCallbacksMayChainTweens()
    {
        var tweens = new TweenRunner();
        var log = new List<string>();
        var cancelled = tweens.Float(0, 1, 1, _ => { }).OnComplete(() => log.Add("cancelled"));
        var first = tweens.Float(0, 1, 0.2f, _ => { }).OnComplete(() =>
        {
            log.Add("first");
            tweens.Float(0, 1, 0.2f, _ => { }).OnComplete(() => log.Add("second"));
        });

        Assert.True(tweens.Cancel(cancelled.Id));
        Assert.False(tweens.Cancel(cancelled.Id));
        // Finishes the first tween with 0.1 s to spare, too little for the 0.2 s tween that its
        // callback starts.
        tweens.Advance(0.3f, 0.3f);
        Assert.Equal(["first"], log);
        tweens.Advance(0.3f, 0.3f);

        Assert.Equal(["first", "second"], log);
        Assert.NotEqual(0, first.Id);
    }

    [Fact]
    public void DelayAndEaseShapeTheProgress()
    {
        var tweens = new TweenRunner();
        // Lies outside the 0 to 100 range, so it shows that the setter was not called during the
        // delay.
        var last = -1f;
        tweens.Float(0, 100, 1, v => last = v).SetDelay(0.5f).SetEase(Ease.OutQuad);

        tweens.Advance(0.4f, 0.4f);
        Assert.Equal(-1f, last);
        tweens.Advance(0.6f, 0.6f); // 0.1 s finishes the delay, 0.5 s is progress
        Assert.Equal(100f * EaseFunctions.Evaluate(Ease.OutQuad, 0.5f), last, 3);
    }
}

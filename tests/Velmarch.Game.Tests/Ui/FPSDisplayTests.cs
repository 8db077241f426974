/*
 * Covers the frame statistics label: how samples feed its running averages, how its two text forms
 * are laid out, and how F3, freezing and removal act on it. xUnit creates the class anew for each
 * test, so the constructor makes a fresh runtime current before FPSDisplay.Ensure is called, and
 * Dispose tears it down afterwards.
 */
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Ui;

public sealed class FPSDisplayTests : IDisposable
{
    private readonly GameRuntime runtime = new();

    public FPSDisplayTests() => runtime.MakeCurrent();

    public void Dispose() => runtime.Dispose();

    [Fact]
    public void TheAveragesMoveThreePercentTowardsEachFrame()
    {
        var label = FPSDisplay.Ensure();

        label.Sample(0.1f, 8f);
        label.Sample(0.02f, 0f);

        // The first sample sets the time average outright, and the second moves it 3% of the way:
        // 0.1 - 0.08 * 0.03 = 0.0976.
        Assert.Equal(0.1f + ((0.02f - 0.1f) * 0.03f), label.averageFrameTime, 6);
        // Growth starts from zero instead: 8 gives 0.24, and the following 0 takes off 3% of that,
        // leaving 0.2328.
        Assert.Equal((8f * 0.03f) - (8f * 0.03f * 0.03f), label.averageGrowthKb, 5);
    }

    [Fact]
    public void BothTextsReadAsTheDeveloperExpects()
    {
        Assert.Equal("50 FPS\n120/8000 MB\n+001.50 kB/frame", FPSDisplay.PlainText(0.02f, 120.2f, 8000f, 1.5f));
        Assert.Equal("<color=cyan>25</color> FPS\n-000.25 kB Diff\n64 MB Total", FPSDisplay.RichText(0.04f, -0.25f, 64f));
    }

    [Fact]
    public void F3ShowsAndHidesItAClickFreezesItAndOneCallRemovesEveryLabel()
    {
        var label = FPSDisplay.Ensure();
        runtime.Frame(1f / 60f);
        Assert.False(label.IsShown);

        Press(Key.F3);
        Assert.True(label.IsShown);
        runtime.Frame(1f / 60f);
        Assert.EndsWith("kB/frame", label.label.Text);

        label.ToggleTextUpdate();
        runtime.Frame(1f / 60f);
        // While frozen, the text is the bare word FPS, even after another frame has run.
        Assert.Equal("FPS", label.label.Text);
        label.ToggleTextUpdate();
        runtime.Frame(1f / 60f);
        Assert.Contains(" FPS\n", label.label.Text);

        Press(Key.F3);
        Assert.False(label.IsShown);

        FPSDisplay.DestroyAllFPSLabels();
        runtime.Frame(1f / 60f);
        Assert.False(label.IsAlive());
        Assert.Null(label.background.Parent);
    }

    private void Press(Key key)
    {
        runtime.Input.BeginFrame();
        runtime.Input.SetKey(key, true);
        runtime.Frame(1f / 60f);
        runtime.Input.BeginFrame();
        runtime.Input.SetKey(key, false);
        runtime.Frame(1f / 60f);
    }
}

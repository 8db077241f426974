/*
 * Checks two pieces of rendering arithmetic that need no window: the text a frame timer prints
 * from hand-fed timings, and the multisampling choice made from a stored number or, failing that,
 * a renderer name.
 */
using Velmarch.Platform.Storage;
using Velmarch.Rendering;

namespace Velmarch.Tests;

public sealed class FrameReportTests
{
    [Fact]
    public void TheReportGivesEachPhasePerFrameAndWhatTheFrameSpentOutsideThem()
    {
        var output = new StringWriter();
        var fps = new FpsReporter(output, intervalSeconds: 0.1);
        // Four frames of 25 ms add up to the 0.1 s interval, so an interval line is printed ahead
        // of the summary. The phases sum to 2 + 10 + 1 + 5 = 18 ms, which leaves 7 ms as other,
        // and 1 / 0.025 gives 40 fps.
        for (var i = 0; i < 4; i++)
        {
            fps.AddPhase(FpsReporter.Phase.Step, 0.002);
            fps.AddPhase(FpsReporter.Phase.Draw, 0.010);
            fps.AddPhase(FpsReporter.Phase.Controls, 0.001);
            fps.AddPhase(FpsReporter.Phase.End, 0.005);
            fps.FrameDone(0.025);
        }
        fps.PrintSummary();

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("fps 40.0  frame 25.00 ms  worst 25.00 ms  step 2.00 ms  draw 10.00 ms  controls 1.00 ms  end 5.00 ms  other 7.00 ms", lines[0]);
        Assert.Equal("Average over 4 frames: 40.0 fps, 25.00 ms per frame; step 2.00 ms  draw 10.00 ms  controls 1.00 ms  end 5.00 ms  other 7.00 ms", lines[^1]);
        Assert.Equal(0.010, fps.AveragePhaseSeconds(FpsReporter.Phase.Draw), 9);
    }

    [Theory]
    [InlineData(null, "llvmpipe (LLVM 19.1.7, 256 bits)", false)]
    [InlineData(null, "softpipe", false)]
    [InlineData(null, "", false)]
    [InlineData(null, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(null, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(0, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData(3, "llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    [InlineData(1, "llvmpipe (LLVM 19.1.7, 256 bits)", true)]
    public void MultisamplingFollowsTheStoredOptionElseTheRenderer(int? stored, string renderer, bool multisample)
    {
        var settings = new StoredSettings(null);
        if (stored is { } option)
        {
            settings.SetInt(Antialiasing.SettingKey, option);
        }
        // A stored number wins even over a software renderer: 0 means off, 1 and 3 mean on. Only a
        // null choice falls through to the renderer name.
        Assert.Equal(multisample, Antialiasing.StoredChoice(settings) ?? Antialiasing.DefaultFor(renderer));
    }
}

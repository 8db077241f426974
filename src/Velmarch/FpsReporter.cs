using System.Globalization;

namespace Velmarch;

/// <summary>Frame rate and frame time for --fps-report: a line every few seconds and a summary at the end.</summary>
internal sealed class FpsReporter
{
    private readonly TextWriter output;
    private readonly double intervalSeconds;
    private double intervalTime;
    private int intervalFrames;
    private double intervalWorst;
    private double totalTime;
    private int totalFrames;

    public FpsReporter(TextWriter output, double intervalSeconds = 5.0)
    {
        this.output = output;
        this.intervalSeconds = intervalSeconds;
    }

    public int TotalFrames => totalFrames;

    public double AverageFrameSeconds => totalFrames > 0 ? totalTime / totalFrames : 0.0;

    public void FrameDone(double frameSeconds)
    {
        intervalTime += frameSeconds;
        intervalFrames++;
        intervalWorst = Math.Max(intervalWorst, frameSeconds);
        totalTime += frameSeconds;
        totalFrames++;
        if (intervalTime >= intervalSeconds)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"fps {intervalFrames / intervalTime:F1}  frame {1000.0 * intervalTime / intervalFrames:F2} ms  worst {1000.0 * intervalWorst:F2} ms"));
            intervalTime = 0;
            intervalFrames = 0;
            intervalWorst = 0;
        }
    }

    public void PrintSummary()
    {
        if (totalFrames == 0 || totalTime <= 0)
        {
            output.WriteLine("fps: no frames were drawn.");
            return;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Average over {totalFrames} frames: {totalFrames / totalTime:F1} fps, {1000.0 * totalTime / totalFrames:F2} ms per frame"));
    }
}

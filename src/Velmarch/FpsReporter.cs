using System.Globalization;

namespace Velmarch;

/// <summary>
/// Frame rate and frame time for --fps-report: a line every few seconds and a summary at the end, each
/// with where the frame went (the game step, submitting the scene, the screen controls, the end of the
/// frame where the driver finishes the picture and shows it).
/// </summary>
internal sealed class FpsReporter
{
    /// <summary>The parts of a frame, in the order the frame loop goes through them.</summary>
    public enum Phase
    {
        Step,
        Draw,
        Controls,
        End,
    }

    private static readonly string[] PhaseNames = ["step", "draw", "controls", "end"];

    private readonly TextWriter output;
    private readonly double intervalSeconds;
    private readonly double[] intervalPhases = new double[PhaseNames.Length];
    private readonly double[] totalPhases = new double[PhaseNames.Length];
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

    /// <summary>Average seconds a frame spent in <paramref name="phase"/> over the whole run.</summary>
    public double AveragePhaseSeconds(Phase phase) => totalFrames > 0 ? totalPhases[(int)phase] / totalFrames : 0.0;

    /// <summary>Adds time to a phase of the frame under way; call before its <see cref="FrameDone"/>.</summary>
    public void AddPhase(Phase phase, double seconds)
    {
        intervalPhases[(int)phase] += seconds;
        totalPhases[(int)phase] += seconds;
    }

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
                $"fps {intervalFrames / intervalTime:F1}  frame {1000.0 * intervalTime / intervalFrames:F2} ms  worst {1000.0 * intervalWorst:F2} ms  {Phases(intervalPhases, intervalFrames)}"));
            intervalTime = 0;
            intervalFrames = 0;
            intervalWorst = 0;
            Array.Clear(intervalPhases);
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
            $"Average over {totalFrames} frames: {totalFrames / totalTime:F1} fps, {1000.0 * totalTime / totalFrames:F2} ms per frame; {Phases(totalPhases, totalFrames)}"));
    }

    // "step 1.10 ms  draw 4.20 ms ..." per frame, and what the frame spent outside them (input, sound, waiting).
    private string Phases(double[] sums, int frames)
    {
        var text = "";
        var inPhases = 0.0;
        for (var p = 0; p < sums.Length; p++)
        {
            inPhases += sums[p];
            text += string.Create(CultureInfo.InvariantCulture, $"{PhaseNames[p]} {1000.0 * sums[p] / frames:F2} ms  ");
        }
        var frameTime = ReferenceEquals(sums, totalPhases) ? totalTime : intervalTime;
        return text + string.Create(CultureInfo.InvariantCulture, $"other {1000.0 * Math.Max(0.0, frameTime - inPhases) / frames:F2} ms");
    }
}

namespace Velmarch.Platform.Timing;

/// <summary>
/// Frame and fixed-step time under one rule: the simulation runs in whole fixed steps, every step that
/// game time owes is run, and the fixed clock trails the frame clock by less than one step. A real
/// frame longer than <see cref="MaximumDeltaTime"/> counts as that long for both clocks: when frames
/// cannot keep up, game time slows down evenly for everything instead of some systems dropping steps.
/// Scale 0 stops game time.
/// </summary>
/// <remarks>
/// Game time is counted in whole microseconds, so that a 0.1 s frame is exactly five 0.02 s steps and
/// the clocks never drift apart by rounding: the same frames always give the same steps.
/// </remarks>
public sealed class GameTime
{
    private const double MicrosPerSecond = 1_000_000.0;

    private float timeScale = 1f;
    private long frameMicros;
    private long fixedMicros;
    private long frameStartFixedMicros;
    private int stepsDue;
    private int stepsRun;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Game seconds of this frame (smooth, for what is drawn; the simulation counts steps).</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start; inside a fixed step, the fixed clock.</summary>
    public double Time => InFixedStep ? FixedTime : FrameTime;

    public double FrameTime => frameMicros / MicrosPerSecond;

    /// <summary>Game time of the fixed steps run so far; less than one step behind <see cref="FrameTime"/>.</summary>
    public double FixedTime => fixedMicros / MicrosPerSecond;

    /// <summary>Seconds since start, ignoring time scale.</summary>
    public double UnscaledTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>
    /// The longest real frame counted in full (five fixed steps at normal speed); a longer frame counts
    /// as this long, which bounds the work of one frame and slows the game evenly below 10 frames a second.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public long FrameCount { get; private set; }

    /// <summary>Fixed steps since start.</summary>
    public long FixedStepCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Fixed steps this frame runs.</summary>
    public int FixedStepsThisFrame => stepsDue;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    private long StepMicros => Math.Max(0L, (long)Math.Round(FixedDeltaTime * MicrosPerSecond));

    /// <summary>Starts a frame that lasted <paramref name="unscaledSeconds"/> of real time.</summary>
    internal void BeginFrame(float unscaledSeconds)
    {
        if (float.IsNaN(unscaledSeconds) || unscaledSeconds < 0f)
        {
            unscaledSeconds = 0f;
        }
        FrameCount++;
        UnscaledDeltaTime = unscaledSeconds;
        UnscaledTime += unscaledSeconds;
        var clamped = MathF.Min(unscaledSeconds, MaximumDeltaTime);
        var micros = (long)Math.Round((double)clamped * timeScale * MicrosPerSecond);
        frameMicros += micros;
        FrameDeltaTime = (float)(micros / MicrosPerSecond);
        var step = StepMicros;
        stepsDue = step > 0 ? (int)((frameMicros - fixedMicros) / step) : 0;
        if (step <= 0)
        {
            // No fixed steps at all: the fixed clock simply follows.
            fixedMicros = frameMicros;
        }
        frameStartFixedMicros = fixedMicros;
        stepsRun = 0;
    }

    /// <summary>True while another fixed step is due in this frame; advances the fixed clock.</summary>
    internal bool NextFixedStep()
    {
        if (stepsRun >= stepsDue)
        {
            return false;
        }
        stepsRun++;
        FixedStepCount++;
        fixedMicros = frameStartFixedMicros + stepsRun * StepMicros;
        return true;
    }
}

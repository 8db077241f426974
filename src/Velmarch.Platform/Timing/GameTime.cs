namespace Velmarch.Platform.Timing;

/// <summary>
/// Frame and fixed-step time. Scaled time follows <see cref="TimeScale"/>; scale 0 stops scaled time and
/// fixed steps. A long frame is clamped to <see cref="MaximumDeltaTime"/>, which bounds the catch-up.
/// </summary>
public sealed class GameTime
{
    private float timeScale = 1f;
    private float accumulator;

    /// <summary>Scaled seconds of this frame; inside a fixed step, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, whatever phase asks.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start; inside a fixed step, the fixed clock.</summary>
    public double Time => InFixedStep ? FixedTime : FrameTime;

    public double FrameTime { get; private set; }

    public double FixedTime { get; private set; }

    /// <summary>Seconds since start, ignoring time scale.</summary>
    public double UnscaledTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the clocks accept; a longer stall counts as this long.</summary>
    public float MaximumDeltaTime { get; set; } = 1f;

    /// <summary>Fixed steps run at most this often in one frame; time left over is dropped, not caught up.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Fixed steps run in the current frame so far.</summary>
    public int FixedStepsThisFrame { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Starts a frame that lasted <paramref name="unscaledSeconds"/> of real time.</summary>
    internal void BeginFrame(float unscaledSeconds)
    {
        if (float.IsNaN(unscaledSeconds) || unscaledSeconds < 0f)
        {
            unscaledSeconds = 0f;
        }
        var clamped = MathF.Min(unscaledSeconds, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaledSeconds;
        UnscaledTime += unscaledSeconds;
        FrameDeltaTime = clamped * timeScale;
        FrameTime += FrameDeltaTime;
        accumulator += FrameDeltaTime;
        FixedStepsThisFrame = 0;
    }

    /// <summary>True while another fixed step is due in this frame; advances the fixed clock.</summary>
    internal bool NextFixedStep()
    {
        if (FixedDeltaTime <= 0f || accumulator + 1e-6f < FixedDeltaTime)
        {
            return false;
        }
        if (FixedStepsThisFrame >= MaxFixedStepsPerFrame)
        {
            // Bounded catch-up: drop what is left rather than spiral.
            accumulator = 0f;
            return false;
        }
        accumulator -= FixedDeltaTime;
        if (accumulator < 0f)
        {
            accumulator = 0f;
        }
        FixedTime += FixedDeltaTime;
        FixedStepsThisFrame++;
        return true;
    }
}

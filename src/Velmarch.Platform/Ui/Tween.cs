namespace Velmarch.Platform.Ui;

/// <summary>
/// A float moving from one value to another over a duration, handing each step to a setter. When it
/// reaches the end it sets the final value, then runs its completion callback once. Created by
/// <see cref="TweenRunner"/>; the setters return the tween so options chain.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> apply;
    private Action? onComplete;
    private bool completionRun;

    internal Tween(int id, float from, float to, float duration, Action<float> apply)
    {
        Id = id;
        From = from;
        To = to;
        Duration = float.IsFinite(duration) ? MathF.Max(0f, duration) : 0f;
        this.apply = apply;
    }

    /// <summary>Never 0, so 0 can stand for "no tween".</summary>
    public int Id { get; }

    public float From { get; }

    public float To { get; }

    public float Duration { get; }

    public float Delay { get; private set; }

    public float Elapsed { get; private set; }

    public Ease Ease { get; private set; } = Ease.InOutQuad;

    /// <summary>Advances by real time, so it runs while the game is paused.</summary>
    public bool UsesUnscaledTime { get; private set; }

    /// <summary>Element the tween animates; a scene change cancels tweens whose owner left the tree.</summary>
    public UiElement? Owner { get; private set; }

    public bool IsRunning => !IsFinished && !IsCancelled;

    public bool IsFinished { get; private set; }

    public bool IsCancelled { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return this;
    }

    public Tween SetUnscaledTime(bool unscaled = true)
    {
        UsesUnscaledTime = unscaled;
        return this;
    }

    public Tween SetOwner(UiElement? owner)
    {
        Owner = owner;
        return this;
    }

    /// <summary>Adds a callback run once when the tween ends (not when it is cancelled).</summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        onComplete += callback;
        return this;
    }

    /// <summary>Stops where it is; the completion callback does not run.</summary>
    public void Cancel() => IsCancelled = true;

    // Returns true when the tween has just ended and its callback is due.
    internal bool Advance(float dt)
    {
        if (!IsRunning)
        {
            return false;
        }
        if (Delay > 0f)
        {
            var used = MathF.Min(Delay, dt);
            Delay -= used;
            dt -= used;
            if (Delay > 0f)
            {
                return false;
            }
        }
        Elapsed += dt;
        if (Elapsed >= Duration)
        {
            Elapsed = Duration;
            apply(To);
            IsFinished = true;
            return true;
        }
        var k = EaseFunctions.Evaluate(Ease, Elapsed / Duration);
        apply(From + ((To - From) * k));
        return false;
    }

    internal void RunCompletionIfDue()
    {
        if (!IsFinished || IsCancelled || completionRun)
        {
            return;
        }
        completionRun = true;
        onComplete?.Invoke();
    }
}

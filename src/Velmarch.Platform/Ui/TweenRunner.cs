namespace Velmarch.Platform.Ui;

/// <summary>
/// The running tweens of one screen-control system, advanced once a frame. Tweens started from a
/// callback begin moving on the next frame.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> tweens = new();
    private int nextId;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var t in tweens)
            {
                if (t.IsRunning)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Moves a float from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public Tween Float(float from, float to, float duration, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(setter);
        nextId = nextId == int.MaxValue ? 1 : nextId + 1;
        var tween = new Tween(nextId, from, to, duration, setter);
        tweens.Add(tween);
        return tween;
    }

    /// <summary>Turns an element's drawing to <paramref name="toDegrees"/>.</summary>
    public Tween Rotate(UiElement element, float toDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(element);
        return Float(element.Rotation, toDegrees, duration, v => element.Rotation = v).SetOwner(element);
    }

    /// <summary>Fades a group to <paramref name="toAlpha"/>.</summary>
    public Tween Fade(UiGroup group, float toAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return Float(group.Alpha, toAlpha, duration, v => group.Alpha = v).SetOwner(group);
    }

    public Tween? Find(int id)
    {
        foreach (var t in tweens)
        {
            if (t.Id == id && t.IsRunning)
            {
                return t;
            }
        }
        return null;
    }

    public bool IsRunning(int id) => Find(id) is not null;

    /// <summary>Cancels the tween with this id; false when none is running.</summary>
    public bool Cancel(int id)
    {
        var t = Find(id);
        t?.Cancel();
        return t is not null;
    }

    public void CancelAll()
    {
        foreach (var t in tweens)
        {
            t.Cancel();
        }
    }

    /// <summary>Advances every tween by the time it follows; completion callbacks run after all tweens moved.</summary>
    public void Advance(float scaledDeltaTime, float unscaledDeltaTime)
    {
        var scaled = Sanitize(scaledDeltaTime);
        var unscaled = Sanitize(unscaledDeltaTime);
        var count = tweens.Count;
        var anyDone = false;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.Advance(t.UsesUnscaledTime ? unscaled : scaled))
            {
                anyDone = true;
            }
        }
        if (anyDone)
        {
            // Callbacks may start or cancel tweens; the list is only read by index here.
            for (var i = 0; i < count; i++)
            {
                var t = tweens[i];
                t.RunCompletionIfDue();
            }
        }
        tweens.RemoveAll(static t => !t.IsRunning);
    }

    internal void CancelOwnedOutside(UiSystem system)
    {
        foreach (var t in tweens)
        {
            if (t.Owner is not null && !ReferenceEquals(t.Owner.OwnerSystem, system))
            {
                t.Cancel();
            }
        }
    }

    private static float Sanitize(float dt) => float.IsFinite(dt) && dt > 0f ? dt : 0f;
}

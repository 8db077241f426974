using System.Numerics;

namespace Velmarch.Platform.Ui;

/// <summary>
/// A horizontal slider. The value stays within [<see cref="MinValue"/>, <see cref="MaxValue"/>] and is
/// rounded when <see cref="WholeNumbers"/> is set; listeners hear only real changes. Pressing anywhere
/// on the track jumps the handle there and dragging moves it.
/// </summary>
public class UiSlider : UiSelectable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;

    public UiSlider(string name = "")
        : base(name)
    {
        Color = UiTheme.Accent;
        Size = new Vector2(360f, 36f);
    }

    public UiValueEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = Sanitize(value);
            Value = this.value;
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = Sanitize(value);
            Value = this.value;
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Value = this.value;
        }
    }

    public float Value
    {
        get => value;
        set => SetValue(value, true);
    }

    /// <summary>Position of the value between the ends, 0..1.</summary>
    public float NormalizedValue
    {
        get
        {
            var (lo, hi) = Range;
            return hi > lo ? (value - lo) / (hi - lo) : 0f;
        }
        set
        {
            var (lo, hi) = Range;
            Value = lo + ((hi - lo) * Math.Clamp(value, 0f, 1f));
        }
    }

    /// <summary>Width of the handle in reference units; the handle's centre travels between the track ends less half of it.</summary>
    public float HandleSize { get; set; } = 30f;

    /// <summary>Where the handle's centre can go, in reference units.</summary>
    public (float Left, float Right) Travel
    {
        get
        {
            var r = Rect;
            var half = MathF.Min(HandleSize * 0.5f, r.Width * 0.5f);
            return (r.X + half, r.Right - half);
        }
    }

    public void SetValueWithoutNotify(float newValue) => SetValue(newValue, false);

    protected internal override bool HandlesDrag => true;

    protected internal override bool WantsImmediateDrag => true;

    protected internal override void OnPointerDown(UiPointerEvent e)
    {
        base.OnPointerDown(e);
        MoveTo(e.Position);
    }

    protected internal override void OnDrag(UiPointerEvent e)
    {
        base.OnDrag(e);
        MoveTo(e.Position);
    }

    private (float Lo, float Hi) Range => minValue <= maxValue ? (minValue, maxValue) : (maxValue, minValue);

    private void MoveTo(Vector2 position)
    {
        var (left, right) = Travel;
        NormalizedValue = right > left ? (position.X - left) / (right - left) : 0f;
    }

    private void SetValue(float newValue, bool notify)
    {
        var (lo, hi) = Range;
        var v = Math.Clamp(Sanitize(newValue), lo, hi);
        if (wholeNumbers)
        {
            // A range holding no whole number keeps the rounded value rather than failing.
            var wholeLo = MathF.Ceiling(lo);
            var wholeHi = MathF.Floor(hi);
            v = wholeLo <= wholeHi ? Math.Clamp(MathF.Round(v), wholeLo, wholeHi) : MathF.Round(v);
        }
        if (v == value)
        {
            return;
        }
        value = v;
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private static float Sanitize(float v) => float.IsFinite(v) ? v : 0f;
}

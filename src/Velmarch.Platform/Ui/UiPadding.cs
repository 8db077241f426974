/*
 * Holds four edge widths, which the shorter constructors fill from one or two values; the per-axis
 * sums are what a layout takes off its inner space.
 */
namespace Velmarch.Platform.Ui;

/// <summary>Space kept free inside an element's edges, in reference units.</summary>
public readonly record struct UiPadding(float Left, float Top, float Right, float Bottom)
{
    public static readonly UiPadding Zero = new(0f, 0f, 0f, 0f);

    public UiPadding(float all)
        : this(all, all, all, all)
    {
    }

    public UiPadding(float horizontal, float vertical)
        : this(horizontal, vertical, horizontal, vertical)
    {
    }

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}

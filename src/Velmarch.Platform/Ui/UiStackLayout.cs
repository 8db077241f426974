namespace Velmarch.Platform.Ui;

/// <summary>Children one after another along one direction, with spacing and padding (base of rows and columns).</summary>
public abstract class UiStackLayout : UiLayoutGroup
{
    private UiChildAlignment mainAlignment;
    private UiChildAlignment crossAlignment;
    private bool stretchChildren;

    protected UiStackLayout(string name)
        : base(name)
    {
    }

    /// <summary>Where the run of children sits along the stacking direction when it is shorter than the container.</summary>
    public UiChildAlignment MainAlignment
    {
        get => mainAlignment;
        set => SetLayoutProperty(ref mainAlignment, value);
    }

    /// <summary>Where each child sits across the stacking direction.</summary>
    public UiChildAlignment CrossAlignment
    {
        get => crossAlignment;
        set => SetLayoutProperty(ref crossAlignment, value);
    }

    /// <summary>Children fill the container across the stacking direction (full-width rows of a list).</summary>
    public bool StretchChildren
    {
        get => stretchChildren;
        set => SetLayoutProperty(ref stretchChildren, value);
    }

    protected abstract bool Horizontal { get; }

    protected override void Arrange(UiRect rect)
    {
        var p = Padding;
        var innerMain = Horizontal ? rect.Width - p.Horizontal : rect.Height - p.Vertical;
        var innerCross = Horizontal ? rect.Height - p.Vertical : rect.Width - p.Horizontal;

        var total = 0f;
        var count = 0;
        for (var i = 0; i < ChildCount; i++)
        {
            var c = GetChild(i);
            if (!TakesPart(c))
            {
                continue;
            }
            var s = MeasureChild(c);
            total += Horizontal ? s.X : s.Y;
            count++;
        }
        if (count > 1)
        {
            total += Spacing * (count - 1);
        }

        var along = (Horizontal ? p.Left : p.Top) + (FitToContent ? 0f : AlignOffset(mainAlignment, innerMain - total));
        for (var i = 0; i < ChildCount; i++)
        {
            var c = GetChild(i);
            if (!TakesPart(c))
            {
                continue;
            }
            var s = c.Size;
            var main = Horizontal ? s.X : s.Y;
            var cross = stretchChildren ? innerCross : Horizontal ? s.Y : s.X;
            var across = (Horizontal ? p.Top : p.Left) + AlignOffset(crossAlignment, innerCross - cross);
            if (Horizontal)
            {
                PlaceChild(c, along, across, main, cross);
            }
            else
            {
                PlaceChild(c, across, along, cross, main);
            }
            along += main + Spacing;
        }

        if (FitToContent)
        {
            if (Horizontal)
            {
                FitWidth(total + p.Horizontal);
            }
            else
            {
                FitHeight(total + p.Vertical);
            }
        }
    }
}

using System.Numerics;

namespace Velmarch.Platform.Ui;

/// <summary>
/// A container that places its active children itself (their anchors and positions are driven;
/// children with <see cref="UiElement.IgnoreLayout"/> are left alone). Arrangement runs only after a
/// child was added, removed, shown, hidden or resized, a setting changed, or the container's size changed.
/// </summary>
public abstract class UiLayoutGroup : UiElement
{
    private UiPadding padding;
    private float spacing = 8f;
    private bool fitToContent;
    private bool layoutDirty = true;
    private bool arranging;
    private Vector2 arrangedFor = new(-1f, -1f);

    protected UiLayoutGroup(string name)
        : base(name)
    {
    }

    public UiPadding Padding
    {
        get => padding;
        set => SetLayoutProperty(ref padding, value);
    }

    public float Spacing
    {
        get => spacing;
        set => SetLayoutProperty(ref spacing, value);
    }

    /// <summary>The container grows or shrinks along its stacking direction to hold its children exactly.</summary>
    public bool FitToContent
    {
        get => fitToContent;
        set => SetLayoutProperty(ref fitToContent, value);
    }

    /// <summary>Places the children now instead of on the next rect query.</summary>
    public void ArrangeNow()
    {
        layoutDirty = true;
        EnsureArranged();
    }

    protected internal override void OnChildLayoutChanged() => layoutDirty = true;

    internal override void EnsureArranged()
    {
        if (arranging)
        {
            return;
        }
        var r = PlacedRect;
        if (!layoutDirty && r.Size == arrangedFor)
        {
            return;
        }
        arranging = true;
        try
        {
            layoutDirty = false;
            Arrange(r);
            arrangedFor = PlacedRect.Size;
        }
        finally
        {
            arranging = false;
        }
    }

    internal override void EnsureOwnSize()
    {
        if (fitToContent)
        {
            EnsureArranged();
        }
    }

    /// <summary>Positions the children inside <paramref name="rect"/>, this container's current rect.</summary>
    protected abstract void Arrange(UiRect rect);

    protected void SetLayoutProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        layoutDirty = true;
    }

    protected static bool TakesPart(UiElement child) => child.ActiveSelf && !child.IgnoreLayout;

    /// <summary>The child's size after it fitted itself to its own content.</summary>
    protected static Vector2 MeasureChild(UiElement child)
    {
        child.EnsureOwnSize();
        return child.Size;
    }

    /// <summary>Puts a child at (x, y) from this container's top-left with the given size.</summary>
    protected static void PlaceChild(UiElement child, float x, float y, float width, float height)
    {
        child.AnchorMin = UiAnchor.TopLeft;
        child.AnchorMax = UiAnchor.TopLeft;
        child.Pivot = UiAnchor.TopLeft;
        child.AnchoredPosition = new Vector2(x, y);
        child.Size = new Vector2(width, height);
    }

    protected static float AlignOffset(UiChildAlignment alignment, float room) => alignment switch
    {
        UiChildAlignment.Center => room * 0.5f,
        UiChildAlignment.End => room,
        _ => 0f,
    };

    /// <summary>Makes this container's height <paramref name="height"/>, whatever its vertical anchors.</summary>
    protected void FitHeight(float height)
    {
        var parentRect = Parent?.PlacedRect ?? DetachedParentRect;
        var span = (AnchorMax.Y - AnchorMin.Y) * parentRect.Height;
        Size = new Vector2(Size.X, height - span);
    }

    /// <summary>Makes this container's width <paramref name="width"/>, whatever its horizontal anchors.</summary>
    protected void FitWidth(float width)
    {
        var parentRect = Parent?.PlacedRect ?? DetachedParentRect;
        var span = (AnchorMax.X - AnchorMin.X) * parentRect.Width;
        Size = new Vector2(width - span, Size.Y);
    }
}

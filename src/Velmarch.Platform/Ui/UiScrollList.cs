using System.Numerics;

namespace Velmarch.Platform.Ui;

/// <summary>
/// A vertical scrolling viewport. <see cref="Content"/> spans the viewport's width (less the
/// scrollbar gutter) and is as tall as it needs; by default it is a column that fits its rows.
/// Wheel, drag on the content and the scrollbar all move <see cref="ScrollOffset"/>, which always
/// stays between 0 (top) and <see cref="MaxScroll"/>.
/// </summary>
public class UiScrollList : UiElement
{
    private float scrollOffset;
    private float scrollbarWidth = 12f;
    private bool showScrollbar = true;
    private bool draggingThumb;

    public UiScrollList(string name = "")
        : this(new UiColumn("Content") { FitToContent = true, StretchChildren = true, Spacing = 6f }, name)
    {
    }

    public UiScrollList(UiElement content, string name = "")
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(content);
        BlocksPointer = true;
        ClipChildren = true;
        Color = Rendering.Color.Clear;
        Content = content;
        AttachContent();
    }

    public UiElement Content { get; private set; }

    /// <summary>The default content as a column, or null when the list was given other content.</summary>
    public UiColumn? ContentColumn => Content as UiColumn;

    /// <summary>Reference units scrolled per wheel step.</summary>
    public float WheelStep { get; set; } = 90f;

    public bool ShowScrollbar
    {
        get => showScrollbar;
        set
        {
            if (showScrollbar != value)
            {
                showScrollbar = value;
                AttachContent();
            }
        }
    }

    public float ScrollbarWidth
    {
        get => scrollbarWidth;
        set
        {
            var v = MathF.Max(0f, value);
            if (scrollbarWidth != v)
            {
                scrollbarWidth = v;
                AttachContent();
            }
        }
    }

    public float ViewportHeight => Rect.Height;

    public float ContentHeight => Content.Rect.Height;

    public float MaxScroll => MathF.Max(0f, ContentHeight - ViewportHeight);

    public bool CanScroll => MaxScroll > 0.5f;

    /// <summary>How far the content is scrolled up, in reference units.</summary>
    public float ScrollOffset
    {
        get => Math.Clamp(scrollOffset, 0f, MaxScroll);
        set
        {
            var v = float.IsFinite(value) ? Math.Clamp(value, 0f, MaxScroll) : 0f;
            if (v == scrollOffset)
            {
                return;
            }
            scrollOffset = v;
            Content.MarkRectDirty();
        }
    }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float NormalizedPosition
    {
        get => MaxScroll > 0f ? ScrollOffset / MaxScroll : 0f;
        set => ScrollOffset = Math.Clamp(value, 0f, 1f) * MaxScroll;
    }

    public void ScrollToTop() => ScrollOffset = 0f;

    public void ScrollToBottom() => ScrollOffset = MaxScroll;

    /// <summary>Scrolls just enough for <paramref name="element"/> (inside the content) to be fully visible.</summary>
    public void ScrollIntoView(UiElement element)
    {
        if (element is null || !element.IsInSubtreeOf(Content))
        {
            return;
        }
        var view = Rect;
        var r = element.Rect;
        if (r.Y < view.Y)
        {
            ScrollOffset -= view.Y - r.Y;
        }
        else if (r.Bottom > view.Bottom)
        {
            ScrollOffset += MathF.Min(r.Bottom - view.Bottom, r.Y - view.Y);
        }
    }

    /// <summary>The scrollbar's track along the right edge.</summary>
    public UiRect ScrollbarTrack
    {
        get
        {
            var r = Rect;
            return new UiRect(r.Right - scrollbarWidth, r.Y, scrollbarWidth, r.Height);
        }
    }

    /// <summary>The part of the track standing for the visible part of the content.</summary>
    public UiRect ScrollbarThumb
    {
        get
        {
            var track = ScrollbarTrack;
            var content = ContentHeight;
            if (content <= 0f || track.Height <= 0f)
            {
                return track;
            }
            var h = MathF.Min(track.Height, MathF.Max(MathF.Min(40f, track.Height), track.Height * ViewportHeight / content));
            var y = track.Y + ((track.Height - h) * NormalizedPosition);
            return new UiRect(track.X, y, track.Width, h);
        }
    }

    public bool IsScrollbarVisible => showScrollbar && CanScroll;

    public override bool DrawsAfterChildren => true;

    /// <summary>Puts other content (a grid, say) in place of the current one.</summary>
    public void SetContent(UiElement content)
    {
        ArgumentNullException.ThrowIfNull(content);
        Content.RemoveFromParent();
        Content = content;
        scrollOffset = 0f;
        AttachContent();
    }

    protected internal override bool HandlesPointer => true;

    protected internal override bool HandlesDrag => true;

    protected internal override bool HandlesScroll => true;

    protected internal override bool WantsImmediateDrag => draggingThumb;

    protected internal override UiRect AdjustChildRect(UiElement child, UiRect childRect)
    {
        if (!ReferenceEquals(child, Content))
        {
            return childRect;
        }
        var view = PlacedRect;
        var max = MathF.Max(0f, childRect.Height - view.Height);
        return childRect with { Y = childRect.Y - Math.Clamp(scrollOffset, 0f, max) };
    }

    protected internal override void OnPointerDown(UiPointerEvent e)
    {
        base.OnPointerDown(e);
        draggingThumb = false;
        if (!IsScrollbarVisible || !ScrollbarTrack.Contains(e.Position))
        {
            return;
        }
        var thumb = ScrollbarThumb;
        if (!thumb.Contains(e.Position))
        {
            // A press on the bare track jumps the thumb's centre there.
            var track = ScrollbarTrack;
            var room = track.Height - thumb.Height;
            if (room > 0f)
            {
                NormalizedPosition = (e.Position.Y - track.Y - (thumb.Height * 0.5f)) / room;
            }
        }
        draggingThumb = true;
    }

    protected internal override void OnPointerUp(UiPointerEvent e)
    {
        base.OnPointerUp(e);
        draggingThumb = false;
    }

    protected internal override void OnDrag(UiPointerEvent e)
    {
        base.OnDrag(e);
        if (draggingThumb)
        {
            var track = ScrollbarTrack;
            var room = track.Height - ScrollbarThumb.Height;
            if (room > 0f)
            {
                ScrollOffset += e.Delta.Y * MaxScroll / room;
            }
            return;
        }
        ScrollOffset -= e.Delta.Y;
    }

    protected internal override void OnEndDrag(UiPointerEvent e)
    {
        base.OnEndDrag(e);
        draggingThumb = false;
    }

    protected internal override void OnScroll(UiPointerEvent e)
    {
        base.OnScroll(e);
        ScrollOffset -= e.ScrollDelta * WheelStep;
    }

    private void AttachContent()
    {
        if (!ReferenceEquals(Content.Parent, this))
        {
            AddChild(Content);
        }
        var gutter = showScrollbar ? scrollbarWidth + 4f : 0f;
        Content.AnchorMin = UiAnchor.TopLeft;
        Content.AnchorMax = UiAnchor.TopRight;
        Content.Pivot = UiAnchor.TopLeft;
        Content.AnchoredPosition = Vector2.Zero;
        Content.Size = new Vector2(-gutter, Content.Size.Y);
    }
}

using System.Numerics;
using Velmarch.Platform.Rendering;

namespace Velmarch.Platform.Ui;

/// <summary>
/// A node of the screen-control tree. Placement follows a light rect transform in reference units
/// (y down): anchors are fractions of the parent's rect, the pivot is a fraction of this element's
/// rect, <see cref="AnchoredPosition"/> moves the pivot away from the anchor point and
/// <see cref="Size"/> is added to the span between the anchors (so with equal anchors it is the size).
/// The computed rect is cached and recomputed only after something it depends on changed.
/// Children keep their order: later children draw on top and get pointer events first.
/// Elements hold state and raise events; they never draw.
/// </summary>
public class UiElement
{
    internal static readonly UiRect DetachedParentRect = new(0f, 0f, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);

    private readonly List<UiElement> children = new();
    private UiElement? parent;
    private Vector2 anchorMin = UiAnchor.Center;
    private Vector2 anchorMax = UiAnchor.Center;
    private Vector2 pivot = UiAnchor.Center;
    private Vector2 anchoredPosition;
    private Vector2 size = new(100f, 100f);
    private bool activeSelf = true;
    private bool ignoreLayout;
    private UiRect rect;
    private bool rectDirty = true;
    private UiPointerHandlers? pointer;

    // Only the system's layers (root and overlay) carry these.
    internal UiSystem? ownerSystem;
    internal UiRect layerRect;

    public UiElement(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    public UiElement? Parent => parent;

    public IReadOnlyList<UiElement> Children => children;

    public int ChildCount => children.Count;

    /// <summary>Tint of the element's own drawing; its alpha also fades it.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// The element catches the pointer over its rect: it hides what lies below from events and from
    /// the game world. On a <see cref="UiGroup"/> it instead lets or stops the whole subtree catching.
    /// </summary>
    public bool BlocksPointer { get; set; }

    /// <summary>A child of the root with this flag survives <see cref="UiSystem.ClearForSceneChange"/>.</summary>
    public bool KeepOnSceneChange { get; set; }

    /// <summary>Text shown after the pointer rests on the element for a moment; empty or null for none.</summary>
    public string? Tooltip { get; set; }

    /// <summary>Turn of the element's own drawing about its pivot, in degrees clockwise. Children and hit tests ignore it.</summary>
    public float Rotation { get; set; }

    /// <summary>Children are cut to this element's rect when drawn and hit-tested (scroll viewports).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>Layout containers leave this child where it is.</summary>
    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set
        {
            if (ignoreLayout != value)
            {
                ignoreLayout = value;
                parent?.OnChildLayoutChanged();
            }
        }
    }

    /// <summary>Free slot for the game's own bookkeeping (for example the catalogue index an entry stands for).</summary>
    public object? UserData { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active ancestors.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var e = this; e is not null; e = e.parent)
            {
                if (!e.activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>The system this element is attached to, or null while it is outside any tree.</summary>
    public UiSystem? OwnerSystem
    {
        get
        {
            var e = this;
            while (e.parent is not null)
            {
                e = e.parent;
            }
            return e.ownerSystem;
        }
    }

    /// <summary>Pointer listeners for game code; created on first use.</summary>
    public UiPointerHandlers Pointer => pointer ??= new UiPointerHandlers();

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetLayoutField(ref anchorMin, value, false);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetLayoutField(ref anchorMax, value, false);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => SetLayoutField(ref pivot, value, false);
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => SetLayoutField(ref anchoredPosition, value, false);
    }

    /// <summary>Size with equal anchors; with stretched anchors, what is added to the anchored span.</summary>
    public Vector2 Size
    {
        get => size;
        set => SetLayoutField(ref size, value, true);
    }

    /// <summary>The element's rect in reference units, relative to the top-left of the screen.</summary>
    public UiRect Rect
    {
        get
        {
            EnsureOwnSize();
            EnsureRect();
            return rect;
        }
    }

    // The rect as placed by the parent, without first fitting this element to its own content.
    internal UiRect PlacedRect
    {
        get
        {
            EnsureRect();
            return rect;
        }
    }

    /// <summary>Interactable itself and under interactable groups.</summary>
    public bool IsInteractableInHierarchy
    {
        get
        {
            if (!IsInteractableSelf)
            {
                return false;
            }
            for (var e = parent; e is not null; e = e.parent)
            {
                if (e is UiGroup { Interactable: false })
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Shows or hides the element and its subtree.</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }
        activeSelf = active;
        parent?.OnChildLayoutChanged();
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Sticks the element to one point of the parent: anchor and pivot both at <paramref name="anchor"/>.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 elementSize)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        Size = elementSize;
    }

    /// <summary>Fills the parent, keeping the given distances from its edges.</summary>
    public void Stretch(UiPadding insets)
    {
        AnchorMin = UiAnchor.TopLeft;
        AnchorMax = UiAnchor.BottomRight;
        Pivot = UiAnchor.TopLeft;
        AnchoredPosition = new Vector2(insets.Left, insets.Top);
        Size = new Vector2(-insets.Horizontal, -insets.Vertical);
    }

    public void Stretch() => Stretch(UiPadding.Zero);

    public UiElement GetChild(int index) => children[index];

    /// <summary>Appends <paramref name="child"/> (moving it from any previous parent) and returns it.</summary>
    public T AddChild<T>(T child)
        where T : UiElement
    {
        InsertChild(children.Count, child);
        return child;
    }

    public void InsertChild(int index, UiElement child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.ownerSystem is not null)
        {
            throw new InvalidOperationException("A layer of the screen-control system cannot become a child.");
        }
        for (var e = this; e is not null; e = e.parent)
        {
            if (ReferenceEquals(e, child))
            {
                throw new InvalidOperationException($"\"{child.Name}\" cannot become a child of its own subtree.");
            }
        }
        if (child.parent is not null)
        {
            if (ReferenceEquals(child.parent, this) && children.IndexOf(child) < index)
            {
                index--;
            }
            child.parent.DetachChild(child);
        }
        index = Math.Clamp(index, 0, children.Count);
        children.Insert(index, child);
        child.parent = this;
        child.MarkRectDirty();
        OnChildLayoutChanged();
    }

    public bool RemoveChild(UiElement child)
    {
        if (child is null || !ReferenceEquals(child.parent, this))
        {
            return false;
        }
        DetachChild(child);
        return true;
    }

    public void RemoveFromParent() => parent?.DetachChild(this);

    public void RemoveAllChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--)
        {
            DetachChild(children[i]);
        }
    }

    public int GetSiblingIndex() => parent is null ? 0 : parent.children.IndexOf(this);

    /// <summary>Moves the element among its siblings; the last one draws on top.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            return;
        }
        var list = parent.children;
        var current = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (current == index)
        {
            return;
        }
        list.RemoveAt(current);
        list.Insert(index, this);
        parent.OnChildLayoutChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public UiElement? FindChild(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Depth-first search of the subtree (excluding this element) for the first element named <paramref name="name"/>.</summary>
    public UiElement? FindDescendant(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name)
            {
                return c;
            }
            var found = c.FindDescendant(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>True when <paramref name="ancestor"/> is this element or one of its ancestors.</summary>
    public bool IsInSubtreeOf(UiElement ancestor)
    {
        for (var e = this; e is not null; e = e.parent)
        {
            if (ReferenceEquals(e, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    public override string ToString() => $"{GetType().Name} \"{Name}\"";

    /// <summary>The element answers pointer events; events from its subtree bubble to the nearest such element.</summary>
    protected internal virtual bool HandlesPointer => pointer is { HandlesAny: true };

    protected internal virtual bool HandlesDrag => pointer is { HandlesDrag: true };

    protected internal virtual bool HandlesScroll => pointer is { HandlesScroll: true };

    /// <summary>The element itself is a surface the pointer can land on.</summary>
    protected internal virtual bool CatchesPointer => BlocksPointer;

    /// <summary>Own interactable flag; groups above it are checked by <see cref="IsInteractableInHierarchy"/>.</summary>
    protected internal virtual bool IsInteractableSelf => true;

    /// <summary>Drag starts with the press instead of after the pointer moved a little (slider handles, scrollbars).</summary>
    protected internal virtual bool WantsImmediateDrag => false;

    /// <summary>Drawn a second time after the children (a scrollbar over the list it scrolls).</summary>
    public virtual bool DrawsAfterChildren => false;

    protected internal virtual void OnPointerEnter(UiPointerEvent e) => pointer?.Enter.Invoke(e);

    protected internal virtual void OnPointerExit(UiPointerEvent e) => pointer?.Exit.Invoke(e);

    protected internal virtual void OnPointerDown(UiPointerEvent e) => pointer?.Down.Invoke(e);

    protected internal virtual void OnPointerUp(UiPointerEvent e) => pointer?.Up.Invoke(e);

    protected internal virtual void OnPointerClick(UiPointerEvent e) => pointer?.Click.Invoke(e);

    protected internal virtual void OnBeginDrag(UiPointerEvent e) => pointer?.BeginDrag.Invoke(e);

    protected internal virtual void OnDrag(UiPointerEvent e) => pointer?.Drag.Invoke(e);

    protected internal virtual void OnEndDrag(UiPointerEvent e) => pointer?.EndDrag.Invoke(e);

    protected internal virtual void OnScroll(UiPointerEvent e) => pointer?.Scroll.Invoke(e);

    /// <summary>Lets a parent move a child's computed rect (a scroll list shifts its content).</summary>
    protected internal virtual UiRect AdjustChildRect(UiElement child, UiRect childRect) => childRect;

    /// <summary>A child was added, removed, shown, hidden or resized.</summary>
    protected internal virtual void OnChildLayoutChanged()
    {
    }

    /// <summary>Brings positions that depend on the children (layout containers) up to date.</summary>
    internal virtual void EnsureArranged()
    {
    }

    /// <summary>Brings this element's own size up to date when it follows its content.</summary>
    internal virtual void EnsureOwnSize()
    {
    }

    internal void SetLayerRect(UiRect value)
    {
        if (layerRect == value)
        {
            return;
        }
        layerRect = value;
        MarkRectDirty();
        OnChildLayoutChanged();
    }

    internal void MarkRectDirty()
    {
        // A dirty element always has dirty descendants, so the walk can stop here.
        if (rectDirty)
        {
            return;
        }
        rectDirty = true;
        foreach (var c in children)
        {
            c.MarkRectDirty();
        }
    }

    private void SetLayoutField(ref Vector2 field, Vector2 value, bool sizeChange)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        MarkRectDirty();
        if (sizeChange)
        {
            parent?.OnChildLayoutChanged();
        }
    }

    private void DetachChild(UiElement child)
    {
        children.Remove(child);
        child.parent = null;
        child.MarkRectDirty();
        OnChildLayoutChanged();
    }

    /// <summary>Computes the rect from the parent's without running this element's own layout.</summary>
    internal void EnsureRect()
    {
        parent?.EnsureArranged();
        if (!rectDirty)
        {
            return;
        }
        if (ownerSystem is not null)
        {
            rect = layerRect;
            rectDirty = false;
            return;
        }
        var p = parent is not null ? parent.Rect : DetachedParentRect;
        var minX = p.X + (anchorMin.X * p.Width);
        var maxX = p.X + (anchorMax.X * p.Width);
        var minY = p.Y + (anchorMin.Y * p.Height);
        var maxY = p.Y + (anchorMax.Y * p.Height);
        var width = MathF.Max(0f, maxX - minX + size.X);
        var height = MathF.Max(0f, maxY - minY + size.Y);
        var pivotX = minX + ((maxX - minX) * pivot.X) + anchoredPosition.X;
        var pivotY = minY + ((maxY - minY) * pivot.Y) + anchoredPosition.Y;
        var computed = new UiRect(pivotX - (width * pivot.X), pivotY - (height * pivot.Y), width, height);
        rect = parent is not null ? parent.AdjustChildRect(this, computed) : computed;
        rectDirty = false;
    }
}

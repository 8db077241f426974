/*
 * Keeps one listener list per kind of pointer event and reports which kinds have listeners. The
 * flags are computed from the counts at each read, so adding or removing a listener shows at once.
 */
namespace Velmarch.Platform.Ui;

/// <summary>Pointer listeners that game code attaches to any element (for example to drag an item out of a slot).</summary>
public sealed class UiPointerHandlers
{
    public UiValueEvent<UiPointerEvent> Enter { get; } = new();

    public UiValueEvent<UiPointerEvent> Exit { get; } = new();

    public UiValueEvent<UiPointerEvent> Down { get; } = new();

    public UiValueEvent<UiPointerEvent> Up { get; } = new();

    public UiValueEvent<UiPointerEvent> Click { get; } = new();

    public UiValueEvent<UiPointerEvent> BeginDrag { get; } = new();

    public UiValueEvent<UiPointerEvent> Drag { get; } = new();

    public UiValueEvent<UiPointerEvent> EndDrag { get; } = new();

    public UiValueEvent<UiPointerEvent> Scroll { get; } = new();

    internal bool HandlesAny =>
        Enter.Count + Exit.Count + Down.Count + Up.Count + Click.Count + BeginDrag.Count + Drag.Count + EndDrag.Count + Scroll.Count > 0;

    /// <summary>
    /// One listener on any of the three is enough, so a lone EndDrag listener also counts as
    /// handling drags.
    /// </summary>
    internal bool HandlesDrag => BeginDrag.Count + Drag.Count + EndDrag.Count > 0;

    internal bool HandlesScroll => Scroll.Count > 0;
}

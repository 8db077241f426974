using System.Numerics;

namespace Velmarch.Platform.Ui;

/// <summary>
/// When the tooltip shows and whose it is: the nearest element from the hit upward that has a tooltip
/// text, once the pointer has rested on it for the delay. A press hides it until the pointer moves to
/// another element; a text that changes while shown is updated in place.
/// </summary>
internal sealed class UiTooltipTracker
{
    private readonly UiSystem system;
    private readonly UiTooltip tooltip;
    private UiElement? source;
    private float hoverTime;
    private bool suppressed;

    internal UiTooltipTracker(UiSystem system, UiTooltip tooltip)
    {
        this.system = system;
        this.tooltip = tooltip;
    }

    internal void Update(UiElement? hit, Vector2 pos, float dt, bool pressing)
    {
        UiElement? found = null;
        for (var e = hit; e is not null; e = e.Parent)
        {
            if (!string.IsNullOrEmpty(e.Tooltip))
            {
                found = e;
                break;
            }
        }
        if (!ReferenceEquals(found, source))
        {
            source = found;
            hoverTime = 0f;
            suppressed = false;
            Hide();
        }
        if (found is null)
        {
            return;
        }
        if (pressing)
        {
            Suppress();
            return;
        }
        if (suppressed)
        {
            return;
        }
        hoverTime += dt;
        if (tooltip.ActiveSelf)
        {
            tooltip.Label.Text = found.Tooltip!;
        }
        else if (hoverTime >= system.TooltipDelay)
        {
            tooltip.ShowAt(found.Tooltip!, pos, system.RootRect, system.TextMeasurer);
        }
    }

    /// <summary>Hides the shown tooltip until the pointer moves to another element.</summary>
    internal void Suppress()
    {
        suppressed = true;
        Hide();
    }

    /// <summary>Hides the tooltip and forgets whose it was.</summary>
    internal void Forget()
    {
        Hide();
        source = null;
    }

    /// <summary>Forgets an element that left this system or went inactive.</summary>
    internal void DropStale()
    {
        if (source is not null && (!ReferenceEquals(source.OwnerSystem, system) || !source.ActiveInHierarchy))
        {
            Forget();
        }
    }

    private void Hide() => tooltip.SetActive(false);
}

using Velmarch.Game.Interaction.Commands;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>
/// A panel button shows what its command's check says: pressable when allowed, greyed out with the
/// reason as its tooltip when not, so the button, its tooltip and the click never disagree.
/// </summary>
public static class CommandButton
{
    /// <param name="allowedTooltip">The button's own tip while the command is allowed (null for none).</param>
    public static void Show(UiButton button, CommandCheck check, string? allowedTooltip)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.Interactable = check.Allowed;
        var tooltip = check.Allowed || check.Reason.Length == 0 ? allowedTooltip : check.Reason;
        if (!ReferenceEquals(button.Tooltip, tooltip))
        {
            button.Tooltip = tooltip;
        }
    }
}

/*
 * Creates the tool buttons in one stretched column and exposes them as fields, without attaching
 * any click handler or keeping any on/off state. Code that uses the buttons wires them and calls
 * ChangeBtnImage to draw a state it tracks itself.
 */
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Build;

/// <summary>The column of general build buttons on the left: the deletion modes, continuous build and the input/output display.</summary>
public sealed class BuildTools
{
    public const float Top = 240f;

    public readonly UiGroup gameButtons1Panel;
    public readonly UiButton deleteBuildingButton;
    public readonly UiButton deleteBuildingsButton;
    public readonly UiButton deleteObjectsButton;
    public readonly UiButton continuousModeBtn;
    public readonly UiButton inputOutputButton;

    public BuildTools(UiElement root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var db = Database.Instance();
        gameButtons1Panel = root.AddChild(new UiGroup("GameButtons1Panel"));
        var column = gameButtons1Panel.AddChild(new UiColumn("Tools") { Spacing = BuildStyle.Gap, StretchChildren = true });
        // The height is 5 * (60 + 12) = 360, one slot per button with a gap counted after the last
        // as well. The 5 must follow the number of Tool calls below.
        column.Place(UiAnchor.TopLeft, new Vector2(BuildStyle.Margin, Top), new Vector2(BuildStyle.ToolSize.X, 5f * (BuildStyle.ToolSize.Y + BuildStyle.Gap)));
        // The order of these calls is the order of the buttons in the column.
        deleteBuildingButton = Tool(column, "DeleteOne", db.GetLocaleText(TextIds.DeleteOneMode), db.GetLocaleText(TextIds.DeleteOneTip));
        deleteBuildingsButton = Tool(column, "DeleteArea", db.GetLocaleText(TextIds.DeleteAreaMode), db.GetLocaleText(TextIds.DeleteAreaTip));
        deleteObjectsButton = Tool(column, "ClearLand", db.GetLocaleText(TextIds.ClearLandMode), db.GetLocaleText(TextIds.ClearLandTip));
        continuousModeBtn = Tool(column, "Continuous", db.GetLocaleText(TextIds.ContinuousMode), db.GetLocaleText(TextIds.ContinuousTip));
        inputOutputButton = Tool(column, "InputsOutputs", db.GetLocaleText(TextIds.InputsOutputs), db.GetLocaleText(TextIds.InputsOutputsTip));
    }

    private static UiButton Tool(UiElement column, string name, string caption, string tooltip) =>
        BuildStyle.Button(column, name, caption, tooltip, BuildStyle.ToolSize);

    /// <summary>A two-state button: on is drawn in the accent, off in the normal colour.</summary>
    public static void ChangeBtnImage(UiButton button, bool state)
    {
        ArgumentNullException.ThrowIfNull(button);
        button.Color = state ? UiTheme.AccentDark : UiTheme.Button;
    }
}

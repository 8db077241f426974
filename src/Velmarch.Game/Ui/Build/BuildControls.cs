using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Build;

/// <summary>
/// The controls of a picked or selected building, at the bottom right: cancel or delete, move and
/// confirm; the two turns above them; and the building's own extra buttons above those.
/// </summary>
public sealed class BuildControls
{
    /// <summary>Icon of the cancel control when it deletes the building.</summary>
    public const string BuildingDeleteIcon = "icon/control/delete";

    /// <summary>Icon of the cancel control when it undoes (creation or a move).</summary>
    public const string BuildingResetIcon = "icon/control/reset";

    private static readonly Platform.Rendering.Color DeleteColor = new(0.62f, 0.2f, 0.18f, 0.96f);

    public readonly UiGroup buildingControlsMain;
    public readonly UiGroup buildingControlsRotate;
    public readonly UiGroup buildingControlsOther;
    public readonly UiButton cancelButton;
    public readonly UiButton moveButton;
    public readonly UiButton confirmButton;
    public readonly UiButton rotateLeftButton;
    public readonly UiButton rotateRightButton;
    public readonly UiButton btnBuildingSettings;
    public readonly UiButton btnBuildingShop;
    public readonly UiButton btnSendItems;
    private string cancelIcon = "";

    public BuildControls(UiElement root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var db = Database.Instance();
        var size = BuildStyle.ControlSize;

        buildingControlsMain = root.AddChild(new UiGroup("BuildingControlsMain"));
        cancelButton = Control(buildingControlsMain, "Cancel", db.GetLocaleText(TextIds.BuildCancel), db.GetLocaleText(TextIds.BuildCancelTip), 2, 0, size);
        moveButton = Control(buildingControlsMain, "Move", db.GetLocaleText(TextIds.BuildMove), db.GetLocaleText(TextIds.BuildMoveTip), 1, 0, size);
        confirmButton = Control(buildingControlsMain, "Confirm", db.GetLocaleText(TextIds.BuildConfirm), db.GetLocaleText(TextIds.BuildConfirmTip), 0, 0, size);
        confirmButton.Color = UiTheme.AccentDark;
        CancelIcon = BuildingResetIcon;

        var turnSize = new Vector2(size.X, 68f);
        var turnY = size.Y + BuildStyle.Gap;
        buildingControlsRotate = root.AddChild(new UiGroup("BuildingControlsRotate"));
        rotateLeftButton = Control(buildingControlsRotate, "RotateLeft", db.GetLocaleText(TextIds.BuildRotateLeft), db.GetLocaleText(TextIds.BuildRotateLeftTip), 1, turnY, turnSize);
        rotateRightButton = Control(buildingControlsRotate, "RotateRight", db.GetLocaleText(TextIds.BuildRotateRight), db.GetLocaleText(TextIds.BuildRotateRightTip), 0, turnY, turnSize);

        var otherSize = new Vector2(size.X, 60f);
        var otherY = turnY + turnSize.Y + BuildStyle.Gap;
        buildingControlsOther = root.AddChild(new UiGroup("BuildingControlsOther"));
        btnBuildingSettings = Control(buildingControlsOther, "Settings", db.GetLocaleText(TextIds.BuildSettings), db.GetLocaleText(TextIds.BuildSettingsTip), 0, otherY, otherSize);
        btnBuildingShop = Control(buildingControlsOther, "Shop", db.GetLocaleText(TextIds.BuildShop), db.GetLocaleText(TextIds.BuildShopTip), 1, otherY, otherSize);
        btnSendItems = Control(buildingControlsOther, "Send", db.GetLocaleText(TextIds.BuildSend), db.GetLocaleText(TextIds.BuildSendTip), 2, otherY, otherSize);

        buildingControlsMain.Hide();
        buildingControlsRotate.Hide();
        buildingControlsOther.Hide();
    }

    /// <summary>
    /// What the cancel control shows: <see cref="BuildingDeleteIcon"/> (it deletes the building) or
    /// <see cref="BuildingResetIcon"/> (it undoes); its caption and tooltip follow.
    /// </summary>
    public string CancelIcon
    {
        get => cancelIcon;
        set
        {
            cancelIcon = value;
            ShowCancelAs(value == BuildingDeleteIcon);
        }
    }

    /// <summary>
    /// The caption of the cancel control. A building still being created is cancelled (and refunded)
    /// by it whatever its icon says, so the caption reads Cancel then.
    /// </summary>
    public void ShowCancelAs(bool delete)
    {
        var db = Database.Instance();
        cancelButton.Text = db.GetLocaleText(delete ? TextIds.BuildDelete : TextIds.BuildCancel);
        cancelButton.Tooltip = db.GetLocaleText(delete ? TextIds.BuildDeleteTip : TextIds.BuildCancelTip);
        cancelButton.Color = delete ? DeleteColor : UiTheme.Button;
    }

    // Slot 0 is the rightmost place of a row; rows stack upwards from the bottom margin.
    private static UiButton Control(UiElement group, string name, string caption, string tooltip, int slot, float up, Vector2 size)
    {
        var button = BuildStyle.Button(group, name, caption, tooltip, size);
        var x = -(BuildStyle.Margin + (slot * (BuildStyle.ControlSize.X + BuildStyle.Gap)));
        button.Place(UiAnchor.BottomRight, new Vector2(x, -(BuildStyle.Margin + up)), size);
        return button;
    }
}

/*
 * Connects the game panel's building events to the panels and commands that answer them, and adds
 * the button that opens the recipe browser. Start subscribes to three events; OnSettings and
 * OnShop open a panel for the building, while OnSend acts at once without one. The game panel has
 * already locked the camera when a panel is requested, so a handler that ends with nothing open
 * has to release it.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Interaction.Commands;
using Velmarch.Game.Interaction.Commands.Purchases;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>The game panel's building buttons, and the recipe browser's button beside the research button.</summary>
public sealed class BuildingPanelHooks : Component
{
    private UIGamePanel? gamePanel;

    public UiButton? recipesButton;

    public override void Start()
    {
        gamePanel = UIGamePanel.Instance();
        if (gamePanel is null)
        {
            // Without a game panel no event is bound and recipesButton stays null, which is why
            // OnDestroy tolerates null.
            return;
        }
        // The local copy gives both lambdas of each pair the same non-null panel, so the handler
        // is removed from the very object it was added to.
        var panel = gamePanel;
        Bind(() => panel.BuildingSettingsRequested += OnSettings, () => panel.BuildingSettingsRequested -= OnSettings);
        Bind(() => panel.BuildingShopRequested += OnShop, () => panel.BuildingShopRequested -= OnShop);
        Bind(() => panel.SendItemsRequested += OnSend, () => panel.SendItemsRequested -= OnSend);
        var db = Database.Instance();
        recipesButton = PanelStyle.Button(gamePanel.gameButtons0Panel, "Recipes", db.GetLocaleText(TextIds.RecipeBrowserTitle), UiAnchor.TopLeft, new Vector2(236f, 152f), new Vector2(200f, 64f));
        recipesButton.Tooltip = db.GetLocaleText(TextIds.RecipeBrowserTip);
        recipesButton.OnClick.Add(() => UIRecipeList.Instance()?.OpenCloseRecipePanel(true));
    }

    public override void OnDestroy() => recipesButton?.RemoveFromParent();

    private void OnSettings(BuildingMain building, BuildingButtons kind)
    {
        var panel = UIBuildingInfoPanel.Instance();
        // Only a building with production has a recipe panel to open; other settings requests fall
        // through to the camera release.
        if (kind == BuildingButtons.Settings && panel is not null && building.buildingProduction is not null)
        {
            panel.OpenBuildingInfoPanel(building);
            return;
        }
        var rocketPanel = UICargoRocketPanel.Instance();
        if (kind == BuildingButtons.Rocket && rocketPanel is not null)
        {
            rocketPanel.Open(building);
            // Open may leave the panel closed, so success is read from IsOpen; if it did not open,
            // control runs on to the release below.
            if (rocketPanel.IsOpen)
            {
                return;
            }
        }
        // Nothing opened here: the camera the game panel locked for the panel goes free again.
        gamePanel?.CameraLock(false, false);
    }

    private void OnShop(BuildingMain building)
    {
        var panel = UIBuyerInfoPanel.Instance();
        panel?.OpenBuyerInfoPanel(building);
        // The pattern matches both a missing panel and one that stayed closed.
        if (panel is not { IsOpen: true })
        {
            gamePanel?.CameraLock(false, false);
        }
    }

    private static void OnSend(BuildingMain building, BuildingButtons kind)
    {
        if (kind == BuildingButtons.Shop)
        {
            // The pop-up needs a refusal that carries a reason; a sale that goes through, or a
            // refusal with empty text, shows nothing.
            if (building.GetComponent<Buyer>() is { } buyer
                && CommandHistory.Current.Run(new SellNowCommand(buyer)) is { Allowed: false, Reason.Length: > 0 } refused)
            {
                // The building's own button has no panel to show why: the reason comes as a pop-up.
                UIMessageBox.Instance()?.PopUpText(refused.Reason, Platform.Rendering.Color.Red);
            }
        }
        else if (kind == BuildingButtons.Rocket && building.GetComponent<CargoRocketPlatform>() is { } platform)
        {
            RocketSend.Send(platform);
        }
    }
}

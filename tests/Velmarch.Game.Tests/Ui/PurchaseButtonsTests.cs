/*
 * Holds the buttons that buy, sell or choose to the verdict of the command behind them. For each
 * named action, Prepare builds a world in which it is allowed or refused, opens the view with its
 * button, and hands back that button, the command's check and a probe for the effect. The theory
 * compares the button's state and tooltip with the check, clicks once and asks the probe whether
 * the effect occurred. The check is taken before the click, and the probe runs after it.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Interaction.Commands;
using Velmarch.Game.Interaction.Commands.Purchases;
using Velmarch.Game.Tests.World;
using Velmarch.Game.Ui.BuildingInfo;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.World;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Tests.Ui;

/// <summary>Every purchase and trade button is pressable exactly when its command's check allows, says why not, and a click does what the check said.</summary>
public sealed class PurchaseButtonsTests
{
    /// <summary>
    /// Spawn takes these in pairs, Production with Furnace and Buyers with ItemBuyer, while
    /// IronSmelting is a recipe id. They are fixed positions, so reordering the catalogue breaks
    /// these tests.
    /// </summary>
    private const int Production = 2;
    private const int Furnace = 2;
    private const int Buyers = 5;
    private const int ItemBuyer = 0;
    private const int IronSmelting = 12;

    [Theory]
    [InlineData("parcel", true)]
    [InlineData("parcel", false)]
    [InlineData("research", true)]
    [InlineData("research", false)]
    [InlineData("research prerequisites", false)]
    [InlineData("sell now", true)]
    [InlineData("sell now", false)]
    [InlineData("recipe", true)]
    [InlineData("recipe", false)]
    public void TheButtonItsTooltipAndTheClickAgreeWithTheCheck(string action, bool allowed)
    {
        using var world = new WorldGame(beforeStart: runtime =>
        {
            BuildingsSetup.Install(runtime);
            BuildingPanels.Install(runtime);
            ProgressionPanels.Install(runtime);
        });
        var (button, check, happened) = Prepare(world, action, allowed);

        Assert.Equal(allowed, check.Allowed);
        // A hidden button counts as not pressable, because a missing prerequisite hides the
        // research buy button instead of greying it out.
        Assert.Equal(check.Allowed, button.Interactable && button.ActiveInHierarchy);
        if (!check.Allowed)
        {
            Assert.NotEqual("", check.Reason);
            Assert.Equal(check.Reason, button.Tooltip);
        }
        // Clicked even when the check refuses, to prove that a disabled or hidden button has no
        // effect.
        button.Click();
        world.Runtime.Frame(0f);
        Assert.Equal(check.Allowed, happened());
    }

    private static (UiButton Button, CommandCheck Check, Func<bool> Happened) Prepare(WorldGame world, string action, bool allowed)
    {
        var db = world.Game.Db;
        var global = world.Game.Global;
        var owned = MapGenerator.CellPosition(0, 4, 4, world.Generator.sizeMaps[0], world.Generator.parcelSize);
        // FindIndex gives -1 for an unknown name, so a renamed research fails as soon as the id is
        // used as an index.
        int Research(string name) => db.researches.FindIndex(r => db.GetLocaleText(r.nameId) == name);
        switch (action)
        {
            case "parcel":
            {
                var marker = world.Generator.maps[0][2, 3]!.GetComponent<BuyParcel>()!;
                // The exact price is enough to buy, and 5 less is refused.
                global.currentMoney = allowed ? marker.currentPrice : marker.currentPrice - 5f;
                marker.BuyParcelButton();
                return (world.Game.Box.yesButton, new BuyParcelCommand(marker).Check(), () => world.Generator.sectorMaps[0][2, 3] == MapGenerator.Owned);
            }
            case "research":
            case "research prerequisites":
            {
                // Basic assembly needs Smelting, which is still locked here, so the second case is
                // refused for its prerequisite.
                var id = Research(action == "research" ? "Smelting" : "Basic assembly");
                global.currentMoney = allowed ? 1e6f : 10f;
                var panel = UIResearchPanel.Instance()!;
                panel.OpenResearchPanel();
                panel.OpenResearchDetailPanel(id);
                if (action != "research")
                {
                    Assert.Equal("Research first: Smelting", panel.prerequisitesMissingText.Text);
                }
                return (panel.BuyButton, new BuyResearchCommand(id).Check(), () => db.researches[id].isUnlocked);
            }
            case "sell now":
            {
                db.UnlockAllResearchDatabase();
                var buyer = BuildingPlacement.Spawn(Buyers, ItemBuyer, owned, 0f)!.GetComponent<Buyer>()!;
                world.Runtime.Frame(0f);
                var panel = UIBuyerInfoPanel.Instance()!;
                panel.OpenBuyerInfoPanel(buyer.buildingMain ?? buyer.GetComponent<BuildingMain>()!);
                // Takes the first item this type of buyer is offered, so the case does not depend
                // on a fixed item id.
                var item = db.item.FindIndex(i => db.IsItemOffered(i, buyer.typeOfBuyer, false));
                panel.ChooseSellingItem(item);
                Assert.Equal(item, buyer.sellingItemId);
                buyer.buildingStorage!.inputItemList[0].itemAmount = allowed ? 3 : 0;
                // The stock was changed after the panel was opened, and this frame lets the button
                // catch up with it.
                world.Runtime.Frame(0f);
                return (panel.sellNowButton, SellNowCommand.CheckFor(buyer), () => buyer.isWorking);
            }
            // Handles "recipe", and would also catch a mistyped action name.
            default:
            {
                if (allowed)
                {
                    // Smelting is what makes the recipe available, so leaving it locked produces
                    // the refused case. It is set before the recipe list is opened, because the
                    // button is taken from that list.
                    db.researches[Research("Smelting")].isUnlocked = true;
                }
                var furnace = BuildingPlacement.Spawn(Production, Furnace, owned, 0f)!;
                world.Runtime.Frame(0f);
                var info = UIBuildingInfoPanel.Instance()!;
                info.OpenBuildingInfoPanel(furnace);
                info.OpenRecipeListBtn();
                return (info.assemblyObjects[IronSmelting].button!, new ChooseRecipeCommand(furnace, IronSmelting).Check(), () => furnace.pickedRecipeID == IronSmelting);
            }
        }
    }
}

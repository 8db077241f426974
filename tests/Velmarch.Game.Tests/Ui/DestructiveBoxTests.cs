/*
 * Checks the confirmation box on two paths that use it: deleting a building and buying a parcel.
 * In the delete test, pointer presses and releases go through a BuildWorld, and whether the box
 * opens depends on the goods stored in the clicked building. In the parcel test, the money is set
 * around the marker's price before its button is pressed. Both tests read the one box held by the
 * game, and the parcel test closes it between its two cases.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.State;
using Velmarch.Game.Tests.Interaction;
using Velmarch.Game.Tests.World;
using Velmarch.Game.World;
using Velmarch.Platform.Input;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Ui;

public sealed class DestructiveBoxTests
{
    private const int Extraction = 3;
    private const int Miner = 0;
    private const int Selling = 5;
    private const int ItemBuyer = 0;

    [Fact]
    public void AClickInDeleteModeAsksOnlyForABuildingHoldingGoodsAndEnterThenKeepsIt()
    {
        using var world = new BuildWorld();
        var box = world.Game.Box;
        var empty = world.Place(Extraction, Miner, new Vector3(-6f, 0f, 0f));
        var full = world.Place(Selling, ItemBuyer, new Vector3(4f, 0f, 0f));
        // Goods in one input slot are enough to make the delete ask first; the other building
        // keeps the storage it was placed with.
        full.GetComponent<BuildingStorage>()!.inputItemList[0].itemAmount = 3;
        world.Panel.DeleteBuildingBtn();
        Assert.Equal(Stage.DeleteOne, world.Global.stage);

        world.Pointer(empty.SceneObject.Position, true);
        world.Pointer(empty.SceneObject.Position, false);
        world.Frame();
        Assert.False(empty.IsAlive());
        Assert.False(box.IsMessageBoxOpen);

        world.Pointer(full.SceneObject.Position, true);
        world.Pointer(full.SceneObject.Position, false);
        Assert.True(box.IsMessageBoxOpen);
        Assert.Equal(Velmarch.Platform.Ui.UiTheme.Accent, box.noButton.Color);
        // Enter takes the accented choice, No, so the box closes and the delete is dropped.
        world.Key(Key.Enter);
        world.Frame();
        Assert.False(box.IsMessageBoxOpen);
        Assert.True(full.IsAlive());

        world.Pointer(full.SceneObject.Position, true);
        world.Pointer(full.SceneObject.Position, false);
        box.yesButton.Click();
        world.Frame();
        Assert.False(full.IsAlive());
    }

    [Fact]
    public void TheParcelBoxShowsBuyDisabledWithTheMissingAmountWhenTheMoneyIsShort()
    {
        using var world = new WorldGame();
        var markers = new List<BuyParcel>();
        world.Runtime.Scenes.FindObjectsOfType(markers);
        var marker = markers[0];
        var box = world.Game.Box;

        // 250 below the price, so the text must name exactly that shortfall; the exact price, set
        // further down, is enough to buy.
        world.Game.Global.currentMoney = marker.currentPrice - 250f;
        marker.BuyParcelButton();
        Assert.True(box.IsMessageBoxOpen);
        Assert.False(box.yesButton.Interactable);
        Assert.EndsWith("You need 250 € more.", box.messageText.Text, StringComparison.Ordinal);
        box.CloseMessageBox();

        world.Game.Global.currentMoney = marker.currentPrice;
        marker.BuyParcelButton();
        Assert.True(box.yesButton.Interactable);
        Assert.DoesNotContain("more.", box.messageText.Text, StringComparison.Ordinal);
    }
}

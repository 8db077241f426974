/*
 * Checks what demolition does to objects, money, the spending list and the message box. A test
 * enters a deletion mode through a Panel button and then either draws a rectangle with DragOver or
 * taps with Pointer. A rectangle that finds something marks it and opens a question, and only the
 * yes button deletes; a tap in single deletion acts without a question. After an answer the
 * rectangle tests run one Frame before they look at which objects are alive.
 */
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction;
using Velmarch.Game.World;
using Velmarch.Game.World.Templates;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.Interaction;

public sealed class RemoverTests
{
    private const int Extraction = 3;
    private const int Miner = 0;
    private const int Electricity = 4;
    private const int Generator = 0;

    /// <summary>
    /// Places one pine per X value on the line Z = 0 and runs a frame before returning. The list
    /// keeps the order of the arguments, so trees[2] is the third X.
    /// </summary>
    private static List<SceneObject> Trees(BuildWorld world, params float[] xs)
    {
        var trees = new List<SceneObject>();
        foreach (var x in xs)
        {
            trees.Add(world.Runtime.Templates.Instantiate(WorldTemplates.TreePine, new Vector3(x, 0f, 0f), Quaternion.Identity));
        }
        world.Frame();
        return trees;
    }

    /// <summary>
    /// The colour is read from the first child, not from the root object. A tree whose first child
    /// has no MeshRenderer makes this throw.
    /// </summary>
    private static Color ModelColor(SceneObject tree) => tree.GetChild(0).GetComponent<MeshRenderer>()!.Color;

    [Fact]
    public void ThreeTreesAtTenWithTwentyFiveMoneyLoseTwoAndTheThirdLooksAsBefore()
    {
        using var world = new BuildWorld();
        // Three trees at 10 cost 30, but 25 pays for only two: 25 - 20 leaves 5, which is less
        // than the price of the third.
        world.Global.gameSettings.treePrice = 10f;
        world.Global.currentMoney = 25f;
        var trees = Trees(world, 2f, 4f, 6f);
        // Read before the selection paints the trees red, so it can show that the surviving tree
        // gets its own colour back.
        var own = ModelColor(trees[2]);

        world.Panel.DeleteObjectsBtn();
        Assert.Equal(Stage.DeleteMore, world.Global.stage);
        Assert.Equal(TypeOfDelete.Trees, world.Remover.typeOfDelete);
        // The drag ends with corners (1, -1) and (7, 1) on X and Z, which takes in the trees at X
        // 2, 4 and 6.
        world.DragOver(new Vector3(1f, 0f, -1f), new Vector3(4f, 0f, 0f), new Vector3(7f, 0f, 1f));
        Assert.True(world.Game.Box.messageBoxWithOutTextPanel.IsShown);
        Assert.All(trees, t => Assert.Equal(Color.Red, ModelColor(t)));
        // The price of the whole clearing is on the confirm button before it is pressed.
        Assert.Equal("Clear for 30 €", world.Game.Box.yesWTPButton.Text);

        world.Game.Box.yesWTPButton.Click();
        world.Frame();

        Assert.False(trees[0].IsAlive());
        Assert.False(trees[1].IsAlive());
        Assert.True(trees[2].IsAlive());
        Assert.Equal(own, ModelColor(trees[2]));
        Assert.Equal(5f, world.Global.currentMoney);
        // The clearing is booked as one entry for the trees really removed, -20, and not as one
        // entry per tree or as the 30 quoted on the button.
        var clearing = Assert.Single(world.Global.moneySpendings);
        Assert.Equal((-20f, world.Game.Db.GetLocaleText(TextIds.LandClearing)), (clearing.money, clearing.txt));
        Assert.Equal(1, world.Game.Box.PopUpCount);
        Assert.Equal(Stage.DeleteMore, world.Global.stage);
    }

    [Fact]
    public void ARectangleOverBuildingsDeletesThemWithTheirFullPrice()
    {
        using var world = new BuildWorld();
        var miner = world.Place(Extraction, Miner, new Vector3(-4f, 0f, 0f));
        var generator = world.Place(Electricity, Generator, new Vector3(2f, 0f, 0f));
        // Lies outside the rectangle, which ends at X 4, and so shows that the deletion is limited
        // to it.
        var far = world.Place(Extraction, Miner, new Vector3(12f, 0f, 0f));
        // Read after the three placements, so the sum checked below holds only what the deletion
        // pays back.
        var money = world.Global.currentMoney;

        world.Panel.DeleteBuildingsBtn();
        world.DragOver(new Vector3(-6f, 0f, -3f), new Vector3(4f, 0f, 3f));
        world.Game.Box.yesWTPButton.Click();
        world.Frame();

        Assert.False(miner.IsAlive());
        Assert.False(generator.IsAlive());
        Assert.True(far.IsAlive());
        var db = world.Game.Db;
        Assert.Equal(money + db.GetBuilding(Extraction, Miner).price + db.GetBuilding(Electricity, Generator).price, world.Global.currentMoney);
        // Buildings get one entry each, named after the building, unlike the single entry for a
        // clearing of trees.
        Assert.Equal(
            [db.GetLocaleText(db.GetBuilding(Extraction, Miner).nameId), db.GetLocaleText(db.GetBuilding(Electricity, Generator).nameId)],
            world.Global.moneySpendings.Select(t => t.txt));
    }

    [Fact]
    public void AnsweringNoLeavesEverythingInPlaceWithItsNormalLook()
    {
        using var world = new BuildWorld();
        var trees = Trees(world, 2f, 4f);
        // ToList reads the colours now. A lazy Select would run only at the final comparison and
        // compare the later colours with themselves.
        var own = trees.Select(ModelColor).ToList();
        var miner = world.Place(Extraction, Miner, new Vector3(-4f, 0f, 0f));
        var money = world.Global.currentMoney;

        world.Panel.DeleteObjectsBtn();
        world.DragOver(new Vector3(1f, 0f, -1f), new Vector3(5f, 0f, 1f));
        world.Game.Box.noWTPButton.Click();
        world.Panel.DeleteObjectsBtn();
        world.Panel.DeleteBuildingsBtn();
        world.DragOver(new Vector3(-6f, 0f, -2f), new Vector3(-2f, 0f, 2f));
        // Proves that the rectangle really caught the miner; otherwise its survival after the
        // refusal would mean nothing.
        Assert.Equal(BuildingColorChanged.Selected, miner.buildingColorChanged);
        world.Game.Box.noWTPButton.Click();
        world.Frame();

        Assert.All(trees, t => Assert.True(t.IsAlive()));
        Assert.Equal(own, trees.Select(ModelColor));
        Assert.True(miner.IsAlive());
        Assert.Equal(BuildingColorChanged.UnSelected, miner.buildingColorChanged);
        Assert.Equal(money, world.Global.currentMoney);
        Assert.Empty(world.Global.moneySpendings);
    }

    [Fact]
    public void ATapInSingleDeletionReachesOnlyTheLayerShown()
    {
        using var world = new BuildWorld();
        // Shares X and Z with the taps below and differs only in height, so the layer shown
        // decides whether a tap reaches it.
        var below = world.Place(Extraction, Miner, new Vector3(-4f, -50f, 0f));
        var money = world.Global.currentMoney;
        world.Panel.DeleteBuildingBtn();

        world.Pointer(new Vector3(-4f, 0f, 0f), true);
        world.Pointer(new Vector3(-4f, 0f, 0f), false);
        Assert.True(below.IsAlive());
        Assert.Equal(money, world.Global.currentMoney);

        // The very same tap is repeated, and the view flag is the only thing that has changed.
        world.Global.isUnderGround = true;
        world.Pointer(new Vector3(-4f, 0f, 0f), true);
        world.Pointer(new Vector3(-4f, 0f, 0f), false);
        Assert.False(below.IsAlive());
        Assert.Equal(money + 500f, world.Global.currentMoney);
        Assert.Equal(Stage.DeleteOne, world.Global.stage);
    }

    /// <summary>
    /// The collider is 1 high and centred at 3.5, so it begins at 3. A square of side 1 has a
    /// diagonal of about 1.41 and stays below it; side 4 gives about 5.66 and reaches it.
    /// </summary>
    [Theory]
    [InlineData(1f, false)]
    [InlineData(4f, true)]
    public void TheRectangleReachesAsHighAsItsDiagonalIsLong(float side, bool found)
    {
        using var world = new BuildWorld();
        // Something of the tree layer whose collider starts 3 units up.
        var high = new SceneObject("High") { Layer = Layers.Of("Tree"), Position = new Vector3(0f, 3.5f, 0f) };
        high.AddComponent<Velmarch.Platform.Physics.BoxCollider>().Size = new Vector3(0.5f, 1f, 0.5f);
        high.AddComponent<ObjectIndetificator>();
        world.Frame();

        world.Panel.DeleteObjectsBtn();
        // The square is centred on the origin, directly under the object, so in both rows only the
        // height can decide.
        var half = side / 2f;
        world.DragOver(new Vector3(-half, 0f, -half), new Vector3(half, 0f, half));

        Assert.Equal(found, world.Remover.selectedObjects.Count == 1);
        // A rectangle that finds nothing must not open the question either.
        Assert.Equal(found, world.Game.Box.messageBoxWithOutTextPanel.IsShown);
    }
}

/*
 * Checks that selecting a placed block recolours its model and that unselecting undoes it, and
 * that loading an item takes its id and position from the call and its model's layer from its
 * height.
 */
using System.Numerics;
using Velmarch.Game.World;
using Velmarch.Game.World.Templates;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Tests.World;

public sealed class ObjectIndetificatorTests
{
    [Fact]
    public void SelectionPaintsTheModelRedAndGivesItsOwnColourBackEvenWhenSelectedTwice()
    {
        using var bare = new BareWorld();
        var block = bare.Runtime.Templates.Instantiate(WorldTemplates.UnderGroundWall, new Vector3(17f, -50f, 3f), Quaternion.Identity);
        var id = block.GetComponent<ObjectIndetificator>()!;
        var model = block.GetChild(0).GetComponent<MeshRenderer>()!;
        var own = model.Color;

        // The second call meets a model that is already red. Were red saved as the colour to
        // restore, the unselect below would leave the block red.
        id.ChangeObjectToSelected();
        id.ChangeObjectToSelected();
        Assert.Equal(Color.Red, model.Color);
        id.ChangeObjectToUnSelected();
        Assert.Equal(own, model.Color);
    }

    [Theory]
    [InlineData(0f, "ModelOnGround")]
    [InlineData(-50f, "ModelOnUnderGround")]
    public void ALoadedItemTakesItsIdPlaceAndTheLayerOfItsHeight(float y, string layer)
    {
        using var bare = new BareWorld();
        var obj = new SceneObject("Item");
        // The layer is checked on child 0, so the item needs a child before OnLoadSetObj runs.
        new SceneObject("Model").SetParent(obj);
        var id = obj.AddComponent<ObjectIndetificator>();

        id.OnLoadSetObj(7, new Vector3(3f, y, 4f));

        Assert.Equal((7, new Vector3(3f, y, 4f)), (id.ID, obj.Position));
        Assert.Equal(Layers.Of(layer), obj.GetChild(0).Layer);
    }
}

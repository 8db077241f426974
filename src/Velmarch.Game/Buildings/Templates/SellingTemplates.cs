/*
 * Registers the three buyer buildings, each described by a MachineLayout with its size, meshes,
 * storage type and inputs. Build passes the layout to MachineTemplates.Build, then gives the
 * resulting building and storage to MachineHookup.Buyer together with the kind of buyer. The mesh
 * properties below supply a body and a detail model for each building, fetched by key from
 * BuildingMeshes.Current. Their fronts face +Z.
 */
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Transport;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// The three buyers: a market stall for items, a garage for robots and a domed space port with a dish,
/// which also burns rocket fuel from a pipe. Input slot 0 is the selling slot.
/// </summary>
internal static class SellingTemplates
{
    public const string ItemBuyer = "building/item-buyer";
    public const string RobotBuyer = "building/robot-buyer";
    public const string SpaceBuyer = "building/space-buyer";

    public static void Register(TemplateRegistry registry)
    {
        // The layout is created inside the lambda, so its meshes are requested when a building is
        // built, not at registration.
        registry.Register(ItemBuyer, static root => Build(root, TypeOfBuyer.Item, new MachineLayout(new Vector3(3f, 3f, 3f), ItemBuyerBody, ItemBuyerDetail, Palette.SellingTint)
        {
            Storage = TypeOfStorage.Buyer,
            ItemInputs = 1,
            InputKind = TypeOfConveyor.InputBuyerItem,
        }));
        registry.Register(RobotBuyer, static root => Build(root, TypeOfBuyer.Robot, new MachineLayout(new Vector3(5f, 3f, 5f), RobotBuyerBody, RobotBuyerDetail, Palette.SellingTint)
        {
            Storage = TypeOfStorage.Buyer,
            ItemInputs = 1,
            InputKind = TypeOfConveyor.InputBuyerRobot,
        }));
        // The only buyer with a fluid input and the only one that switches OnUnderGround off. Its
        // height of 6 leaves room for the mast, which ends at 5.9.
        registry.Register(SpaceBuyer, static root => Build(root, TypeOfBuyer.Space, new MachineLayout(new Vector3(5f, 6f, 5f), SpaceBuyerBody, SpaceBuyerDetail, Palette.SellingTint)
        {
            Storage = TypeOfStorage.Buyer,
            OnUnderGround = false,
            ItemInputs = 1,
            FluidInputs = 1,
            InputKind = TypeOfConveyor.InputBuyerSpace,
        }));
    }

    /// <summary>
    /// The storage comes out of the machine build, so the buyer hookup can only run after it.
    /// </summary>
    private static void Build(SceneObject root, TypeOfBuyer kind, MachineLayout layout)
    {
        var main = MachineTemplates.Build(root, layout, out var storage);
        MachineHookup.Buyer(main, storage, kind);
    }

    private static Mesh ItemBuyerBody => BuildingMeshes.Current.Get("selling/item-buyer", static b =>
    {
        // The front wall stops at z = 0.9 instead of 1.1, leaving space within the 3-tile
        // footprint for the counter and awning.
        Shapes.Block(b, new Vector3(-1.1f, 0f, -1.1f), new Vector3(1.1f, 1.6f, 0.9f), Palette.BodyLight);
        Shapes.Gable(b, -1.2f, 1.2f, -1.2f, 1f, 1.6f, 2.3f, Palette.BodyMid, Palette.BodyLight);
    });

    private static Mesh ItemBuyerDetail => BuildingMeshes.Current.Get("selling/item-buyer-detail", static b =>
    {
        // A striped awning over the counter and a coin sign on the roof.
        for (var i = 0; i < 4; i++)
        {
            // Four stripes of 0.55 cover the wall's full width of 2.2, starting at -1.1, -0.55, 0
            // and 0.55.
            var x = -1.1f + (i * 0.55f);
            var color = i % 2 == 0 ? Palette.Red : Palette.White;
            // The stripe is tilted about its wall edge first and then moved to the wall, so its
            // outer edge drops to about y = 1.2 at z = 1.32. It gets a bottom face because it
            // hangs where it can be seen from below.
            Shapes.With(b, Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(0f, 1.35f, 0.9f), m =>
                Shapes.Block(m, new Vector3(x, 0f, 0f), new Vector3(x + 0.55f, 0.05f, 0.45f), color, bottom: true));
        }
        Shapes.Block(b, new Vector3(-0.9f, 0.6f, 0.9f), new Vector3(0.9f, 0.8f, 1.05f), Palette.Wood);
        // A short capped tube makes the disc. Its lowest point is 2.55 - 0.35 = 2.2, just under
        // the ridge at 2.3, so it does not float.
        Shapes.TubeZ(b, 10, 0.35f, -0.05f, 0.05f, 0f, 2.55f, Palette.Hazard, caps: true);
    });

    private static Mesh RobotBuyerBody => BuildingMeshes.Current.Get("selling/robot-buyer", static b =>
    {
        Shapes.Block(b, new Vector3(-2.1f, 0f, -2.1f), new Vector3(2.1f, 2.2f, 2.1f), Palette.BodyLight);
        Shapes.Gable(b, -2.2f, 2.2f, -2.2f, 2.2f, 2.2f, 2.9f, Palette.BodyMid, Palette.BodyLight);
    });

    private static Mesh RobotBuyerDetail => BuildingMeshes.Current.Get("selling/robot-buyer-detail", static b =>
    {
        // The door stands 0.03 proud of the wall and the slats 0.02 proud of the door, which keeps
        // their front faces from sharing a plane.
        Shapes.Block(b, new Vector3(-1.2f, 0f, 2.1f), new Vector3(1.2f, 1.8f, 2.13f), Palette.DarkSteel);
        for (var i = 0; i < 5; i++)
        {
            // Slats start at 0.3, 0.6, 0.9, 1.2 and 1.5, all below the door's top at 1.8.
            var y = 0.3f + (i * 0.3f);
            Shapes.Block(b, new Vector3(-1.2f, y, 2.13f), new Vector3(1.2f, y + 0.04f, 2.15f), Palette.Steel);
        }
        // A robot head for a sign.
        Shapes.Block(b, new Vector3(-0.4f, 2.9f, -0.35f), new Vector3(0.4f, 3.5f, 0.35f), Palette.Hazard);
        Shapes.Block(b, new Vector3(-0.3f, 3.15f, 0.35f), new Vector3(-0.1f, 3.3f, 0.38f), Palette.Glass);
        Shapes.Block(b, new Vector3(0.1f, 3.15f, 0.35f), new Vector3(0.3f, 3.3f, 0.38f), Palette.Glass);
        Shapes.Prism(b, 4, 0.03f, 0.03f, 3.5f, 3.9f, Vector3.Zero, Palette.Steel);
    });

    private static Mesh SpaceBuyerBody => BuildingMeshes.Current.Get("selling/space-buyer", static b =>
    {
        // Each tier starts with the radius and height where the one below ends, so the lower two
        // need no cap. Only the last is closed, at 3.3, where the mast stands.
        Shapes.Prism(b, 12, 2.1f, 2f, 0f, 1.2f, Vector3.Zero, Palette.BodyLight, cap: false);
        Shapes.Prism(b, 12, 2f, 1.5f, 1.2f, 2.4f, Vector3.Zero, Palette.BodyLight, cap: false);
        Shapes.Prism(b, 12, 1.5f, 0.6f, 2.4f, 3.3f, Vector3.Zero, Palette.BodyMid);
    });

    private static Mesh SpaceBuyerDetail => BuildingMeshes.Current.Get("selling/space-buyer-detail", static b =>
    {
        Shapes.Prism(b, 6, 0.12f, 0.1f, 3.3f, 4.8f, Vector3.Zero, Palette.Steel);
        // The dish: a shallow cone opening upwards, seen from both sides.
        Shapes.Prism(b, 10, 0.15f, 1f, 4.8f, 5.3f, Vector3.Zero, Palette.White, cap: false);
        Shapes.Prism(b, 6, 0.03f, 0.03f, 5.3f, 5.9f, Vector3.Zero, Palette.DarkSteel);
        // The front at 2.15 clears the wall's widest radius of 2.1, so the door stays visible down
        // to the ground.
        Shapes.Block(b, new Vector3(-0.6f, 0f, 1.9f), new Vector3(0.6f, 1.4f, 2.15f), Palette.DarkSteel);
    });
}

using Velmarch.Platform.Scene;

namespace Velmarch.Game.World;

/// <summary>Layer numbers the world's objects are put on, looked up once.</summary>
public static class WorldLayers
{
    public static readonly int Default = Layers.Of("Default");
    public static readonly int Ui = Layers.Of("UI");
    public static readonly int Ground = Layers.Of("Ground");
    public static readonly int UnderGround = Layers.Of("UnderGround");
    public static readonly int Tree = Layers.Of("Tree");
    public static readonly int Wall = Layers.Of("Wall");
    public static readonly int Fluid = Layers.Of("Fluid");
    public static readonly int Ore = Layers.Of("Ore");
    public static readonly int UnderGroundWall = Layers.Of("UnderGroundWall");
    public static readonly int ModelOnGround = Layers.Of("ModelOnGround");
    public static readonly int ModelOnUnderGround = Layers.Of("ModelOnUnderGround");
    public static readonly int MinimapIcon = Layers.Of("MinimapIcon");
    public static readonly int MinimapIconUnderGround = Layers.Of("MinimapIconUnderGround");

    /// <summary>Objects below this height belong to the underground layer.</summary>
    public const float UnderGroundThreshold = -2.5f;

    /// <summary>
    /// A mask of the named layers; names the layer table does not have yet are left out, so a camera still
    /// draws everything else.
    /// </summary>
    public static int MaskOfKnown(ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = Layers.NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }

    /// <summary>The drawing layer of a model standing at height <paramref name="y"/>.</summary>
    public static int ModelLayerAt(float y) => y < UnderGroundThreshold ? ModelOnUnderGround : ModelOnGround;
}

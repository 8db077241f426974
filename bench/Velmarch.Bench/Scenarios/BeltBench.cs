using System.Numerics;
using Velmarch.Game.Transport.Items;
using Velmarch.Platform.Scene;

namespace Velmarch.Bench.Scenarios;

/// <summary>Pieces the belt benchmarks share: path anchors of a bench segment and the renderer's read of the body store.</summary>
internal static class BeltBench
{
    /// <summary>A path anchor on a segment, a little above its floor.</summary>
    public static SceneObject Anchor(SceneObject segment, float z)
    {
        var anchor = new SceneObject("P");
        anchor.SetParent(segment, keepWorldPose: false);
        anchor.LocalPosition = new Vector3(0f, 0.05f, z);
        return anchor;
    }

    /// <summary>
    /// The renderer's pass over the store (every slot: alive, shown, where), keeping in
    /// <paramref name="drawn"/> what it drew, to tell how many bodies moved since the last read.
    /// </summary>
    public static int CountMoved(ItemBodies bodies, ref Vector3[] drawn)
    {
        var slots = bodies.Slots;
        var hidden = bodies.SlotHidden;
        if (drawn.Length < slots.Length)
        {
            drawn = new Vector3[slots.Length];
        }
        var moved = 0;
        for (var s = 0; s < slots.Length; s++)
        {
            if ((slots[s].Version & 1) == 0 || hidden[s])
            {
                continue;
            }
            var p = slots[s].Position;
            if (p != drawn[s])
            {
                drawn[s] = p;
                moved++;
            }
        }
        return moved;
    }
}

using Velmarch.Platform.Scene;

namespace Velmarch.Game.Transport;

/// <summary>
/// The shape of a free segment: which of its three models shows (straight, or a turn to either side)
/// and the path its items follow, chosen from the directions it is linked in; and the shape code a
/// save keeps those directions by.
/// </summary>
/// <remarks>
/// Shape codes: 0 none, 1 ahead only, 2 behind only, 3 behind and fed from the right, 4 behind and fed
/// from the left, 5 ahead and fed from the right, 6 ahead and fed from the left, 7 left only, 8 right
/// only, 9 straight through. Saves hold these numbers, so they never change.
/// </remarks>
public static class ConveyorShape
{
    /// <summary>The shape code of a segment linked in the given directions.</summary>
    public static int Code(bool front, bool back, bool right, bool left)
    {
        if (front)
        {
            return right ? 5 : left ? 6 : back ? 9 : 1;
        }
        if (back)
        {
            return right ? 3 : left ? 4 : 2;
        }
        return right ? 8 : left ? 7 : 0;
    }

    /// <summary>The role and directions a loaded segment takes from its shape code; unknown codes are a lone segment.</summary>
    public static (ConveyorPos Role, bool Front, bool Back, bool Right, bool Left) FromCode(int code) => code switch
    {
        1 => (ConveyorPos.Back, true, false, false, false),
        2 => (ConveyorPos.Front, false, true, false, false),
        3 => (ConveyorPos.Middle, false, true, true, false),
        4 => (ConveyorPos.Middle, false, true, false, true),
        5 => (ConveyorPos.Middle, true, false, true, false),
        6 => (ConveyorPos.Middle, true, false, false, true),
        7 => (ConveyorPos.Back, false, false, false, true),
        8 => (ConveyorPos.Back, false, false, true, false),
        9 => (ConveyorPos.Middle, true, true, false, false),
        _ => (ConveyorPos.One, false, false, false, false),
    };

    /// <summary>Shows the straight or a turn model of a free segment and takes its path; other kinds keep theirs.</summary>
    internal static void Apply(ConveyorSystem segment)
    {
        if (!segment.IsFree)
        {
            return;
        }
        segment.modelI?.SetActive(false);
        segment.modelL1?.SetActive(false);
        segment.modelL2?.SetActive(false);
        if (!segment.front && segment.back)
        {
            // Fed from behind and handing to nothing: a turn model shows which side the feed came round.
            if (segment.right)
            {
                Show(segment, segment.modelL1, 180f, segment.L1Points);
            }
            else if (segment.left)
            {
                Show(segment, segment.modelL2, -180f, segment.L2Points);
            }
            else
            {
                Show(segment, segment.modelI, 0f, segment.IPoints);
            }
        }
        else if (segment.right)
        {
            Show(segment, segment.modelL1, 90f, segment.L1Points);
        }
        else if (segment.left)
        {
            Show(segment, segment.modelL2, -90f, segment.L2Points);
        }
        else
        {
            Show(segment, segment.modelI, 0f, segment.IPoints);
        }
    }

    private static void Show(ConveyorSystem segment, SceneObject? model, float localHeading, SceneObject[] points)
    {
        if (model is not null)
        {
            model.SetActive(true);
            if (!ReferenceEquals(model, segment.modelI))
            {
                model.LocalRotation = Rotations.Yaw(localHeading);
            }
        }
        segment.currentPoints = points;
    }
}

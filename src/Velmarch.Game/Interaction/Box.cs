using System.Numerics;

namespace Velmarch.Game.Interaction;

/// <summary>
/// The rectangle dragged over the ground for area removal, from the press point to the pointer. Its
/// height is the length of its diagonal, measured up from the ground, so a small rectangle only reaches
/// things close to the ground.
/// </summary>
public sealed class Box
{
    public Vector3 baseMin;
    public Vector3 baseMax;

    private Vector3 Diagonal => baseMax - baseMin;

    public Vector3 Center
    {
        get
        {
            var d = Diagonal;
            return new Vector3(baseMin.X + (d.X / 2f), d.Length() / 2f, baseMin.Z + (d.Z / 2f));
        }
    }

    public Vector3 Size
    {
        get
        {
            var d = Diagonal;
            return new Vector3(MathF.Abs(d.X), d.Length(), MathF.Abs(d.Z));
        }
    }

    public Vector3 Extends => Size / 2f;
}

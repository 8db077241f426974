using System.Numerics;
using Velmarch.Platform.Physics;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Transport;

/// <summary>
/// What a segment sees around it: the placed segments a 1-unit ray meets from its own position ahead,
/// behind and to each side, and the headings the linking rules compare.
/// </summary>
/// <remarks>
/// The segment's collider must be the nearest thing such a ray meets from each adjacent tile. Free
/// segments ask with their own collider on; ports and ramp parts, whose building's colliders overlap
/// theirs, take all hits and skip their own.
/// </remarks>
internal sealed class ConveyorNeighbours
{
    private readonly ConveyorSystem owner;
    private BoxCollider? ownCollider;
    private List<RaycastHit>? hitScratch;

    internal ConveyorNeighbours(ConveyorSystem owner) => this.owner = owner;

    private SceneObject Self => owner.SceneObject;

    private BoxCollider? OwnCollider => ownCollider.IsAlive() ? ownCollider : ownCollider = owner.GetComponent<BoxCollider>();

    /// <summary>The placed segment a 1-unit ray from <paramref name="pos"/> meets first, or none.</summary>
    internal ConveyorSystem? Find(Vector3 pos, Vector3 direction, bool disableCollider)
    {
        var own = OwnCollider;
        if (own is not null)
        {
            own.Enabled = !disableCollider;
        }
        ConveyorSystem? found = null;
        if (owner.Physics.Raycast(pos, direction, out var hit, 1f, owner.raycastMask))
        {
            var segment = hit.SceneObject.GetComponent<ConveyorSystem>();
            if (segment.IsAlive() && segment!.isPlaced)
            {
                found = segment;
            }
        }
        if (own is not null)
        {
            own.Enabled = true;
        }
        return found;
    }

    /// <summary>
    /// The query of ports and ramp parts: all hits of a 1-unit ray; with fewer than two there is no
    /// neighbour, else the first hit, or the second when the first is this segment's own object.
    /// </summary>
    internal ConveyorSystem? FindFromPort(Vector3 pos, Vector3 direction)
    {
        hitScratch ??= new List<RaycastHit>(4);
        var count = owner.Physics.RaycastAll(pos, direction, 1f, owner.raycastMask, hitScratch);
        if (count < 2)
        {
            hitScratch.Clear();
            return null;
        }
        var hit = ReferenceEquals(hitScratch[0].SceneObject, Self) ? hitScratch[1] : hitScratch[0];
        hitScratch.Clear();
        var segment = hit.SceneObject.GetComponent<ConveyorSystem>();
        return segment.IsAlive() && segment!.isPlaced ? segment : null;
    }

    internal ConveyorSystem? PortAhead() => FindFromPort(Self.Position, Self.Forward);

    internal ConveyorSystem? PortBehind() => FindFromPort(Self.Position, -Self.Forward);

    internal ConveyorSystem? Ahead() => Find(Self.Position, Self.Forward, false);

    internal ConveyorSystem? Behind() => Find(Self.Position, -Self.Forward, false);

    internal ConveyorSystem? OnRight() => Find(Self.Position, Self.Right, false);

    internal ConveyorSystem? OnLeft() => Find(Self.Position, -Self.Right, false);

    internal float Heading => Headings.Of(Self);

    internal static float HeadingOf(ConveyorSystem neighbour) => Headings.Floored(neighbour.SceneObject);

    internal static bool Opposed(float own, ConveyorSystem neighbour) => Headings.IsOpposed(own, HeadingOf(neighbour));

    /// <summary>Turns the whole building: the segment has no rotation of its own.</summary>
    internal void Turn(float degrees) => Headings.Set(owner.Building, Heading + degrees);

    /// <summary>
    /// End marker of a lone segment: 0 when it is not lone or its free end meets nothing, 1 when what it
    /// meets there faces the other way, else 2. It decides whether a lone segment counts as a chain end.
    /// </summary>
    internal int EndMarker(Vector3 direction)
    {
        if (owner.conveyorPos != ConveyorPos.One)
        {
            return 0;
        }
        if (!owner.Physics.Raycast(Self.Position, direction, out var hit, 1f, owner.raycastMask))
        {
            return 0;
        }
        return Headings.IsOpposed(Heading, Headings.Floored(hit.SceneObject)) ? 1 : 2;
    }
}

using System.Numerics;
using System.Runtime.CompilerServices;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Ticks;
using Velmarch.Game.Transport.Items;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Transport;

/// <summary>
/// Everything a segment's movement step reads and writes, apart from the segment component: its items,
/// its path, speed and kind, and the lane ahead. The segment keeps these in step with its own fields.
/// A lane is made when the segment is first linked to, given items or started, so the lanes of a run
/// of segments lie one after another in memory and a step over thousands of segments streams through
/// small objects instead of visiting each segment's scene objects.
/// </summary>
internal sealed class ConveyorLane
{
    // The first items live in the lane itself; a lane that ever holds more moves them to an array.
    private InlineItems inlineItems;
    private BzItem[]? spilled;
    internal int count;
    internal ConveyorLane? front;
    internal SceneObject[] points = [];
    internal float speed = 1f;
    internal int inputItemId = -1;
    internal TypeOfConveyor kind;
    internal bool isInput;

    /// <summary>The segment was destroyed; a lane behind treats it as no segment.</summary>
    internal bool gone;

    /// <summary>
    /// Moves on whenever anything a lane behind reads of this one may have changed: its items (added,
    /// removed or moved), its kind, admitted item, link ahead or path. See <see cref="Touch"/>.
    /// </summary>
    internal int changes;

    // A step in which nothing could move leaves the lane asleep: until this lane or the one ahead
    // changes, every later step would find the same items held by the same rules, so it is skipped.
    // A new link ahead counts as a change of this lane.
    private bool asleep;
    private int sleptAt;
    private int sleptFrontAt;

    // World positions of the path in use, read again after the segment, its shape or its path changed.
    internal bool pathValid;
    private Vector3 path0;
    private Vector3 path1;
    private Vector3 path2;

    private ConveyorSystem owner = null!;
    private ItemBodies? bodies;

    // The stepper that visits this lane and its place there; -1 while it is not stepped.
    internal ConveyorStepper? stepper;
    internal int slot = -1;

    // Lanes asleep behind this one, waiting for it to change (a short list through nextSleeper), and
    // the lane this one waits for.
    private ConveyorLane? firstSleeper;
    private ConveyorLane? nextSleeper;
    private ConveyorLane? sleepingOn;

    private ConveyorLane()
    {
    }

    /// <summary>
    /// A lane for <paramref name="owner"/>. Lanes are made in blocks, so the lanes of the segments
    /// built one after another lie side by side in memory wherever the segments' own objects are, and
    /// a step reads them as one stretch rather than one scattered object each.
    /// </summary>
    internal static ConveyorLane Make(ConveyorSystem owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var lane = owner.SceneObject.Scene.Runtime.Service<Block>().Take();
        lane.Attach(owner);
        return lane;
    }

    private void Attach(ConveyorSystem segment) => owner = segment;

    /// <summary>Room for the items, the first <see cref="count"/> of it in use.</summary>
    internal Span<BzItem> Items
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => spilled is null ? inlineItems : spilled;
    }

    /// <summary>The bodies of the segment's scene; none while it never met one.</summary>
    internal ItemBodies? Bodies => bodies ?? FindBodies();

    /// <summary>One movement step: spacing, the limit of the segment's end or of the next segment's admission, hand-over.</summary>
    /// <remarks>
    /// The checks that only read the items come first and the body is looked at last, only for an item
    /// that would move or leave: an entry whose body is gone still neither moves nor leaves, as the rule
    /// says, but a waiting item costs no trip to the body store.
    /// </remarks>
    public void MoveItems(object? sender, OnTimeEventArgs e) => Step(e.time);

    /// <summary>
    /// One movement step of <paramref name="seconds"/>; see <see cref="MoveItems"/>. Returns whether the
    /// lane must be visited at the next step: false when it is empty or asleep, so its stepper leaves it
    /// until a change of it or of the lane ahead marks it again.
    /// </summary>
    // Inlined into the stepper's loop, its one caller there, which saves a call a lane. This is the
    // common case with no call inside the item loop, so the values it keeps stay in registers: a lane
    // whose path must be read first, and any item that asks the lane ahead's admission or leaves,
    // continue in StepOn, which does the same checks in the same order with the calls they need.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool Step(float seconds)
    {
        var n = count;
        if (n == 0)
        {
            return false;
        }
        if (asleep && StillAsleep())
        {
            return false;
        }
        // A path already read needs no look at its array; only a new one is checked for its three points.
        if (!pathValid && points.Length < 3)
        {
            return true;
        }
        var slots = bodies is { } known ? known.slots : SlotsOfScene();
        var next = front;
        var ahead = next is not null && next.gone ? null : next;
        // Read once: only the head compares with the newest item ahead, and it comes first.
        var aheadNewest = 0f;
        var aheadHasItems = false;
        if (ahead is not null && ahead.count > 0)
        {
            aheadHasItems = true;
            aheadNewest = ahead.Items[ahead.count - 1].time;
        }
        var advance = seconds * speed;
        if (!pathValid)
        {
            return StepOn(0, n, false, next, ahead, aheadHasItems, aheadNewest, advance, slots);
        }
        var buffer = Items;
        var p0 = path0;
        var p1 = path1;
        var p2 = path2;
        var moved = false;
        for (var i = 0; i < n; i++)
        {
            ref var item = ref buffer[i];
            var t = item.time;
            if (TooClose(buffer, i, t, aheadHasItems, aheadNewest))
            {
                continue;
            }
            if (isInput)
            {
                if (!(t < ConveyorSystem.itemDistanceMax))
                {
                    continue;
                }
            }
            else if (!(t < ConveyorSystem.ClosedEndStop))
            {
                if (ahead is null)
                {
                    continue;
                }
                if (ahead.kind > TypeOfConveyor.Ramp || !(t < ConveyorSystem.HandOverTime))
                {
                    return StepOn(i, n, moved, next, ahead, aheadHasItems, aheadNewest, advance, slots);
                }
            }
            var body = item.itemTransform;
            if (!Alive(slots, body))
            {
                continue;
            }
            moved = true;
            t += advance;
            item.time = t;
            slots[body.Slot].Position = Bezier.Bezier3Point(p0, p1, p2, t);
        }
        return Stepped(moved, next);
    }

    // Spacing: an item waits while it is too close behind the one ahead of it on the lane, and the head
    // near the end while the newest item of the lane ahead has not left it room.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool TooClose(Span<BzItem> buffer, int i, float t, bool aheadHasItems, float aheadNewest) =>
        i > 0
            ? !(buffer[i - 1].time - t > ConveyorSystem.itemDistance)
            : aheadHasItems && t > ConveyorSystem.itemDistanceMax && !(aheadNewest + 1f - t > ConveyorSystem.itemDistance);

    // An entry whose body is gone (or was never shown) neither moves nor leaves.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Alive(InstanceSlot[] slots, ItemBody body) =>
        (uint)body.Slot < (uint)slots.Length && (body.Version & 1) != 0 && slots[body.Slot].Version == body.Version;

    /// <summary>
    /// The rest of <see cref="Step"/> from item <paramref name="from"/>, with what it read before the items:
    /// the path read on first need, the admission of the lane ahead asked, the head handed over.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool StepOn(int from, int n, bool moved, ConveyorLane? next, ConveyorLane? ahead, bool aheadHasItems, float aheadNewest, float advance, InstanceSlot[] slots)
    {
        var buffer = Items;
        for (var i = from; i < n; i++)
        {
            ref var item = ref buffer[i];
            var t = item.time;
            if (TooClose(buffer, i, t, aheadHasItems, aheadNewest))
            {
                continue;
            }

            // Only an item at the closed end's stop or beyond asks the segment ahead: before it, every
            // item moves on whether the next segment would take it or not.
            var handOver = false;
            if (isInput)
            {
                if (!(t < ConveyorSystem.itemDistanceMax))
                {
                    continue;
                }
            }
            else if (!(t < ConveyorSystem.ClosedEndStop))
            {
                if (ahead is null || (ahead.kind > TypeOfConveyor.Ramp && !ahead.Admits(item.itemId)))
                {
                    continue;
                }
                handOver = !(t < ConveyorSystem.HandOverTime);
            }

            var body = item.itemTransform;
            if (!Alive(slots, body))
            {
                continue;
            }
            moved = true;
            if (handOver)
            {
                SendHead(ahead!);
                // The rest moved up one place; the one that followed the head is not moved again now.
                buffer = Items;
                n = count;
                continue;
            }

            t += advance;
            item.time = t;
            if (!pathValid)
            {
                ReadPath(points);
            }
            slots[body.Slot].Position = Bezier.Bezier3Point(path0, path1, path2, t);
        }
        return Stepped(moved, next);
    }

    // A lane that moved something is visited again and wakes the lanes waiting on it; one that moved
    // nothing sleeps until it or the lane ahead changes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Stepped(bool moved, ConveyorLane? next)
    {
        if (moved)
        {
            changes++;
            if (firstSleeper is not null)
            {
                WakeSleepers();
            }
            return true;
        }
        FallAsleep(next);
        return false;
    }

    // Out of the step's line, as are the other rare turns below, so the loop keeps its values in registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool StillAsleep()
    {
        var next = front;
        if (changes == sleptAt && (next is null || next.changes == sleptFrontAt))
        {
            WaitFor(next);
            return true;
        }
        asleep = false;
        return false;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void FallAsleep(ConveyorLane? next)
    {
        asleep = true;
        sleptAt = changes;
        sleptFrontAt = next is null ? 0 : next.changes;
        WaitFor(next);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private InstanceSlot[] SlotsOfScene() => FindBodies()?.slots ?? [];

    /// <summary>Records a change the lane behind (and this lane's own sleep) must notice.</summary>
    internal void Touch() => Changed();

    private void Changed()
    {
        changes++;
        StayDue();
        if (firstSleeper is not null)
        {
            WakeSleepers();
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void WakeSleepers()
    {
        var sleeper = firstSleeper;
        if (sleeper is null)
        {
            return;
        }
        firstSleeper = null;
        while (sleeper is not null)
        {
            var following = sleeper.nextSleeper;
            sleeper.nextSleeper = null;
            sleeper.sleepingOn = null;
            sleeper.StayDue();
            sleeper = following;
        }
    }

    private void StayDue()
    {
        if (slot >= 0)
        {
            stepper!.MarkDue(slot);
        }
    }

    // Asleep: only a change of this lane or of the one ahead wakes it. A lane still listed ahead after
    // waking on its own stays listed; an extra wake only costs one more look at the sleep test.
    private void WaitFor(ConveyorLane? ahead)
    {
        if (ReferenceEquals(sleepingOn, ahead))
        {
            return;
        }
        if (sleepingOn is { } previous)
        {
            previous.Unlist(this);
        }
        if (ahead is null)
        {
            return;
        }
        nextSleeper = ahead.firstSleeper;
        ahead.firstSleeper = this;
        sleepingOn = ahead;
    }

    private void Unlist(ConveyorLane sleeper)
    {
        ConveyorLane? before = null;
        for (var s = firstSleeper; s is not null; s = s.nextSleeper)
        {
            if (ReferenceEquals(s, sleeper))
            {
                if (before is null)
                {
                    firstSleeper = s.nextSleeper;
                }
                else
                {
                    before.nextSleeper = s.nextSleeper;
                }
                s.nextSleeper = null;
                s.sleepingOn = null;
                return;
            }
            before = s;
        }
    }

    /// <summary>Whether this lane's segment, ahead of another, would take an item of this kind.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal bool Admits(int itemId)
    {
        switch (kind)
        {
            case TypeOfConveyor.Conveyor:
            case TypeOfConveyor.Ramp:
            case TypeOfConveyor.InputIgnore:
                return true;
            case TypeOfConveyor.Input:
                return itemId == inputItemId;
            case TypeOfConveyor.InputBuyerItem:
                return itemId == inputItemId || CatalogueItem(itemId) is { typeOfBuyer: TypeOfBuyer.Item };
            case TypeOfConveyor.InputBuyerRobot:
                return itemId == inputItemId || CatalogueItem(itemId) is { typeOfBuyer: TypeOfBuyer.Robot };
            case TypeOfConveyor.InputBuyerSpace:
                return itemId == inputItemId || CatalogueItem(itemId) is { itemForSale: true };
            default:
                return false;
        }
    }

    /// <summary>The head goes to <paramref name="ahead"/> at time 0; the overshoot past 1 is dropped.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal void SendHead(ConveyorLane ahead)
    {
        var head = Items[0];
        RemoveAt(0);
        ahead.Append(new BzItem(head.itemId, head.itemTransform, 0f));
    }

    internal void Append(BzItem item)
    {
        var buffer = Items;
        if (count == buffer.Length)
        {
            var larger = new BzItem[buffer.Length * 2];
            buffer.CopyTo(larger);
            spilled = larger;
            buffer = larger;
        }
        buffer[count++] = item;
        Changed();
    }

    internal void RemoveAt(int index)
    {
        var buffer = Items;
        var last = count - 1;
        // Segments hold a handful of items; a plain shift beats a block copy at that size.
        for (var k = index; k < last; k++)
        {
            buffer[k] = buffer[k + 1];
        }
        count = last;
        Changed();
    }

    /// <summary>Empties the lane; the bodies are left as they are.</summary>
    internal void Clear()
    {
        count = 0;
        Changed();
    }

    /// <summary>Puts every body at its place on the current path.</summary>
    internal void UpdateItemsPos()
    {
        var path = points;
        var store = Bodies;
        if (path.Length < 3 || store is null)
        {
            return;
        }
        ReadPath(path);
        for (var i = 0; i < count; i++)
        {
            ref readonly var item = ref Items[i];
            store.SetPosition(item.itemTransform, Bezier.Bezier3Point(path0, path1, path2, item.time));
        }
    }

    /// <summary>Destroys every body on the lane and empties it.</summary>
    internal void DestroyAll()
    {
        var store = Bodies;
        if (store is not null)
        {
            for (var i = 0; i < count; i++)
            {
                store.Destroy(Items[i].itemTransform);
            }
        }
        Clear();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ReadPath(SceneObject[] path)
    {
        if (pathValid)
        {
            return;
        }
        path0 = path[0].Position;
        path1 = path[1].Position;
        path2 = path[2].Position;
        pathValid = true;
    }

    private ItemBodies? FindBodies() => bodies = ItemBodies.Find(owner.SceneObject.Scene);

    private static Item? CatalogueItem(int itemId)
    {
        var list = Database.Instance().item;
        return itemId >= 0 && itemId < list.Count ? list[itemId] : null;
    }

    // Lanes made ahead, handed out in order; a few unused ones are all a block costs.
    private sealed class Block
    {
        private readonly MadeAhead<ConveyorLane> lanes = new(128, static () => new ConveyorLane());

        public ConveyorLane Take() => lanes.Take();
    }

    [InlineArray(2)]
    private struct InlineItems
    {
        private BzItem first;
    }
}

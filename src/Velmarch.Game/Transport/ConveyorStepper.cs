using System.Numerics;
using System.Runtime.CompilerServices;
using Velmarch.Game.Core.Ticks;
using Velmarch.Platform.Memory;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Transport;

/// <summary>
/// Steps every started segment's lane, in the order the segments started, as one subscriber of the
/// item movement channel. The order and the results are those of one subscriber per lane: a lane added
/// or removed during a step counts from the next step, as with the channel's own copy of its list.
/// Beside the lanes it keeps one bit per lane: a lane that found nothing to move (empty, or asleep
/// until it or the lane ahead changes) is passed over without being visited until such a change marks
/// it again, so a factory of thousands of resting belts costs a scan of a few words, not a visit to
/// each lane: the due lanes are found sixty-four at a time, lowest first, which is the step order.
/// Segments are the only subscribers of that channel, so its order is unchanged by the grouping.
/// </summary>
internal sealed class ConveyorStepper
{
    // Due lanes in a word of 64 up to which the walk hints the fetch of the lanes ahead.
    private const int DenseWord = 32;

    private readonly EventHandler<OnTimeEventArgs> handler;
    private readonly List<(ConveyorLane Lane, TickChannel<OnTimeEventArgs>? Channel)> pending = new();
    private ConveyorLane?[] lanes = new ConveyorLane?[64];
    private ulong[] due = new ulong[1];

    // Set whenever a bit of due is set or cleared other than by the step's own walk, so the walk
    // knows when the word it holds must be read again.
    private bool remarked;

    // Lanes visited so far by the step under way.
    private int visiting;
    private int length;
    private int holes;
    private TickChannel<OnTimeEventArgs>? channel;
    private int channelGeneration;
    private bool stepping;

    public ConveyorStepper() => handler = Step;

    /// <summary>The lanes stepped, in step order (holes of removed lanes are not counted).</summary>
    public int Count => length - holes;

    /// <summary>Lanes visited by the last step.</summary>
    public int LastVisited { get; private set; }

    public static ConveyorStepper Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service<ConveyorStepper>();
    }

    /// <summary>Adds a lane after every lane added so far.</summary>
    public void Add(ConveyorLane lane, TickChannel<OnTimeEventArgs> moveItems)
    {
        ArgumentNullException.ThrowIfNull(lane);
        ArgumentNullException.ThrowIfNull(moveItems);
        DropIfCleared();
        if (stepping)
        {
            pending.Add((lane, moveItems));
            return;
        }
        if (lane.stepper is not null)
        {
            return;
        }
        if (channel is null)
        {
            channel = moveItems;
            channelGeneration = moveItems.Generation;
            moveItems.Subscribe(handler);
        }
        if (length == lanes.Length)
        {
            Array.Resize(ref lanes, lanes.Length * 2);
            Array.Resize(ref due, lanes.Length / 64);
        }
        lanes[length] = lane;
        MarkDue(length);
        lane.stepper = this;
        lane.slot = length;
        length++;
    }

    public void Remove(ConveyorLane lane)
    {
        ArgumentNullException.ThrowIfNull(lane);
        DropIfCleared();
        if (stepping)
        {
            pending.Add((lane, null));
            return;
        }
        if (!ReferenceEquals(lane.stepper, this) || lane.slot < 0)
        {
            return;
        }
        lanes[lane.slot] = null;
        ClearDue(lane.slot);
        lane.slot = -1;
        lane.stepper = null;
        holes++;
        if (Count == 0)
        {
            Array.Clear(lanes, 0, length);
            ClearAllDue();
            length = 0;
            holes = 0;
            channel?.Unsubscribe(handler);
            channel = null;
        }
    }

    /// <summary>The lane in <paramref name="slot"/> must be visited at the next step that reaches it.</summary>
    internal void MarkDue(int slot)
    {
        due[slot >> 6] |= 1UL << slot;
        remarked = true;
    }

    private void ClearDue(int slot)
    {
        due[slot >> 6] &= ~(1UL << slot);
        remarked = true;
    }

    private void ClearAllDue()
    {
        Array.Clear(due);
        remarked = true;
    }

    private void Step(object? sender, OnTimeEventArgs e)
    {
        stepping = true;
        visiting = 0;
        try
        {
            StepDue(e.time);
        }
        finally
        {
            stepping = false;
            LastVisited = visiting;
            ApplyPending();
            if (holes > 0 && holes >= length / 4)
            {
                Compact();
            }
        }
    }

    // Apart from the step's try block, whose locals live on the stack: here they stay in registers.
    // The walk keeps little across a lane's step: the bits held, the word they came from, the lanes.
    [MethodImpl(MethodImplOptions.NoInlining | MethodImplOptions.AggressiveOptimization)]
    private void StepDue(float seconds)
    {
        // A lane marked during this step is visited when the step reaches it, as a lane subscribed
        // on its own would look at the change when its turn came: after a lane that marked any, the
        // word is read again, keeping only the bits past that lane. Otherwise the next lane is found
        // from the bits already held, so finding it need not wait for the lane before to finish,
        // and the lanes' reads overlap. Neither array is replaced during a step: lanes added
        // meanwhile wait in the pending list.
        var marks = due;
        var stepped = lanes;
        remarked = false;
        var words = Math.Min((length + 63) >> 6, marks.Length);
        for (var w = 0; w < words; w++)
        {
            ref var word = ref marks[w];
            // The lowest bit held is the lane being stepped; those above it are still to come.
            var bits = word;
            // Where most lanes of a word are due they are read in order, which the processor fetches
            // ahead by itself; the hints below pay only where due lanes lie scattered among resting ones.
            var hint = BitOperations.PopCount(bits) <= DenseWord;
            while (bits != 0)
            {
                word &= ~(bits & (0UL - bits));
                visiting++;
                // Hints for the lanes two and three turns ahead: the farther one itself, the nearer one's
                // lane ahead, which it will read (its own fields have been fetched by now).
                var second = bits & (bits - 1);
                second &= second - 1;
                if (hint && second != 0)
                {
                    CachePrefetch.Lines(stepped[(w << 6) + BitOperations.TrailingZeroCount(second)]!.front, 2);
                    var third = second & (second - 1);
                    if (third != 0)
                    {
                        CachePrefetch.Lines(stepped[(w << 6) + BitOperations.TrailingZeroCount(third)], 3);
                    }
                }
                // A change the lane makes to itself marks it too; the answer says the same then.
                if (stepped[(w << 6) + BitOperations.TrailingZeroCount(bits)]!.Step(seconds))
                {
                    word |= bits & (0UL - bits);
                }
                if (remarked)
                {
                    remarked = false;
                    // This lane's bit and those below it are done (none left after the word's last).
                    bits = word & ~(bits ^ (bits - 1));
                }
                else
                {
                    bits &= bits - 1;
                }
            }
        }
    }

    private void ApplyPending()
    {
        if (pending.Count == 0)
        {
            return;
        }
        for (var i = 0; i < pending.Count; i++)
        {
            var (lane, addTo) = pending[i];
            if (addTo is not null)
            {
                Add(lane, addTo);
            }
            else
            {
                Remove(lane);
            }
        }
        pending.Clear();
    }

    // The game scene's start empties the channels; the lanes of the scene before go with them.
    private void DropIfCleared()
    {
        if (channel is null || channel.Generation == channelGeneration)
        {
            return;
        }
        for (var i = 0; i < length; i++)
        {
            if (lanes[i] is { } lane)
            {
                lane.slot = -1;
                lane.stepper = null;
            }
        }
        Array.Clear(lanes, 0, length);
        ClearAllDue();
        length = 0;
        holes = 0;
        channel = null;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < length; read++)
        {
            if (lanes[read] is not { } lane)
            {
                continue;
            }
            var wasDue = (due[read >> 6] & (1UL << read)) != 0;
            ClearDue(read);
            lanes[write] = lane;
            if (wasDue)
            {
                MarkDue(write);
            }
            lane.slot = write;
            write++;
        }
        Array.Clear(lanes, write, length - write);
        length = write;
        holes = 0;
    }
}

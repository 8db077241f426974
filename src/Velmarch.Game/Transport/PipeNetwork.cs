using System.Runtime.CompilerServices;
using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Transport;

/// <summary>
/// The flow state of every pipe in a runtime, one slot per pipe in creation order. A tick touches
/// every pipe, so what it reads and writes lives here in small arrays of plain numbers instead of on
/// the scattered pipe objects, and each pipe's neighbour list is cached as slot numbers, rebuilt only
/// when the list changes or the slots of removed pipes are handed out again.
/// </summary>
public sealed class PipeNetwork
{
    // Free pipes have four sides and ports two; a longer list (never built by linking) is walked as is.
    private const int CachedLinks = 4;
    private const sbyte Uncached = -2;
    private const sbyte WalkList = -1;
    private const int NoGiver = -1;
    private const int Sent = -1;
    private const TypeOfPipe Departed = (TypeOfPipe)(-1);

    // The giver is a pipe of another network (one that has left); the reference is kept in foreignGivers.
    private const int ForeignGiver = -2;

    private readonly ColorPalette palette = new();
    private readonly List<int> leaving = [];
    internal Cell[] cells;
    private Pipe?[] owners;
    private Pipe?[] foreignGivers;
    private bool[] isLeaving;
    private int[] freeSlots;
    private int freeCount;
    private int used;

    public PipeNetwork()
        : this(64)
    {
    }

    private PipeNetwork(int capacity)
    {
        cells = new Cell[capacity];
        owners = new Pipe?[capacity];
        foreignGivers = new Pipe?[capacity];
        isLeaving = new bool[capacity];
        freeSlots = [];
    }

    /// <summary>Pipes holding a slot.</summary>
    public int Count => used - freeCount - leaving.Count;

    /// <summary>A standalone network for a pipe that has left its runtime.</summary>
    internal static PipeNetwork Detached() => new(1);

    internal int Add(Pipe owner)
    {
        int slot;
        if (freeCount > 0)
        {
            slot = freeSlots[--freeCount];
        }
        else
        {
            if (used == cells.Length)
            {
                Grow();
            }
            slot = used++;
        }
        cells[slot] = new Cell { fluidID = -1, giver = NoGiver, color = ColorPalette.White, linkCount = Uncached, placed = true };
        owners[slot] = owner;
        foreignGivers[slot] = null;
        return slot;
    }

    /// <summary>Moves a pipe's state into <paramref name="target"/> and gives up its slot here.</summary>
    internal int MoveTo(int slot, PipeNetwork target)
    {
        var moved = target.Add(owners[slot]!);
        var cell = cells[slot];
        cell.color = target.palette.IndexOf(palette[cell.color]);
        cell.linkCount = Uncached;
        target.cells[moved] = cell;
        target.SetGiver(moved, GetGiver(slot));
        // Until the slot is swept, links cached to it find a pipe of no kind that takes nothing, as
        // a removed neighbour is skipped; and it still names the pipe for those it gave to.
        cells[slot] = new Cell { amount = float.PositiveInfinity, fluidID = -1, giver = NoGiver, kind = Departed };
        isLeaving[slot] = true;
        leaving.Add(slot);
        if (leaving.Count >= Math.Max(64, used / 8))
        {
            Sweep();
        }
        return moved;
    }

    internal void LinksChanged(int slot) => cells[slot].linkCount = Uncached;

    /// <summary>Every cached link list is rebuilt on its next use.</summary>
    internal void InvalidateLinks()
    {
        for (var i = 0; i < used; i++)
        {
            cells[i].linkCount = Uncached;
        }
    }

    internal Pipe? GetGiver(int slot)
    {
        var giver = cells[slot].giver;
        return giver == NoGiver ? null : giver == ForeignGiver ? foreignGivers[slot] : owners[giver];
    }

    internal void SetGiver(int slot, Pipe? giver)
    {
        ref var c = ref cells[slot];
        if (giver is null)
        {
            c.giver = NoGiver;
        }
        else if (ReferenceEquals(giver.network, this))
        {
            c.giver = giver.slot;
        }
        else
        {
            c.giver = ForeignGiver;
            foreignGivers[slot] = giver;
        }
    }

    internal Color GetColor(int slot) => palette[cells[slot].color];

    internal void SetColor(int slot, Color color)
    {
        ref var c = ref cells[slot];
        c.color = palette.IndexOf(color);
    }

    // ---- the flow step -----------------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Tick(int slot)
    {
        var all = cells;
        ref var c = ref all[slot];
        if (!c.placed)
        {
            return;
        }
        if (c.amount > 0f)
        {
            SendFluid(slot);
        }
        else if (c.kind is TypeOfPipe.pipe or TypeOfPipe.ramp)
        {
            // An empty free pipe forgets its fluid.
            if (c.tinted)
            {
                SetDefaults(slot);
            }
            else
            {
                c.fluidID = -1;
                c.color = ColorPalette.White;
                c.amount = 0f;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SendFluid(int slot)
    {
        var all = cells;
        ref var c = ref all[slot];
        var send = MathF.Min(c.amount, Pipe.fluidAmountSend);
        c.amountSend = send;
        if (!(send > 0f) || c.kind is TypeOfPipe.input or TypeOfPipe.inputStorage)
        {
            return;
        }
        // The common case calls nothing until it is done, which keeps it cheap.
        if (c.linkCount < 0)
        {
            SendUncached(slot, send);
            return;
        }
        var stop = SendToPipes(all, ref c, slot, send);
        if (stop != Sent)
        {
            FinishSend(slot, stop);
        }
    }

    private void SendUncached(int slot, float send)
    {
        if (cells[slot].linkCount == Uncached)
        {
            CacheLinks(slot);
        }
        if (cells[slot].linkCount == WalkList)
        {
            SendAlongList(slot);
            return;
        }
        var stop = SendToPipes(cells, ref cells[slot], slot, send);
        if (stop != Sent)
        {
            FinishSend(slot, stop);
        }
    }

    /// <summary>
    /// Serves the cached neighbours while they are free pipes or ramp parts, which never call out, so
    /// this runs on references alone. Stops at the first port (ports may call out to their building),
    /// or at a neighbour whose window must be tinted; returns that link's index, or Sent when done.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int SendToPipes(Cell[] all, ref Cell c, int slot, float send)
    {
        var count = c.linkCount;
        for (var i = 0; i < count; i++)
        {
            var n = c.links[i];
            ref var to = ref all[n];
            if (to.kind is not (TypeOfPipe.pipe or TypeOfPipe.ramp))
            {
                if (to.kind is TypeOfPipe.input or TypeOfPipe.inputStorage)
                {
                    return i;
                }
                continue;
            }
            if (to.amount < Pipe.pipeSize && c.amount > to.amount && c.giver != n && (to.fluidID == -1 || to.fluidID == c.fluidID))
            {
                if (to.hasWindow && !to.tinted)
                {
                    return i;
                }
                c.amount -= send;
                to.fluidID = c.fluidID;
                to.color = c.color;
                to.giver = slot;
                to.amount += Pipe.fluidAmountSend;
            }
        }
        c.giver = NoGiver;
        return Sent;
    }

    /// <summary>The rest of a send from link <paramref name="from"/> on, one neighbour at a time.</summary>
    private void FinishSend(int slot, int from)
    {
        for (var i = from; i < cells[slot].linkCount; i++)
        {
            // Fresh references each time: a building called out to may add pipes and move the array.
            Offer(slot, cells[slot].links[i]);
        }
        cells[slot].giver = NoGiver;
    }

    private void SendAlongList(int slot)
    {
        var list = owners[slot]!.pipes;
        for (var i = 0; i < list.Count; i++)
        {
            var n = list[i];
            if (n is not null && !n.IsDestroyed && ReferenceEquals(n.network, this))
            {
                Offer(slot, n.slot);
            }
        }
        cells[slot].giver = NoGiver;
    }

    /// <summary>The serving rule for one neighbour: who takes a portion from whom.</summary>
    private void Offer(int slot, int n)
    {
        ref var c = ref cells[slot];
        ref var to = ref cells[n];
        switch (to.kind)
        {
            case TypeOfPipe.input:
                if (to.fluidID == c.fluidID && to.amount < Pipe.pipeSize)
                {
                    Give(slot, n, NoGiver);
                }
                break;
            case TypeOfPipe.inputStorage:
                OfferTank(slot, n);
                break;
            case TypeOfPipe.pipe:
            case TypeOfPipe.ramp:
                if (to.amount < Pipe.pipeSize && c.amount > to.amount && c.giver != n && (to.fluidID == -1 || to.fluidID == c.fluidID))
                {
                    Give(slot, n, slot);
                }
                break;
            default:
                break;
        }
    }

    private void OfferTank(int slot, int n)
    {
        var tank = owners[n]!.buildingStorage;
        if (tank is null)
        {
            return;
        }
        if (tank.TankFluidId == -1)
        {
            // An unassigned tank takes the first fluid that reaches it, whatever its port holds.
            tank.SetUpFluidStorage(cells[slot].fluidID);
            Give(slot, n, NoGiver);
        }
        else if (tank.TankFluidId == cells[slot].fluidID && cells[n].amount < Pipe.pipeSize)
        {
            Give(slot, n, NoGiver);
        }
    }

    private void Give(int slot, int n, int giver)
    {
        ref var c = ref cells[slot];
        c.amount -= c.amountSend;
        Receive(n, c.fluidID, c.color);
        cells[n].giver = giver;
    }

    /// <summary>Takes one full portion, also when the giver had less.</summary>
    internal void ReceivedFluid(int slot, int fluidID, Color color, Pipe? giver)
    {
        var index = palette.IndexOf(color);
        SetGiver(slot, giver);
        Receive(slot, fluidID, index);
    }

    private void Receive(int slot, int fluidID, int color)
    {
        ref var c = ref cells[slot];
        c.fluidID = fluidID;
        c.color = color;
        c.amount += Pipe.fluidAmountSend;
        if (c.hasWindow && !c.tinted)
        {
            TintOnArrival(slot);
        }
    }

    private void TintOnArrival(int slot)
    {
        ref var c = ref cells[slot];
        c.tinted = true;
        owners[slot]!.TintWindow(palette[c.color]);
    }

    internal void SetDefaults(int slot)
    {
        ref var c = ref cells[slot];
        c.fluidID = -1;
        c.color = ColorPalette.White;
        c.amount = 0f;
        // An untinted window is white already, so only a tinted one goes back to the renderer.
        if (c.tinted)
        {
            c.tinted = false;
            if (c.hasWindow)
            {
                owners[slot]!.TintWindow(Color.White);
            }
        }
    }

    private void CacheLinks(int slot)
    {
        var list = owners[slot]!.pipes;
        ref var c = ref cells[slot];
        sbyte count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var n = list[i];
            // Removed pipes have moved out of this network, so they drop out here as they do from a send.
            if (n is null || n.IsDestroyed || !ReferenceEquals(n.network, this))
            {
                continue;
            }
            if (count == CachedLinks)
            {
                count = WalkList;
                break;
            }
            c.links[count++] = n.slot;
        }
        c.linkCount = count;
    }

    /// <summary>
    /// Frees the slots of pipes that have left. A pipe that still names one of them as its giver gets
    /// the departed pipe itself instead, so a new pipe in that slot is never taken for the giver, and
    /// every cached link list is rebuilt on its next use, so none points at a new pipe by mistake.
    /// </summary>
    private void Sweep()
    {
        InvalidateLinks();
        for (var i = 0; i < used; i++)
        {
            ref var c = ref cells[i];
            if (c.giver >= 0 && isLeaving[c.giver] && !isLeaving[i])
            {
                foreignGivers[i] = owners[c.giver];
                c.giver = ForeignGiver;
            }
        }
        if (freeCount + leaving.Count > freeSlots.Length)
        {
            Array.Resize(ref freeSlots, Math.Max(16, Math.Max(freeSlots.Length * 2, freeCount + leaving.Count)));
        }
        for (var i = 0; i < leaving.Count; i++)
        {
            var slot = leaving[i];
            isLeaving[slot] = false;
            owners[slot] = null;
            foreignGivers[slot] = null;
            freeSlots[freeCount++] = slot;
        }
        leaving.Clear();
    }

    private void Grow()
    {
        var size = cells.Length * 2;
        Array.Resize(ref cells, size);
        Array.Resize(ref owners, size);
        Array.Resize(ref foreignGivers, size);
        Array.Resize(ref isLeaving, size);
    }

    /// <summary>
    /// What a tick reads of one pipe, neighbours included, in one place. <c>giver</c> is the giver's
    /// slot; <c>color</c> indexes the palette; <c>linkCount</c> says how many <c>links</c> are cached,
    /// or that there are none yet (Uncached) or more than the cache holds (WalkList).
    /// </summary>
    internal struct Cell
    {
        public float amount;
        public float amountSend;
        public int fluidID;
        public int giver;
        public int color;
        public TypeOfPipe kind;
        public Links links;
        public sbyte linkCount;
        public bool placed;
        public bool hasWindow;
        public bool tinted;
    }

    [InlineArray(CachedLinks)]
    internal struct Links
    {
        private int slot;
    }

    /// <summary>
    /// The few fluid colours in use, so a pipe holds a small number and a portion copies it. Colours are
    /// told apart by their bits, so every colour reads back exactly as it was given.
    /// </summary>
    private sealed class ColorPalette
    {
        public const int White = 0;

        private readonly List<Color> colors = [Color.White];
        private readonly Dictionary<(int, int, int, int), int> index = new() { [Key(Color.White)] = White };

        public Color this[int i] => colors[i];

        public int IndexOf(Color color)
        {
            var key = Key(color);
            if (!index.TryGetValue(key, out var i))
            {
                i = colors.Count;
                colors.Add(color);
                index.Add(key, i);
            }
            return i;
        }

        private static (int, int, int, int) Key(Color c) =>
            (BitConverter.SingleToInt32Bits(c.R), BitConverter.SingleToInt32Bits(c.G), BitConverter.SingleToInt32Bits(c.B), BitConverter.SingleToInt32Bits(c.A));
    }
}

using System.Runtime.InteropServices;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Ticks;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Core.State;

/// <summary>
/// What the money overview charts: the balance every few seconds over the last hour of play, and the
/// logged transactions of the last ten minutes summed as income by item and spending by kind. Kept in
/// memory only, so it starts empty in every game scene, a loaded world included.
/// </summary>
public sealed class MoneyHistory : Component
{
    /// <summary>Seconds of play between two balance samples.</summary>
    public const float SampleInterval = 5f;

    /// <summary>Seconds of play the balance samples cover.</summary>
    public const float BalanceWindow = 3600f;

    /// <summary>Seconds of play the income and spending sums cover.</summary>
    public const float FlowWindow = 600f;

    /// <summary>Every sample of a full hour, both ends included, plus the first one of the scene.</summary>
    public const int SampleCapacity = (int)(BalanceWindow / SampleInterval) + 2;

    private static readonly Comparison<Flow> ByAmountDescending = static (a, b) => b.amount.CompareTo(a.amount);

    private readonly Sample[] samples = new Sample[SampleCapacity];
    private readonly Queue<Entry> entries = new();
    private readonly Dictionary<string, Bucket> incomeByText = new(StringComparer.Ordinal);
    private readonly Bucket[] spendingByKind = new Bucket[KindCount];
    private readonly Dictionary<string, Kind> kindByText = new(StringComparer.Ordinal);
    private int kindsForLanguage = -1;
    private int firstSample;
    private int sampleCount;
    private GameGlobal? global;
    private bool tickSubscribed;

    /// <summary>What a transaction was for, told by its text.</summary>
    public enum Kind
    {
        /// <summary>Goods sold: the text is an item's or a fluid's name.</summary>
        Sale = 0,
        Buildings = 1,
        Research = 2,
        Electricity = 3,
        LandClearing = 4,
        Parcels = 5,
        Other = 6,
    }

    public const int KindCount = 7;

    /// <summary>The balance at a moment of play.</summary>
    public readonly record struct Sample(float time, float balance);

    /// <summary>One bar of a chart: the total of a text (income) or a kind (spending) over the window.</summary>
    public readonly record struct Flow(string label, Kind kind, float amount, int count);

    /// <summary>Changes whenever a sample, a transaction or an expiry changed what the charts show.</summary>
    public int Version { get; private set; }

    public int SampleCount => sampleCount;

    /// <summary>Sample <paramref name="index"/>, oldest first.</summary>
    public Sample GetSample(int index)
    {
        if ((uint)index >= (uint)sampleCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        return samples[(firstSample + index) % SampleCapacity];
    }

    /// <summary>Transactions currently inside the ten-minute window.</summary>
    public int TransactionCount => entries.Count;

    /// <summary>Income of the window (sales and other earnings).</summary>
    public float IncomeTotal
    {
        get
        {
            var sum = 0.0;
            foreach (var bucket in incomeByText.Values)
            {
                sum += bucket.sum;
            }
            return (float)sum;
        }
    }

    /// <summary>Spending of the window, refunds of the same kind taken off.</summary>
    public float SpendingTotal
    {
        get
        {
            var sum = 0.0;
            for (var k = 0; k < KindCount; k++)
            {
                sum -= spendingByKind[k].sum;
            }
            return (float)sum;
        }
    }

    public static MoneyHistory? Instance() => GameRuntime.Current.Instances.Get<MoneyHistory>();

    public override void Start()
    {
        global = GameGlobal.Instance();
        if (global is { } g)
        {
            Bind(() => g.TransactionLogged += OnTransactionLogged, () => g.TransactionLogged -= OnTransactionLogged);
        }
    }

    public override void Update()
    {
        // Signed up after every Start of the scene ran, so the game state's own tick handler (time
        // played, the electricity bill) has already run when a sample is taken.
        if (!tickSubscribed)
        {
            this.BindTick(TickChannels.Current.Game, TimeTickSystem_OnTick_Game);
            tickSubscribed = true;
        }
    }

    public void TimeTickSystem_OnTick_Game(object? sender, OnTickEventArgs e)
    {
        if (global is null || global.IsDestroyed)
        {
            return;
        }
        // The history spans an hour; a float is exact enough for its samples at any length of play.
        var now = (float)global.timePlayed;
        Expire(now);
        TakeSample(now, global.currentMoney);
    }

    /// <summary>Adds a balance sample when <paramref name="time"/> reached the next sample step; older than an hour drops out.</summary>
    public void TakeSample(float time, float balance)
    {
        if (sampleCount > 0)
        {
            var last = GetSample(sampleCount - 1);
            if (MathF.Floor(time / SampleInterval) <= MathF.Floor(last.time / SampleInterval))
            {
                return;
            }
        }
        while (sampleCount > 0 && (samples[firstSample].time < time - BalanceWindow || sampleCount == SampleCapacity))
        {
            firstSample = (firstSample + 1) % SampleCapacity;
            sampleCount--;
        }
        samples[(firstSample + sampleCount) % SampleCapacity] = new Sample(time, balance);
        sampleCount++;
        Version++;
    }

    /// <summary>Counts a transaction at <paramref name="time"/> of play.</summary>
    public void Record(float time, float amount, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var kind = KindOf(text);
        var income = IsIncome(kind, amount);
        entries.Enqueue(new Entry(time, amount, text, kind, income));
        Add(text, kind, income, amount, 1);
        Version++;
    }

    /// <summary>Drops the transactions that left the ten-minute window ending at <paramref name="now"/>.</summary>
    public void Expire(float now)
    {
        var changed = false;
        while (entries.Count > 0 && entries.Peek().time <= now - FlowWindow)
        {
            var old = entries.Dequeue();
            Add(old.text, old.kind, old.income, -old.amount, -1);
            changed = true;
        }
        if (changed)
        {
            Version++;
        }
    }

    /// <summary>Income of the window by text, largest first.</summary>
    public void GetIncome(List<Flow> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var (text, bucket) in incomeByText)
        {
            if (bucket.count > 0)
            {
                into.Add(new Flow(text, bucket.kind, (float)bucket.sum, bucket.count));
            }
        }
        into.Sort(ByAmountDescending);
    }

    /// <summary>Net spending of the window by kind, largest first; kinds that refunds cancelled are left out.</summary>
    public void GetSpending(List<Flow> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        for (var k = 0; k < KindCount; k++)
        {
            var bucket = spendingByKind[k];
            var spent = (float)-bucket.sum;
            if (bucket.count > 0 && spent > 0f)
            {
                into.Add(new Flow(string.Empty, (Kind)k, spent, bucket.count));
            }
        }
        into.Sort(ByAmountDescending);
    }

    /// <summary>What a transaction text stands for, from the catalogue's names in the current language.</summary>
    public Kind KindOf(string text)
    {
        var language = Runtime.Settings.GetInt(Database.LocalizationSettingKey, 0);
        if (language != kindsForLanguage)
        {
            BuildKinds();
            kindsForLanguage = language;
        }
        return kindByText.TryGetValue(text, out var kind) ? kind : Kind.Other;
    }

    private static bool IsIncome(Kind kind, float amount) => kind == Kind.Sale || (kind == Kind.Other && amount >= 0f);

    private void OnTransactionLogged(MoneyTransactions transaction)
    {
        if (global is not null)
        {
            Record((float)global.timePlayed, transaction.money, transaction.txt);
        }
    }

    private void Add(string text, Kind kind, bool income, float amount, int count)
    {
        ref var bucket = ref income
            ? ref CollectionsMarshal.GetValueRefOrAddDefault(incomeByText, text, out _)
            : ref spendingByKind[(int)kind];
        bucket.kind = kind;
        bucket.count += count;
        // An empty bucket is exactly zero, whatever rounding the adds and removals left.
        bucket.sum = bucket.count == 0 ? 0.0 : bucket.sum + amount;
    }

    private void BuildKinds()
    {
        kindByText.Clear();
        var db = Database.Instance();
        AddKind(db.GetLocaleText(TextIds.ElectricityBill), Kind.Electricity);
        AddKind(db.GetLocaleText(TextIds.LandClearing), Kind.LandClearing);
        AddKind(db.GetLocaleText(TextIds.ParcelPurchase), Kind.Parcels);
        foreach (var research in db.researches)
        {
            AddKind(db.GetLocaleText(research.nameId), Kind.Research);
        }
        foreach (var category in db.buildingCategories)
        {
            foreach (var building in category.building)
            {
                AddKind(db.GetLocaleText(building.nameId), Kind.Buildings);
            }
        }
        // A line of conveyors, pipes or rails is paid as one transaction under the line's name.
        AddKind(db.GetLocaleText(TextIds.ConveyorLine), Kind.Buildings);
        AddKind(db.GetLocaleText(TextIds.PipeLine), Kind.Buildings);
        AddKind(db.GetLocaleText(TextIds.RailLine), Kind.Buildings);
        foreach (var item in db.item)
        {
            AddKind(db.GetLocaleText(item.nameId), Kind.Sale);
        }
        foreach (var fluid in db.fluid)
        {
            AddKind(db.GetLocaleText(fluid.nameId), Kind.Sale);
        }
    }

    private void AddKind(string text, Kind kind)
    {
        if (text.Length > 0)
        {
            kindByText.TryAdd(text, kind);
        }
    }

    private readonly record struct Entry(float time, float amount, string text, Kind kind, bool income);

    private struct Bucket
    {
        public double sum;
        public int count;
        public Kind kind;
    }
}

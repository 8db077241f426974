using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;

namespace Velmarch.Bench.Scenarios;

/// <summary>
/// Counts the items the buyers sell, per kind, from the money log: a sale is logged under the item's
/// name for its price times the batch. Sales from a set point on are counted apart as well, so the
/// report shows whether every chain still sells at the end of the run.
/// </summary>
internal sealed class FactorySales : IDisposable
{
    private readonly GameGlobal global;
    private readonly Dictionary<string, int> kindByName = new(StringComparer.Ordinal);
    private readonly int[] watched;
    private readonly float[] prices;
    private readonly long[] total;
    private readonly long[] late;
    private readonly Action<MoneyTransactions> handler;
    private bool counting;
    private bool lateStarted;

    public FactorySales(GameGlobal global, Database db, params int[] itemIds)
    {
        this.global = global;
        watched = itemIds;
        prices = new float[itemIds.Length];
        total = new long[itemIds.Length];
        late = new long[itemIds.Length];
        for (var i = 0; i < itemIds.Length; i++)
        {
            var item = db.item[itemIds[i]];
            kindByName[db.GetLocaleText(item.nameId)] = i;
            prices[i] = item.price;
        }
        handler = OnTransaction;
        global.TransactionLogged += handler;
    }

    public int Kinds => watched.Length;

    public int ItemId(int kind) => watched[kind];

    public long Sold(int kind) => total[kind];

    public long SoldLate(int kind) => late[kind];

    public float Earned(int kind) => total[kind] * prices[kind];

    /// <summary>Sales before this call (building and setup) are not counted.</summary>
    public void Start() => counting = true;

    /// <summary>From now on sales also count as late ones.</summary>
    public void StartLate() => lateStarted = true;

    public void Dispose() => global.TransactionLogged -= handler;

    private void OnTransaction(MoneyTransactions transaction)
    {
        if (!counting || transaction.money <= 0f || !kindByName.TryGetValue(transaction.txt, out var kind))
        {
            return;
        }
        var count = (long)MathF.Round(transaction.money / prices[kind]);
        total[kind] += count;
        if (lateStarted)
        {
            late[kind] += count;
        }
    }
}

/*
 * Compares MoneyHistory with a ledger the test keeps itself. The first test plays an hour second
 * by second, logging each amount both in the ledger and through UpdateMoney, then checks the
 * balance samples, the ten-minute sums and the plot of the overview panel against it. The second
 * checks that a transaction's kind is recognised from its displayed text alone, in two languages.
 * Both rely on Game() to install the panels before the start.
 */
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Tests.Support;
using Velmarch.Game.Ui.Money;
using Velmarch.Game.Ui.Research;

namespace Velmarch.Game.Tests.Core;

public sealed class MoneyHistoryTests
{
    private static TestGame Game() => new(beforeStart: ProgressionPanels.Install);

    /// <summary>
    /// One ledger entry, stamped with the played time at which the amount was booked; the expected
    /// samples and sums are worked out from these.
    /// </summary>
    private sealed record Logged(float Time, float Amount, string Text);

    [Fact]
    public void AScriptedHourMatchesTheBalanceSamplesAndTheTenMinuteSums()
    {
        using var game = Game();
        var history = MoneyHistory.Instance()!;
        var db = game.Db;
        var ingot = "Iron ingot";
        var wire = "Copper wire";
        var furnace = "Furnace";
        // Spending is sorted by its text, so the furnace name must be a real building name, or its
        // cost would count as Other.
        Assert.Contains(db.buildingCategories.SelectMany(c => c.building), b => db.GetLocaleText(b.nameId) == furnace);
        var smelting = db.GetLocaleText(db.researches[1].nameId);
        var bill = db.GetLocaleText(TextIds.ElectricityBill);
        var start = game.Global.currentMoney;
        var ledger = new List<Logged>();

        void Log(float amount, string text)
        {
            // The ledger is written from the same clock, amount and text as the booking, so the
            // two can differ only through what MoneyHistory does with them.
            ledger.Add(new Logged((float)game.Global.timePlayed, amount, text));
            game.Global.UpdateMoney(amount, text);
        }

        for (var second = 1; second <= 3600; second++)
        {
            // Time moves first and the bookings follow, so an amount booked at second 300 comes
            // after the sample taken at 300 and first shows in the one at 305.
            game.RunSeconds(1f);
            Assert.Equal(second, game.Global.timePlayed);
            if (second % 7 == 0)
            {
                Log(12.5f, ingot);
            }
            if (second % 60 == 0)
            {
                Log(40f, wire);
            }
            if (second % 300 == 0)
            {
                Log(-500f, furnace);
            }
            switch (second)
            {
                case 1800:
                    Log(-2000f, smelting);
                    break;
                case 3000:
                    Log(-90f, bill);
                    break;
                case 3300:
                    Log(100f, "Gift");
                    break;
                case 3400:
                    Log(-30f, "Fine");
                    break;
                case 3500:
                    // A positive amount under a building's name is a refund: it must lower the
                    // spending on buildings and not appear as income.
                    Log(500f, furnace);
                    break;
                default:
                    break;
            }
        }

        // A sample at the first tick, then every 5 seconds; each holds the balance of what was logged before it.
        var times = new List<float> { 1f };
        for (var t = 5; t <= 3600; t += 5)
        {
            times.Add(t);
        }
        Assert.Equal(times, Enumerable.Range(0, history.SampleCount).Select(i => history.GetSample(i).time));
        for (var i = 0; i < history.SampleCount; i++)
        {
            var sample = history.GetSample(i);
            // Strictly earlier entries, because a booking in the same second follows the sample.
            var expected = start + ledger.Where(l => l.Time < sample.time).Sum(l => l.Amount);
            Assert.Equal(expected, sample.balance, 0.01f);
        }

        // The last ten minutes: after 3000, so the bill logged at 3000 has just left.
        var window = ledger.Where(l => l.Time > 3000f).ToList();
        var income = new List<MoneyHistory.Flow>();
        history.GetIncome(income);
        Assert.Equal(
            [(ingot, 86 * 12.5f), (wire, 400f), ("Gift", 100f)],
            income.Select(f => (f.label, f.amount)));
        Assert.Equal(window.Count(l => l.Text == ingot), income[0].count);
        var spending = new List<MoneyHistory.Flow>();
        history.GetSpending(spending);
        Assert.Equal([(MoneyHistory.Kind.Buildings, 1000f - 500f), (MoneyHistory.Kind.Other, 30f)], spending.Select(f => (f.kind, f.amount)));
        // Refunds reduce spending instead of raising income, yet the net must still equal the
        // plain sum: 1575 - 530 = 1045.
        Assert.Equal(window.Sum(l => l.Amount), history.IncomeTotal - history.SpendingTotal, 0.01f);
        Assert.Equal(window.Count, history.TransactionCount);

        // Ten quiet minutes later the sums are empty and the samples cover the last hour only.
        game.RunSeconds(600f);
        // At 4200 the window starts after 3600, so even the entries booked at exactly 3600 have
        // left it.
        history.GetIncome(income);
        history.GetSpending(spending);
        Assert.Empty(income);
        Assert.Empty(spending);
        Assert.Equal(0f, history.IncomeTotal);
        Assert.Equal(600f, history.GetSample(0).time);
        Assert.Equal(4200f, history.GetSample(history.SampleCount - 1).time);
        // From 600 to 4200 in steps of 5 is 3600 / 5 + 1 = 721 samples, both ends included.
        Assert.Equal(721, history.SampleCount);

        // The overview draws the same numbers: its line ends at the newest sample, inside the value axis.
        var overview = UIMoneyOverview.Instance()!;
        overview.OpenCloseMoneyOverview(true);
        var plot = overview.balancePlot;
        // The plot thins the samples out: MaxSegments segments join at most MaxSegments + 1
        // points, and a line needs at least two.
        Assert.InRange(plot.PlottedCount, 2, BalancePlot.MaxSegments + 1);
        Assert.Equal(history.SampleCount - 1, plot.SampleIndexAt(plot.PlottedCount - 1));
        Assert.Equal(0, plot.SampleIndexAt(0));
        var balances = Enumerable.Range(0, history.SampleCount).Select(i => history.GetSample(i).balance).ToList();
        Assert.True(plot.AxisMin <= balances.Min() && plot.AxisMax >= balances.Max());
        for (var i = 0; i < plot.PlottedCount; i++)
        {
            // Thinning must pick real samples, not averages, so each plotted value is looked up
            // again through its sample index.
            Assert.Equal(history.GetSample(plot.SampleIndexAt(i)).balance, plot.ValueAt(i));
            Assert.InRange(plot.PointAt(i).Y, 0f, 400f);
        }
        Assert.Equal(60f, (plot.TimeTo - plot.TimeFrom) / 60f);
        Assert.Equal("now", plot.XLabel(0));
        // Ticks on the value axis count upwards, so the last one carries the maximum, while time
        // tick 0 is the newest moment.
        Assert.Equal(Velmarch.Game.Ui.MoneyFormat.Format(plot.AxisMax), plot.YLabel(plot.YTickCount - 1));
    }

    /// <summary>
    /// Each row gives a text id and the kind its text must be sorted into.
    /// </summary>
    [Theory]
    [InlineData(406, MoneyHistory.Kind.Sale)]
    [InlineData(440, MoneyHistory.Kind.Sale)]
    [InlineData(507, MoneyHistory.Kind.Buildings)]
    [InlineData(TextIds.ConveyorLine, MoneyHistory.Kind.Buildings)]
    [InlineData(561, MoneyHistory.Kind.Research)]
    [InlineData(TextIds.ElectricityBill, MoneyHistory.Kind.Electricity)]
    [InlineData(TextIds.LandClearing, MoneyHistory.Kind.LandClearing)]
    [InlineData(TextIds.ParcelPurchase, MoneyHistory.Kind.Parcels)]
    public void TransactionTextsAreToldApartInEveryLanguage(int textId, MoneyHistory.Kind kind)
    {
        using var game = Game();
        var history = MoneyHistory.Instance()!;
        Assert.Equal(kind, history.KindOf(game.Db.GetLocaleText(textId)));
        var english = game.Db.GetLocaleText(textId);
        // Switches the language while the game runs; GetLocaleText follows at once, and KindOf
        // must recognise the new text without a new game. The inequality below proves that the
        // switch took effect.
        game.Runtime.Settings.SetInt(Database.LocalizationSettingKey, 1);
        var polish = game.Db.GetLocaleText(textId);
        Assert.NotEqual(english, polish);
        Assert.Equal(kind, history.KindOf(polish));
        Assert.Equal(MoneyHistory.Kind.Other, history.KindOf("Something else"));
    }
}

/*
 * Checks the money overview: its transaction rows, its income and spending bars, and the way it
 * gives way to the research panel. Games start with the progression panels installed, amounts are
 * booked through Global.UpdateMoney, and the displayed texts are read back. An open overview picks
 * up new bookings as game time runs, while a closed one keeps its old rows until it is opened
 * again.
 */
using Velmarch.Game.Tests.Support;
using Velmarch.Game.Ui.Money;
using Velmarch.Game.Ui.Research;
using Velmarch.Platform.Input;

namespace Velmarch.Game.Tests.Ui;

public sealed class MoneyOverviewTests
{
    private static TestGame Game() => new(beforeStart: ProgressionPanels.Install);

    /// <summary>
    /// The overview keeps a fixed set of 30 rows and hides the unused ones, so only active rows
    /// count as shown.
    /// </summary>
    private static string[] Shown(UIMoneyOverview overview) =>
        overview.TransactionItemsList.Where(r => r.parentImage.ActiveSelf).Select(r => r.text.Text).ToArray();

    [Fact]
    public void RowsShowTheLogWithSignsAndColours()
    {
        using var game = Game();
        var overview = UIMoneyOverview.Instance()!;
        // A zero amount is logged too and reads as income: +0 in the income colour.
        game.Global.UpdateMoney(0f, "Nothing");
        game.Global.UpdateMoney(250.5f, "Iron ingot");
        game.Global.UpdateMoney(-1200f, "Furnace");
        overview.OpenCloseMoneyOverview(true);

        Assert.True(overview.ready);
        Assert.Equal(30, overview.TransactionItemsList.Count);
        Assert.Equal(30, overview.content.ChildCount);
        Assert.Equal(["Nothing", "Iron ingot", "Furnace"], Shown(overview));
        var rows = overview.TransactionItemsList;
        Assert.Equal(("+0", TransactionItem.IncomeColor), (rows[0].moneyText.Text, rows[0].parentImage.Color));
        Assert.Equal(("+250.5", TransactionItem.IncomeColor), (rows[1].moneyText.Text, rows[1].parentImage.Color));
        Assert.Equal(("-1200", TransactionItem.SpendingColor), (rows[2].moneyText.Text, rows[2].parentImage.Color));
        Assert.Equal(game.Global.GetDate(), rows[2].dateText.Text);
        // The rows above are compared with the constants, so the actual values are pinned here:
        // green for income and red for spending, both with an alpha of 0.3.
        Assert.Equal(new Velmarch.Platform.Rendering.Color(0f, 1f, 0f, 0.3f), TransactionItem.IncomeColor);
        Assert.Equal(new Velmarch.Platform.Rendering.Color(1f, 0f, 0f, 0.3f), TransactionItem.SpendingColor);
        Assert.False(overview.emptyText.ActiveSelf);
        Assert.Equal(Velmarch.Game.Ui.MoneyFormat.Format(game.Global.currentMoney), overview.balanceText.Text);

        overview.OpenCloseMoneyOverview(false);
        Assert.False(overview.ready);
        Assert.False(overview.IsOpen);
    }

    [Fact]
    public void AnOpenOverviewShowsNewRecordsWithinASecondAndDropsTheOldestWhenFull()
    {
        using var game = Game();
        var overview = UIMoneyOverview.Instance()!;
        overview.OpenCloseMoneyOverview(true);
        Assert.Empty(Shown(overview));
        Assert.True(overview.emptyText.ActiveSelf);

        // Thirty bookings fill the rows exactly, with t1 at the top and t30 at the bottom.
        for (var i = 1; i <= 30; i++)
        {
            game.Global.UpdateMoney(-i, $"t{i}");
        }
        game.RunSeconds(1f);
        Assert.Equal(Enumerable.Range(1, 30).Select(i => $"t{i}"), Shown(overview));

        // The next purchase pushes the oldest out of the top.
        game.Global.UpdateMoney(-31f, "t31");
        game.RunSeconds(1f);
        Assert.Equal(Enumerable.Range(2, 30).Select(i => $"t{i}"), Shown(overview));

        // Closed, it stops reading; opened again, it is current at once.
        overview.OpenCloseMoneyOverview(false);
        game.Global.UpdateMoney(5f, "t32");
        game.RunSeconds(2f);
        // Two seconds have passed since the booking, so a panel that was still reading would
        // already show t32 here.
        Assert.Equal("t31", overview.TransactionItemsList[^1].text.Text);
        overview.OpenCloseMoneyOverview(true);
        game.RunSeconds(0.2f);
        Assert.Equal("t32", overview.TransactionItemsList[^1].text.Text);
        Assert.Equal("+5", overview.TransactionItemsList[^1].moneyText.Text);
    }

    [Fact]
    public void TheBarsShowTheLastTenMinutesOfTheHistory()
    {
        using var game = Game();
        var overview = UIMoneyOverview.Instance()!;
        game.RunSeconds(10f);
        game.Global.UpdateMoney(120f, "Iron ingot");
        game.Global.UpdateMoney(30f, "Copper wire");
        game.Global.UpdateMoney(-2000f, "Smelting");
        game.Global.UpdateMoney(-500f, "Furnace");
        overview.OpenCloseMoneyOverview(true);

        var income = overview.incomeChart;
        Assert.Equal(2, income.RowCount);
        // A bar's share is measured against the largest entry: 120 / 120 = 1 and 30 / 120 = 0.25.
        Assert.Equal(("Iron ingot", "120 €", 1f), (income.LabelAt(0), income.ValueAt(0), income.ShareAt(0)));
        Assert.Equal(("Copper wire", "30 €", 0.25f), (income.LabelAt(1), income.ValueAt(1), income.ShareAt(1)));
        Assert.Equal("+150 €", income.totalText.Text);
        var spending = overview.spendingChart;
        // Spending is grouped by kind and not by its text: Smelting is a research and Furnace a
        // building. The larger sum comes first, 2000 before 500.
        Assert.Equal(["Research", "Buildings"], Enumerable.Range(0, spending.RowCount).Select(spending.LabelAt));
        Assert.Equal("2 000 €", spending.ValueAt(0));
        Assert.Equal("-2 500 €", spending.totalText.Text);
        // 150 earned minus 2500 spent gives -2350.
        Assert.Contains("-2 350 €", overview.netText.Text, StringComparison.Ordinal);
        Assert.True(overview.balancePlot.PlottedCount >= 2);

        // 601 seconds is just past the ten-minute window of 600, so the bookings above drop out
        // and both charts empty while the panel stays open.
        game.RunSeconds(601f);
        Assert.Equal(0, income.RowCount);
        Assert.True(income.emptyText.ActiveSelf);
        Assert.Equal(0, spending.RowCount);
    }

    [Fact]
    public void OTogglesTheOverviewAndEitherPanelClosesTheOther()
    {
        using var game = Game();
        var overview = UIMoneyOverview.Instance()!;
        var research = UIResearchPanel.Instance()!;
        var input = game.Runtime.Input;

        // Holds the key for one frame and releases it in the next, so that the two O presses in
        // this test count separately.
        void Press(Key key)
        {
            input.BeginFrame();
            input.SetKey(key, true);
            game.Runtime.Frame(0.02f);
            input.BeginFrame();
            input.SetKey(key, false);
            game.Runtime.Frame(0.02f);
        }

        Press(Key.O);
        Assert.True(overview.IsOpen);
        // T is pressed while the overview is open, and the next O while the research panel is
        // open, so the exclusion is tested in both directions.
        Press(Key.T);
        Assert.True(research.IsOpen);
        Assert.False(overview.IsOpen);
        Press(Key.O);
        Assert.True(overview.IsOpen);
        Assert.False(research.IsOpen);
        Press(Key.Escape);
        Assert.False(overview.IsOpen);
        Assert.False(overview.ready);
    }
}

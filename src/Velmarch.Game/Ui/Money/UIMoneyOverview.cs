/*
 * Shows the player's money on a panel that is built once in Awake, hidden, and reused for each
 * opening. The shortcut, Esc and the close button all go through OpenCloseMoneyOverview, which on
 * opening calls ShowUI to create the rows if needed and set ready. While ready is set, Update
 * counts refreshTime down and calls FillRows and RefreshCharts once it drops below zero; a logged
 * transaction zeroes the timer to bring that forward. RefreshCharts compares chartedVersion with
 * the history's version to skip needless drawing, and FillRows uses shownRows to decide whether to
 * scroll.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Keys;
using Velmarch.Game.Core.State;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Input;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Money;

/// <summary>
/// The money overview: the last 30 transactions (oldest first, refreshed every second while open), the
/// balance over the last hour, and income by item and spending by kind over the last ten minutes.
/// O opens and closes it, Esc closes it.
/// </summary>
public sealed class UIMoneyOverview : Component
{
    /// <summary>The default key of the panel; the player may bind another (<see cref="KeyActions.MoneyOverview"/>).</summary>
    public const Key ShortcutKey = Key.O;

    /// <summary>
    /// Tied to the log's own limit, so a full log has exactly one row per transaction.
    /// </summary>
    public const int RowCount = GameGlobal.MaxTransactions;
    public const float RefreshSeconds = 1f;

    public UiElement layer = null!;
    public UiGroup panel = null!;
    public UiScrollList scrollList = null!;

    /// <summary>The list area holding the rows.</summary>
    public UiColumn content = null!;

    /// <summary>The rows, made once on the first opening.</summary>
    public List<TransactionItem> TransactionItemsList = new();

    /// <summary>The transaction list last read from the game state.</summary>
    public List<MoneyTransactions> moneySpendings = new();

    /// <summary>The panel is showing and refreshing.</summary>
    public bool ready;

    /// <summary>Seconds until the next refresh.</summary>
    public float refreshTime;

    public UiText balanceText = null!;
    public UiText emptyText = null!;
    public UiText netText = null!;
    public BalancePlot balancePlot = null!;
    public FlowBarChart incomeChart = null!;
    public FlowBarChart spendingChart = null!;

    /// <summary>
    /// Scratch list shared by both bar charts: RefreshCharts fills it with income, shows that, then
    /// reuses it for spending.
    /// </summary>
    private readonly List<MoneyHistory.Flow> flows = new();
    /// <summary>
    /// The instance Start subscribed to, kept so that OnDestroy unsubscribes from that same object;
    /// null when there was none at Start.
    /// </summary>
    private GameGlobal? global;
    /// <summary>
    /// History version the charts were last drawn from. -1 forces a redraw, and -2 means they were
    /// drawn empty because no history existed.
    /// </summary>
    private int chartedVersion = -1;
    /// <summary>
    /// Number of transactions shown by the last FillRows; a different count on the next fill means
    /// the list's length changed.
    /// </summary>
    private int shownRows;

    public static UIMoneyOverview? Instance() => GameRuntime.Current.Instances.Get<UIMoneyOverview>();

    public static UIMoneyOverview Create() => new SceneObject(nameof(UIMoneyOverview)).AddComponent<UIMoneyOverview>();

    /// <summary>
    /// Reads the panel itself rather than ready, and needs Awake to have built the panel first.
    /// </summary>
    public bool IsOpen => panel.IsShown;

    public override void Awake() => Build(Runtime.Ui.Root);

    /// <summary>
    /// Without a game state there is no event to follow, and the list then relies on the timed
    /// refresh alone.
    /// </summary>
    public override void Start()
    {
        global = GameGlobal.Instance();
        if (global is not null)
        {
            global.TransactionLogged += OnTransactionLogged;
        }
    }

    /// <summary>
    /// The event would otherwise keep a reference to this destroyed component and go on calling it.
    /// The layer hangs under the shared UI root, so it has to be removed explicitly.
    /// </summary>
    public override void OnDestroy()
    {
        if (global is not null)
        {
            global.TransactionLogged -= OnTransactionLogged;
        }
        layer.RemoveFromParent();
    }

    public override void Update()
    {
        // Keys are read before the ready check, since the shortcut must work while the panel is
        // closed. An opening here also lets the rest of this same Update refresh the list.
        HandleKeys();
        if (!ready)
        {
            return;
        }
        // Unscaled, so the list stays current while the game is paused too.
        refreshTime -= Time.UnscaledDeltaTime;
        // Strictly below zero: a timer set to 0 fires on the next Update with any elapsed time,
        // for example 0 - 0.016 = -0.016.
        if (refreshTime < 0f)
        {
            refreshTime = RefreshSeconds;
            FillRows();
            RefreshCharts();
        }
    }

    /// <summary>
    /// Safe to repeat in either direction: opening again only refreshes and raises the panel, and
    /// closing a closed panel leaves the camera alone.
    /// </summary>
    public void OpenCloseMoneyOverview(bool open)
    {
        // Refreshing stops first; only ShowUI turns it on again, so a closed panel does no work in
        // Update.
        ready = false;
        refreshTime = 0f;
        if (open)
        {
            // The two panels are not shown together. Closing the other one comes before Lock(true)
            // below, so a camera release during its closing cannot undo this panel's lock.
            if (UIResearchPanel.Instance() is { IsOpen: true } research)
            {
                research.CloseResearchPanel();
            }
            ShowUI();
            panel.Show();
            layer.SetAsLastSibling();
            scrollList.ScrollToBottom();
            PanelCamera.Lock(true);
            return;
        }
        // Read before Hide, which would make it false. Without the check, closing a panel that is
        // not open could release a camera that something else is holding.
        var wasOpen = IsOpen;
        panel.Hide();
        if (wasOpen)
        {
            PanelCamera.Lock(false);
        }
    }

    /// <summary>Makes the 30 rows on the first opening, filled from the current log, and starts the refresh.</summary>
    public void ShowUI()
    {
        // Rows are created once and then only refilled or hidden, so later openings skip this
        // block.
        if (TransactionItemsList.Count == 0)
        {
            for (var i = 0; i < RowCount; i++)
            {
                TransactionItemsList.Add(new TransactionItem(content, i));
            }
            FillRows();
            // The rows were just filled, so the next fill waits a full second. On later openings
            // the timer is still 0 from OpenCloseMoneyOverview, and the next Update fills the rows
            // instead.
            refreshTime = RefreshSeconds;
        }
        // Discards the remembered version so the charts are redrawn on every opening, even if the
        // history has not moved.
        chartedVersion = -1;
        RefreshCharts();
        ready = true;
    }

    /// <summary>Row i from transaction i, rows past the end of the log hidden.</summary>
    public void FillRows()
    {
        // Measured before the rows change, because new rows alter MaxScroll. Within 2 units of the
        // end counts as being at the bottom.
        var wasAtBottom = scrollList.ScrollOffset >= scrollList.MaxScroll - 2f;
        // No game state is treated as an empty log: every row is hidden and the empty text
        // appears.
        moneySpendings = GameGlobal.Instance()?.GetMoneySpendings() ?? new List<MoneyTransactions>();
        // Bounded by both lists, so neither index can run past its end. With 12 transactions and
        // 30 rows, rows 0 to 11 are filled and 12 to 29 hidden.
        var count = Math.Min(moneySpendings.Count, TransactionItemsList.Count);
        for (var i = 0; i < TransactionItemsList.Count; i++)
        {
            if (i < count)
            {
                TransactionItemsList[i].Fill(moneySpendings[i]);
            }
            else
            {
                TransactionItemsList[i].Hide();
            }
        }
        emptyText.SetActive(count == 0);
        // The newest entry is at the bottom: follow it unless the player scrolled up to read.
        if (count != shownRows && wasAtBottom)
        {
            scrollList.ScrollToBottom();
        }
        shownRows = count;
    }

    /// <summary>The balance, the plot and the bars, redrawn only when the history changed.</summary>
    public void RefreshCharts()
    {
        // The balance is written on every call, ahead of the version check, so it stays current
        // even when the charts are skipped. With no game state the previous text remains.
        var global = GameGlobal.Instance();
        if (global is not null)
        {
            balanceText.Text = MoneyFormat.Format(global.currentMoney);
            // Rounded first so the colour follows whole units: -0.4 rounds to zero and keeps the
            // normal colour, while -3 turns red.
            balanceText.Color = MathF.Round(global.currentMoney) < 0f ? UiTheme.Danger : UiTheme.Text;
        }
        var history = MoneyHistory.Instance();
        // -2 differs from the -1 set on opening, so a missing history still draws the empty charts
        // once and is then skipped.
        var version = history?.Version ?? -2;
        if (version == chartedVersion)
        {
            return;
        }
        chartedVersion = version;
        balancePlot.Refresh(history);
        var income = 0f;
        var spent = 0f;
        if (history is not null)
        {
            history.GetIncome(flows);
            income = history.IncomeTotal;
            incomeChart.Show(flows, income);
            // Refills the shared list, so the income chart has to be shown before this call.
            history.GetSpending(flows);
            spent = history.SpendingTotal;
            spendingChart.Show(flows, spent);
        }
        else
        {
            // Empties whatever an earlier refresh left in the list, so both charts receive no bars
            // and a zero total.
            flows.Clear();
            incomeChart.Show(flows, 0f);
            spendingChart.Show(flows, 0f);
        }
        var net = income - spent;
        // Adds a plus only from 0.5 up, so a net of 0.3 carries no sign while 120 gets one. A
        // negative amount brings its own minus from MoneyFormat.
        var signed = net >= 0.5f ? "+" + MoneyFormat.Format(net) : MoneyFormat.Format(net);
        // The localized text is a format string given one argument, so a translation may use {0}
        // but a higher index would throw.
        netText.Text = string.Format(CultureInfo.InvariantCulture, Database.Instance().GetLocaleText(TextIds.MoneyNetLastTenMinutes), signed);
        // Three outcomes after rounding: a loss, a gain, or muted when the net comes to zero, as
        // with -0.4 or 0.3.
        netText.Color = MathF.Round(net) < 0f ? UiTheme.Danger : MathF.Round(net) > 0f ? UiTheme.Success : UiTheme.TextMuted;
    }

    // A purchase made with the overview open shows on the next frame, not up to a second later.
    private void OnTransactionLogged(MoneyTransactions transaction)
    {
        // Ignored while closed, because opening resets the timer anyway.
        if (ready)
        {
            refreshTime = 0f;
        }
    }

    /// <summary>
    /// Ignores keys while the player types or a message box is open, so a typed letter cannot
    /// toggle the panel and Esc is left to the box. The shortcut is tested first and wins if both
    /// keys are pressed in one frame.
    /// </summary>
    private void HandleKeys()
    {
        var input = Runtime.Input;
        if (input.IsTextInputActive || (UIMessageBox.Instance()?.IsMessageBoxOpen ?? false))
        {
            return;
        }
        if (KeyBindings.Current.Pressed(input, KeyActions.MoneyOverview))
        {
            OpenCloseMoneyOverview(!IsOpen);
        }
        else if (KeyBindings.Current.Pressed(input, KeyActions.Cancel) && IsOpen)
        {
            OpenCloseMoneyOverview(false);
        }
    }

    // ---- building the screen ---------------------------------------------------------------------

    private void Build(UiElement root)
    {
        var db = Database.Instance();
        layer = root.AddChild(new UiElement("MoneyOverviewLayer"));
        layer.Stretch();
        panel = layer.AddChild(new UiGroup("MoneyOverview"));
        PanelStyle.Veil(panel, "Veil", 0.6f);
        var card = PanelStyle.Card(panel, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(1760f, 960f));

        ProgressionStyle.TextAt(card, "Title", db.GetLocaleText(TextIds.MoneyOverviewTitle), 52f, UiFontStyle.Bold, UiTheme.Text, 44f, 30f, 700f, 64f);
        var balanceLabel = ProgressionStyle.Text(card, "BalanceLabel", db.GetLocaleText(TextIds.MoneyBalance), 22f, UiFontStyle.Regular, UiTheme.TextMuted);
        // The -110 offset keeps the balance clear of the close button, which takes up 22 + 60 = 82
        // from the right edge.
        balanceLabel.Place(UiAnchor.TopRight, new Vector2(-110f, 22f), new Vector2(480f, 30f));
        balanceLabel.HorizontalAlign = UiHorizontalAlignment.Right;
        balanceText = ProgressionStyle.Text(card, "Balance", string.Empty, 46f, UiFontStyle.Bold, UiTheme.Text);
        balanceText.Place(UiAnchor.TopRight, new Vector2(-110f, 50f), new Vector2(480f, 56f));
        balanceText.HorizontalAlign = UiHorizontalAlignment.Right;
        ProgressionStyle.CloseButton(card, () => OpenCloseMoneyOverview(false));

        BuildTransactionList(card, db);
        BuildCharts(card, db);
        // Hidden once everything exists, so IsOpen starts out false; the transaction rows are
        // still left to ShowUI.
        panel.Hide();
    }

    private void BuildTransactionList(UiElement card, Database db)
    {
        // Spans 40 to 780 across the card, leaving a gap of 20 before the charts that start at
        // 800.
        var section = ProgressionStyle.SectionAt(card, "Transactions", 40f, 130f, 740f, 790f);
        ProgressionStyle.TextAt(section, "Title", db.GetLocaleText(TextIds.MoneyRecentTransactions), 28f, UiFontStyle.Bold, UiTheme.Text, 20f, 14f, 700f, 40f);
        var header = section.AddChild(new UiElement("Header"));
        header.Place(UiAnchor.TopLeft, new Vector2(10f, 62f), new Vector2(704f, 30f));
        ProgressionStyle.TextAt(header, "Amount", db.GetLocaleText(TextIds.MoneyColumnAmount), 19f, UiFontStyle.Bold, UiTheme.TextMuted, 16f, 0f, 160f, 30f);
        ProgressionStyle.TextAt(header, "Text", db.GetLocaleText(TextIds.MoneyColumnText), 19f, UiFontStyle.Bold, UiTheme.TextMuted, 192f, 0f, 340f, 30f);
        var date = ProgressionStyle.Text(header, "Date", db.GetLocaleText(TextIds.MoneyColumnDate), 19f, UiFontStyle.Bold, UiTheme.TextMuted);
        date.Place(UiAnchor.TopRight, new Vector2(-16f, 0f), new Vector2(150f, 30f));
        date.HorizontalAlign = UiHorizontalAlignment.Right;

        scrollList = section.AddChild(new UiScrollList("List"));
        // The 98 inset clears the column header, which ends at 62 + 30 = 92.
        scrollList.Stretch(new UiPadding(10f, 98f, 10f, 12f));
        // Rows are added to the scroll list's own column, so they scroll with it.
        content = scrollList.ContentColumn!;
        content.Spacing = 4f;
        emptyText = ProgressionStyle.Text(section, "Empty", db.GetLocaleText(TextIds.MoneyNoTransactions), 24f, UiFontStyle.Regular, UiTheme.TextMuted);
        emptyText.Place(UiAnchor.Top, new Vector2(0f, 140f), new Vector2(600f, 40f));
        emptyText.HorizontalAlign = UiHorizontalAlignment.Center;
    }

    private void BuildCharts(UiElement card, Database db)
    {
        var plotCard = ProgressionStyle.SectionAt(card, "BalanceChart", 800f, 130f, 920f, 400f);
        ProgressionStyle.TextAt(plotCard, "Title", db.GetLocaleText(TextIds.MoneyBalanceChart), 26f, UiFontStyle.Bold, UiTheme.Text, 24f, 14f, 460f, 40f);
        netText = ProgressionStyle.Text(plotCard, "Net", string.Empty, 22f, UiFontStyle.Bold, UiTheme.TextMuted);
        netText.Place(UiAnchor.TopRight, new Vector2(-24f, 18f), new Vector2(420f, 34f));
        netText.HorizontalAlign = UiHorizontalAlignment.Right;
        // The plot gets what remains of the 920 by 400 section after its margins: 760 wide and 284
        // high.
        balancePlot = new BalancePlot(plotCard, 132f, 70f, 920f - 132f - 28f, 400f - 70f - 46f);

        incomeChart = new FlowBarChart(card, "IncomeChart", 800f, 550f, db.GetLocaleText(TextIds.MoneyIncomeChart), db.GetLocaleText(TextIds.MoneyNoIncome), spending: false);
        // Placed one chart width plus a gap of 20 to the right of the income chart, so it follows
        // if that width changes.
        spendingChart = new FlowBarChart(card, "SpendingChart", 800f + FlowBarChart.Width + 20f, 550f, db.GetLocaleText(TextIds.MoneySpendingChart), db.GetLocaleText(TextIds.MoneyNoSpending), spending: true);
    }
}

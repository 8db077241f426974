/*
 * Presents a building's Buyer component and lets the player change the item sold or sell at once.
 * OpenBuyerInfoPanel stores the buyer and shows the window, then SetupBuildingInfoPanel either
 * fills in the chosen item or opens the chooser. Choosing and selling both run as commands through
 * CommandHistory, and an allowed choice leads back into the setup. While the window is open and an
 * item is picked, WhileOpen calls Refresh, which rewrites the count and the status only when they
 * differ from the last ones shown. Build creates the widgets that the other methods write to.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Interaction.Commands;
using Velmarch.Game.Interaction.Commands.Purchases;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.BuildingInfo;

/// <summary>
/// The buyer panel: what the buyer sells, how much of the batch it has collected, the chooser of the
/// items it can sell and the sell-now button.
/// </summary>
public sealed class UIBuyerInfoPanel : BuildingWindow
{
    public const int GridColumns = 4;

    public UiText inputName = null!;
    public UiImage inputImage = null!;
    public UiText inputAmount = null!;
    public UiText priceText = null!;
    public UiText statusText = null!;
    public UiButton changeItemButton = null!;
    public UiButton sellNowButton = null!;

    /// <summary>The item chooser.</summary>
    public ChooserCard chooser = null!;
    public UiGrid content = null!;
    public Buyer? buyer;
    public bool isItemPicked;

    /// <summary>The selling batch.</summary>
    public int amount;

    /// <summary>Chooser entries, one per catalogue item in catalogue order; built on first use.</summary>
    public List<BuyerItemEntry> itemsListObjects = new();

    /// <summary>
    /// The count and status text id last written to the labels. Setup puts them back to -1 and -2
    /// so that the next Refresh finds a difference and writes both.
    /// </summary>
    private int shownHeld = -1;
    private int shownStatus = -2;

    public static UIBuyerInfoPanel? Instance() => GameRuntime.Current.Instances.Get<UIBuyerInfoPanel>();

    public static UIBuyerInfoPanel Create() => new SceneObject(nameof(UIBuyerInfoPanel)).AddComponent<UIBuyerInfoPanel>();

    public UiGroup itemListPanel => chooser.group;

    public UiText noItemsText => chooser.noneText;

    public bool IsItemListOpen => chooser.IsShown;

    public void OpenBuyerInfoPanel(BuildingMain building)
    {
        ArgumentNullException.ThrowIfNull(building);
        buyer = building.GetComponent<Buyer>();
        // Without a Buyer component the panel lets go of its building and returns before the
        // window is shown.
        if (buyer is null)
        {
            Forget();
            return;
        }
        Take(building);
        ShowWindow();
        // Comes after buyer is set, because it reads the buyer's item and may open the chooser
        // straight away.
        SetupBuildingInfoPanel();
    }

    public void CloseBuyerInfoPanelBtn() => Close();

    /// <summary>
    /// Clearing buyer turns the sell and chooser buttons into no-ops until the next opening. The
    /// chooser entries are kept, since they belong to the catalogue and not to one buyer.
    /// </summary>
    protected override void OnClosed()
    {
        chooser.Hide();
        isItemPicked = false;
        Forget();
        buyer = null;
    }

    public void OpenItemListBtn()
    {
        if (buyer is null)
        {
            return;
        }
        // Refilled before each showing, because which items are offered and at what price depends
        // on the current buyer and on the tutorial setting.
        CreateBuyerItemList();
        chooser.Show();
    }

    public void CloseItemListPanelBtn() => chooser.Hide();

    public void ChooseSellingItem(int itemId)
    {
        // The command decides whether the choice is allowed. If it refuses, the chooser stays open
        // and the panel keeps what it showed.
        if (buyer is null || !CommandHistory.Current.Run(new ChooseSoldItemCommand(buyer, itemId)).Allowed)
        {
            return;
        }
        // Hiding must come before the setup, which opens the chooser again if the buyer still has
        // no valid item.
        itemListPanel.Hide();
        SetupBuildingInfoPanel();
    }

    /// <summary>The sell-now button: the buyer sells what it has collected if it can.</summary>
    public void SellNowBtn()
    {
        if (buyer is not null)
        {
            CommandHistory.Current.Run(new SellNowCommand(buyer));
        }
    }

    /// <summary>Shows the item sold, or opens the chooser when none has been chosen.</summary>
    public void SetupBuildingInfoPanel()
    {
        shownHeld = -1;
        shownStatus = -2;
        var db = Database.Instance();
        // A missing buyer, a negative id and an id past the catalogue are all treated as "nothing
        // chosen".
        if (buyer is null || buyer.sellingItemId < 0 || buyer.sellingItemId >= db.item.Count)
        {
            // With this false WhileOpen skips Refresh, so the blank texts and the disabled button
            // set below stay as they are.
            isItemPicked = false;
            inputName.Text = db.GetLocaleText(TextIds.ChooseSellingItem);
            BuildingPanelStyle.ClearIcon(inputImage);
            inputAmount.Text = string.Empty;
            priceText.Text = string.Empty;
            statusText.Text = string.Empty;
            sellNowButton.Interactable = false;
            OpenItemListBtn();
            return;
        }
        var item = db.item[buyer.sellingItemId];
        inputName.Text = db.GetLocaleText(item.nameId);
        BuildingPanelStyle.ShowItem(inputImage, buyer.sellingItemId);
        // The batch size must be stored before Refresh runs, which writes it after the slash.
        amount = item.stackSizeBuyerStorage;
        inputAmount.Text = "0/" + amount.ToString(CultureInfo.InvariantCulture);
        priceText.Text = PriceText(item, buyer.typeOfBuyer);
        isItemPicked = true;
        // Replaces the "0/batch" text above with the real count at once, since shownHeld was reset
        // to -1 and even a count of 0 differs from it.
        Refresh();
    }

    /// <summary>Text 132 with the price a unit fetches at this kind of buyer.</summary>
    public static string PriceText(Item item, TypeOfBuyer kind)
    {
        ArgumentNullException.ThrowIfNull(item);
        var db = Database.Instance();
        // Only a space buyer applies the modifier; other kinds pay the plain price. The format
        // keeps at most two decimals and drops trailing zeros, so 12.50 reads "12.5" and 12 reads
        // "12".
        var price = item.price * (kind == TypeOfBuyer.Space ? db.GetSpaceBuyerPriceModifier() : 1);
        return string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.PriceFormat), price.ToString("0.##", CultureInfo.InvariantCulture));
    }

    /// <summary>Builds the entries once, then shows the items this buyer takes in this world.</summary>
    public void CreateBuyerItemList()
    {
        var db = Database.Instance();
        if (itemsListObjects.Count == 0)
        {
            for (var i = 0; i < db.item.Count; i++)
            {
                // Items that are not for sale get an entry too, without a click handler, so that
                // an entry's place in the list equals its item id.
                var entry = new BuyerItemEntry(content, i);
                if (db.item[i].itemForSale)
                {
                    // A for loop has one variable for all its rounds, so a handler capturing i
                    // would see its final value, db.item.Count. The copy gives each handler its
                    // own id.
                    var id = i;
                    entry.root.OnClick.Add(() => ChooseSellingItem(id));
                }
                itemsListObjects.Add(entry);
            }
        }
        var isTutorial = GameMapSettings.Instance()?.isTutorial ?? false;
        // With no buyer the list is filtered and priced as for an item buyer, and the command
        // check below is skipped.
        var kind = buyer?.typeOfBuyer ?? TypeOfBuyer.Item;
        var listed = 0;
        foreach (var entry in itemsListObjects)
        {
            var item = db.item[entry.itemId];
            var offered = db.IsItemOffered(item, kind, isTutorial);
            entry.root.SetActive(offered);
            if (buyer is not null)
            {
                CommandButton.Show(entry.root, new ChooseSoldItemCommand(buyer, entry.itemId).Check(), null);
            }
            if (offered)
            {
                listed++;
                // The tutorial writes no prices.
                entry.priceText.Text = isTutorial ? string.Empty : PriceText(item, kind);
            }
        }
        // Counted afresh on each call, so the "no items" text goes away again when a later buyer
        // has something on offer.
        noItemsText.SetActive(listed == 0);
    }

    /// <summary>
    /// True only if an item is already picked. While nothing has been chosen, an open chooser does
    /// not count here.
    /// </summary>
    protected override bool ChooserOpenWithChoice => IsItemListOpen && isItemPicked;

    protected override void CloseChooser() => CloseItemListPanelBtn();

    /// <summary>
    /// Without the test, Refresh would write a count and set the sell button again while no item is
    /// chosen.
    /// </summary>
    protected override void WhileOpen()
    {
        if (isItemPicked)
        {
            Refresh();
        }
    }

    // "0/batch" while the batch ships, else what the selling slot holds.
    private void Refresh()
    {
        var shipping = buyer is { isWorking: true };
        var slots = buildingStorage?.inputItemList;
        // Only the first input slot counts as the selling slot, and a missing or empty list reads
        // as 0. With 30 collected of a batch of 50 the text is "30/50"; while shipping it is
        // "0/50".
        var held = shipping || slots is not { Count: > 0 } ? 0 : slots[0].itemAmount;
        if (held != shownHeld)
        {
            shownHeld = held;
            inputAmount.Text = string.Concat(held.ToString(CultureInfo.InvariantCulture), "/", amount.ToString(CultureInfo.InvariantCulture));
        }
        var status = shipping ? TextIds.BuyerShipping : TextIds.BuyerCollecting;
        if (status != shownStatus)
        {
            shownStatus = status;
            statusText.Text = Database.Instance().GetLocaleText(status);
            statusText.Color = shipping ? UiTheme.Success : UiTheme.TextMuted;
        }
        // Not held back by the shown values: the button follows SellNowCommand.CheckFor on each
        // Refresh, even when count and status stay the same.
        if (buyer is not null)
        {
            CommandButton.Show(sellNowButton, SellNowCommand.CheckFor(buyer), Database.Instance().GetLocaleText(TextIds.BuyerSellNowTip));
        }
    }

    // ---- building the screen ---------------------------------------------------------------------

    protected override void Build(UiElement root)
    {
        var db = Database.Instance();
        var card = BuildFrame(root, WindowFrame.Building("BuyerLayer", "BuyerInfoPanel", new Vector2(980f, 540f), 760f));

        var section = ProgressionStyle.SectionAt(card, "Selling", 44f, 112f, 892f, 250f);
        inputImage = ProgressionStyle.IconTile(section, "Image", 28f, 28f, 194f);
        ProgressionStyle.TextAt(section, "Caption", db.GetLocaleText(TextIds.BuyerSelling), 22f, UiFontStyle.Regular, UiTheme.TextMuted, 250f, 26f, 600f, 30f);
        inputName = ProgressionStyle.TextAt(section, "Name", string.Empty, 40f, UiFontStyle.Bold, UiTheme.Text, 250f, 56f, 610f, 52f);
        inputName.MinFontSize = 20f;
        priceText = ProgressionStyle.TextAt(section, "Price", string.Empty, 26f, UiFontStyle.Regular, UiTheme.Accent, 250f, 110f, 610f, 36f);
        inputAmount = ProgressionStyle.TextAt(section, "Amount", string.Empty, 38f, UiFontStyle.Bold, UiTheme.Text, 250f, 150f, 260f, 50f);
        inputAmount.Tooltip = db.GetLocaleText(TextIds.BuyerAmountTip);
        inputAmount.BlocksPointer = true;
        statusText = ProgressionStyle.TextAt(section, "Status", string.Empty, 22f, UiFontStyle.Regular, UiTheme.TextMuted, 250f, 200f, 610f, 32f);

        changeItemButton = PanelStyle.Button(card, "ChangeItem", db.GetLocaleText(TextIds.BuyerChangeItem), UiAnchor.BottomLeft, new Vector2(44f, -40f), new Vector2(300f, 80f));
        changeItemButton.CornerRadius = 16f;
        changeItemButton.OnClick.Add(OpenItemListBtn);
        sellNowButton = PanelStyle.Button(card, "SellNow", db.GetLocaleText(TextIds.BuyerSellNow), UiAnchor.BottomRight, new Vector2(-44f, -40f), new Vector2(300f, 80f), accent: true);
        sellNowButton.CornerRadius = 16f;
        sellNowButton.Tooltip = db.GetLocaleText(TextIds.BuyerSellNowTip);
        sellNowButton.OnClick.Add(SellNowBtn);

        // Four cells, the three gaps of 16 between them and 100 more for the card, so 4 * Width +
        // 148. The 16 here has to match the grid's Spacing below, or the columns no longer fit the
        // width as reckoned.
        var width = (GridColumns * BuyerItemEntry.Width) + ((GridColumns - 1) * 16f) + 100f;
        content = new UiGrid("Content")
        {
            CellSize = new Vector2(BuyerItemEntry.Width, BuyerItemEntry.Height),
            Columns = GridColumns,
            Spacing = 16f,
            FitToContent = true,
            Padding = new UiPadding(0f, 4f, 0f, 8f),
        };
        // The grid goes in empty; CreateBuyerItemList adds the entries to it the first time the
        // list is opened.
        chooser = new ChooserCard(panel, "ItemChooser", width, db.GetLocaleText(TextIds.ChooseSellingItem), content, "NoItems", db.GetLocaleText(TextIds.BuyerNoItems));
    }
}

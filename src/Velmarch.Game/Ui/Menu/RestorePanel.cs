using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Persistence;
using Velmarch.Game.Core;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Menu;

/// <summary>
/// The "Restore an earlier save" page of the continue page: beside every slot a button that lists the
/// slot's last saves (newest first, with their date and time played) and loads the one picked. The
/// file loaded is left where it is, so the newer saves stay; the next save of that world becomes the
/// newest and moves the others down one generation.
/// </summary>
public sealed class RestorePanel
{
    public static readonly Vector2 ButtonSize = new(116f, 104f);

    private readonly Component owner;
    private readonly Func<int> gameVersion;
    private readonly UiGroup continuePage;
    private readonly List<UiButton> entries = new();
    private readonly UiText heading;
    private readonly UiText noneText;

    public RestorePanel(Component owner, UiElement card, UiGroup continuePage, Func<int> gameVersion, Action back)
    {
        ArgumentNullException.ThrowIfNull(owner);
        this.gameVersion = gameVersion ?? throw new ArgumentNullException(nameof(gameVersion));
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(back);
        this.owner = owner;
        this.continuePage = continuePage ?? throw new ArgumentNullException(nameof(continuePage));
        var db = Database.Instance();
        page = card.AddChild(new UiGroup("RestorePage"));
        heading = PanelStyle.Title(page, db.GetLocaleText(TextIds.RestoreTitle), 36f, 1000f);
        var note = PanelStyle.Label(page, "Note", db.GetLocaleText(TextIds.RestoreNote), 24f);
        note.Place(UiAnchor.Top, new Vector2(0f, 110f), new Vector2(1000f, 40f));
        note.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        note.Color = UiTheme.TextMuted;
        noneText = PanelStyle.Label(page, "None", db.GetLocaleText(TextIds.RestoreNone), 30f);
        noneText.Place(UiAnchor.Top, new Vector2(0f, 300f), new Vector2(1000f, 60f));
        noneText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        noneText.Color = UiTheme.TextMuted;
        for (var g = 1; g <= SaveFiles.BackupGenerations; g++)
        {
            var y = 170f + ((g - 1) * (SlotButton.Size.Y + 14f));
            var entry = PanelStyle.Button(page, "Generation" + g.ToString(CultureInfo.InvariantCulture), "", UiAnchor.Top, new Vector2(0f, y), SlotButton.Size);
            entries.Add(entry);
        }
        var backButton = PanelStyle.Button(page, "Back", db.GetLocaleText(TextIds.MenuBack), UiAnchor.Bottom, new Vector2(0f, -36f), new Vector2(320f, 84f));
        backButton.OnClick.Add(() => back());
        Utilities.DisablePanel(page);
    }

    public UiGroup page;

    /// <summary>The earlier saves shown, newest first: generation, date, time played.</summary>
    public List<(int Generation, string Date, double TimePlayed)> Shown { get; } = new();

    /// <summary>The slot whose saves the page shows.</summary>
    public int Slot { get; private set; } = -1;

    /// <summary>The "Earlier" button beside a slot of the continue page; usable when the slot keeps an earlier save.</summary>
    public UiButton AddSlotButton(int slot, Vector2 position)
    {
        var db = Database.Instance();
        var button = PanelStyle.Button(continuePage, "Earlier" + slot.ToString(CultureInfo.InvariantCulture), db.GetLocaleText(TextIds.RestoreButton), UiAnchor.Top, position, ButtonSize);
        button.Tooltip = db.GetLocaleText(TextIds.RestoreButtonTip);
        if (button.Label is { } label)
        {
            label.FontSize = 24f;
            label.BestFit = true;
            label.MinFontSize = 14f;
            label.MaxFontSize = 24f;
        }
        button.OnClick.Add(() => Open(slot));
        return button;
    }

    /// <summary>Whether a slot keeps any earlier save on disk (read or not: the page says which read).</summary>
    public static bool HasEarlierSaves(DataFolder? files, int slot)
    {
        if (files is null)
        {
            return false;
        }
        for (var g = 1; g <= SaveFiles.BackupGenerations; g++)
        {
            if (files.Exists(SaveFiles.BackupFileName(slot, g)))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Shows the page for a slot: every earlier save that reads, newest first.</summary>
    public void Open(int slot)
    {
        var db = Database.Instance();
        Slot = slot;
        heading.Text = string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.RestoreSlot), slot + 1);
        Shown.Clear();
        var files = GameRuntime.Current.Files;
        for (var g = 1; files is not null && g <= SaveFiles.BackupGenerations; g++)
        {
            var name = SaveFiles.BackupFileName(slot, g);
            var save = SaveFiles.ReadWorld(files, name, slot, SaveFiles.DefaultMaxWorldBytes, out var problem);
            if (save is null || problem is not null)
            {
                continue;
            }
            var date = SaveIndexClock.Format(File.GetLastWriteTime(files.FullPath(name)));
            Shown.Add((g, date, save.gameSettings?.timePlayed ?? 0.0));
        }
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            entry.OnClick.RemoveAll();
            var visible = i < Shown.Count;
            entry.SetActive(visible);
            if (!visible)
            {
                continue;
            }
            var (generation, date, played) = Shown[i];
            entry.Text = string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.RestoreEntry), date, SlotIndex.FormatPlayTime(played));
            entry.OnClick.Add(() => Load(slot, generation));
        }
        noneText.SetActive(Shown.Count == 0);
        Utilities.DisablePanel(continuePage);
        Utilities.EnablePanel(page);
    }

    /// <summary>Continues the slot from one of its earlier saves.</summary>
    public void Load(int slot, int generation)
    {
        GameMapSettings.GetOrCreate().SetGameMapSettings(slot, gameVersion(), false, false);
        GameRuntime.Current.Service<PersistenceState>().LoadGeneration = generation;
        Utilities.LoadScene(owner, SceneIds.Game);
    }

    public void Close()
    {
        Utilities.DisablePanel(page);
        Utilities.EnablePanel(continuePage);
    }
}

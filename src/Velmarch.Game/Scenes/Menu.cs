using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Persistence;
using Velmarch.Game.Ui;
using Velmarch.Game.Ui.Menu;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Diagnostics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Storage;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Scenes;

/// <summary>
/// The main menu: Play opens the play panel with its choice page (new game, continue, tutorial); each
/// save slot has a new-game and a continue button showing its save date, time played and mode. At its
/// start the menu reads the content version from the application version, repairs the slot index,
/// converts worlds of the older layout once, and reports a world that could not be loaded.
/// </summary>
public sealed partial class Menu : Component
{
    public const string TutorialCompletedKey = "IsTutorialCompleted";
    public const string FixSaves1Key = "FixSaves1";

    /// <summary>Stale temporary files of an interrupted save older than this are removed at menu start.</summary>
    public static readonly TimeSpan StaleTemporaryAge = TemporaryFiles.StaleAge;

    public UiElement panel = null!;
    public UiText titleText = null!;
    public UiText taglineText = null!;
    public UiText gameVersionText = null!;
    public UiButton playButton = null!;
    public UiButton quitButton = null!;
    public UiGroup playPanel = null!;
    public UiGroup mainPlayPanel = null!;
    public UiGroup newPlayPanel = null!;
    public UiGroup continuePlayPanel = null!;
    public UiButton newGameButton = null!;
    public UiButton continueGameButton = null!;
    public UiButton tutorialButton = null!;
    public List<MenuButtonsList> menuPlayButtonList = new();

    /// <summary>The menu's level entries; only their count is used (none in this version).</summary>
    /// <summary>The page that lists a slot's earlier saves, and the button beside each slot that opens it.</summary>
    public RestorePanel restorePanel = null!;
    public List<UiButton> restoreButtons = new();
    public List<UiButton> levelButtonList = new();
    public GameData gameData = new();
    public int majorVersionCode = -1;
    public int minorVersionCode = -1;
    public int patchVersionCode = -1;
    public int gameVersion;

    /// <summary>The version text the menu reads; the program's own unless a test sets another.</summary>
    public string applicationVersion = ApplicationInfo.Version;

    public static Menu? Instance() => GameRuntime.Current.Instances.Get<Menu>();

    public override void Awake() => Build(Runtime.Ui.Root);

    private SaveLoadData? cloudData;

    public override void OnDestroy()
    {
        panel.RemoveFromParent();
    }

    private void OnSlotsReplaced() => CheckGameData();

    /// <summary>The menu's start sequence.</summary>
    public override void Start()
    {
        var db = Database.Instance();
        var box = UIMessageBox.Instance();
        box?.StartLoading(db.GetLocaleText(TextIds.MenuPreparing));
        cloudData = SaveLoadData.Instance();
        if (cloudData is { } cloud)
        {
            Bind(() => cloud.SlotsReplaced += OnSlotsReplaced, () => cloud.SlotsReplaced -= OnSlotsReplaced);
        }
        // The pause panel may have left the game stopped.
        Time.TimeScale = 1f;
        try
        {
            GetVersion();
            if (CheckGameData())
            {
                CheckOtherStaff();
            }
        }
#pragma warning disable CA1031 // Any failure here is shown to the player; the menu stays usable.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            // One clear line for the player (no temporary file's path); the details go to the log file.
            Log.Failure("The menu could not start", ex);
            box?.CreateOkMessageBox(db.GetLocaleText(TextIds.StartupErrorTitle), MenuStartProblem.Text(ex, db), db.GetLocaleText(TextIds.Ok), null);
        }
        box?.CloseLoading();
        ShowPendingLoadProblem();
        CheckDataOnline();
        UIEmail.Instance()?.OfferOutbox();
    }

    // ---- start steps ---------------------------------------------------------------------------

    /// <summary>Shows the version; with three parts it also sets the content version, 2 × major + minor.</summary>
    public void GetVersion()
    {
        gameVersionText.Text = "v" + applicationVersion;
        var parts = applicationVersion.Split('.');
        if (parts.Length < 3)
        {
            return;
        }
        majorVersionCode = int.Parse(parts[0], CultureInfo.InvariantCulture);
        minorVersionCode = int.Parse(parts[1], CultureInfo.InvariantCulture);
        patchVersionCode = int.Parse(parts[2], CultureInfo.InvariantCulture);
        gameVersion = (2 * majorVersionCode) + minorVersionCode;
        Log.Info("GameVersion: " + gameVersion.ToString(CultureInfo.InvariantCulture));
        Database.Instance().currentGameVersion = gameVersion;
    }

    /// <summary>
    /// Reads (or creates) the slot index, fits it to the menu's slots and level entries and shows the
    /// slots. False when the index holds more than the menu can show: Play is then disabled and the
    /// index left as it is.
    /// </summary>
    public bool CheckGameData()
    {
        var db = Database.Instance();
        var files = Runtime.Files;
        var clock = Runtime.Service<SaveIndexClock>();
        var slots = menuPlayButtonList.Count;
        var levels = levelButtonList.Count;
        GameData? index = null;
        if (files is not null)
        {
            index = SlotIndex.Read(files, out var damaged);
            if (index is null && damaged)
            {
                index = Repaired(files, slots, levels, clock, db);
            }
        }
        // Without an index (the first start, or one deleted by hand) it is made from the world files
        // present, so a world on disk is never hidden from the player.
        gameData = index ?? (files is null ? SlotIndex.Fresh(slots, levels, clock.DateText()) : SlotIndex.Rebuild(files, slots, levels, clock.DateText()));
        // Entries past the menu's slots that hold no world (an older version let the command line add
        // them) are dropped; one that does hold a world keeps the index as it is.
        while (gameData.mainGameSaves.Count > slots && !(files?.Exists(SaveFiles.WorldFileName(gameData.mainGameSaves.Count - 1)) ?? false))
        {
            gameData.mainGameSaves.RemoveAt(gameData.mainGameSaves.Count - 1);
        }
        if (gameData.mainGameSaves.Count > slots || gameData.levelGameSaves.Count > levels)
        {
            MessageBox?.CreateOkMessageBox(db.GetLocaleText(TextIds.SaveIndexTitle), db.GetLocaleText(TextIds.SaveIndexTooManySlots), db.GetLocaleText(TextIds.Ok), null);
            playButton.Interactable = false;
            return false;
        }
        while (gameData.mainGameSaves.Count < slots)
        {
            gameData.mainGameSaves.Add(new MainGameSaves());
        }
        if (files is not null)
        {
            // The index only repeats the world files; where they disagree, the files win.
            SlotIndex.Reconcile(files, gameData, slots);
        }
        var flags = gameData.levelGameSaves;
        var wasEmpty = flags.Count == 0;
        var lastWasTrue = !wasEmpty && flags[^1];
        var first = true;
        while (flags.Count < levels)
        {
            flags.Add(first && (wasEmpty || lastWasTrue));
            first = false;
        }
        var anySaved = false;
        for (var i = 0; i < menuPlayButtonList.Count; i++)
        {
            var entry = gameData.mainGameSaves[i];
            var saved = entry.saveExists && files is not null && files.Exists(SaveFiles.WorldFileName(i));
            ShowSlot(menuPlayButtonList[i], saved ? entry : null);
            restoreButtons[i].Interactable = RestorePanel.HasEarlierSaves(files, i);
            restoreButtons[i].SetActive(restoreButtons[i].Interactable);
            anySaved |= saved || restoreButtons[i].Interactable;
        }
        continueGameButton.Interactable = anySaved;
        WriteIndex();
        return true;
    }

    private static UIMessageBox? MessageBox => UIMessageBox.Instance();

    private static GameData Repaired(DataFolder files, int slots, int levels, SaveIndexClock clock, Database db)
    {
        Log.Error("The slot index could not be read; it is rebuilt from the world files.");
        UIMessageBox.Instance()?.CreateOkMessageBox(db.GetLocaleText(TextIds.SaveIndexTitle), db.GetLocaleText(TextIds.IndexRebuilt), db.GetLocaleText(TextIds.Ok), null);
        return SlotIndex.Rebuild(files, slots, levels, clock.DateText());
    }

    private void ShowSlot(MenuButtonsList pair, MainGameSaves? saved)
    {
        foreach (var slotButton in new[] { pair.newGame, pair.continueGame })
        {
            if (saved is null)
            {
                slotButton.ShowEmpty();
            }
            else
            {
                slotButton.ShowSaved(saved);
            }
        }
        pair.continueGame.button.Interactable = saved is not null;
    }

    private void WriteIndex()
    {
        if (Runtime.Files is { } files)
        {
            SlotIndex.Write(files, gameData);
        }
    }

    /// <summary>The one-time conversion of the older layout, and the clearing of interrupted saves.</summary>
    public void CheckOtherStaff()
    {
        var settings = Runtime.Settings;
        if (settings.GetInt(FixSaves1Key, 0) == 0)
        {
            FixSaves1();
            settings.SetInt(FixSaves1Key, 1);
        }
        RemoveStaleTemporaryFiles();
    }

    /// <summary>
    /// Converts every saved world still in the older single-planet layout. A file already in the
    /// current layout, or one that cannot be read, is left exactly as it is; a converted one keeps its
    /// old form as the backup.
    /// </summary>
    public void FixSaves1()
    {
        var files = Runtime.Files;
        if (files is null)
        {
            return;
        }
        for (var slot = 0; slot < gameData.mainGameSaves.Count; slot++)
        {
            var name = SaveFiles.WorldFileName(slot);
            if (!gameData.mainGameSaves[slot].saveExists || !files.Exists(name))
            {
                continue;
            }
            var save = SaveFiles.ReadWorld(files, name, slot, SaveFiles.DefaultMaxWorldBytes, out var problem);
            if (save is null || !OldLayoutConversion.Convert(save))
            {
                if (problem is not null)
                {
                    Log.Error($"Layout check skipped {name}: {problem}");
                }
                continue;
            }
            save.gameSettings ??= new SaveLoadGameSettings();
            save.gameSettings.gameVersion = OldLayoutConversion.ConvertedGameVersion;
            files.WriteAllBytes(name, SaveFiles.WorldBytes(save), keepBackup: true);
            Log.Info($"Converted {name} to the current layout.");
        }
    }

    private void RemoveStaleTemporaryFiles()
    {
        var files = Runtime.Files;
        if (files is null)
        {
            return;
        }
        TemporaryFiles.RemoveStale(files, Runtime.Service<SaveIndexClock>().Now() - StaleTemporaryAge);
    }

    /// <summary>A load that failed sends the player here: say what is wrong, and offer the backup when it reads.</summary>
    public void ShowPendingLoadProblem()
    {
        var state = Runtime.Service<PersistenceState>();
        var problem = state.PendingProblem;
        var messageBox = MessageBox;
        if (problem is null || messageBox is null || messageBox.IsMessageBoxOpen)
        {
            return;
        }
        state.PendingProblem = null;
        var db = Database.Instance();
        var message = LoadProblemText.Message(problem, db);
        var title = db.GetLocaleText(TextIds.LoadFailedTitle);
        if (problem.BackupAvailable && !problem.FromBackup)
        {
            var slot = problem.Slot;
            messageBox.CreateYesNoMessageBox(title, message + "\n\n" + LoadProblemText.BackupOffer(problem, db),
                db.GetLocaleText(TextIds.LoadBackupYes), () => ContinueBackupBtn(slot),
                db.GetLocaleText(TextIds.LoadBackupNo), null);
        }
        else
        {
            messageBox.CreateOkMessageBox(title, message, db.GetLocaleText(TextIds.Ok), null);
        }
    }

    // ---- buttons -------------------------------------------------------------------------------

    /// <summary>Offers the tutorial until it is completed or declined, and shows the play panel's choice page.</summary>
    public void PlayBtn()
    {
        var db = Database.Instance();
        if (Runtime.Settings.GetInt(TutorialCompletedKey, 0) == 0)
        {
            MessageBox?.CreateYesNoMessageBox(db.GetLocaleText(TextIds.TutorialOfferTitle), db.GetLocaleText(TextIds.TutorialOfferMessage),
                db.GetLocaleText(TextIds.Yes), TutorialBtn, db.GetLocaleText(TextIds.No), NoTutorial);
        }
        DisableAllPanels();
        Utilities.EnablePanel(playPanel);
        Utilities.EnablePanel(mainPlayPanel);
    }

    public void NoTutorial() => Runtime.Settings.SetInt(TutorialCompletedKey, 1);

    public void OpenNewGamePanelBtn()
    {
        Utilities.DisablePanel(mainPlayPanel);
        Utilities.EnablePanel(newPlayPanel);
    }

    public void OpenContinuePanelBtn()
    {
        Utilities.DisablePanel(mainPlayPanel);
        Utilities.EnablePanel(continuePlayPanel);
    }

    /// <summary>From a slot page back to the choice page, from the choice page back to the menu.</summary>
    public void BackBtn()
    {
        if (mainPlayPanel.ActiveSelf)
        {
            DisableAllPanels();
            return;
        }
        Utilities.DisablePanel(newPlayPanel);
        Utilities.DisablePanel(continuePlayPanel);
        Utilities.EnablePanel(mainPlayPanel);
    }

    /// <summary>A new world in the slot, after asking when the slot holds one.</summary>
    public void NewGameBtn(int slot)
    {
        if (slot < 0 || slot >= menuPlayButtonList.Count)
        {
            return;
        }
        // Whatever the index says, a world file on disk is never overwritten without asking.
        var fileExists = Runtime.Files?.Exists(SaveFiles.WorldFileName(slot)) ?? false;
        if (menuPlayButtonList[slot].continueGame.button.Interactable || fileExists)
        {
            var db = Database.Instance();
            MessageBox?.CreateYesNoMessageBox(db.GetLocaleText(TextIds.NewGameTitle), db.GetLocaleText(TextIds.NewGameOverwrite),
                db.GetLocaleText(TextIds.Yes), () => CreateNewWorld(slot), db.GetLocaleText(TextIds.No), null);
            MessageBox?.MarkDestructive();
            return;
        }
        CreateNewWorld(slot);
    }

    public void ContinueGameBtn(int slot)
    {
        Runtime.Service<PersistenceState>().LoadBackup = false;
        GameMapSettings.GetOrCreate().SetGameMapSettings(slot, gameVersion, false, false);
        Utilities.LoadScene(this, GameScenes.Game);
    }

    /// <summary>Continues the slot from its backup, as offered when its world file could not be read.</summary>
    public void ContinueBackupBtn(int slot)
    {
        GameMapSettings.GetOrCreate().SetGameMapSettings(slot, gameVersion, false, false);
        Runtime.Service<PersistenceState>().LoadBackup = true;
        Utilities.LoadScene(this, GameScenes.Game);
    }

    public void TutorialBtn()
    {
        var settings = GameMapSettings.GetOrCreate();
        settings.SetGameMapSettings(-1, gameVersion, true, true);
        settings.isSandbox = false;
        Utilities.LoadScene(this, GameScenes.Game);
    }

    public void ExitBtn() => Runtime.RequestQuit();

    /// <summary>The first-start offer to look for a cloud copy of the slots.</summary>
    public void CheckDataOnline() => UICloud.Instance()?.CheckDataOnline();

    public void CloudBtn() => UICloud.Instance()?.OpenCloseCloudWindow(true);

    public void ReportBugBtn() => UIEmail.Instance()?.OpenCloseEmailPanel(true);

    public void DisableAllPanels()
    {
        Utilities.DisablePanel(restorePanel.page);
        Utilities.DisablePanel(playPanel);
        Utilities.DisablePanel(mainPlayPanel);
        Utilities.DisablePanel(newPlayPanel);
        Utilities.DisablePanel(continuePlayPanel);
        DisableShellPanels();
    }

    /// <summary>
    /// Starts a new world in the slot. The slot's entry is cleared at once; its old world file stays
    /// until the new world's first save replaces it (and keeps it as the backup), so a new game that is
    /// never saved cannot cost the old world.
    /// </summary>
    public void CreateNewWorld(int slot)
    {
        // The world settings panel hands over its seed, mode and planets (a random seed and the shipped
        // values when it was never opened); a seed that is no number keeps the player here, unchanged.
        var worldSettings = UIWorldSettings.Instance();
        if (worldSettings is not null && !worldSettings.SaveWorldSettingsBtn())
        {
            return;
        }
        var settings = GameMapSettings.GetOrCreate();
        settings.SetGameMapSettings(slot, gameVersion, true, false);
        if (worldSettings is null)
        {
            settings.SetWorldSettings(UIWorldSettings.RandomSeed(Runtime), false, Runtime.Service<PersistenceState>().DefaultPlanets(Database.Instance()));
        }
        UpdateGameData(slot);
        Utilities.LoadScene(this, GameScenes.Game);
    }

    /// <summary>Marks the slot empty in the index.</summary>
    public void UpdateGameData(int slot)
    {
        if (slot < 0)
        {
            return;
        }
        var entry = SlotIndex.Entry(gameData, slot);
        entry.dateSaved = "";
        entry.saveExists = false;
        entry.timePlayed = 0.0;
        if (Runtime.Files is { } files && SlotIndex.Exists(files))
        {
            SlotIndex.Write(files, gameData);
        }
    }

    // ---- layout --------------------------------------------------------------------------------

    private void Build(UiElement root)
    {
        var db = Database.Instance();
        panel = root.AddChild(new UiElement("MenuPanel"));
        panel.Stretch();
        var backdrop = panel.AddChild(new UiImage(new Color(0.05f, 0.06f, 0.08f, 1f), "Backdrop"));
        backdrop.Stretch();
        var stripe = panel.AddChild(new UiImage(UiTheme.Accent, "Stripe"));
        stripe.Place(UiAnchor.Center, new Vector2(0f, -190f), new Vector2(520f, 6f));
        titleText = PanelStyle.Label(panel, "Title", ApplicationInfo.Title, 140f, UiFontStyle.Bold);
        titleText.Place(UiAnchor.Center, new Vector2(0f, -300f), new Vector2(1400f, 180f));
        titleText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        taglineText = PanelStyle.Label(panel, "Tagline", db.GetLocaleText(TextIds.MenuTagline), 40f);
        taglineText.Place(UiAnchor.Center, new Vector2(0f, -140f), new Vector2(1400f, 60f));
        taglineText.Align(UiHorizontalAlignment.Center, UiVerticalAlignment.Middle);
        taglineText.Color = UiTheme.TextMuted;

        playButton = PanelStyle.Button(panel, "Play", db.GetLocaleText(TextIds.MenuPlay), UiAnchor.Center, new Vector2(0f, 20f), new Vector2(420f, 100f), accent: true);
        playButton.Tooltip = db.GetLocaleText(TextIds.MenuPlayTip);
        playButton.OnClick.Add(PlayBtn);
        quitButton = PanelStyle.Button(panel, "Quit", db.GetLocaleText(TextIds.MenuQuit), UiAnchor.Center, new Vector2(0f, 280f), new Vector2(420f, 100f));
        quitButton.Tooltip = db.GetLocaleText(TextIds.MenuQuitTip);
        quitButton.OnClick.Add(ExitBtn);
        MenuSettingsHooks.AddMainButtons(panel);

        MenuServiceButtons(db);

        gameVersionText = PanelStyle.Label(panel, "Version", "v" + applicationVersion, 30f);
        gameVersionText.Place(UiAnchor.BottomRight, new Vector2(-32f, -24f), new Vector2(400f, 44f));
        gameVersionText.Align(UiHorizontalAlignment.Right, UiVerticalAlignment.Middle);
        gameVersionText.Color = UiTheme.TextMuted;

        playPanel = panel.AddChild(new UiGroup("PlayPanel"));
        PanelStyle.Veil(playPanel, "Veil", 0.85f);
        var card = PanelStyle.Card(playPanel, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(1240f, 860f));

        mainPlayPanel = Page(card, "ChoicePage", db.GetLocaleText(TextIds.MenuPlay));
        newGameButton = PanelStyle.Button(mainPlayPanel, "NewGame", db.GetLocaleText(TextIds.NewGameTitle), UiAnchor.Top, new Vector2(0f, 170f), new Vector2(520f, 100f), accent: true);
        newGameButton.OnClick.Add(OpenNewGamePanelBtn);
        continueGameButton = PanelStyle.Button(mainPlayPanel, "Continue", db.GetLocaleText(TextIds.MenuContinue), UiAnchor.Top, new Vector2(0f, 300f), new Vector2(520f, 100f));
        continueGameButton.OnClick.Add(OpenContinuePanelBtn);
        tutorialButton = PanelStyle.Button(mainPlayPanel, "Tutorial", db.GetLocaleText(TextIds.MenuTutorial), UiAnchor.Top, new Vector2(0f, 430f), new Vector2(520f, 100f));
        tutorialButton.Tooltip = db.GetLocaleText(TextIds.MenuTutorialTip);
        tutorialButton.OnClick.Add(TutorialBtn);
        // The tutorial is the menu's one level entry: the index keeps one level flag for it.
        levelButtonList.Add(tutorialButton);
        BackButton(mainPlayPanel);

        newPlayPanel = Page(card, "NewGamePage", db.GetLocaleText(TextIds.MenuNewGameTitle));
        continuePlayPanel = Page(card, "ContinuePage", db.GetLocaleText(TextIds.MenuContinueTitle));
        restorePanel = new RestorePanel(this, card, continuePlayPanel, () => gameVersion, () => restorePanel!.Close());
        for (var slot = 0; slot < SaveFiles.SlotCount; slot++)
        {
            var y = 130f + (slot * (SlotButton.Size.Y + 14f));
            var newGame = new SlotButton(newPlayPanel, "NewGameSlot", slot, new Vector2(0f, y));
            // On the continue page each slot leaves room beside it for its earlier saves.
            var continueGame = new SlotButton(continuePlayPanel, "ContinueSlot", slot, new Vector2(-(RestorePanel.ButtonSize.X + 14f) / 2f, y));
            restoreButtons.Add(restorePanel.AddSlotButton(slot, new Vector2((SlotButton.Size.X + 14f) / 2f, y)));
            var chosen = slot;
            newGame.button.OnClick.Add(() => NewGameBtn(chosen));
            continueGame.button.OnClick.Add(() => ContinueGameBtn(chosen));
            menuPlayButtonList.Add(new MenuButtonsList(newGame, continueGame));
        }
        BackButton(newPlayPanel);
        BackButton(continuePlayPanel);
        MenuSettingsHooks.AddWorldSettings(newPlayPanel);
        BuildShellPanels(panel);
        DisableAllPanels();
    }

    /// <summary>The cloud copy and the problem report, in the corner away from the play buttons.</summary>
    private void MenuServiceButtons(Database db)
    {
        var cloud = PanelStyle.Button(panel, "Cloud", db.GetLocaleText(TextIds.CloudTitle), UiAnchor.BottomLeft, new Vector2(32f, -24f), new Vector2(300f, 72f));
        cloud.Tooltip = db.GetLocaleText(TextIds.CloudMenuTip);
        cloud.OnClick.Add(CloudBtn);
        var report = PanelStyle.Button(panel, "ReportBug", db.GetLocaleText(TextIds.ReportTitle), UiAnchor.BottomLeft, new Vector2(348f, -24f), new Vector2(340f, 72f));
        report.Tooltip = db.GetLocaleText(TextIds.ReportMenuTip);
        report.OnClick.Add(ReportBugBtn);
    }

    private static UiGroup Page(UiElement card, string name, string title)
    {
        var page = card.AddChild(new UiGroup(name));
        var heading = PanelStyle.Title(page, title, 36f, 1000f);
        return page;
    }

    private void BackButton(UiGroup page)
    {
        var back = PanelStyle.Button(page, "Back", Database.Instance().GetLocaleText(TextIds.MenuBack), UiAnchor.Bottom, new Vector2(0f, -36f), new Vector2(320f, 84f));
        back.OnClick.Add(BackBtn);
    }
}

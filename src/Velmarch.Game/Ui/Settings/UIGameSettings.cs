/*
 * Builds the settings panel in code when the component wakes and keeps it hidden until
 * OpenCloseSettings shows it. Data runs in two directions: LoadSettingsPanel copies the stored
 * settings into the controls without raising their change events, while the control callbacks
 * write to the store and then usually have SettingsApply, the camera or another panel take up the
 * new value. Because the apply methods read the store again, storing has to come first. Escape
 * handling spans the frame: EarlyKeys notes whether the panel is open and offers the key press to
 * the key-bindings page, then Update decides whether the panel closes. Closing and resetting both
 * save the store.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.Settings;
using Velmarch.Game.Interaction;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Settings;

/// <summary>
/// The settings panel of the main menu and of the game: tabs for graphics, the window, sound, the
/// camera, game options and keys. An option or a slider moved by the player is stored and applied at
/// once; values the panel fills in itself change nothing.
/// </summary>
public sealed class UIGameSettings : Component
{
    /// <summary>
    /// These numbers index the categories list, so they must follow the order of the captions in
    /// Build; moving a caption without its constant would put a page's rows under the wrong tab.
    /// </summary>
    public const int GraphicsTab = 0;
    public const int DisplayTab = 1;
    public const int SoundTab = 2;
    public const int CameraTab = 3;
    public const int GameTab = 4;
    public const int KeysTab = 5;

    /// <summary>The autosave slider's longest interval, in minutes.</summary>
    public const float AutoSaveSliderMax = 60f;

    /// <summary>True for the instance of the application's first scene, which only applies the settings.</summary>
    public bool isStartingScene;

    /// <summary>
    /// Null until Awake runs Build, as are the sliders, the drop-down, the language box and the
    /// keys page below; methods that touch them need Build to have finished.
    /// </summary>
    public UiGroup panel = null!;
    public List<SettingPanelCategories> categories = new();
    /// <summary>
    /// In the option rows, button j stands for the stored value j, with FrameCapButtons as the
    /// exception. Reordering the captions of such a row would therefore change what values already
    /// stored mean.
    /// </summary>
    public List<UiButton> QualitySettingsButtons = new();
    public List<UiButton> ShadowsButtons = new();
    public List<UiButton> AntialiasingButtons = new();
    public List<UiButton> CameraZoomRotateButtons = new();
    public List<UiButton> ShowFpsStatsButtons = new();
    public List<UiButton> DeselectBuildingOnGroundClickButtons = new();
    public List<UiButton> WindowModeButtons = new();
    public List<UiButton> VSyncButtons = new();
    /// <summary>
    /// Button j is a position in SettingsApply.FrameCaps, while the store holds the frame limit
    /// itself, so this row needs a conversion both ways.
    /// </summary>
    public List<UiButton> FrameCapButtons = new();
    public SettingsSlider musicSlider = null!;
    public SettingsSlider machinesSlider = null!;
    public SettingsSlider AutoSaveSlider = null!;
    public SettingsSlider CameraMoveSpeedSlider = null!;
    public SettingsSlider CameraRotateSpeedSlider = null!;
    public SettingsSlider CameraZoomSpeedSlider = null!;
    public SettingsSlider levelOfDetailSlider = null!;
    public SettingsSlider renderScaleSlider = null!;
    public SettingsSlider uiScaleSlider = null!;
    public UiDropdown windowSizeDropdown = null!;
    public UILanguageBox languageBox = null!;
    public UiButton resetButton = null!;
    public KeyBindingsPage keysPage = null!;
    public int activeCategory;

    // Read before any component's update, so the Esc that closes this panel is not also taken by
    // the pause panel beneath it.
    private bool openAtFrameStart;
    /// <summary>
    /// Whether a drop-down list was open when Update last ended. It lets Update recognise an Esc
    /// that has already closed the list by the time the panel looks at it.
    /// </summary>
    private bool dropdownOpenLastFrame;

    public static UIGameSettings? Instance() => GameRuntime.Current.Instances.Get<UIGameSettings>();

    public static UIGameSettings Create() => new SceneObject(nameof(UIGameSettings)).AddComponent<UIGameSettings>();

    /// <summary>
    /// The pattern also fails on a null panel, so this is simply false before Build has run.
    /// </summary>
    public bool IsOpen => panel is { IsShown: true };

    /// <summary>True when the panel was open as this frame began: this frame's Esc is its own.</summary>
    public bool OwnsEscape => openAtFrameStart;

    private Platform.Storage.StoredSettings Stored => Runtime.Settings;

    /// <summary>
    /// The controls are built before the early handler is attached, so EarlyKeys finds a finished
    /// panel whenever it runs.
    /// </summary>
    public override void Awake()
    {
        Build(Runtime.Ui.Root);
        var runtime = Runtime;
        // Both lambdas use the local, so the handler is removed from the very runtime it was added
        // to, whatever the Runtime property returns by then.
        Bind(() => runtime.EarlyUpdate += EarlyKeys, () => runtime.EarlyUpdate -= EarlyKeys);
    }

    /// <summary>
    /// The panel hangs under the UI root and not under this component, so it has to be taken out
    /// explicitly. The null check covers a component destroyed before Build ran.
    /// </summary>
    public override void OnDestroy() => panel?.RemoveFromParent();

    public override void Start()
    {
        // Reads the raw stored number and lowers it to the maximum if it is above. This comes
        // before the branch below, so both applying and filling see the corrected value.
        var zoom = SettingKeys.CameraZoomSpeed;
        if (Stored.GetFloat(zoom.Name, zoom.Default) > zoom.Max)
        {
            PlayerSettings.Set(Stored, zoom, zoom.Max);
        }
        // The flag is read just here, so whoever creates the component must set it before Start
        // runs. This branch leaves the controls unfilled, which does no harm to a later opening
        // because OpenCloseSettings(true) fills them.
        if (isStartingScene)
        {
            SettingsApply.LoadSettingOnStartApp(Runtime);
        }
        else
        {
            LoadSettingsPanel();
        }
    }

    /// <summary>
    /// Closes the panel on Esc unless the key belongs to something else. With a list open, the
    /// first Esc closes the list and is ignored here because dropdownOpenLastFrame is still true;
    /// the line at the end then records false, and a second Esc closes the panel. The
    /// openAtFrameStart test keeps the key press that opened the panel from closing it in the same
    /// frame.
    /// </summary>
    public override void Update()
    {
        // An Esc that closed an open drop-down list is the list's, not the panel's.
        if (IsOpen && openAtFrameStart && !dropdownOpenLastFrame && keysPage.Capturing is null && PanelKeys.Escape(Runtime.Input))
        {
            OpenCloseSettings(false);
        }
        // Must stay after the test above, which needs the state left by the previous frame;
        // recorded earlier, the Esc that closed a list would close the panel too.
        dropdownOpenLastFrame = Runtime.Ui.OpenDropdownControl is not null;
    }

    /// <summary>
    /// Runs from the runtime's EarlyUpdate event. A key awaited by the bindings page is consumed
    /// here, so an Esc that ends a capture is already hidden when Update asks for it, even though
    /// Capturing is null again by then.
    /// </summary>
    private void EarlyKeys()
    {
        openAtFrameStart = IsOpen;
        if (IsOpen)
        {
            keysPage.CaptureKey(Runtime.Input);
        }
    }

    // ---- open, close, tabs -------------------------------------------------------------------------

    public void OpenCloseSettings(bool state)
    {
        if (state)
        {
            // Filled before it is shown, so the controls start from the current store and not from
            // what they held at the last closing. Moving it to the last sibling places it after
            // the other children of the UI root.
            LoadSettingsPanel();
            panel.Show();
            panel.SetAsLastSibling();
        }
        else
        {
            // A capture left waiting would survive the closing and take the first key pressed
            // after the next opening.
            keysPage.CancelCapture();
            languageBox.OpenCloseWindow(false);
            panel.Hide();
            // Written now, not only at exit, so choices survive a crash or a killed process.
            Stored.Save();
        }
    }

    /// <summary>
    /// Out-of-range numbers go to the nearest tab: with six tabs, -1 gives 0 and 9 gives 5. It
    /// needs at least one category, since Math.Clamp throws when the upper limit is below the
    /// lower, and it needs the keys page and the language box to exist.
    /// </summary>
    public void ChangeCategory(int j)
    {
        activeCategory = Math.Clamp(j, 0, categories.Count - 1);
        for (var i = 0; i < categories.Count; i++)
        {
            var on = i == activeCategory;
            categories[i].button.Color = on ? UiTheme.Accent : UiTheme.Button;
            if (categories[i].button.Label is { } label)
            {
                label.Color = on ? ProgressionStyle.DarkText : UiTheme.Text;
            }
            categories[i].page.SetActive(on);
        }
        // Done on every tab change, because a capture on a page that is no longer visible would
        // still swallow the next key.
        keysPage.CancelCapture();
        languageBox.OpenCloseWindow(false);
    }

    // ---- filling -------------------------------------------------------------------------------------

    /// <summary>Every control shows the stored value; nothing is stored or applied by filling.</summary>
    public void LoadSettingsPanel()
    {
        var s = Stored;
        Fill(musicSlider, PlayerSettings.Get(s, SettingKeys.MusicVolume), Whole);
        Fill(machinesSlider, PlayerSettings.Get(s, SettingKeys.MachinesVolume), Whole);
        Fill(AutoSaveSlider, PlayerSettings.Get(s, SettingKeys.AutoSave), Whole);
        Fill(CameraMoveSpeedSlider, PlayerSettings.Get(s, SettingKeys.CameraMoveSpeed), Whole);
        Fill(CameraRotateSpeedSlider, PlayerSettings.Get(s, SettingKeys.CameraRotateSpeed), Whole);
        Fill(CameraZoomSpeedSlider, PlayerSettings.Get(s, SettingKeys.CameraZoomSpeed), OneDecimal);
        Fill(levelOfDetailSlider, PlayerSettings.Get(s, SettingKeys.LOD), LodText);
        Fill(renderScaleSlider, PlayerSettings.Get(s, SettingKeys.RendererScale), Percent);
        Fill(uiScaleSlider, PlayerSettings.Get(s, SettingKeys.UiScale), Percent);
        SettingsStyle.Highlight(QualitySettingsButtons, PlayerSettings.GetInt(s, SettingKeys.QualitySettings));
        SettingsStyle.Highlight(ShadowsButtons, PlayerSettings.GetInt(s, SettingKeys.Shadows));
        SettingsStyle.Highlight(AntialiasingButtons, PlayerSettings.GetInt(s, SettingKeys.Antialiasing));
        SettingsStyle.Highlight(CameraZoomRotateButtons, PlayerSettings.GetInt(s, SettingKeys.CameraZoomRotateEnabled));
        SettingsStyle.Highlight(ShowFpsStatsButtons, PlayerSettings.GetInt(s, SettingKeys.ShowFpsStats));
        SettingsStyle.Highlight(DeselectBuildingOnGroundClickButtons, PlayerSettings.GetInt(s, SettingKeys.DeselectBuildingOnGroundClick));
        SettingsStyle.Highlight(WindowModeButtons, PlayerSettings.GetInt(s, SettingKeys.WindowMode));
        SettingsStyle.Highlight(VSyncButtons, PlayerSettings.GetInt(s, SettingKeys.VSync));
        // The store holds a frame limit, so it is looked up in the list: 144 highlights button 3,
        // and a limit that is not offered, such as 75, highlights button 1, which is 60.
        SettingsStyle.Highlight(FrameCapButtons, SettingsApply.FrameCapIndex(s));
        // Shows the nearest offered size without storing it. For 1700 × 950 the squared distance
        // is 12500 to 1600 × 900 and 65300 to 1920 × 1080, so entry 1 is shown and the stored size
        // stays as it is.
        windowSizeDropdown.SetValueWithoutNotify(SettingsApply.WindowSizeIndex(s));
        keysPage.Refresh();
    }

    /// <summary>
    /// The text is made from the value the slider holds after the set, not from the argument, so
    /// handle and text agree even if the slider's range or rounding changes the number.
    /// </summary>
    private static void Fill(SettingsSlider pair, float value, Func<float, string> format)
    {
        pair.slider.SetValueWithoutNotify(value);
        pair.sliderValueText.Text = format(pair.slider.Value);
    }

    private static string Whole(float v) => v.ToString("F0", CultureInfo.InvariantCulture);

    private static string OneDecimal(float v) => v.ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>
    /// Shown at ten times the stored value: 0.75 reads "7.5".
    /// </summary>
    private static string LodText(float v) => (v * 10f).ToString("F1", CultureInfo.InvariantCulture);

    /// <summary>
    /// The stored value is a factor: 0.85 reads "85%".
    /// </summary>
    private static string Percent(float v) => (v * 100f).ToString("F0", CultureInfo.InvariantCulture) + "%";

    // ---- option rows ---------------------------------------------------------------------------------

    public void ChangeQualitySettings(int j)
    {
        // Stored first, because SettingsApply.Graphics takes no argument for the choice and reads
        // the preset number back from the settings.
        Choose(QualitySettingsButtons, SettingKeys.QualitySettings, j);
        SettingsApply.Graphics(Runtime);
    }

    public void Shadows(int j)
    {
        Choose(ShadowsButtons, SettingKeys.Shadows, j);
        SettingsApply.Graphics(Runtime);
    }

    /// <summary>Stored for the next start: multisampling is chosen when the window opens.</summary>
    public void Antialising(int j) => Choose(AntialiasingButtons, SettingKeys.Antialiasing, j);

    public void ChangeCameraZoomRotateSetting(int j)
    {
        Choose(CameraZoomRotateButtons, SettingKeys.CameraZoomRotateEnabled, j);
        // The game panel can be absent, for instance when the settings are opened from the main
        // menu; the choice is stored all the same.
        UIGamePanel.Instance()?.CheckCameraZoomRotateBtn();
    }

    public void ChangeShowFpsStatsSetting(int j)
    {
        Choose(ShowFpsStatsButtons, SettingKeys.ShowFpsStats, j);
        UiGameRunningStats.Instance()?.CheckShowFpsStats();
    }

    public void ChangeDeselectBuildingSetting(int j) => Choose(DeselectBuildingOnGroundClickButtons, SettingKeys.DeselectBuildingOnGroundClick, j);

    public void ChangeWindowMode(int j)
    {
        Choose(WindowModeButtons, SettingKeys.WindowMode, j);
        SettingsApply.Window(Runtime);
    }

    public void ChangeVSync(int j)
    {
        Choose(VSyncButtons, SettingKeys.VSync, j);
        SettingsApply.Window(Runtime);
    }

    /// <summary>
    /// Does not go through Choose, since the value to store is the limit and the value to highlight
    /// is the position: j = 3 stores 144 and lights button 3, j = 4 stores 0, meaning no limit.
    /// </summary>
    public void ChangeFrameCap(int j)
    {
        var index = Math.Clamp(j, 0, SettingsApply.FrameCaps.Length - 1);
        PlayerSettings.Set(Stored, SettingKeys.FrameCap, SettingsApply.FrameCaps[index]);
        SettingsStyle.Highlight(FrameCapButtons, index);
        SettingsApply.Window(Runtime);
    }

    /// <summary>
    /// Both halves of the size are stored before Window is called, because it reads both; applying
    /// in between would combine the new width with the old height.
    /// </summary>
    public void ChangeWindowSize(int j)
    {
        var (width, height) = SettingsApply.WindowSizes[Math.Clamp(j, 0, SettingsApply.WindowSizes.Length - 1)];
        PlayerSettings.Set(Stored, SettingKeys.WindowWidth, width);
        PlayerSettings.Set(Stored, SettingKeys.WindowHeight, height);
        SettingsApply.Window(Runtime);
    }

    /// <summary>Asks, then puts every option of the panel back to its default and applies it; keys and language stay.</summary>
    public void ResetSettingsBtn()
    {
        var db = Database.Instance();
        var box = UIMessageBox.Instance();
        if (box is null)
        {
            // With no message box to ask through, the reset goes ahead unasked.
            ResetSettings();
            return;
        }
        // Creating the box does not reset anything by itself; ResetSettings is handed over as the
        // action of the Yes button, and No has none.
        box.CreateYesNoMessageBox(db.GetLocaleText(TextIds.SettingsTitle), db.GetLocaleText(TextIds.ResetSettingsMessage),
            db.GetLocaleText(TextIds.Yes), ResetSettings, db.GetLocaleText(TextIds.No), null);
        // Resetting replaces the player's settings: Enter keeps them.
        box.MarkDestructive();
    }

    /// <summary>
    /// The order matters: the store is cleared first, then the apply methods and LoadSettingsPanel
    /// read it again, and the result is saved last.
    /// </summary>
    public void ResetSettings()
    {
        // SettingKeys.Panel decides what a reset covers; a setting missing from that list keeps
        // its stored value. The steps below count on PlayerSettings giving the default for a
        // deleted key.
        foreach (var key in SettingKeys.Panel)
        {
            Stored.DeleteKey(key.Name);
        }
        // The autosave interval is written at start when absent; the panel writes it the same way.
        PlayerSettings.Set(Stored, SettingKeys.AutoSave, SettingKeys.AutoSave.Default);
        SettingsApply.Volumes(Runtime);
        SettingsApply.Graphics(Runtime);
        SettingsApply.Window(Runtime);
        // The camera holds its own copies of the speeds, which the SettingsApply calls above do
        // not touch, so they are set directly when a camera exists.
        if (CameraMovement.Instance() is { } camera)
        {
            camera.moveSpeed = SettingKeys.CameraMoveSpeed.Default;
            camera.rotateSpeed = SettingKeys.CameraRotateSpeed.Default;
            camera.SetZoomSpeed(SettingKeys.CameraZoomSpeed.Default);
        }
        UIGamePanel.Instance()?.CheckCameraZoomRotateBtn();
        UiGameRunningStats.Instance()?.CheckShowFpsStats();
        LoadSettingsPanel();
        Stored.Save();
    }

    /// <summary>
    /// Highlights the value that PlayerSettings.Set returned and not j, so the row shows what was
    /// really stored should the two differ. Fits rows where the button number is the stored value.
    /// </summary>
    private void Choose(List<UiButton> row, SettingKey key, int j)
    {
        var stored = (int)PlayerSettings.Set(Stored, key, j);
        SettingsStyle.Highlight(row, stored);
    }

    // ---- sliders -------------------------------------------------------------------------------------

    public void SetMusicVolume(SettingsSlider s) => Volume(s, SettingKeys.MusicVolume, SettingsApply.MusicMixerName);

    public void SetMachinesVolume(SettingsSlider s) => Volume(s, SettingKeys.MachinesVolume, SettingsApply.MachinesMixerName);

    /// <summary>
    /// A change that does not come from the player's hand is dropped before anything is stored.
    /// Otherwise the returned value, not the raw slider position, goes to the mixer, and just this
    /// slider's group is set.
    /// </summary>
    private void Volume(SettingsSlider s, SettingKey key, string mixerName)
    {
        if (!s.IsOperatedByPlayer)
        {
            return;
        }
        var value = Store(s, key, Whole);
        Platform.Audio.AudioSystem.Of(Runtime).Mixer.SetFloat(mixerName, SettingsApply.VolumeToDecibels(value));
    }

    public void SetCameraMoveSpeedVolume(SettingsSlider s)
    {
        if (!s.IsOperatedByPlayer)
        {
            return;
        }
        var value = Store(s, SettingKeys.CameraMoveSpeed, Whole);
        // Without a camera the value is still stored; with one, the new speed works from this
        // change on, without reopening or restarting.
        if (CameraMovement.Instance() is { } camera)
        {
            camera.moveSpeed = value;
        }
    }

    public void SetCameraRotateSpeedVolume(SettingsSlider s)
    {
        if (!s.IsOperatedByPlayer)
        {
            return;
        }
        var value = Store(s, SettingKeys.CameraRotateSpeed, Whole);
        if (CameraMovement.Instance() is { } camera)
        {
            camera.rotateSpeed = value;
        }
    }

    public void SetCameraZoomSpeedVolume(SettingsSlider s)
    {
        if (s.IsOperatedByPlayer)
        {
            var value = Store(s, SettingKeys.CameraZoomSpeed, OneDecimal);
            CameraMovement.Instance()?.SetZoomSpeed(value);
        }
    }

    /// <summary>
    /// Graphics reads the level of detail back from the settings, so the value returned by Store is
    /// not needed here.
    /// </summary>
    public void SetLOD(SettingsSlider s)
    {
        if (s.IsOperatedByPlayer)
        {
            Store(s, SettingKeys.LOD, LodText);
            SettingsApply.Graphics(Runtime);
        }
    }

    public void SetRendererScale(SettingsSlider s)
    {
        if (s.IsOperatedByPlayer)
        {
            Store(s, SettingKeys.RendererScale, Percent);
            SettingsApply.Graphics(Runtime);
        }
    }

    public void SetAutoSaveTime(SettingsSlider s)
    {
        if (s.IsOperatedByPlayer)
        {
            Store(s, SettingKeys.AutoSave, Whole);
        }
    }

    /// <summary>
    /// Window also sets the UI's user scale, so the interface, this panel included, is rescaled at
    /// each change event while the slider is still being dragged.
    /// </summary>
    public void SetUiScale(SettingsSlider s)
    {
        if (s.IsOperatedByPlayer)
        {
            Store(s, SettingKeys.UiScale, Percent);
            SettingsApply.Window(Runtime);
        }
    }

    /// <summary>
    /// Writes the slider's value and shows the one PlayerSettings.Set returned, which callers must
    /// pass on in place of the slider's own. The slider itself is not moved.
    /// </summary>
    private float Store(SettingsSlider s, SettingKey key, Func<float, string> format)
    {
        var value = PlayerSettings.Set(Stored, key, s.slider.Value);
        s.sliderValueText.Text = format(value);
        return value;
    }

    // ---- layout --------------------------------------------------------------------------------------

    private void Build(UiElement root)
    {
        // Captions are read once, here, in the language current at that moment. LanguageRefresh
        // later swaps them by matching the exact text on screen.
        var db = Database.Instance();
        panel = root.AddChild(new UiGroup("SettingsPanel"));
        PanelStyle.Veil(panel, "Veil", 0.7f);
        var card = PanelStyle.Card(panel, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(1520f, 880f));
        var title = PanelStyle.Label(card, "Title", db.GetLocaleText(TextIds.SettingsTitle), 52f, UiFontStyle.Bold);
        title.Place(UiAnchor.TopLeft, new Vector2(50f, 26f), new Vector2(800f, 70f));
        title.Align(UiHorizontalAlignment.Left, UiVerticalAlignment.Middle);
        title.Color = UiTheme.Accent;
        ProgressionStyle.CloseButton(card, () => OpenCloseSettings(false));
        resetButton = PanelStyle.Button(card, "ResetAll", db.GetLocaleText(TextIds.ResetKeys), UiAnchor.BottomLeft, new Vector2(50f, -40f), new Vector2(300f, 70f));
        resetButton.Tooltip = db.GetLocaleText(TextIds.ResetSettingsTip);
        resetButton.OnClick.Add(ResetSettingsBtn);

        // The order must match the tab constants, which pick the rows for each builder below.
        string[] tabs =
        [
            db.GetLocaleText(TextIds.TabGraphics), db.GetLocaleText(TextIds.TabDisplay), db.GetLocaleText(TextIds.TabSound),
            db.GetLocaleText(TextIds.TabCamera), db.GetLocaleText(TextIds.TabGame), db.GetLocaleText(TextIds.TabKeys),
        ];
        for (var j = 0; j < tabs.Length; j++)
        {
            // The lambda needs its own copy, as a for loop shares one variable among all its
            // passes. Capturing j, every tab would call ChangeCategory(6), which is clamped to 5,
            // and open the keys page.
            var tab = j;
            // Tabs are 78 high and 92 apart, leaving 14 between them; the sixth starts at 130 + 5
            // × 92 = 590 and ends at 668.
            var button = PanelStyle.Button(card, "Tab" + j, tabs[j], UiAnchor.TopLeft, new Vector2(50f, 130f + (j * 92f)), new Vector2(300f, 78f));
            button.OnClick.Add(() => ChangeCategory(tab));
            var page = card.AddChild(new UiScrollList("Page" + j));
            // The tabs end at 50 + 300 = 350, so the page starts 40 to the right of them. Its
            // width is 1520 - 390 - 40 = 1090, which has room for rows of 1060.
            page.Stretch(new UiPadding(390f, 130f, 40f, 40f));
            var rows = new UiColumn("Rows") { Spacing = 12f, FitToContent = true, Padding = new UiPadding(0f, 0f, 0f, 12f) };
            page.SetContent(rows);
            categories.Add(new SettingPanelCategories(button, page, rows));
        }
        BuildGraphics(db, categories[GraphicsTab].rows);
        BuildDisplay(db, categories[DisplayTab].rows);
        BuildSound(db, categories[SoundTab].rows);
        BuildCamera(db, categories[CameraTab].rows);
        BuildGame(db, categories[GameTab].rows);
        keysPage = new KeyBindingsPage(categories[KeysTab].rows);
        // Comes after all the builders because ChangeCategory uses the keys page and the language
        // box, which BuildGame and the line above create.
        ChangeCategory(GraphicsTab);
        panel.Hide();
    }

    private void BuildGraphics(Database db, UiColumn rows)
    {
        var quality = SettingsStyle.Row(rows, "Quality", db.GetLocaleText(TextIds.QualityLabel));
        quality.Tooltip = db.GetLocaleText(TextIds.QualityTip);
        // The button position is handed to QualityPresets.Get as the preset number, so Low is 0
        // here, whereas in the shadows row below Off takes 0 and Low is 1.
        QualitySettingsButtons = SettingsStyle.Options(quality, Texts(db, TextIds.OptionLow, TextIds.OptionMedium, TextIds.OptionHigh, TextIds.OptionUltra), ChangeQualitySettings);
        var shadows = SettingsStyle.Row(rows, "Shadows", db.GetLocaleText(TextIds.ShadowsLabel));
        ShadowsButtons = SettingsStyle.Options(shadows, Texts(db, TextIds.OptionOff, TextIds.OptionLow, TextIds.OptionMedium, TextIds.OptionHigh), Shadows);
        var aa = SettingsStyle.Row(rows, "Antialiasing", db.GetLocaleText(TextIds.AntialiasingLabel));
        AntialiasingButtons = SettingsStyle.Options(aa, Texts(db, TextIds.OptionOff, TextIds.OptionLow, TextIds.OptionMedium, TextIds.OptionHigh), Antialising);
        SettingsStyle.Note(rows, "AntialiasingNote", db.GetLocaleText(TextIds.AppliesAtNextStart));
        var lod = SettingsStyle.Row(rows, "LOD", db.GetLocaleText(TextIds.LodLabel));
        lod.Tooltip = db.GetLocaleText(TextIds.LodTip);
        levelOfDetailSlider = SettingsStyle.Slider(lod, SettingKeys.LOD.Min, SettingKeys.LOD.Max, false, SetLOD);
        var scale = SettingsStyle.Row(rows, "RenderScale", db.GetLocaleText(TextIds.RenderScaleLabel));
        scale.Tooltip = db.GetLocaleText(TextIds.RenderScaleTip);
        renderScaleSlider = SettingsStyle.Slider(scale, SettingKeys.RendererScale.Min, SettingKeys.RendererScale.Max, false, SetRendererScale);
    }

    private void BuildDisplay(Database db, UiColumn rows)
    {
        var mode = SettingsStyle.Row(rows, "WindowMode", db.GetLocaleText(TextIds.WindowModeLabel));
        // The stored position is cast straight to WindowMode, so the captions must stay in the
        // order of that enum's values.
        WindowModeButtons = SettingsStyle.Options(mode, Texts(db, TextIds.OptionWindowed, TextIds.OptionFullscreen, TextIds.OptionBorderless), ChangeWindowMode);
        var size = SettingsStyle.Row(rows, "WindowSize", db.GetLocaleText(TextIds.WindowSizeLabel));
        windowSizeDropdown = size.AddChild(new UiDropdown("Sizes"));
        windowSizeDropdown.Place(UiAnchor.Left, new Vector2(SettingsStyle.CaptionWidth, 0f), new Vector2(360f, 58f));
        // One entry per offered size in the same order, since ChangeWindowSize uses the entry
        // number as an index into WindowSizes.
        foreach (var (w, h) in SettingsApply.WindowSizes)
        {
            windowSizeDropdown.Options.Add(w.ToString(CultureInfo.InvariantCulture) + " × " + h.ToString(CultureInfo.InvariantCulture));
        }
        windowSizeDropdown.RefreshShownValue();
        // Attached after the list is filled, so nothing raised while building it can store a
        // window size.
        windowSizeDropdown.OnValueChanged.Add(ChangeWindowSize);
        var vsync = SettingsStyle.Row(rows, "VSync", db.GetLocaleText(TextIds.VSyncLabel));
        VSyncButtons = SettingsStyle.Options(vsync, Texts(db, TextIds.OptionOff, TextIds.OptionOn), ChangeVSync);
        var cap = SettingsStyle.Row(rows, "FrameCap", db.GetLocaleText(TextIds.FrameCapLabel));
        cap.Tooltip = db.GetLocaleText(TextIds.FrameCapTip);
        var caps = new List<string>();
        foreach (var fps in SettingsApply.FrameCaps)
        {
            caps.Add(fps == 0 ? db.GetLocaleText(TextIds.OptionUnlimited) : fps.ToString(CultureInfo.InvariantCulture));
        }
        // Options divides the space evenly: five buttons in 620 with four gaps of 10 are 116 wide
        // each, so another limit makes them all narrower.
        FrameCapButtons = SettingsStyle.Options(cap, caps, ChangeFrameCap);
        var ui = SettingsStyle.Row(rows, "UiScale", db.GetLocaleText(TextIds.UiScaleLabel));
        ui.Tooltip = db.GetLocaleText(TextIds.UiScaleTip);
        uiScaleSlider = SettingsStyle.Slider(ui, SettingKeys.UiScale.Min, SettingKeys.UiScale.Max, false, SetUiScale);
    }

    private void BuildSound(Database db, UiColumn rows)
    {
        var music = SettingsStyle.Row(rows, "Music", db.GetLocaleText(TextIds.MusicLabel));
        musicSlider = SettingsStyle.Slider(music, SettingKeys.MusicVolume.Min, SettingKeys.MusicVolume.Max, true, SetMusicVolume);
        var machines = SettingsStyle.Row(rows, "Machines", db.GetLocaleText(TextIds.MachinesLabel));
        machinesSlider = SettingsStyle.Slider(machines, SettingKeys.MachinesVolume.Min, SettingKeys.MachinesVolume.Max, true, SetMachinesVolume);
    }

    private void BuildCamera(Database db, UiColumn rows)
    {
        var move = SettingsStyle.Row(rows, "MoveSpeed", db.GetLocaleText(TextIds.CameraMoveLabel));
        CameraMoveSpeedSlider = SettingsStyle.Slider(move, SettingKeys.CameraMoveSpeed.Min, SettingKeys.CameraMoveSpeed.Max, true, SetCameraMoveSpeedVolume);
        var rotate = SettingsStyle.Row(rows, "RotateSpeed", db.GetLocaleText(TextIds.CameraRotateLabel));
        CameraRotateSpeedSlider = SettingsStyle.Slider(rotate, SettingKeys.CameraRotateSpeed.Min, SettingKeys.CameraRotateSpeed.Max, true, SetCameraRotateSpeedVolume);
        var zoom = SettingsStyle.Row(rows, "ZoomSpeed", db.GetLocaleText(TextIds.CameraZoomLabel));
        // Whole numbers are off because this speed is shown with one decimal, unlike the two
        // sliders above.
        CameraZoomSpeedSlider = SettingsStyle.Slider(zoom, SettingKeys.CameraZoomSpeed.Min, SettingKeys.CameraZoomSpeed.Max, false, SetCameraZoomSpeedVolume);
        var wheel = SettingsStyle.Row(rows, "Wheel", db.GetLocaleText(TextIds.WheelLabel));
        wheel.Tooltip = db.GetLocaleText(TextIds.WheelTip);
        CameraZoomRotateButtons = SettingsStyle.Options(wheel, Texts(db, TextIds.OptionZoomOnly, TextIds.OptionZoomAndTurn), ChangeCameraZoomRotateSetting);
        // The buttons get the tip as well, so it does not depend on the pointer being over the
        // bare part of the row.
        foreach (var button in CameraZoomRotateButtons)
        {
            button.Tooltip = wheel.Tooltip;
        }
        SettingsStyle.Note(rows, "WheelNote", db.GetLocaleText(TextIds.WheelTip)).Wrap = true;
    }

    private void BuildGame(Database db, UiColumn rows)
    {
        var autosave = SettingsStyle.Row(rows, "AutoSave", db.GetLocaleText(TextIds.AutoSaveLabel));
        autosave.Tooltip = db.GetLocaleText(TextIds.AutoSaveTip);
        // The upper end is the panel's own constant and not the key's maximum, so this slider can
        // offer a different range from the one the key allows.
        AutoSaveSlider = SettingsStyle.Slider(autosave, SettingKeys.AutoSave.Min, AutoSaveSliderMax, true, SetAutoSaveTime);
        var fps = SettingsStyle.Row(rows, "ShowFps", db.GetLocaleText(TextIds.FpsLabel));
        ShowFpsStatsButtons = SettingsStyle.Options(fps, Texts(db, TextIds.OptionOff, TextIds.OptionOn), ChangeShowFpsStatsSetting);
        var deselect = SettingsStyle.Row(rows, "Deselect", db.GetLocaleText(TextIds.DeselectLabel));
        DeselectBuildingOnGroundClickButtons = SettingsStyle.Options(deselect, Texts(db, TextIds.OptionOff, TextIds.OptionOn), ChangeDeselectBuildingSetting);
        var language = SettingsStyle.Row(rows, "Language", db.GetLocaleText(TextIds.LanguageLabel));
        // LoadSettingsPanel does not fill this box; after a language change LanguageRefresh tells
        // it which language to show.
        languageBox = new UILanguageBox(Runtime, language, UiAnchor.Left, new Vector2(SettingsStyle.CaptionWidth, 0f), new Vector2(360f, 58f));
    }

    /// <summary>
    /// Keeps the order of the ids, which becomes the button order and with it the values the row
    /// stores.
    /// </summary>
    private static List<string> Texts(Database db, params int[] ids)
    {
        var list = new List<string>(ids.Length);
        foreach (var id in ids)
        {
            list.Add(db.GetLocaleText(id));
        }
        return list;
    }
}

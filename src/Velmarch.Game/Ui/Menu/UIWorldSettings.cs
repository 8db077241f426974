/*
 * Edits the seed, the mode and the sliders for each planet, and passes them to GameMapSettings
 * when SaveWorldSettingsBtn runs. The first LoadWorldSettings builds one page per planet and one
 * row per object kind; later openings reuse them, so the controls keep their state. Slider moves
 * stay in the controls until GetValues copies them into planets, and the handed-over list is
 * cloned from there. A Snapshot of the controls, taken after building and after each confirm, is
 * what closing restores. Pages, planets and dropdown options share one index, and code reaches the
 * sliders by child position, so the order of building matters.
 */
using System.Globalization;
using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Core.State;
using Velmarch.Game.Persistence;
using Velmarch.Game.Ui.Research;
using Velmarch.Game.Ui.Settings;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Randomness;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Menu;

/// <summary>
/// The world settings panel of the new-game page: the seed, normal or sandbox mode, and for each
/// planet the amount, patch size and density of every kind of map object. The values start from the
/// catalogue as shipped (never from a world loaded earlier) and are handed over when the player
/// confirms or starts a new world. Close puts the controls back to what was last confirmed.
/// </summary>
public sealed class UIWorldSettings : Component
{
    public const int RandomSeedMin = 1_000_000;
    public const int RandomSeedMax = 10_000_000;

    /// <summary>
    /// The controls are null until Awake has run Build. The pages inside scrollViewContent come
    /// later, with the first LoadWorldSettings.
    /// </summary>
    public UiGroup panel = null!;
    public UiElement scrollViewContent = null!;
    public UiTextInput seedField = null!;
    /// <summary>
    /// Index 0 is the normal button and index 1 the sandbox button; the highlight calls and Restore
    /// rely on that order.
    /// </summary>
    public List<UiButton> sandboxButtons = new();
    public UiDropdown dropdown = null!;
    public UiButton randomSeedButton = null!;
    public UiButton defaultButton = null!;
    public UiButton saveButton = null!;
    public UiButton closeButton = null!;
    /// <summary>
    /// Holds the seed of the last successful SaveWorldSettingsBtn, not what the field shows.
    /// isSandbox, by contrast, changes as soon as a mode button is pressed, and Restore puts it
    /// back on close.
    /// </summary>
    public int seed;
    public bool isSandbox;

    /// <summary>The planets the panel edits: copies of the catalogue as shipped, handed over on confirm.</summary>
    public List<Planets> planets = new();

    /// <summary>The shipped values the defaults button returns to.</summary>
    public List<Planets> planetsDefValues = new();
    /// <summary>
    /// One page per planet, at the same index as in planets and planetsDefValues. An empty list
    /// means the controls have not been built yet.
    /// </summary>
    public List<UiScrollList> scrollViewsPanels = new();

    /// <summary>Language the row names were written in.</summary>
    public int languageIdCreated;

    private bool dropdownOpenLastFrame;

    // What Close goes back to: the controls as last confirmed (or as first opened).
    private Snapshot? confirmed;

    public static UIWorldSettings? Instance() => GameRuntime.Current.Instances.Get<UIWorldSettings>();

    public static UIWorldSettings Create() => new SceneObject(nameof(UIWorldSettings)).AddComponent<UIWorldSettings>();

    public bool IsOpen => panel.IsShown;

    public override void Awake() => Build(Runtime.Ui.Root);

    public override void OnDestroy() => panel.RemoveFromParent();

    public override void Update()
    {
        // An Esc that closed the open planet list is the list's, not the panel's.
        if (IsOpen && !dropdownOpenLastFrame && PanelKeys.Escape(Runtime.Input))
        {
            CloseWorldSettingsBtn();
        }
        // Stored after the Escape check. By the time Update runs, the key may already have closed
        // the list, so only the value from the frame before shows that the press belonged to it.
        dropdownOpenLastFrame = Runtime.Ui.OpenDropdownControl is not null;
    }

    // ---- operations ------------------------------------------------------------------------------

    public void OpenWorldSettings()
    {
        panel.Show();
        panel.SetAsLastSibling();
        // Must come before FillDropDown, which takes its options from the planets loaded here.
        LoadWorldSettings();
        FillDropDown();
    }

    public void LoadWorldSettings()
    {
        var db = Database.Instance();
        // Existing pages are never rebuilt, so slider positions and the seed text last from one
        // visit to the next. A changed language only rewrites the row names.
        if (scrollViewsPanels.Count > 0)
        {
            if (db.CurrentLanguage == languageIdCreated)
            {
                return;
            }
            languageIdCreated = db.CurrentLanguage;
            for (var i = 0; i < scrollViewsPanels.Count; i++)
            {
                var rows = Rows(i);
                // Child 0 of a row is its name label, and rows stand in the order of
                // objectGenerations, so j finds the kind that belongs to each row.
                for (var j = 0; j < rows.ChildCount && j < planets[i].objectGenerations.Count; j++)
                {
                    ((UiText)rows.GetChild(j).GetChild(0)).Text = db.GetLocaleText(planets[i].objectGenerations[j].nameId);
                }
            }
            return;
        }
        languageIdCreated = db.CurrentLanguage;
        seedField.SetTextWithoutNotify(RandomSeed(Runtime).ToString(CultureInfo.InvariantCulture));
        ChangeSandboxHighlight(0);
        isSandbox = false;
        var persistence = Runtime.Service<PersistenceState>();
        // Asked for twice because GetValues writes into planets while SetDefault reads
        // planetsDefValues; with one shared list the first confirm would overwrite the defaults.
        planets = persistence.DefaultPlanets(db);
        planetsDefValues = persistence.DefaultPlanets(db);
        for (var i = 0; i < planets.Count; i++)
        {
            var page = scrollViewContent.AddChild(new UiScrollList("Planet" + i));
            page.Stretch();
            var rows = new UiColumn("Rows") { Spacing = 10f, FitToContent = true, Padding = new UiPadding(0f, 0f, 0f, 10f) };
            page.SetContent(rows);
            foreach (var kind in planets[i].objectGenerations)
            {
                AddRow(rows, kind, db);
            }
            // Each page starts hidden; ChangeList(0) below then shows the first one.
            page.SetActive(false);
            scrollViewsPanels.Add(page);
        }
        ChangeList(0);
        // Taken only once the rows hold their values, so that closing has something to go back to
        // even if nothing was ever confirmed.
        confirmed = Take();
    }

    public void FillDropDown()
    {
        // Filled once only; adding the planets again would break the match between option index
        // and page index.
        if (dropdown.Options.Count > 0)
        {
            return;
        }
        var db = Database.Instance();
        foreach (var planet in planets)
        {
            dropdown.Options.Add(db.GetLocaleText(planet.nameId));
        }
        // No change event is needed, because LoadWorldSettings has already switched to page 0.
        dropdown.SetValueWithoutNotify(0);
        dropdown.RefreshShownValue();
    }

    public void DropdownValueChanged(int index) => ChangeList(index);

    /// <summary>
    /// Shows the page at index and hides the others; an index with no page hides them all.
    /// </summary>
    public void ChangeList(int index)
    {
        for (var i = 0; i < scrollViewsPanels.Count; i++)
        {
            scrollViewsPanels[i].SetActive(i == index);
        }
    }

    /// <summary>
    /// A seed from 1,000,000 up to (almost never reaching) 10,000,000. The draws come from a generator
    /// of their own, started from the save clock once per run, so each run offers different worlds
    /// and the shared generator that builds worlds is left alone.
    /// </summary>
    public static int RandomSeed(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var dice = runtime.Service<SeedDice>();
        // The generator is made at the first draw and then kept, so repeated draws move along one
        // sequence. The unchecked cast keeps the low 32 bits of the tick count, which is far too
        // large for an int.
        dice.Random ??= new GameRandom(unchecked((int)runtime.Service<SaveIndexClock>().Now().Ticks));
        // The draw is made in floats and the cast drops the fraction. The whole range lies below
        // 16,777,216, up to which a float holds every whole number exactly.
        return (int)MathF.Abs(dice.Random.Range((float)RandomSeedMin, RandomSeedMax));
    }

    /// <summary>
    /// Keeps the generator with the runtime's services instead of the panel, so the static
    /// RandomSeed works without an open panel and its callers share one sequence. Random is null
    /// until the first draw.
    /// </summary>
    private sealed class SeedDice
    {
        public GameRandom? Random { get; set; }
    }

    /// <summary>
    /// Changes only the text in the field; the new seed counts once the settings are confirmed, and
    /// closing brings the old text back.
    /// </summary>
    public void RandomSeed() => seedField.Text = RandomSeed(Runtime).ToString(CultureInfo.InvariantCulture);

    /// <summary>Highlights button j and switches sandbox mode on (the sandbox button is button 1).</summary>
    public void ChangeSandboxMode(int j)
    {
        ChangeSandboxHighlight(j);
        isSandbox = true;
    }

    /// <summary>The normal-mode button: back to normal mode, leaving the sliders as they are.</summary>
    public void ChangeNormalMode()
    {
        ChangeSandboxHighlight(0);
        isSandbox = false;
    }

    public void DefaultSettingBtn() => SetDefault();

    /// <summary>
    /// Resets the mode and the sliders but leaves the seed. Only the controls change, so closing
    /// still undoes it and a confirm is needed to hand the defaults over.
    /// </summary>
    public void SetDefault()
    {
        ChangeSandboxHighlight(0);
        isSandbox = false;
        for (var i = 0; i < scrollViewsPanels.Count && i < planetsDefValues.Count; i++)
        {
            var rows = Rows(i);
            var kinds = planetsDefValues[i].objectGenerations;
            for (var j = 0; j < rows.ChildCount && j < kinds.Count; j++)
            {
                FillRow(rows.GetChild(j), kinds[j]);
            }
        }
    }

    /// <summary>Takes the values and the seed, hands them over and hides the panel; false (nothing taken) for a seed that is no number.</summary>
    public bool SaveWorldSettingsBtn()
    {
        // The seed is checked before anything is stored, so a refusal leaves planets, seed and the
        // snapshot as they were. It is read just once, because an empty field draws a different
        // seed at each call.
        if (!TryGetSeed(out var chosenSeed))
        {
            var db = Database.Instance();
            UIMessageBox.Instance()?.CreateOkMessageBox(db.GetLocaleText(TextIds.WorldSettingsTitle), db.GetLocaleText(TextIds.SeedInvalid), db.GetLocaleText(TextIds.Ok), null);
            return false;
        }
        GetValues();
        seed = chosenSeed;
        // The list is empty when the panel was never opened in this run, as when a new world is
        // started straight away; the shipped values are then handed over.
        var handed = planets.Count > 0 ? planets : Runtime.Service<PersistenceState>().DefaultPlanets(Database.Instance());
        // Later confirms write into planets again, so the receiver gets clones that those writes
        // do not reach.
        GameMapSettings.GetOrCreate().SetWorldSettings(seed, isSandbox, ClonePlanets(handed));
        // Without pages there are no slider values to remember; LoadWorldSettings takes the first
        // snapshot when it builds them.
        if (scrollViewsPanels.Count > 0)
        {
            confirmed = Take();
        }
        panel.Hide();
        return true;
    }

    /// <summary>The confirm button: takes the settings over and says which seed the next world gets.</summary>
    public void ConfirmBtn()
    {
        if (SaveWorldSettingsBtn())
        {
            var db = Database.Instance();
            // Uses the seed field set by the save, since a seed drawn for an empty input is not
            // visible anywhere in the panel.
            UIMessageBox.Instance()?.PopUpText(string.Format(CultureInfo.InvariantCulture, db.GetLocaleText(TextIds.WorldSettingsChosen), seed), UiTheme.Success);
        }
    }

    /// <summary>Hides the panel; the controls go back to what was last confirmed, so nothing of this visit is used.</summary>
    public void CloseWorldSettingsBtn()
    {
        // Null only while no page has been built, when there is nothing to put back. Must run on
        // each way of closing without confirming, or unconfirmed slider moves would be taken by
        // the next confirm.
        if (confirmed is { } back)
        {
            Restore(back);
        }
        dropdown.Hide();
        panel.Hide();
    }

    /// <summary>Every kind takes its slider values; a shown density slider runs the other way (right is more).</summary>
    public void GetValues()
    {
        for (var i = 0; i < scrollViewsPanels.Count && i < planets.Count; i++)
        {
            var rows = Rows(i);
            var kinds = planets[i].objectGenerations;
            for (var j = 0; j < rows.ChildCount && j < kinds.Count; j++)
            {
                var row = rows.GetChild(j);
                var kind = kinds[j];
                // Sliders in hidden groups are read too; they hold what FillRow or Restore put
                // there, since the player cannot reach them.
                kind.noise = SliderOf(row, 1).Value;
                kind.frequency = SliderOf(row, 2).Value;
                kind.density = DensityFromSlider(kind, SliderOf(row, 3).Value);
            }
        }
    }

    /// <summary>The density a slider position gives: mirrored within its range when the slider is shown.</summary>
    public static int DensityFromSlider(ObjectGeneration kind, float slider)
    {
        ArgumentNullException.ThrowIfNull(kind);
        // With a range of 10 to 50, a slider at 15 gives 50 + 10 - 15 = 45, and the right end at
        // 50 gives 10. A lower density value thus stands for more objects. Hidden sliders are not
        // mirrored.
        return kind.useDensity ? (int)kind.maxDensity + (int)kind.minDensity - (int)slider : (int)slider;
    }

    /// <summary>The slider position that shows a density; the inverse of <see cref="DensityFromSlider"/>.</summary>
    public static float SliderFromDensity(ObjectGeneration kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        // In the range of 10 to 50, a density of 45 gives 50 + 10 - 45 = 15, the position it came
        // from. Both methods must change together, or each confirm and refill would shift the
        // value.
        return kind.useDensity ? (int)kind.maxDensity + (int)kind.minDensity - kind.density : kind.density;
    }

    /// <summary>
    /// Unlike SaveWorldSettingsBtn, this answers unreadable text with a random seed instead of
    /// refusing it. Nothing is stored, so two calls can differ.
    /// </summary>
    public int GetSeed() => TryGetSeed(out var s) ? s : RandomSeed(Runtime);

    /// <summary>An empty field gives a random seed; otherwise the field must read as a whole number from 0 up.</summary>
    public bool TryGetSeed(out int value)
    {
        var text = seedField.Text.Trim();
        if (text.Length == 0)
        {
            value = RandomSeed(Runtime);
            return true;
        }
        // NumberStyles.None allows digits only: "-5" and "1 000" fail, "0042" gives 42. Ten digits
        // fit in the field, but anything above 2,147,483,647 fails as well, and value is then 0.
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }

    // ---- rows ---------------------------------------------------------------------------------------

    private UiColumn Rows(int planet) => (UiColumn)scrollViewsPanels[planet].Content;

    /// <summary>
    /// Group 1 is noise, 2 frequency and 3 density; child 0 of the row is the name label. Within a
    /// group the slider is child 0, so Group has to add it before its labels.
    /// </summary>
    private static UiSlider SliderOf(UiElement row, int group) => (UiSlider)row.GetChild(group).GetChild(0);

    private void AddRow(UiColumn rows, ObjectGeneration kind, Database db)
    {
        var row = rows.AddChild(new UiImage(UiTheme.Surface.WithAlpha(0.5f), "Kind") { CornerRadius = 10f });
        row.Size = new Vector2(1300f, 96f);
        var name = PanelStyle.Label(row, "Name", db.GetLocaleText(kind.nameId), 28f, UiFontStyle.Bold);
        name.Place(UiAnchor.TopLeft, new Vector2(24f, 0f), new Vector2(280f, 96f));
        name.Align(UiHorizontalAlignment.Left, UiVerticalAlignment.Middle);
        name.BestFit = true;
        name.MinFontSize = 16f;
        name.MaxFontSize = 28f;
        // The order of these three calls fixes the child positions 1 to 3 that SliderOf uses. The
        // index passed here is the column, from 0 to 2, and so one less than the child position.
        Group(row, "Noise", db.GetLocaleText(TextIds.NoiseLabel), 0, kind.minNoise, kind.maxNoise, false, kind.useNoise);
        Group(row, "Frequency", db.GetLocaleText(TextIds.FrequencyLabel), 1, kind.minFrequency, kind.maxFrequency, false, kind.useFrequency);
        Group(row, "Density", db.GetLocaleText(TextIds.DensityLabel), 2, kind.minDensity, kind.maxDensity, true, kind.useDensity);
        // Has to follow the three groups, because it looks their sliders up by position.
        FillRow(row, kind);
    }

    private static void Group(UiElement row, string name, string caption, int index, float min, float max, bool whole, bool shown)
    {
        var group = row.AddChild(new UiElement(name));
        // The columns start at 320, 645 and 970; the last one ends at 1275, inside the row's width
        // of 1300.
        group.Place(UiAnchor.TopLeft, new Vector2(320f + (index * 325f), 0f), new Vector2(305f, 96f));
        var slider = group.AddChild(new UiSlider("Slider") { MinValue = min, MaxValue = max, WholeNumbers = whole });
        slider.Place(UiAnchor.TopLeft, new Vector2(0f, 50f), new Vector2(305f, 32f));
        var label = PanelStyle.Label(group, "Caption", caption, 22f);
        label.Place(UiAnchor.TopLeft, new Vector2(0f, 8f), new Vector2(220f, 34f));
        label.Color = UiTheme.TextMuted;
        var value = PanelStyle.Label(group, "Value", "", 22f, UiFontStyle.Bold);
        value.Place(UiAnchor.TopRight, new Vector2(0f, 8f), new Vector2(100f, 34f));
        value.Align(UiHorizontalAlignment.Right, UiVerticalAlignment.Top);
        var format = whole ? "F0" : "F2";
        slider.OnValueChanged.Add(v => value.Text = v.ToString(format, CultureInfo.InvariantCulture));
        // The handler above runs only on changes, so the starting value has to be written once by
        // hand.
        value.Text = slider.Value.ToString(format, CultureInfo.InvariantCulture);
        // An unused group is hidden rather than left out, which keeps the child positions the same
        // in each row.
        group.SetActive(shown);
    }

    /// <summary>
    /// Writes through Value so that the change handler updates the number beside each slider. The
    /// density is converted first, as its slider may run the other way.
    /// </summary>
    private static void FillRow(UiElement row, ObjectGeneration kind)
    {
        SliderOf(row, 1).Value = kind.noise;
        SliderOf(row, 2).Value = kind.frequency;
        SliderOf(row, 3).Value = SliderFromDensity(kind);
    }

    private void ChangeSandboxHighlight(int j) => SettingsStyle.Highlight(sandboxButtons, j);

    /// <summary>
    /// Copying the list alone would still share the Planets objects, so each one is cloned.
    /// </summary>
    private static List<Planets> ClonePlanets(List<Planets> source)
    {
        var copies = new List<Planets>(source.Count);
        foreach (var planet in source)
        {
            copies.Add(planet.Clone());
        }
        return copies;
    }

    /// <summary>
    /// Stores raw slider positions by planet, then row, then group: if planet 0 has 5 rows, they
    /// fill entries 0 to 14 and planet 1 begins at 15. Restore must walk in the same order.
    /// </summary>
    private Snapshot Take()
    {
        var values = new List<float>();
        for (var i = 0; i < scrollViewsPanels.Count; i++)
        {
            var rows = Rows(i);
            for (var j = 0; j < rows.ChildCount; j++)
            {
                for (var g = 1; g <= 3; g++)
                {
                    values.Add(SliderOf(rows.GetChild(j), g).Value);
                }
            }
        }
        return new Snapshot(seedField.Text, isSandbox, values);
    }

    /// <summary>
    /// Puts back the controls only. planets needs no undoing, because it is written at a confirm,
    /// and the snapshot is taken right after that.
    /// </summary>
    private void Restore(Snapshot back)
    {
        seedField.SetTextWithoutNotify(back.SeedText);
        isSandbox = back.Sandbox;
        ChangeSandboxHighlight(back.Sandbox ? 1 : 0);
        var k = 0;
        for (var i = 0; i < scrollViewsPanels.Count; i++)
        {
            var rows = Rows(i);
            for (var j = 0; j < rows.ChildCount; j++)
            {
                // k runs on across rows and pages; the count check stops the reading if the
                // snapshot holds fewer values than there are sliders.
                for (var g = 1; g <= 3 && k < back.Sliders.Count; g++)
                {
                    SliderOf(rows.GetChild(j), g).Value = back.Sliders[k++];
                }
            }
        }
    }

    /// <summary>
    /// The seed is kept as text, so an empty field comes back empty and not as a number.
    /// </summary>
    private sealed record Snapshot(string SeedText, bool Sandbox, List<float> Sliders);

    // ---- layout -------------------------------------------------------------------------------------

    private void Build(UiElement root)
    {
        var db = Database.Instance();
        panel = root.AddChild(new UiGroup("WorldSettingsPanel"));
        PanelStyle.Veil(panel, "Veil", 0.75f);
        var card = PanelStyle.Card(panel, "Card", UiAnchor.Center, Vector2.Zero, new Vector2(1440f, 900f));
        var title = PanelStyle.Label(card, "Title", db.GetLocaleText(TextIds.WorldSettingsTitle), 52f, UiFontStyle.Bold);
        title.Place(UiAnchor.TopLeft, new Vector2(50f, 26f), new Vector2(900f, 70f));
        title.Align(UiHorizontalAlignment.Left, UiVerticalAlignment.Middle);
        title.Color = UiTheme.Accent;
        ProgressionStyle.CloseButton(card, CloseWorldSettingsBtn);

        Caption(card, "SeedCaption", db.GetLocaleText(TextIds.SeedLabel), 50f, 120f);
        // Ten characters are as many as the largest int has; TryGetSeed still has to reject the
        // ten-digit numbers above it.
        seedField = card.AddChild(new UiTextInput("Seed") { ContentType = UiInputContentType.IntegerNumber, CharacterLimit = 10 });
        seedField.Place(UiAnchor.TopLeft, new Vector2(50f, 160f), new Vector2(300f, 64f));
        seedField.Tooltip = db.GetLocaleText(TextIds.RandomSeedTip);
        randomSeedButton = PanelStyle.Button(card, "RandomSeed", db.GetLocaleText(TextIds.RandomSeed), UiAnchor.TopLeft, new Vector2(366f, 160f), new Vector2(200f, 64f));
        randomSeedButton.Tooltip = db.GetLocaleText(TextIds.RandomSeedTip);
        randomSeedButton.OnClick.Add(RandomSeed);

        Caption(card, "ModeCaption", db.GetLocaleText(TextIds.ModeLabel), 620f, 120f);
        var normal = PanelStyle.Button(card, "ModeNormal", db.GetLocaleText(TextIds.ModeNormal), UiAnchor.TopLeft, new Vector2(620f, 160f), new Vector2(220f, 64f));
        normal.Tooltip = db.GetLocaleText(TextIds.ModeNormalTip);
        normal.OnClick.Add(ChangeNormalMode);
        var sandbox = PanelStyle.Button(card, "ModeSandbox", db.GetLocaleText(TextIds.ModeSandbox), UiAnchor.TopLeft, new Vector2(852f, 160f), new Vector2(220f, 64f));
        sandbox.Tooltip = db.GetLocaleText(TextIds.ModeSandboxTip);
        sandbox.OnClick.Add(() => ChangeSandboxMode(1));
        sandboxButtons = [normal, sandbox];
        // Needs the list assigned just before, as the highlight picks its button from it by index.
        ChangeSandboxHighlight(0);

        Caption(card, "PlanetCaption", db.GetLocaleText(TextIds.PlanetLabel), 1120f, 120f);
        dropdown = card.AddChild(new UiDropdown("Planet"));
        dropdown.Place(UiAnchor.TopLeft, new Vector2(1120f, 160f), new Vector2(270f, 64f));
        dropdown.OnValueChanged.Add(DropdownValueChanged);

        // Stays empty until the first LoadWorldSettings adds the planet pages to it.
        scrollViewContent = card.AddChild(new UiElement("Pages"));
        scrollViewContent.Stretch(new UiPadding(50f, 256f, 50f, 130f));

        var note = PanelStyle.Label(card, "Note", db.GetLocaleText(TextIds.WorldSettingsNote), 22f);
        note.Place(UiAnchor.BottomLeft, new Vector2(50f, -100f), new Vector2(900f, 30f));
        note.Color = UiTheme.TextMuted;
        defaultButton = PanelStyle.Button(card, "Defaults", db.GetLocaleText(TextIds.WorldDefaults), UiAnchor.BottomLeft, new Vector2(50f, -24f), new Vector2(280f, 70f));
        defaultButton.OnClick.Add(DefaultSettingBtn);
        closeButton = PanelStyle.Button(card, "CloseButton", db.GetLocaleText(TextIds.WorldClose), UiAnchor.BottomRight, new Vector2(-360f, -24f), new Vector2(280f, 70f));
        // Goes to the same method as the card's own close button and Escape, so each of them
        // restores the confirmed state.
        closeButton.OnClick.Add(CloseWorldSettingsBtn);
        saveButton = PanelStyle.Button(card, "Confirm", db.GetLocaleText(TextIds.WorldConfirm), UiAnchor.BottomRight, new Vector2(-50f, -24f), new Vector2(280f, 70f), accent: true);
        // Uses ConfirmBtn and not SaveWorldSettingsBtn, so the player is also told the chosen
        // seed.
        saveButton.OnClick.Add(ConfirmBtn);
        panel.Hide();
    }

    private static void Caption(UiElement card, string name, string text, float x, float y)
    {
        var caption = PanelStyle.Label(card, name, text, 24f);
        caption.Place(UiAnchor.TopLeft, new Vector2(x, y), new Vector2(400f, 36f));
        caption.Color = UiTheme.TextMuted;
    }
}

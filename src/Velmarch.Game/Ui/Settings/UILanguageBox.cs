using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.Ui.Widgets;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Settings;

/// <summary>
/// The language chooser: a button naming the current language that opens the list of languages.
/// Picking one stores it and puts every text on screen into it at once.
/// </summary>
public sealed class UILanguageBox
{
    private readonly GameRuntime runtime;

    public UILanguageBox(GameRuntime runtime, UiElement parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(parent);
        this.runtime = runtime;
        var db = Database.Instance();
        foreach (var language in db.localizations)
        {
            languages.Add(language.name);
        }
        btnImage = PanelStyle.Button(parent, "LanguageButton", "", anchor, position, size);
        btnImage.Tooltip = db.GetLocaleText(TextIds.LanguageLabel);
        btnImage.OnClick.Add(ToggleWindow);
        languagesWindow = parent.AddChild(new UiImage(UiTheme.Panel.WithAlpha(0.98f), "LanguagesWindow") { CornerRadius = 12f, BlocksPointer = true, DropShadow = true });
        var rowHeight = size.Y;
        // The list opens below the button, or above it when the button sits low on its parent.
        var below = anchor.Y < 0.5f;
        var listHeight = (rowHeight + 6f) * languages.Count + 6f;
        languagesWindow.Place(anchor, position + new Vector2(0f, below ? size.Y + 6f : -(listHeight + 6f)), new Vector2(size.X, listHeight));
        for (var i = 0; i < languages.Count; i++)
        {
            var id = i;
            var entry = PanelStyle.Button(languagesWindow, "Language" + i, languages[i], UiAnchor.Top, new Vector2(0f, 6f + (i * (rowHeight + 6f))), new Vector2(size.X - 12f, rowHeight));
            entry.OnClick.Add(() => PickLanguage(id));
            entries.Add(entry);
        }
        languagesWindow.SetActive(false);
        ShowCurrent();
    }

    /// <summary>Names of the languages shipped, by index.</summary>
    public List<string> languages = new();
    public List<UiButton> entries = new();
    public UiButton btnImage;
    public UiImage languagesWindow;

    public void ToggleWindow() => OpenCloseWindow(!languagesWindow.ActiveSelf);

    public void OpenCloseWindow(bool state)
    {
        languagesWindow.SetActive(state);
        if (state)
        {
            languagesWindow.SetAsLastSibling();
        }
    }

    /// <summary>Hides the list, stores the language, and shows every text in it.</summary>
    public void PickLanguage(int id)
    {
        OpenCloseWindow(false);
        var db = Database.Instance();
        var before = db.CurrentLanguage;
        db.SetLanguage(id);
        LanguageRefresh.Apply(runtime.Ui, db, before, db.CurrentLanguage);
        ShowCurrent();
        runtime.Settings.Save();
    }

    private void ShowCurrent()
    {
        var current = Database.Instance().CurrentLanguage;
        btnImage.Text = current < languages.Count ? languages[current] : "";
        SettingsStyle.Highlight(entries, current);
    }
}

using System.Numerics;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Scene;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Settings;

/// <summary>
/// The language chooser: a box naming the current language that opens the list of languages (over
/// everything, closed again by a press outside or Esc). Picking one stores it and puts every text on
/// screen into it at once.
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
        languagesWindow = parent.AddChild(new UiDropdown("Language"));
        languagesWindow.Place(anchor, position, size);
        languagesWindow.Tooltip = db.GetLocaleText(TextIds.LanguageLabel);
        languagesWindow.Options.AddRange(languages);
        languagesWindow.SetValueWithoutNotify(db.CurrentLanguage);
        languagesWindow.OnValueChanged.Add(PickLanguage);
        // Lets the screen refresh find every chooser, so all of them name the language in use.
        languagesWindow.UserData = this;
    }

    /// <summary>Names of the languages shipped, by index; the names stay in their own language.</summary>
    public List<string> languages = new();

    /// <summary>The box and its list.</summary>
    public UiDropdown languagesWindow;

    public void OpenCloseWindow(bool state)
    {
        if (state)
        {
            languagesWindow.Show();
        }
        else
        {
            languagesWindow.Hide();
        }
    }

    /// <summary>Hides the list, stores the language, and shows every text in it.</summary>
    public void PickLanguage(int id)
    {
        languagesWindow.Hide();
        var db = Database.Instance();
        var before = db.CurrentLanguage;
        db.SetLanguage(id);
        var now = db.CurrentLanguage;
        LanguageRefresh.Apply(runtime.Ui, db, before, now);
        runtime.Settings.Save();
    }

    /// <summary>Shows the language in use; the names themselves are the same in every language.</summary>
    public void ShowLanguage(int language)
    {
        languagesWindow.Options.Clear();
        languagesWindow.Options.AddRange(languages);
        languagesWindow.SetValueWithoutNotify(language);
    }
}

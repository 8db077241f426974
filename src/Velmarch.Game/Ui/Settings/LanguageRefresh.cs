using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Ui;

namespace Velmarch.Game.Ui.Settings;

/// <summary>
/// Puts the texts already on screen into a newly chosen language: every text, tooltip, drop-down
/// option and placeholder that reads exactly as a text of the old language becomes that text in the
/// new one. Texts made up of several parts (numbers, names) are set again by their panels.
/// </summary>
public static class LanguageRefresh
{
    /// <summary>Rewrites the screen trees; returns how many strings changed.</summary>
    public static int Apply(UiSystem ui, Database db, int fromLanguage, int toLanguage)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(db);
        var map = Translations(db, fromLanguage, toLanguage);
        return Walk(ui.Root, map, toLanguage) + Walk(ui.Overlay, map, toLanguage);
    }

    // Where one text of the old language stands for several ids whose new texts differ, the new text
    // most of them share is taken ("Delete" is a button three times and a key name once).
    private static Dictionary<string, string> Translations(Database db, int from, int to)
    {
        var votes = new Dictionary<string, Dictionary<string, int>>(StringComparer.Ordinal);
        var count = 0;
        foreach (var language in db.localizations)
        {
            count = Math.Max(count, language.locale.Count);
        }
        for (var id = 0; id < count; id++)
        {
            var old = db.GetLocaleText(id, from);
            if (old.Length == 0)
            {
                continue;
            }
            if (!votes.TryGetValue(old, out var tally))
            {
                tally = new Dictionary<string, int>(StringComparer.Ordinal);
                votes.Add(old, tally);
            }
            var translated = db.GetLocaleText(id, to);
            tally[translated] = tally.GetValueOrDefault(translated) + 1;
        }
        var map = new Dictionary<string, string>(votes.Count, StringComparer.Ordinal);
        foreach (var (old, tally) in votes)
        {
            var best = old;
            var bestVotes = 0;
            foreach (var (translated, n) in tally)
            {
                // Ties keep the first met, which is the lowest id.
                if (n > bestVotes)
                {
                    best = translated;
                    bestVotes = n;
                }
            }
            map.Add(old, best);
        }
        return map;
    }

    private static int Walk(UiElement element, Dictionary<string, string> map, int language)
    {
        var changed = 0;
        if (element is UiText text && map.TryGetValue(text.Text, out var newText))
        {
            text.Text = newText;
            changed++;
        }
        if (element.Tooltip is { } tip && map.TryGetValue(tip, out var newTip))
        {
            element.Tooltip = newTip;
            changed++;
        }
        if (element is UiTextInput input && map.TryGetValue(input.Placeholder, out var placeholder))
        {
            input.Placeholder = placeholder;
            changed++;
        }
        if (element.UserData is UILanguageBox chooser)
        {
            chooser.ShowLanguage(language);
        }
        else if (element is UiDropdown dropdown)
        {
            for (var i = 0; i < dropdown.Options.Count; i++)
            {
                if (map.TryGetValue(dropdown.Options[i], out var option))
                {
                    dropdown.Options[i] = option;
                    changed++;
                }
            }
            dropdown.RefreshShownValue();
        }
        for (var i = 0; i < element.ChildCount; i++)
        {
            changed += Walk(element.GetChild(i), map, language);
        }
        return changed;
    }
}

/*
 * Reads three JSON files of a content folder into one object and hands it to a game run. Load
 * gathers the problems of all three files in one shared list and throws a single
 * ContentLoadException at the end, so one failed load reports them together. For keeps the result
 * per catalogue asset. Install puts a content object into the runtime's Holder service, and Of
 * reads it back from there.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Content;

/// <summary>
/// Content around the game rather than in it: the change log per language, the credits with the
/// licence texts, and the music list. Read at start-up beside the catalogue; a broken file stops the
/// start with a message naming it, like every other content file.
/// </summary>
public sealed class ShellContent
{
    public const string ChangeLogFileName = "changelog.json";
    public const string CreditsFileName = "credits.json";
    public const string SoundsFileName = "sounds.json";

    /// <summary>Shortest and longest music piece, in seconds.</summary>
    public const float MinMusicSeconds = 60f;
    public const float MaxMusicSeconds = 180f;

    /// <summary>
    /// Strict about names, lenient about layout: an unknown or repeated property raises a
    /// JsonException, which Read turns into a problem, while comments and trailing commas are
    /// accepted. IncludeFields is needed because the content classes keep their data in public
    /// fields, which the serializer otherwise ignores.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Read once per catalogue asset: tests start many runtimes from the one shipped asset.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<CatalogueAsset, ShellContent> Loaded = new();

    /// <summary>Change logs by language id.</summary>
    public Dictionary<int, ChangeLog> changeLogs = new();
    public Credits credits = new();
    public SoundList sounds = new();

    /// <summary>The one loaded for this run (empty until the program installs one).</summary>
    public static ShellContent Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Service<Holder>().Content;
    }

    public static void Install(GameRuntime runtime, ShellContent content)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Service<Holder>().Content = content ?? throw new ArgumentNullException(nameof(content));
    }

    /// <summary>The shell content beside <paramref name="asset"/>'s catalogue, read at the first call.</summary>
    public static ShellContent For(CatalogueAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        // The table holds its keys weakly, so an entry can go once its asset is collected. Calls
        // with the same asset share one mutable ShellContent, so a change made through one shows
        // in the others. When Load throws, nothing is stored and the next call reads the files
        // again.
        return Loaded.GetValue(asset, static a => Load(a.Folder));
    }

    /// <summary>The change log of a language, else English's, else an empty one.</summary>
    public ChangeLog ChangeLogFor(int language) =>
        changeLogs.TryGetValue(language, out var log) ? log : changeLogs.TryGetValue(0, out var english) ? english : new ChangeLog();

    /// <summary>Reads and checks the three files of <paramref name="folder"/>.</summary>
    public static ShellContent Load(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var problems = new List<ContentProblem>();
        var content = new ShellContent();
        var logs = Read<ChangeLogFile>(folder, ChangeLogFileName, problems);
        // For a null result Read has already added the problem, so only the checks of this file
        // are skipped and the next file is still read.
        if (logs is not null)
        {
            foreach (var entry in logs.languages)
            {
                // The field starts at -1, so an entry that leaves out its language is caught here
                // along with negative numbers.
                if (entry.language < 0)
                {
                    problems.Add(new ContentProblem(Path.Combine(folder, ChangeLogFileName), "languages", "an entry has no language id"));
                    continue;
                }
                if (!content.changeLogs.TryAdd(entry.language, new ChangeLog { changeLogs = entry.changeLogs, roadMap = entry.roadMap }))
                {
                    problems.Add(new ContentProblem(Path.Combine(folder, ChangeLogFileName), $"language {entry.language}", "appears twice"));
                }
            }
            // ChangeLogFor falls back to language 0 when a language has no log, so that entry must
            // exist.
            if (!content.changeLogs.ContainsKey(0))
            {
                problems.Add(new ContentProblem(Path.Combine(folder, ChangeLogFileName), "languages", "has no entry for language 0 (English)"));
            }
        }
        if (Read<Credits>(folder, CreditsFileName, problems) is { } credits)
        {
            content.credits = credits;
            CheckCredits(folder, credits, problems);
        }
        if (Read<SoundList>(folder, SoundsFileName, problems) is { } sounds)
        {
            content.sounds = sounds;
            CheckSounds(Path.Combine(folder, SoundsFileName), sounds, problems);
        }
        if (problems.Count > 0)
        {
            throw new ContentLoadException(problems);
        }
        return content;
    }

    /// <summary>
    /// The community link as the menu may open it: an absolute http or https address without spaces or
    /// control characters, else null. Anything else is never handed on to the system.
    /// </summary>
    public static Uri? SafeLink(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.Length > 2000)
        {
            return null;
        }
        // Tested on the raw text because Uri.TryCreate trims surrounding blanks and escapes inner
        // ones, so the parsed address would no longer show them.
        foreach (var c in text)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return null;
            }
        }
        // An absolute address may also have a scheme such as mailto or file, so the scheme and a
        // non-empty host are checked too. Uri.Scheme is in lower case, so a link typed with
        // "HTTPS" passes.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            || string.IsNullOrEmpty(uri.Host))
        {
            return null;
        }
        return uri;
    }

    private static void CheckCredits(string folder, Credits credits, List<ContentProblem> problems)
    {
        var path = Path.Combine(folder, CreditsFileName);
        // An empty link is allowed and means there is none; only a non-empty one has to pass
        // SafeLink.
        if (credits.communityUrl.Length > 0 && SafeLink(credits.communityUrl) is null)
        {
            problems.Add(new ContentProblem(path, "communityUrl", "is not an absolute http or https address"));
        }
        var root = Path.GetFullPath(folder);
        for (var i = 0; i < credits.libraries.Count; i++)
        {
            var library = credits.libraries[i];
            var entry = $"libraries[{i}] ({library.name})";
            // A missing useTextId stays at -1 and is caught here. The loop does not skip ahead, so
            // a wrong licence file of the same library is reported as well.
            if (library.name.Length == 0 || library.licence.Length == 0 || library.useTextId < 0)
            {
                problems.Add(new ContentProblem(path, entry, "needs a name, a use text and a licence"));
            }
            // GetFullPath resolves "..", and Path.Combine drops root when library.file is
            // absolute, so the prefix test must use the resolved path: with root /game/content,
            // "../a.txt" becomes /game/a.txt and is refused. The separator added to root keeps
            // /game/content-old/a.txt from matching.
            var file = Path.GetFullPath(Path.Combine(root, library.file));
            if (library.file.Length == 0 || !file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file))
            {
                problems.Add(new ContentProblem(path, entry, $"licence file '{library.file}' is not a file of the content folder"));
                continue;
            }
            library.licenceText = File.ReadAllText(file);
        }
    }

    private static void CheckSounds(string path, SoundList sounds, List<ContentProblem> problems)
    {
        // The comparison respects case, so "random" or "Next" is refused. A file without the entry
        // passes, as the field starts as "Random".
        if (sounds.musicOrder is not ("Random" or "next"))
        {
            problems.Add(new ContentProblem(path, "musicOrder", $"is '{sounds.musicOrder}'; it must be \"Random\" or \"next\""));
        }
        var keys = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < sounds.music.Count; i++)
        {
            var track = sounds.music[i];
            var entry = $"music[{i}] ({track.key})";
            // All is true for an empty string, so the length needs its own test. A malformed key
            // is not added to keys and so is not reported as a duplicate too.
            if (track.key.Length == 0 || !track.key.All(static c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c == '-'))
            {
                problems.Add(new ContentProblem(path, entry, "key must be lower-case letters, digits and '-'"));
            }
            else if (!keys.Add(track.key))
            {
                problems.Add(new ContentProblem(path, entry, "key appears twice"));
            }
            // The negated range also catches NaN, for which both comparisons are false. The bounds
            // themselves pass, while a track without a length has 0 seconds and is refused.
            if (!(track.seconds >= MinMusicSeconds && track.seconds <= MaxMusicSeconds))
            {
                problems.Add(new ContentProblem(path, entry, $"lasts {track.seconds} s; a piece lasts {MinMusicSeconds} to {MaxMusicSeconds} s"));
            }
        }
    }

    /// <summary>
    /// Returns null only after adding a problem, so callers need no report of their own. A file
    /// holding just the literal null deserialises without an error and is therefore reported
    /// separately. Exceptions other than file access and JSON errors pass through to the caller.
    /// </summary>
    private static T? Read<T>(string folder, string name, List<ContentProblem> problems)
        where T : class
    {
        var path = Path.Combine(folder, name);
        try
        {
            var value = JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options);
            if (value is null)
            {
                problems.Add(new ContentProblem(path, "", "is empty (null)"));
            }
            return value;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add(new ContentProblem(path, "", $"cannot be read: {ex.Message}"));
        }
        catch (JsonException ex)
        {
            // ex.Path gives the place inside the JSON, such as $.music[2].seconds, and serves as
            // the entry of the problem.
            problems.Add(new ContentProblem(path, ex.Path ?? "", $"is not valid: {ex.Message}"));
        }
        return null;
    }

    /// <summary>
    /// Shape of the change log file; Load turns its list into the dictionary keyed by language.
    /// </summary>
    private sealed class ChangeLogFile
    {
        public List<LanguageChangeLog> languages = new();
    }

    private sealed class LanguageChangeLog
    {
        public int language = -1;
        public List<ChangeLogClass> changeLogs = new();
        public RoadMapClass roadMap = new();
    }

    /// <summary>
    /// A mutable box used as the runtime service, so Install can replace the content that Of
    /// returns.
    /// </summary>
    private sealed class Holder
    {
        public ShellContent Content { get; set; } = new();
    }
}

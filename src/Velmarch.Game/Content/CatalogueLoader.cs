/*
 * Turns a content folder into a checked CatalogueAsset, or throws with the list of problems found.
 * Load reads the catalogue and then the language files through the shared Read, which turns a
 * failed read or parse into a ContentProblem and returns null. A single problem list is passed
 * through these steps, and its count decides whether to go on. CatalogueValidator compares the two
 * halves only once both were read without a problem, and the asset is built only if the list is
 * still empty after that.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Storage;

namespace Velmarch.Game.Content;

/// <summary>
/// Reads content/catalogue.json and every content/locales/*.json and checks them against each other.
/// Anything missing, malformed or inconsistent ends in a <see cref="ContentLoadException"/> naming the
/// file, the entry and the problem; nothing is half-loaded.
/// </summary>
public static class CatalogueLoader
{
    public const string CatalogueFileName = "catalogue.json";
    public const string LocalesFolderName = "locales";

    /// <summary>Highest text id a locale file may use; keeps a typo from allocating a huge text list.</summary>
    public const int MaxTextId = 99_999;

    private const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The content shipped with the program (see <see cref="ContentFolder.Locate"/>).</summary>
    public static CatalogueAsset LoadShipped() => Load(ContentFolder.Locate());

    /// <summary>Reads and checks the content of <paramref name="contentFolder"/>.</summary>
    public static CatalogueAsset Load(string contentFolder)
    {
        ArgumentNullException.ThrowIfNull(contentFolder);
        var folder = Path.GetFullPath(contentFolder);
        var problems = new List<ContentProblem>();

        var cataloguePath = Path.Combine(folder, CatalogueFileName);
        var catalogue = Read<CatalogueFile>(cataloguePath, problems);

        var localeFiles = new List<string>();
        // Runs even when the catalogue could not be read, so problems in the language files appear
        // in the same report.
        var localizations = ReadLocales(Path.Combine(folder, LocalesFolderName), localeFiles, problems);

        // The validator opens lists and pairs each language with its file by index, so it must
        // only see input that was read in full.
        if (problems.Count == 0 && catalogue is not null)
        {
            problems.AddRange(CatalogueValidator.Validate(catalogue, localizations, cataloguePath, localeFiles));
        }
        if (problems.Count > 0 || catalogue is null)
        {
            throw new ContentLoadException(problems);
        }
        return new CatalogueAsset(folder, catalogue, localizations);
    }

    /// <summary>
    /// Returns the languages so that list index equals language index, and fills filesByLanguage in
    /// step with it; an empty result means something was reported.
    /// </summary>
    private static List<Localization> ReadLocales(string localesFolder, List<string> filesByLanguage, List<ContentProblem> problems)
    {
        var result = new List<Localization>();
        string[] paths;
        try
        {
            paths = Directory.Exists(localesFolder) ? Directory.GetFiles(localesFolder, "*.json") : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new ContentProblem(localesFolder, string.Empty, "cannot be listed: " + e.Message));
            return result;
        }
        // The order in which the system lists files is not guaranteed. Sorting makes reports
        // repeatable and settles which of two files with the same index is blamed: the later path.
        Array.Sort(paths, StringComparer.Ordinal);
        if (paths.Length == 0)
        {
            problems.Add(new ContentProblem(localesFolder, string.Empty, "holds no language file (*.json); language 0 is required"));
            return result;
        }

        var byLanguage = new SortedDictionary<int, (string Path, Localization Texts)>();
        foreach (var path in paths)
        {
            var file = Read<LocaleFile>(path, problems);
            if (file is null)
            {
                continue;
            }
            if (file.language < 0)
            {
                problems.Add(new ContentProblem(path, "language", "must give the language index (0 for the fallback language, then 1, 2, ...)"));
                continue;
            }
            if (byLanguage.TryGetValue(file.language, out var other))
            {
                problems.Add(new ContentProblem(path, "language", $"index {file.language} is already used by {other.Path}"));
                continue;
            }
            // No continue here: the file keeps its index, so its texts are still checked and the
            // next language is not reported as following a gap.
            if (string.IsNullOrWhiteSpace(file.name))
            {
                problems.Add(new ContentProblem(path, "name", "the language needs a name"));
            }
            var texts = ReadTexts(path, file, problems);
            byLanguage.Add(file.language, (path, new Localization { name = file.name, locale = texts }));
        }

        // Indices must run 0, 1, 2 without a hole, because a language is later found by its place
        // in the list. With files for 0, 1 and 3, expected is 2 when 3 comes up, and the walk
        // stops there.
        var expected = 0;
        foreach (var (language, entry) in byLanguage)
        {
            if (language != expected)
            {
                problems.Add(new ContentProblem(entry.Path, "language", $"index {language} leaves a gap: language {expected} has no file"));
                break;
            }
            expected++;
        }
        // The list is shared with the caller, so a problem in the catalogue ends the method here
        // too; Load then throws and needs no languages.
        if (problems.Count > 0)
        {
            return result;
        }

        // Every language gets the same length so a text id valid in one is valid in all.
        var length = 0;
        foreach (var entry in byLanguage.Values)
        {
            length = Math.Max(length, entry.Texts.locale.Count);
        }
        foreach (var entry in byLanguage.Values)
        {
            while (entry.Texts.locale.Count < length)
            {
                entry.Texts.locale.Add(string.Empty);
            }
            result.Add(entry.Texts);
            filesByLanguage.Add(entry.Path);
        }
        return result;
    }

    private static List<string> ReadTexts(string path, LocaleFile file, List<ContentProblem> problems)
    {
        var byId = new SortedDictionary<int, string>();
        foreach (var (key, text) in file.texts)
        {
            // NumberStyles.None takes digits only, so a sign, space or decimal point fails and id
            // cannot be negative. A number too large for int fails to parse as well.
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id > MaxTextId)
            {
                problems.Add(new ContentProblem(path, $"texts[\"{key}\"]", $"a text id must be a whole number from 0 to {MaxTextId}"));
                continue;
            }
            // Nullable annotations are not enforced for the values inside a dictionary, so a null
            // text gets past the serializer and has to be caught here.
            if (text is null)
            {
                problems.Add(new ContentProblem(path, $"texts[\"{key}\"]", "must be a text in quotes, not null"));
                continue;
            }
            // The serializer rejects a repeated key, but "7" and "007" are different keys that
            // parse to the same id.
            if (!byId.TryAdd(id, text))
            {
                problems.Add(new ContentProblem(path, $"texts[\"{key}\"]", $"text id {id} is given twice"));
            }
        }
        var list = new List<string>();
        foreach (var (id, text) in byId)
        {
            // Fills unused ids with empty texts until the list position equals the id: ids 0 and 3
            // give a list of four, with 1 and 2 empty.
            while (list.Count < id)
            {
                list.Add(string.Empty);
            }
            list.Add(text);
        }
        return list;
    }

    /// <summary>
    /// Returns null exactly when it has added a problem for this path, so callers can skip the file
    /// without reporting it again.
    /// </summary>
    private static T? Read<T>(string path, List<ContentProblem> problems)
        where T : class
    {
        byte[] bytes;
        try
        {
            // FileNotFoundException is itself an IOException, so its handler has to stand before
            // the general one to give the plainer message.
            bytes = SafeFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            problems.Add(new ContentProblem(path, string.Empty, "is missing"));
            return null;
        }
        catch (FileTooLargeException e)
        {
            problems.Add(new ContentProblem(path, string.Empty, $"is {e.Length} bytes long; a content file may hold at most {MaxFileBytes}"));
            return null;
        }
        catch (NotARegularFileException)
        {
            problems.Add(new ContentProblem(path, string.Empty, "is not a regular file"));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new ContentProblem(path, string.Empty, "cannot be read: " + e.Message));
            return null;
        }

        try
        {
            // Editors that save with a byte-order mark are common; the mark is not part of the JSON.
            var json = bytes.AsSpan();
            if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            {
                json = json[3..];
            }
            var value = JsonSerializer.Deserialize<T>(json, Options);
            // A file holding just the word null parses without an exception and yields null.
            if (value is null)
            {
                problems.Add(new ContentProblem(path, string.Empty, "must hold a JSON object"));
            }
            return value;
        }
        catch (JsonException e)
        {
            problems.Add(Describe(path, e));
            return null;
        }
    }

    /// <summary>
    /// Builds the report from the exception's own properties: Path becomes the entry and LineNumber
    /// the line, so the same details are cut from the end of the message text.
    /// </summary>
    private static ContentProblem Describe(string path, JsonException e)
    {
        var message = e.Message;
        foreach (var marker in new[] { " Path: ", " LineNumber: ", "LineNumber:" })
        {
            var cut = message.IndexOf(marker, StringComparison.Ordinal);
            if (cut >= 0)
            {
                message = message[..cut].TrimEnd();
            }
        }
        var entry = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? string.Empty : e.Path;
        // LineNumber counts from 0, while editors count from 1.
        var line = e.LineNumber is long n ? $"line {n + 1}: " : string.Empty;
        return new ContentProblem(path, entry, line + Plain(message));
    }

    /// <summary>The serializer speaks of .NET types; a content author wants to know what to write.</summary>
    private static string Plain(string message)
    {
        // Messages are recognised by their opening words, which belong to the serializer library;
        // one with other wording is passed on unchanged at the end.
        const string Converted = "The JSON value could not be converted to ";
        const string Unmapped = "The JSON property '";
        const string NotNull = "The property or field '";
        if (message.StartsWith(Converted, StringComparison.Ordinal))
        {
            return "wrong kind of value: expected " + Expected(message[Converted.Length..].TrimEnd('.'));
        }
        if (message.StartsWith(Unmapped, StringComparison.Ordinal))
        {
            var name = message[Unmapped.Length..];
            // IndexOf gives -1 when no closing quote is found; Math.Max turns that into an empty
            // name instead of a range exception.
            return $"unknown field '{name[..Math.Max(0, name.IndexOf('\'', StringComparison.Ordinal))]}'";
        }
        if (message.StartsWith(NotNull, StringComparison.Ordinal))
        {
            var name = message[NotNull.Length..];
            return $"'{name[..Math.Max(0, name.IndexOf('\'', StringComparison.Ordinal))]}' must not be null";
        }
        if (message.StartsWith("Duplicate properties", StringComparison.Ordinal))
        {
            return "this field is given twice";
        }
        return message;
    }

    private static string Expected(string typeName)
    {
        switch (typeName)
        {
            case "System.Single":
            case "System.Double":
                return "a number";
            case "System.Int32":
                return "a whole number";
            case "System.Boolean":
                return "true or false";
            case "System.String":
                return "a text in quotes";
        }
        if (typeName.StartsWith("System.Collections.Generic.List", StringComparison.Ordinal))
        {
            return "a list [ ... ]";
        }
        if (typeName.StartsWith("System.Collections.Generic.Dictionary", StringComparison.Ordinal))
        {
            return "an object { ... }";
        }
        // The lookup covers only the assembly of this class. A name that is not found there, or is
        // not an enum, falls back to the object wording.
        var type = typeof(CatalogueLoader).Assembly.GetType(typeName);
        return type is { IsEnum: true }
            ? "one of " + string.Join(", ", Enum.GetNames(type))
            : "an object { ... }";
    }

    private static JsonSerializerOptions CreateOptions()
    {
        // IncludeFields is needed because CatalogueFile keeps its data in public fields. The
        // strict settings turn an unknown, repeated or wrongly null field, or a number in quotes,
        // into a JsonException, which Describe rewords.
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            RespectNullableAnnotations = true,
            AllowDuplicateProperties = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.Strict,
        };
        options.Converters.Add(new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: false));
        options.Converters.Add(new ColorJsonConverter());
        options.Converters.Add(new Vector3JsonConverter());
        // Locks the options, so a later change throws. No type resolver has been set, and
        // populateMissingResolver supplies the default reflection-based one; without it this call
        // would fail.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}

/*
 * Checks that the change log, credits and sounds load from a content folder, and that a damaged
 * one is refused with a ContentLoadException naming it. xUnit builds a new instance for each test
 * case, so the constructor gives each case its own temporary copy of the shipped files and Dispose
 * deletes it again. A test edits that copy and then calls ShellContent.Load on it, which leaves
 * the shipped files unchanged.
 */
using System.Text.Json.Nodes;
using Velmarch.Game.Content;

namespace Velmarch.Game.Tests.Content;

public sealed class ShellContentTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("velmarch-shell-");

    public ShellContentTests()
    {
        var shipped = ContentFolder.Locate();
        foreach (var name in new[] { ShellContent.ChangeLogFileName, ShellContent.CreditsFileName, ShellContent.SoundsFileName })
        {
            File.Copy(Path.Combine(shipped, name), Path.Combine(folder.FullName, name));
        }
        // The licence files to copy are found by loading the shipped credits, so a shipped folder
        // that does not load fails each test here in the constructor.
        foreach (var library in ShellContent.Load(shipped).credits.libraries)
        {
            var target = Path.Combine(folder.FullName, library.file);
            // File.Copy does not create folders, and a library's path may lie in a subfolder.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(shipped, library.file), target, overwrite: true);
        }
    }

    public void Dispose() => folder.Delete(recursive: true);

    [Fact]
    public void TheShippedFilesLoad()
    {
        var content = ShellContent.Load(folder.FullName);

        Assert.NotEmpty(content.credits.libraries);
        Assert.All(content.credits.libraries, l => Assert.NotEqual("", l.licenceText));
        // The locale file is not copied to the temporary folder, so it is read from the shipped
        // one. Its texts are keyed by the id written as a string.
        var english = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.Locate(), "locales", "en.json")))!["texts"]!;
        Assert.All(content.credits.libraries, l => Assert.NotNull(english[l.useTextId.ToString(System.Globalization.CultureInfo.InvariantCulture)]));
    }

    /// <summary>
    /// Each row holds a file, one edit to its parsed JSON and a fragment the message must contain.
    /// Changing the first language entry to 5, for example, must leave language 0 without an entry.
    /// </summary>
    public static TheoryData<string, Action<JsonNode>, string> BrokenFiles() => new()
    {
        { ShellContent.SoundsFileName, n => n["music"]![0]!["seconds"] = 30, "music[0]" },
        { ShellContent.SoundsFileName, n => n["music"]![1]!["key"] = n["music"]![0]!["key"]!.GetValue<string>(), "appears twice" },
        { ShellContent.SoundsFileName, n => n["musicOrder"] = "Shuffle", "musicOrder" },
        { ShellContent.CreditsFileName, n => n["libraries"]![0]!["file"] = "../../outside.txt", "not a file of the content folder" },
        { ShellContent.CreditsFileName, n => n["communityUrl"] = "javascript:alert(1)", "communityUrl" },
        { ShellContent.CreditsFileName, n => n["libraries"]![0]!["licence"] = "", "needs a name, a use text and a licence" },
        { ShellContent.ChangeLogFileName, n => n["languages"]![0]!["language"] = 5, "no entry for language 0" },
        { ShellContent.ChangeLogFileName, n => n["languages"]![0]!["changeLog"] = "typo", "changeLog" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void ABrokenFileStopsTheStartNamingTheFileAndTheProblem(string file, Action<JsonNode> edit, string expected)
    {
        var path = Path.Combine(folder.FullName, file);
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        // The edit works on the parsed tree, so the result is still valid JSON and the refusal has
        // to come from the content checks, not the parser.
        edit(node);
        File.WriteAllText(path, node.ToJsonString());

        var ex = Assert.Throws<ContentLoadException>(() => ShellContent.Load(folder.FullName));

        Assert.Contains(file, ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void AFileThatIsNotJsonIsReportedNotThrownThrough()
    {
        File.WriteAllText(Path.Combine(folder.FullName, ShellContent.ChangeLogFileName), "{ not json");

        // Assert.Throws accepts only this exact type, so a JsonException escaping from the parser
        // would fail the test.
        var ex = Assert.Throws<ContentLoadException>(() => ShellContent.Load(folder.FullName));

        Assert.Contains(ShellContent.ChangeLogFileName, ex.Message);
    }
}

/*
 * Checks how DataFolder turns names into paths inside one folder, how it reads, writes and deletes
 * there, and how the default folder is chosen. The file tests use a temporary folder that Dispose
 * removes. The tests of the default pass in their own lookups for environment variables and
 * special folders, so the result does not depend on the machine's settings and the rules of each
 * platform can be checked on any of them.
 */
using Velmarch.Platform.Storage;

namespace Velmarch.Platform.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("/Velmarch2_3.json", "Velmarch2_3.json")]
    [InlineData("settings.json", "settings.json")]
    [InlineData("/slot index.json", "slot index.json")]
    [InlineData(".hidden", ".hidden")]
    public void Plain_names_map_into_the_folder(string name, string expectedFile)
    {
        // One leading slash is dropped, so "/settings.json" and "settings.json" name the same
        // file. A leading dot alone is allowed.
        var data = new DataFolder(temp.Path);
        Assert.Equal(Path.Combine(temp.Path, expectedFile), data.FullPath(name));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("..")]
    [InlineData("/..")]
    [InlineData(".")]
    [InlineData("../escape.json")]
    [InlineData("/../escape.json")]
    [InlineData("a..b")]
    [InlineData("//etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("sub/file.json")]
    [InlineData("sub\\file.json")]
    [InlineData("..\\escape.json")]
    [InlineData("C:\\Windows\\win.ini")]
    [InlineData("C:file")]
    [InlineData("a\0b")]
    [InlineData("line\nbreak")]
    [InlineData("CON")]
    [InlineData("nul.json")]
    public void Names_that_could_leave_the_folder_are_rejected(string name)
    {
        // The rule is stricter than staying inside the folder needs: "a..b" is refused for its two
        // dots, and "CON" and "nul.json", which Windows treats as devices, are refused on other
        // systems too. FullPath, WriteAllText and Delete must all apply it, and nothing may have
        // been created by the end.
        var data = new DataFolder(temp.Path);
        Assert.Throws<ArgumentException>(() => data.FullPath(name));
        Assert.Throws<ArgumentException>(() => data.WriteAllText(name, "x"));
        Assert.Throws<ArgumentException>(() => data.Delete(name));
        Assert.Empty(temp.Names());
    }

    [Fact]
    public void Creates_the_folder_and_reads_writes_and_deletes_files()
    {
        var root = temp.File("deep/nested/Velmarch2");
        // The constructor creates the whole chain of folders, and Root comes back without the
        // trailing slash given here.
        var data = new DataFolder(root + "/");
        Assert.True(Directory.Exists(root));
        Assert.Equal(root, data.Root);

        Assert.False(data.Exists("/Velmarch2_1.json"));
        data.WriteAllText("/Velmarch2_1.json", "{\"money\":5}");
        // Written with a leading slash and found without one, since both forms lead to the same
        // path.
        Assert.True(data.Exists("Velmarch2_1.json"));
        Assert.Equal("{\"money\":5}", data.ReadAllText("/Velmarch2_1.json"));

        data.WriteAllText("/Velmarch2_1.json", "{\"money\":6}", keepBackup: true);
        Assert.Equal("{\"money\":5}", data.ReadAllText("/Velmarch2_1.json.bak"));

        data.Delete("/Velmarch2_1.json");
        // Deleting a file that is already gone is not an error, whereas reading it, below, is.
        data.Delete("/Velmarch2_1.json");
        Assert.False(data.Exists("/Velmarch2_1.json"));
        Assert.Throws<FileNotFoundException>(() => data.ReadAllText("/Velmarch2_1.json"));
    }

    /// <summary>
    /// Each row leaves out or spoils a source so that the next one decides. Blank text counts as
    /// not given, and a relative XDG_DATA_HOME is ignored in favour of .local/share under the home
    /// folder. A folder from the command line or the variable is used as it is, while the
    /// platform's gets Velmarch2 appended.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> ResolveCases() => new()
    {
        // command line, VELMARCH_DATA_DIR, XDG_DATA_HOME, expected
        { "/games/cli", "/games/env", "/xdg", "/games/cli" },
        { null, "/games/env", "/xdg", "/games/env" },
        { "  ", "/games/env", null, "/games/env" },
        { null, null, "/xdg", "/xdg/Velmarch2" },
        { null, "", "", "/home/ada/.local/share/Velmarch2" },
        { null, null, "relative/xdg", "/home/ada/.local/share/Velmarch2" },
    };

    [Theory]
    [MemberData(nameof(ResolveCases))]
    public void Default_folder_follows_command_line_then_variable_then_platform(
        string? commandLine, string? variable, string? xdg, string expected)
    {
        string? Env(string name) => name switch
        {
            DataFolder.EnvironmentVariable => variable,
            "XDG_DATA_HOME" => xdg,
            "HOME" => "/home/ada",
            _ => null,
        };

        var resolved = DataFolder.ResolveDefault(commandLine, Env, DataFolder.HostKind.Linux, _ => "/home/ada");
        // The expected path goes through GetFullPath as well, so the comparison also holds where a
        // rooted path gains a drive letter.
        Assert.Equal(Path.GetFullPath(expected), resolved);
    }

    [Fact]
    public void Default_folder_on_other_platforms_uses_their_application_data()
    {
        // Any other special folder yields "/elsewhere", so asking for the wrong one shows up in
        // the result.
        static string Folder(Environment.SpecialFolder f) => f switch
        {
            Environment.SpecialFolder.ApplicationData => "/appdata",
            Environment.SpecialFolder.UserProfile => "/Users/ada",
            _ => "/elsewhere",
        };

        Assert.Equal(Path.Combine("/appdata", "Velmarch2"),
            DataFolder.ResolveDefault(null, _ => null, DataFolder.HostKind.Windows, Folder));
        Assert.Equal(Path.Combine("/Users/ada", "Library", "Application Support", "Velmarch2"),
            DataFolder.ResolveDefault(null, _ => null, DataFolder.HostKind.MacOS, Folder));
    }
}

/*
 * Checks that AtomicFile replaces a file completely or leaves it as it was, with no temporary file
 * left over either way. Each test works in its own temporary folder, removed by Dispose, and
 * compares the full list of names in it, so a stray file fails the test. Failures are provoked at
 * two points: while the content is being written and while the backup is being renamed.
 */
using Velmarch.Platform.Storage;

namespace Velmarch.Platform.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Replaces_content_and_leaves_no_temporary_file()
    {
        var path = folder.File("world.json");
        AtomicFile.WriteAllText(path, "first");
        AtomicFile.WriteAllText(path, "second é");

        Assert.Equal("second é", File.ReadAllText(path));
        Assert.Equal(["world.json"], folder.Names());
    }

    [Fact]
    public void Keeps_the_previous_file_as_backup_when_asked()
    {
        var path = folder.File("world.json");
        AtomicFile.WriteAllText(path, "one", keepBackup: true);
        // The first write has no earlier file to keep, so no backup appears.
        Assert.False(File.Exists(path + ".bak"));

        AtomicFile.WriteAllText(path, "two", keepBackup: true);
        AtomicFile.WriteAllBytes(path, [(byte)'3'], keepBackup: true);

        Assert.Equal("3", File.ReadAllText(path));
        // The backup holds only the version just before the current one: "one" was replaced as
        // backup when "3" took the place of "two".
        Assert.Equal("two", File.ReadAllText(path + ".bak"));
        Assert.Equal(["world.json", "world.json.bak"], folder.Names());
    }

    [Fact]
    public void Writer_failing_midway_leaves_old_file_intact_and_no_temporary()
    {
        var path = folder.File("world.json");
        File.WriteAllText(path, "precious");

        // The callback writes part of the content and then throws. Its own exception must reach
        // the caller, and the existing file must be neither truncated nor moved to a backup.
        var error = Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write("half-writ"u8);
            throw new IOException("disk full");
        }, keepBackup: true));

        Assert.Equal("disk full", error.Message);
        Assert.Equal("precious", File.ReadAllText(path));
        Assert.Equal(["world.json"], folder.Names());
    }

    [Fact]
    public void Failing_rename_leaves_old_file_intact_and_no_temporary()
    {
        // A folder where the backup must go makes the backup rename fail after the new content is
        // already on disk: the last moment something can go wrong.
        var path = folder.File("world.json");
        File.WriteAllText(path, "precious");
        Directory.CreateDirectory(path + ".bak");
        // With a file inside it, the folder is not empty and cannot simply be removed or replaced
        // to make room for the backup.
        File.WriteAllText(Path.Combine(path + ".bak", "inside"), "x");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new", keepBackup: true));

        Assert.Equal("precious", File.ReadAllText(path));
        Assert.Equal(["world.json", "world.json.bak"], folder.Names());
    }

    [Fact]
    public void Missing_folder_and_folder_target_throw_to_the_caller()
    {
        // The parent folder is not created on demand; a missing one is reported to the caller.
        Assert.Throws<DirectoryNotFoundException>(() => AtomicFile.WriteAllText(folder.File("nope/world.json"), "x"));

        Directory.CreateDirectory(folder.File("taken"));
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(folder.File("taken"), "x"));
        Assert.Equal(["taken"], folder.Names());
    }
}

/*
 * Checks that SafeFile reads only regular files and only up to a size cap. The first test offers
 * it devices and a named pipe, which must be refused before being opened, or the test itself would
 * hang. The second covers ordinary and missing files. Both work in a temporary folder that Dispose
 * deletes.
 */
using System.Diagnostics;
using Velmarch.Platform.Storage;

namespace Velmarch.Platform.Tests.Storage;

public sealed class SafeFileTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("velmarch-safefile-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void DevicesAndPipesAreRefusedBeforeTheyAreOpened()
    {
        if (OperatingSystem.IsWindows())
        {
            // Devices and FIFOs of this kind are a POSIX matter.
            return;
        }
        var fifo = Path.Combine(folder, "pipe.json");
        // The pipe is made with the mkfifo command, and the wait ensures it exists before it is
        // examined.
        using (var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [fifo]) { UseShellExecute = false })!)
        {
            mkfifo.WaitForExit();
        }
        // Opening a FIFO for reading would wait for a writer for ever; /dev/zero never ends.
        foreach (var path in new[] { "/dev/zero", "/dev/null", fifo })
        {
            Assert.False(SafeFile.IsRegularFile(path), path);
            Assert.Throws<NotARegularFileException>(() => SafeFile.ReadAllBytes(path, 1024));
        }
    }

    [Fact]
    public void ARegularFileReadsWholeUpToItsCap()
    {
        var path = Path.Combine(folder, "world.json");
        File.WriteAllBytes(path, new byte[5000]);
        Assert.True(SafeFile.IsRegularFile(path));
        Assert.Equal(5000, SafeFile.ReadAllBytes(path, 5000).Length);
        // The cap is inclusive: 5000 bytes pass with a cap of 5000 and fail with 4999. The
        // exception carries the file's real length, not the cap.
        var tooLarge = Assert.Throws<FileTooLargeException>(() => SafeFile.ReadAllBytes(path, 4999));
        Assert.Equal(5000, tooLarge.Length);
        Assert.False(SafeFile.IsRegularFile(Path.Combine(folder, "missing")));
        Assert.Throws<FileNotFoundException>(() => SafeFile.ReadAllBytes(Path.Combine(folder, "missing"), 10));
    }
}

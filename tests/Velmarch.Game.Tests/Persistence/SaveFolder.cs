/*
 * Gives a test its own directory under the system's temporary path and deletes it on disposal. The
 * GUID in the name keeps tests that run side by side apart.
 */
namespace Velmarch.Game.Tests.Persistence;

/// <summary>A fresh data folder per test, removed afterwards, with a snapshot of its files to prove nothing changed.</summary>
public sealed class SaveFolder : IDisposable
{
    public SaveFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmarch-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// The leading slash has to go because Path.Combine discards the first part when the second is
    /// rooted. This method hides the File class, hence the full System.IO.File names here.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name.TrimStart('/'));

    public byte[] Bytes(string name) => System.IO.File.ReadAllBytes(File(name));

    public void Write(string name, byte[] bytes) => System.IO.File.WriteAllBytes(File(name), bytes);

    public void Write(string name, string text) => System.IO.File.WriteAllText(File(name), text);

    /// <summary>Every file with its content, by name.</summary>
    public SortedDictionary<string, string> Snapshot()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // Looks at the top level and at files; a subdirectory does not show up.
        foreach (var path in Directory.GetFiles(Path))
        {
            files[System.IO.Path.GetFileName(path)] = Convert.ToBase64String(System.IO.File.ReadAllBytes(path));
        }
        return files;
    }

    public void Dispose()
    {
        // An IOException, such as a file still in use, leaves the directory behind and does not
        // fail the test.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

namespace Velmarch.Game.Content;

/// <summary>
/// Finds the folder the game's content lives in. The desktop program ships it next to its binary;
/// tests and `dotnet run` find the repository's copy by walking up from the binary.
/// </summary>
public static class ContentFolder
{
    public const string FolderName = "content";

    /// <summary>
    /// The first "content" folder holding the catalogue in <paramref name="startDirectory"/> or one of
    /// its parents, nearest first; null when there is none.
    /// </summary>
    public static string? Find(string startDirectory)
    {
        ArgumentNullException.ThrowIfNull(startDirectory);
        var directory = new DirectoryInfo(Path.GetFullPath(startDirectory));
        while (directory is not null)
        {
            var candidate = Path.Combine(directory.FullName, FolderName);
            if (File.Exists(Path.Combine(candidate, CatalogueLoader.CatalogueFileName)))
            {
                return candidate;
            }
            directory = directory.Parent;
        }
        return null;
    }

    /// <summary>The content folder of this program, looked for from its own folder upwards.</summary>
    public static string Locate() =>
        Find(AppContext.BaseDirectory) ?? throw new ContentLoadException(new[]
        {
            new ContentProblem(
                Path.Combine(AppContext.BaseDirectory, FolderName, CatalogueLoader.CatalogueFileName),
                string.Empty,
                "is missing: no content folder was found next to the program or in any folder above it"),
        });
}

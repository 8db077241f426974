using System.Text.Json.Nodes;
using Velmarch.Game.Content;

namespace Velmarch.Game.Tests.Content;

/// <summary>A private copy of the shipped content in a temporary folder, edited as JSON and loaded again.</summary>
public sealed class ContentFixture : IDisposable
{
    private readonly DirectoryInfo folder;

    public ContentFixture()
    {
        folder = Directory.CreateTempSubdirectory("velmarch-content-");
        var shipped = ContentFolder.Locate();
        Directory.CreateDirectory(Path.Combine(folder.FullName, CatalogueLoader.LocalesFolderName));
        File.Copy(Path.Combine(shipped, CatalogueLoader.CatalogueFileName), CataloguePath);
        foreach (var locale in Directory.GetFiles(Path.Combine(shipped, CatalogueLoader.LocalesFolderName), "*.json"))
        {
            File.Copy(locale, LocalePath(Path.GetFileName(locale)));
        }
    }

    public string Folder => folder.FullName;

    public string CataloguePath => Path.Combine(folder.FullName, CatalogueLoader.CatalogueFileName);

    public string LocalePath(string fileName) => Path.Combine(folder.FullName, CatalogueLoader.LocalesFolderName, fileName);

    /// <summary>Reads a file of the copy as JSON, lets <paramref name="edit"/> change it and writes it back.</summary>
    public void Edit(string path, Action<JsonNode> edit)
    {
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        edit(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    public CatalogueAsset Load() => CatalogueLoader.Load(Folder);

    public void Dispose() => folder.Delete(recursive: true);
}

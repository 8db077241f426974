using System.Text;
using System.Text.RegularExpressions;

namespace Velmarch.Game.Tests.Architecture;

/// <summary>
/// Which top folder of the game project refers to which, read from the source: every
/// <c>Velmarch.Game.X</c> in code (using lines, aliases, fully qualified names) and every name qualified
/// from a folder's namespace (<c>Scenes.Menu</c> inside <c>Velmarch.Game.Ui.Menu</c>), with comments and
/// text literals left out.
/// </summary>
internal sealed partial class FolderImports
{
    /// <summary>The folders, lowest first: a folder may refer only to folders before it.</summary>
    public static readonly IReadOnlyList<string> Order =
        ["Core", "Content", "World", "Transport", "Buildings", "Interaction", "Persistence", "Audio", "Ui", "Scenes"];

    private readonly SortedDictionary<(int From, int To), SortedSet<string>> edges = new();
    private readonly List<string> misplaced = new();

    /// <summary>Files whose namespace is not their folder's (they could reach another folder unseen).</summary>
    public IReadOnlyList<string> Misplaced => misplaced;

    /// <summary>Reads every .cs file of the game project's folders.</summary>
    public static FolderImports Read(string gameProjectFolder)
    {
        var imports = new FolderImports();
        foreach (var folder in Order)
        {
            var root = Path.Combine(gameProjectFolder, folder);
            foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                imports.Add(Path.GetRelativePath(gameProjectFolder, file).Replace('\\', '/'), File.ReadAllText(file));
            }
        }
        return imports;
    }

    /// <summary>Top folders holding code that the order does not name (their imports would go unchecked).</summary>
    public static IReadOnlyList<string> UnorderedFolders(string gameProjectFolder) =>
        Directory.EnumerateDirectories(gameProjectFolder)
            .Select(Path.GetFileName)
            .Where(name => name is not ("bin" or "obj") && !Order.Contains(name!)
                && Directory.EnumerateFiles(Path.Combine(gameProjectFolder, name!), "*.cs", SearchOption.AllDirectories).Any())
            .Select(name => name!)
            .Order(StringComparer.Ordinal)
            .ToList();

    /// <summary>The game project folder of this repository, found upwards from the test binary.</summary>
    public static string LocateGameProject()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Velmarch.Game");
            if (File.Exists(Path.Combine(candidate, "Velmarch.Game.csproj")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("src/Velmarch.Game was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Adds one file, named by its path under the project folder ("Ui/Menu/RestorePanel.cs").</summary>
    public void Add(string relativePath, string text)
    {
        var from = IndexOf(relativePath[..relativePath.IndexOf('/', StringComparison.Ordinal)]);
        if (from < 0)
        {
            return;
        }
        var code = CodeOnly(text);
        var ns = NamespaceLine().Match(code);
        // A file of global usings only has no namespace, and needs none.
        if (ns.Success
            ? !(ns.Groups[1].Value == "Velmarch.Game." + Order[from] || ns.Groups[1].Value.StartsWith("Velmarch.Game." + Order[from] + ".", StringComparison.Ordinal))
            : TypeDeclaration().IsMatch(code))
        {
            misplaced.Add($"{relativePath} declares {(ns.Success ? ns.Groups[1].Value : "no namespace")}");
        }
        foreach (Match m in Reference().Matches(code))
        {
            var to = IndexOf(m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value);
            if (to < 0 || to == from)
            {
                continue;
            }
            if (!edges.TryGetValue((from, to), out var files))
            {
                edges[(from, to)] = files = new SortedSet<string>(StringComparer.Ordinal);
            }
            files.Add(relativePath);
        }
    }

    /// <summary>Every folder that the given folder refers to, lowest first.</summary>
    public IReadOnlyList<string> TargetsOf(string folder)
    {
        var from = IndexOf(folder);
        return edges.Keys.Where(e => e.From == from).Select(e => Order[e.To]).ToList();
    }

    /// <summary>The first circle of references, as the folders walked ("Ui", "Scenes", "Ui"); null when there is none.</summary>
    public IReadOnlyList<string>? FindCycle()
    {
        var state = new int[Order.Count]; // 0 unseen, 1 on the current path, 2 done
        var path = new List<int>();
        for (var start = 0; start < Order.Count; start++)
        {
            var cycle = Visit(start, state, path);
            if (cycle is not null)
            {
                return cycle;
            }
        }
        return null;
    }

    /// <summary>One line per folder pair where a folder refers to a higher one, with the files that do it.</summary>
    public IReadOnlyList<string> UpwardImports() =>
        edges.Where(e => e.Key.To > e.Key.From).Select(e => $"{Edge(e.Key.From, e.Key.To)}: {string.Join(", ", e.Value)}").ToList();

    /// <summary>A circle written out with the files behind each of its steps.</summary>
    public string Describe(IReadOnlyList<string> cycle)
    {
        var text = new StringBuilder(string.Join(" -> ", cycle));
        for (var i = 0; i + 1 < cycle.Count; i++)
        {
            var key = (IndexOf(cycle[i]), IndexOf(cycle[i + 1]));
            text.Append(Environment.NewLine).Append("  ").Append(Edge(key.Item1, key.Item2)).Append(": ").Append(string.Join(", ", edges[key]));
        }
        return text.ToString();
    }

    /// <summary>The text with comments, strings and characters blanked (line breaks kept), so only code is searched.</summary>
    public static string CodeOnly(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var code = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            var next = i + 1 < text.Length ? text[i + 1] : '\0';
            int end;
            if (c == '/' && next == '/')
            {
                end = text.IndexOf('\n', i);
                end = end < 0 ? text.Length : end;
            }
            else if (c == '/' && next == '*')
            {
                end = text.IndexOf("*/", i + 2, StringComparison.Ordinal);
                end = end < 0 ? text.Length : end + 2;
            }
            else if (c == '"' || ((c == '@' || c == '$') && (next == '"' || next is '@' or '$')))
            {
                end = StringEnd(text, i);
            }
            else if (c == '\'')
            {
                end = i + 1;
                while (end < text.Length && text[end] != '\'' && text[end] != '\n')
                {
                    end += text[end] == '\\' ? 2 : 1;
                }
                end = Math.Min(end + 1, text.Length);
            }
            else
            {
                code.Append(c);
                i++;
                continue;
            }
            for (var k = i; k < end; k++)
            {
                code.Append(text[k] == '\n' ? '\n' : ' ');
            }
            i = end;
        }
        return code.ToString();
    }

    // Where the literal starting at i ends: plain with escapes, verbatim (@) with doubled quotes, raw with three or more quotes.
    private static int StringEnd(string text, int i)
    {
        var verbatim = false;
        while (text[i] is '@' or '$')
        {
            verbatim |= text[i] == '@';
            i++;
        }
        var quotes = 0;
        while (i + quotes < text.Length && text[i + quotes] == '"')
        {
            quotes++;
        }
        if (quotes >= 3)
        {
            var close = text.IndexOf(new string('"', quotes), i + quotes, StringComparison.Ordinal);
            return close < 0 ? text.Length : close + quotes;
        }
        if (quotes == 2)
        {
            return i + 2; // ""
        }
        var j = i + 1;
        while (j < text.Length)
        {
            if (!verbatim && text[j] == '\\')
            {
                j += 2;
                continue;
            }
            if (text[j] == '"')
            {
                if (verbatim && j + 1 < text.Length && text[j + 1] == '"')
                {
                    j += 2;
                    continue;
                }
                return j + 1;
            }
            if (!verbatim && text[j] == '\n')
            {
                return j;
            }
            j++;
        }
        return text.Length;
    }

    private IReadOnlyList<string>? Visit(int node, int[] state, List<int> path)
    {
        if (state[node] == 2)
        {
            return null;
        }
        path.Add(node);
        state[node] = 1;
        foreach (var key in edges.Keys.Where(e => e.From == node))
        {
            if (state[key.To] == 1)
            {
                return path.Skip(path.IndexOf(key.To)).Append(key.To).Select(n => Order[n]).ToList();
            }
            var found = Visit(key.To, state, path);
            if (found is not null)
            {
                return found;
            }
        }
        state[node] = 2;
        path.RemoveAt(path.Count - 1);
        return null;
    }

    private static string Edge(int from, int to) => $"{Order[from]} -> {Order[to]}";

    private static int IndexOf(string folder)
    {
        for (var i = 0; i < Order.Count; i++)
        {
            if (Order[i] == folder)
            {
                return i;
            }
        }
        return -1;
    }

    [GeneratedRegex(@"\bnamespace\s+([\w.]+)")]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"\b(class|struct|interface|enum|record|delegate)\s+\w")]
    private static partial Regex TypeDeclaration();

    // Velmarch.Game.X anywhere, or X.Name not after a dot (a name qualified from the folder's own namespace).
    [GeneratedRegex(@"\bVelmarch\s*\.\s*Game\s*\.\s*(\w+)|(?<!\.\s*)\b(\w+)\s*\.\s*[A-Z]")]
    private static partial Regex Reference();
}

namespace Velmarch.Platform.Scene;

/// <summary>
/// The table of layer names. The engine knows only layer 0, "Default", the layer every object starts on;
/// the game registers its own names at start-up, in a fixed order, because colliders, renderers and
/// camera masks all refer to layers by number. Layer numbers index this table; masks are bit sets over it.
/// </summary>
public static class Layers
{
    /// <summary>Masks are 32-bit sets, so the table has room for 32 layers.</summary>
    public const int MaxCount = 32;

    public const int Default = 0;

    /// <summary>Mask with every layer set.</summary>
    public const int Everything = -1;

    private static readonly object Gate = new();

    // Replaced whole on each registration, so readers never see a half-written table.
    private static string[] names = ["Default"];

    public static int Count => names.Length;

    /// <summary>The registered names in layer order.</summary>
    public static IReadOnlyList<string> Names => names;

    /// <summary>
    /// Registers <paramref name="name"/> as the next layer and returns its number; a name registered before
    /// keeps its number, so registering the same list again changes nothing.
    /// </summary>
    public static int Register(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (Gate)
        {
            var known = NameToLayer(name);
            if (known >= 0)
            {
                return known;
            }
            if (names.Length >= MaxCount)
            {
                throw new InvalidOperationException($"Layer \"{name}\" cannot be registered: all {MaxCount} layers are taken.");
            }
            names = [.. names, name];
            return names.Length - 1;
        }
    }

    /// <summary>The layer number of a name, or -1 when the table has no such layer.</summary>
    public static int NameToLayer(string name)
    {
        var table = names;
        for (var i = 0; i < table.Length; i++)
        {
            if (string.Equals(table[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The layer number of a name; throws for a name nobody registered, which is a programming error.</summary>
    public static int Of(string name)
    {
        var layer = NameToLayer(name);
        return layer >= 0
            ? layer
            : throw new ArgumentException($"Unknown layer \"{name}\": no layer of that name is registered ({names.Length} layers are).", nameof(name));
    }

    public static string LayerToName(int layer)
    {
        var table = names;
        return layer >= 0 && layer < table.Length ? table[layer] : string.Empty;
    }

    /// <summary>A mask of the named layers; unknown names are an error.</summary>
    public static int Mask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            mask |= 1 << Of(name);
        }
        return mask;
    }

    public static int MaskOf(int layer) => 1 << layer;

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}

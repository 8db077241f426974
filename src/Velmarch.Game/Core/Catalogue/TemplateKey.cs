namespace Velmarch.Game.Core.Catalogue;

/// <summary>
/// Keys that name scene templates and icons: two or more '/'-separated words of lower-case letters
/// and digits joined by single hyphens, for example "building/miner" or "mapobject/tree-1".
/// </summary>
public static class TemplateKey
{
    public static bool IsWellFormed(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return false;
        }

        var segments = 1;
        var previous = '/';
        foreach (var c in key)
        {
            if (c == '/')
            {
                if (previous is '/' or '-')
                {
                    return false;
                }
                segments++;
            }
            else if (c == '-')
            {
                if (previous is '/' or '-')
                {
                    return false;
                }
            }
            else if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9')))
            {
                return false;
            }
            previous = c;
        }
        return segments >= 2 && previous is not ('/' or '-');
    }
}

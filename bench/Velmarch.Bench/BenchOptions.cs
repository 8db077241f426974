using System.Globalization;

namespace Velmarch.Bench;

/// <summary>Options given before or after the scenario names, read by the scenarios that use them.</summary>
internal static class BenchOptions
{
    public const double MinScale = 0.05;
    public const double MaxScale = 16;

    /// <summary>Size of the generated factory against its standard 2,000 machines (factory and fps scenarios).</summary>
    public static double Scale { get; set; } = 1;

    /// <summary>
    /// Takes the options out of <paramref name="args"/> and returns the scenario names left, or null with
    /// <paramref name="problem"/> set when an option is malformed.
    /// </summary>
    public static List<string>? Parse(string[] args, out string? problem)
    {
        problem = null;
        var names = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] != "--scale")
            {
                names.Add(args[i]);
                continue;
            }
            if (i + 1 >= args.Length
                || !double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var scale)
                || !(scale >= MinScale && scale <= MaxScale))
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"--scale needs a number from {MinScale} to {MaxScale} (1 is 2,000 machines).");
                return null;
            }
            Scale = scale;
            i++;
        }
        return names;
    }
}

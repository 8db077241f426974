using System.Globalization;
using System.Text.RegularExpressions;

namespace Velmarch.Tests;

/// <summary>The summary line the program prints at the end of a headless or scripted run, read back.</summary>
public sealed partial record RunSummaryLine(
    string? Slot,
    double Money,
    int PlayedSeconds,
    int Buildings,
    int ItemsOnBelts,
    int Sales,
    double Earned,
    int? FirstSaleAt,
    int RocketLandings,
    int VehiclesOut)
{
    /// <summary>True when the run ended with a world open (not in the menu).</summary>
    public bool WorldOpen => Slot is not null;

    /// <summary>The last summary line in <paramref name="output"/>, or null when there is none.</summary>
    public static RunSummaryLine? Find(string output)
    {
        RunSummaryLine? found = null;
        foreach (var line in output.Split('\n'))
        {
            var m = Pattern().Match(line.Trim());
            if (!m.Success)
            {
                continue;
            }
            int Int(string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
            double Num(string group) => m.Groups[group].Success ? double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture) : 0;
            var world = m.Groups["slot"].Success;
            found = new RunSummaryLine(
                world ? m.Groups["slot"].Value : null,
                Num("money"),
                world ? Int("played") : 0,
                world ? Int("buildings") : 0,
                world ? Int("items") : 0,
                Int("sales"),
                Num("earned"),
                m.Groups["first"].Success ? Int("first") : null,
                Int("landings"),
                Int("vehicles"));
        }
        return found;
    }

    [GeneratedRegex(@"^(?:slot (?<slot>\w+): money (?<money>-?[\d.]+), time played [\d:]+ \((?<played>\d+) s\), buildings (?<buildings>\d+), items on belts (?<items>\d+), |no world open: )sales (?<sales>\d+)(?: \((?<earned>[\d.]+) earned, first at (?<first>\d+) s\))?, rocket landings (?<landings>\d+), vehicles out (?<vehicles>\d+)$")]
    private static partial Regex Pattern();
}

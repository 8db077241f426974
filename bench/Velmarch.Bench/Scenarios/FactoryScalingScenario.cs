/*
 * Runs the factory scenario at three sizes and judges whether its cost per machine stays level as
 * the factory grows. Run builds a new FactoryScenario for each size in each round, discards its
 * text and keeps the FactoryRun it leaves in Last; Median then reduces each size's list to one
 * figure for the table and the goal lines. The first failed factory ends the comparison with exit
 * code 1. Otherwise the exit code depends only on whether the rounds of a size agree; a missed
 * goal is just printed.
 */
using System.Globalization;

namespace Velmarch.Bench.Scenarios;

/// <summary>
/// The factory hour at 500, 2,000 and 8,000 machines, three rounds with the sizes taken in turn so each
/// size is measured in the same minutes as the others. Prints each size's median wall time and cost
/// per machine per game second, how far the costs spread (the largest median over the smallest), and
/// whether every round of a size gave the same game results (sales, stalls, rocket deliveries, money).
/// </summary>
internal sealed class FactoryScalingScenario : IBenchScenario
{
    private const int Rounds = 3;
    private const double Spread = 1.5;
    private const double BigHourSeconds = 60.0;
    /// <summary>
    /// Factors on the standard 2,000 machines, smallest first. Run takes the last entry as the big
    /// size for the hour goal, so the largest must stay at the end.
    /// </summary>
    private static readonly double[] Scales = [0.25, 1, 4];

    public string Name => "factory-scaling";

    public string Description => "the factory hour at 500, 2,000 and 8,000 machines, three rounds: median cost per machine at each size and its spread";

    public int Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var runs = new List<FactoryRun>[Scales.Length];
        for (var s = 0; s < Scales.Length; s++)
        {
            runs[s] = new List<FactoryRun>();
        }
        for (var round = 1; round <= Rounds; round++)
        {
            for (var s = 0; s < Scales.Length; s++)
            {
                var factory = new FactoryScenario { Scale = Scales[s] };
                var exit = factory.Run(TextWriter.Null);
                var run = factory.Last;
                // Last can be filled although the exit code is 1, as the factory sets it before it
                // returns the result of its autosaves, so both are checked.
                if (exit != 0 || run is null)
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"The factory at scale {Scales[s]} failed in round {round}; run `factory --scale {Scales[s]}` to see why."));
                    return 1;
                }
                runs[s].Add(run);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"round {round}: {run.Machines:N0} machines, {run.RealSeconds:F2} s ({run.CpuSeconds:F2} s of processor), {run.PerMachine:F2} µs/machine/game s, money earned {run.MoneyEarned:F0}"));
            }
        }
        output.WriteLine();

        var table = new BenchTable("machines", "median real s", "median cpu s", "median µs/machine/game s", "rounds alike");
        var medians = new double[Scales.Length];
        var alike = true;
        for (var s = 0; s < Scales.Length; s++)
        {
            var list = runs[s];
            medians[s] = Median(list, r => r.PerMachine);
            // Compared exactly, without a tolerance; wall and processor times are left out because
            // they vary between rounds.
            var same = list.TrueForAll(r => r.Results == list[0].Results && r.MoneyEarned == list[0].MoneyEarned && r.Ticks == list[0].Ticks);
            alike &= same;
            table.AddRow(
                list[0].Machines.ToString("N0", CultureInfo.InvariantCulture),
                Median(list, r => r.RealSeconds).ToString("F2", CultureInfo.InvariantCulture),
                Median(list, r => r.CpuSeconds).ToString("F2", CultureInfo.InvariantCulture),
                medians[s].ToString("F2", CultureInfo.InvariantCulture),
                same ? "yes" : "NO");
        }
        output.Write(table.ToString());
        output.WriteLine();
        // Medians of 2.0, 2.4 and 2.8 µs give 1.4, inside the limit of 1.5.
        var spread = medians.Max() / medians.Min();
        var big = Median(runs[^1], r => r.RealSeconds);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Goal: 8,000 machines' hour in under {BigHourSeconds:F0} s: {big:F2} s (median), {(big < BigHourSeconds ? "met" : "NOT met")}."));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Goal: cost per machine within {Spread}x from 500 to 8,000: {spread:F2}x (largest median over smallest), {(spread <= Spread ? "met" : "NOT met")}."));
        output.WriteLine($"Every round of a size gave the same game results: {(alike ? "yes" : "NO")}.");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Machine load (1, 5, 15 min): {Load()}; the wall times count the time other programs had the core, the processor times do not."));
        return alike ? 0 : 1;
    }

    private static string Load()
    {
        try
        {
            // The file starts with the three load averages. Where it does not exist the read
            // throws a kind of IOException, and the report says "not known" instead of failing.
            return string.Join(", ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "not known";
        }
        catch (UnauthorizedAccessException)
        {
            return "not known";
        }
    }

    private static double Median(List<FactoryRun> runs, Func<FactoryRun, double> figure)
    {
        // ConvertAll makes a new list, so sorting it leaves the runs in round order. Of three
        // values the middle is index 1.
        var values = runs.ConvertAll(r => figure(r));
        values.Sort();
        return values[values.Count / 2];
    }
}

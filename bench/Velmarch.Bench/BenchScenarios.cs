/*
 * Keeps one instance of each scenario for the whole run; the list order is the order of the help
 * text.
 */
using Velmarch.Bench.Scenarios;

namespace Velmarch.Bench;

internal static class BenchScenarios
{
    public static IReadOnlyList<IBenchScenario> All { get; } =
    [
        new RenderScenario(),
        new ConveyorScenario(),
        new WorldGenScenario(),
        new SavesScenario(),
        new PipeScenario(),
        new FactoryScenario(),
        new FactoryScalingScenario(),
        new FpsScenario(),
        new KillsScenario(),
        new TrainScenario(),
        new SoundsScenario(),
        new ViewWorldScenario(),
    ];

    /// <summary>
    /// Ignores case and returns the first match, so a later scenario with the same name could not
    /// be reached.
    /// </summary>
    public static IBenchScenario? Find(string name)
    {
        foreach (var scenario in All)
        {
            if (string.Equals(scenario.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return scenario;
            }
        }
        return null;
    }
}

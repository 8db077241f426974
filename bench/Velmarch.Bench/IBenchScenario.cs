namespace Velmarch.Bench;

/// <summary>One named measurement. New ones (world generation, pipes, factories, saves) are classes like this, listed in <see cref="BenchScenarios"/>.</summary>
internal interface IBenchScenario
{
    string Name { get; }

    string Description { get; }

    /// <summary>Runs the measurement and prints its figures; returns the exit code (0 also for a clean skip).</summary>
    int Run(TextWriter output);
}

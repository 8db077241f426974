/*
 * Parses the options, checks the names, then runs the scenarios in the order given. Options are
 * stored before anything runs, so --scale also affects names written ahead of it. Usage errors go
 * to standard error and return 2.
 */
namespace Velmarch.Bench;

internal static class Program
{
    public static int Main(string[] arguments)
    {
        var args = BenchOptions.Parse(arguments, out var problem);
        if (args is null)
        {
            Console.Error.WriteLine(problem);
            PrintScenarios(Console.Error);
            return 2;
        }
        if (args.Count == 0)
        {
            Console.Error.WriteLine("Name one or more scenarios to run.");
            PrintScenarios(Console.Error);
            return 2;
        }
        // Checks all names before the first run, so a typo in the last one does not surface after
        // long measurements; the lookup below relies on this for its non-null result.
        foreach (var name in args)
        {
            if (BenchScenarios.Find(name) is null)
            {
                Console.Error.WriteLine($"Unknown scenario '{name}'.");
                PrintScenarios(Console.Error);
                return 2;
            }
        }
        var exitCode = 0;
        foreach (var name in args)
        {
            var scenario = BenchScenarios.Find(name)!;
            Console.WriteLine($"== {scenario.Name}: {scenario.Description}");
            var result = scenario.Run(Console.Out);
            // A non-zero result does not stop later scenarios; the highest code wins, so 0, 1, 0
            // returns 1.
            exitCode = Math.Max(exitCode, result);
            Console.WriteLine();
        }
        return exitCode;
    }

    private static void PrintScenarios(TextWriter output)
    {
        output.WriteLine("Usage: dotnet run -c Release --project bench/Velmarch.Bench -- SCENARIO... [--scale F]");
        output.WriteLine("  --scale F  factory size against the standard 2,000 machines (factory, fps); 0.25 is 500, 4 is 8,000");
        output.WriteLine("Scenarios:");
        foreach (var scenario in BenchScenarios.All)
        {
            output.WriteLine($"  {scenario.Name,-10} {scenario.Description}");
        }
    }
}

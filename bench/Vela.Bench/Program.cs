
/*
 * Runs the benchmarks from the command line: reflection finds the concrete IBenchScenario types in
 * this assembly, the first argument picks one by name or "all" of them, and the remaining
 * arguments go to the Run method of whatever was chosen.
 */
namespace Vela.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Activator needs a public parameterless constructor on a scenario; the ordinal sort fixes
        // both the printed list and the run order.
        var scenarios = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchScenario)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: dotnet run --project bench/Vela.Bench -c Release -- <scenario|all> [options]");
            Console.WriteLine("scenarios: " + string.Join(", ", scenarios.Select(s => s.Name)));
            return args.Length == 0 ? 2 : 0;
        }
        var chosen = args[0] == "all" ? scenarios : scenarios.Where(s => s.Name == args[0]).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"unknown scenario '{args[0]}'; known: {string.Join(", ", scenarios.Select(s => s.Name))}");
            return 2;
        }
        foreach (var s in chosen)
        {
            s.Run(args.Skip(1).ToArray());
        }
        return 0;
    }
}

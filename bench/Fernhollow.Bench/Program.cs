/*
 * Chooses between the custom runs, found by reflection, and BenchmarkDotNet, which gets the
 * arguments that name no run.
 */
using System.Reflection;
using BenchmarkDotNet.Running;

namespace Fernhollow.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Each run is created on every start, so it needs a public parameterless constructor and
        // should do no work there.
        var runs = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(ICustomRun).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (ICustomRun)Activator.CreateInstance(t)!)
            .OrderBy(r => r.Name, StringComparer.Ordinal)
            .ToList();

        if (args.Length > 0)
        {
            var run = runs.FirstOrDefault(r => string.Equals(r.Name, args[0], StringComparison.OrdinalIgnoreCase));
            if (run != null)
            {
                // The name is removed, so a run sees only its own options.
                return run.Run(args[1..]);
            }
        }

        if (args.Length == 0 || args[0] is "-h" or "--help" or "list")
        {
            Console.WriteLine("Custom runs:");
            foreach (var r in runs)
            {
                Console.WriteLine($"  {r.Name,-16} {r.Description}");
            }

            Console.WriteLine("BenchmarkDotNet: --filter '*' (or a class name pattern), --list flat");
            // Only an empty command line stops here; the help words go on to BenchmarkDotNet as
            // well.
            if (args.Length == 0)
            {
                return 0;
            }
        }

        BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args);
        return 0;
    }
}

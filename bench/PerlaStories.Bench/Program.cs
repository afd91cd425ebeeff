/*
 * Runs the benchmark cases picked by the first argument into one shared table, then exits with 0,
 * with 1 when a case failed, or with 2 when none matched.
 */
namespace PerlaStories.Bench;

/// <summary>Benchmarks of the engine and the game; run in Release.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "all";
        var table = new ResultTable();
        bool any = false;
        var failures = new List<string>();
        foreach (BenchCase benchCase in BenchCase.All)
        {
            // Any word but "all" is a case-insensitive name prefix, so it can pick several cases,
            // including ones that "all" leaves out.
            if ((which == "all" && benchCase.InAll) || (which != "all" && benchCase.Name.StartsWith(which, StringComparison.OrdinalIgnoreCase)))
            {
                any = true;
                try
                {
                    benchCase.Run(table);
                }
                catch (BenchFailedException e)
                {
                    // The loop goes on to the later cases; any other exception type would end the
                    // program before the table is printed.
                    failures.Add($"{benchCase.Name}: {e.Message}");
                }
            }
        }

        if (!any)
        {
            Console.Error.WriteLine($"No benchmark is called '{which}'. Known: all, {string.Join(", ", BenchCase.All.Select(c => c.Name))}");
            return 2;
        }

        table.Print(Console.Out);
        foreach (string failure in failures)
        {
            Console.Error.WriteLine("FAILED " + failure);
        }

        return failures.Count == 0 ? 0 : 1;
    }
}

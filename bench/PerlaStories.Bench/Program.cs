namespace PerlaStories.Bench;

/// <summary>Benchmarks of the engine and the game; run in Release.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string which = args.Length > 0 ? args[0] : "all";
        var table = new ResultTable();
        bool any = false;
        foreach (BenchCase benchCase in BenchCase.All)
        {
            if (which == "all" || benchCase.Name.StartsWith(which, StringComparison.OrdinalIgnoreCase))
            {
                any = true;
                benchCase.Run(table);
            }
        }

        if (!any)
        {
            Console.Error.WriteLine($"No benchmark is called '{which}'. Known: all, {string.Join(", ", BenchCase.All.Select(c => c.Name))}");
            return 2;
        }

        table.Print(Console.Out);
        return 0;
    }
}

namespace PerlaStories.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    /// <summary>Runs the game; exit code 2 for a bad command line.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == Showcase.ShowcaseEntry.Flag)
        {
            return Showcase.ShowcaseEntry.Run(args);
        }

        if (CommandLine.IsHelpRequest(args))
        {
            Console.WriteLine("PerlaStories [--headless] [--autoplay PLAN] [--scene dating|office] [--seed N] [--max-seconds S] [--trace]");
            Console.WriteLine("            [--screenshot FILE --at SECONDS [--quit]]");
            Console.WriteLine("  PLAN: one word per stage, happy, angry or timeout, e.g. happy,angry");
            return 0;
        }

        if (!CommandLine.TryParse(args, out GameOptions options, out string error))
        {
            Console.Error.WriteLine("PerlaStories: " + error);
            return 2;
        }

        if (options.Headless)
        {
            return HeadlessRun.Run(options, Console.Out);
        }

        Console.Error.WriteLine("PerlaStories: the window is not built yet; run with --headless.");
        return 2;
    }
}

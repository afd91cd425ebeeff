namespace PerlaStories.Desktop;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    /// <summary>Runs the game.</summary>
    public static int Main(string[] args)
    {
        _ = args;
        Console.WriteLine("PerlaStories: the engine is in place; the game's scenes and window follow.");
        return 0;
    }
}

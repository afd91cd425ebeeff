using PerlaStories.Desktop.Window;

namespace PerlaStories.Bench;

/// <summary>Whether window benchmarks can run here, and the one-line note when they cannot.</summary>
public static class VirtualScreen
{
    /// <summary>The note in the table when there is no display.</summary>
    public const string SkipNote = "skipped: no display (run under xvfb-run -a -s \"-screen 0 540x960x24\")";

    /// <summary>True when a window can be opened.</summary>
    public static bool IsAvailable => DisplayCheck.Problem() == null;
}

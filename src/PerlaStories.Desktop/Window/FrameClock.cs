namespace PerlaStories.Desktop.Window;

/// <summary>
/// Real frame times for the engine, measured between frames and clamped: a window that was minimised
/// or dragged blocks the loop, and the frame after it must not jump the game forward.
/// </summary>
internal sealed class FrameClock
{
    /// <summary>Longest frame passed on (the engine clamps scaled time to the same bound).</summary>
    public const float MaxFrame = 0.1f;

    /// <summary>Frame time used for the first frame and the frame after the game is shown again.</summary>
    public const float NominalFrame = 1f / 60f;

    private double last = double.NaN;
    private bool resumed = true;

    /// <summary>The next frame comes after a pause (restore, refocus): it gets a nominal length.</summary>
    public void MarkResumed() => resumed = true;

    /// <summary>Frame time for a frame starting at <paramref name="nowSeconds"/> on a monotonic clock.</summary>
    public float Next(double nowSeconds)
    {
        double previous = last;
        last = nowSeconds;
        if (resumed || double.IsNaN(previous))
        {
            resumed = false;
            return NominalFrame;
        }

        double elapsed = nowSeconds - previous;
        if (!(elapsed > 0d))
        {
            return 0f;
        }

        return (float)Math.Min(elapsed, MaxFrame);
    }
}

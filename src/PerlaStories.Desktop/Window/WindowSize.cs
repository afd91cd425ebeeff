using PerlaStories.Desktop.Settings;

namespace PerlaStories.Desktop.Window;

/// <summary>
/// The first window's size and place, when none is remembered: the largest 9:16 portrait window (in whole
/// ninths and sixteenths, so the picture fills it exactly) within <see cref="Share"/> of the monitor's work
/// area (the desktop less its panels and task bar), never more than <see cref="MaxPixelWidth"/>×<see cref="MaxPixelHeight"/>
/// pixels, centred in the work area with room above it for the title bar. Sizes are in the units windows
/// are placed in, with <c>scale</c> pixels each: 1 where those are pixels (Windows, X11), the display's
/// backing scale where they are points (a high-DPI Mac), so a high-DPI display gets the same picture in
/// pixels as a plain one of the same size.
/// </summary>
public static class WindowSize
{
    /// <summary>How much of the work area's width and height the window may take.</summary>
    public const float Share = 0.85f;

    /// <summary>Widest first window, in pixels: twice the canvas.</summary>
    public const int MaxPixelWidth = 1080;

    /// <summary>Tallest first window, in pixels.</summary>
    public const int MaxPixelHeight = 1920;

    /// <summary>Room kept above the window's client area for its title bar, in screen units.</summary>
    public const int TitleBarRoom = 40;

    /// <summary>The smallest window the game opens (the window's minimum size).</summary>
    public const int MinWidth = 135;

    /// <summary>The window on a monitor whose work area is <paramref name="work"/>, at <paramref name="scale"/> pixels a unit.</summary>
    public static WindowPlacement Choose(MonitorArea work, float scale)
    {
        if (!float.IsFinite(scale) || scale < 0.5f)
        {
            scale = 1f;
        }

        float width = MathF.Min(work.Width * Share, MaxPixelWidth / scale);
        float height = MathF.Min(MathF.Min(work.Height * Share, work.Height - (2f * TitleBarRoom)), MaxPixelHeight / scale);
        int steps = (int)MathF.Floor(MathF.Min(width / 9f, height / 16f));
        steps = Math.Max(steps, MinWidth / 9);
        int w = steps * 9;
        int h = steps * 16;
        int x = work.X + ((work.Width - w) / 2);
        int y = work.Y + Math.Max(TitleBarRoom, (work.Height - h) / 2);
        return new WindowPlacement(x, y, w, h);
    }
}

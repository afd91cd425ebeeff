using PerlaStories.Desktop.Settings;

namespace PerlaStories.Desktop.Window;

/// <summary>A connected monitor's area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    /// <summary>True when <paramref name="window"/> lies wholly on this monitor.</summary>
    public bool Holds(WindowPlacement window) =>
        window.X >= X && window.Y >= Y && (long)window.X + window.Width <= (long)X + Width && (long)window.Y + window.Height <= (long)Y + Height;
}

/// <summary>
/// Where a remembered window may be put back: where it was when that still lies wholly on a connected
/// monitor; at its size, centred on the window's monitor, when the monitors changed but the size still
/// fits there; nowhere (the default placement) otherwise.
/// </summary>
public static class PlacementFit
{
    /// <summary>The placement to restore, or null to keep the default one.</summary>
    public static WindowPlacement? Choose(WindowPlacement? saved, IReadOnlyList<MonitorArea> monitors, int current)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        if (saved is not { IsPlausible: true } window || monitors.Count == 0)
        {
            return null;
        }

        for (int i = 0; i < monitors.Count; i++)
        {
            if (monitors[i].Holds(window))
            {
                return window;
            }
        }

        MonitorArea home = monitors[Math.Clamp(current, 0, monitors.Count - 1)];
        if (window.Width > home.Width || window.Height > home.Height)
        {
            return null;
        }

        return window with
        {
            X = home.X + ((home.Width - window.Width) / 2),
            Y = home.Y + ((home.Height - window.Height) / 2),
        };
    }
}

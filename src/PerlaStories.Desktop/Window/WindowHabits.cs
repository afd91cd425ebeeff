using System.Numerics;
using PerlaStories.Desktop.Settings;
using Raylib_cs;

namespace PerlaStories.Desktop.Window;

/// <summary>
/// What the window remembers and how it toggles fullscreen: F11 or Alt+Enter (or the pause menu) switches
/// between the window and borderless fullscreen at the desktop's size (the picture stays letterboxed); the
/// window's place, size and fullscreen state are kept in the settings and put back at the next start where
/// they still fit a connected monitor. With nothing to put back, the first window may be fitted to its
/// monitor (<see cref="WindowSize"/>).
/// </summary>
internal sealed class WindowHabits
{
    private readonly SettingsStore? settings;
    private readonly bool fitToMonitor;
    private WindowPlacement? windowed;

    public WindowHabits(SettingsStore? settings, bool fitToMonitor = false)
    {
        this.settings = settings;
        this.fitToMonitor = fitToMonitor;
    }

    /// <summary>True while the window covers its monitor without borders.</summary>
    public bool IsFullscreen { get; private set; }

    /// <summary>Puts the window where the settings remember it, where that still fits (call once it is open).</summary>
    public void Restore()
    {
        GameSettings? saved = settings?.Current;
        int monitor = Raylib.GetCurrentMonitor();
        WindowPlacement? place = saved == null ? null : PlacementFit.Choose(saved.Window, Monitors(), monitor);
        if (place == null && fitToMonitor)
        {
            place = WindowSize.Choose(WorkArea.Of(monitor), WorkArea.PixelsPerUnit());
        }

        if (place is { } window)
        {
            Raylib.SetWindowSize(window.Width, window.Height);
            Raylib.SetWindowPosition(window.X, window.Y);
            windowed = window;
        }

        if (saved is { Fullscreen: true } && !IsFullscreen)
        {
            Toggle();
        }
    }

    /// <summary>Toggles fullscreen on F11 or Alt+Enter.</summary>
    public void Update()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (Raylib.IsKeyPressed(KeyboardKey.Enter) && KeyMap.IsAltHeld()))
        {
            ToggleFullscreen();
        }
    }

    /// <summary>Switches between the window and fullscreen, and remembers it.</summary>
    public void ToggleFullscreen()
    {
        Toggle();
        Remember();
    }

    /// <summary>Writes the window's place and state into the settings (call before the window closes).</summary>
    public void Remember()
    {
        if (settings == null)
        {
            return;
        }

        if (!IsFullscreen && !Raylib.IsWindowMinimized())
        {
            windowed = Current();
        }

        bool fullscreen = IsFullscreen;
        WindowPlacement? place = windowed;
        settings.Change(s =>
        {
            s.Window = place ?? s.Window;
            s.Fullscreen = fullscreen;
        });
    }

    // Borderless by hand rather than raylib's toggle, whose way back leaves the screen size it reports
    // at the monitor's size on some servers (the picture would then be letterboxed wrongly).
    private void Toggle()
    {
        if (IsFullscreen)
        {
            IsFullscreen = false;
            Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
            if (windowed is { } back)
            {
                Raylib.SetWindowSize(back.Width, back.Height);
                Raylib.SetWindowPosition(back.X, back.Y);
            }

            return;
        }

        if (!Raylib.IsWindowMinimized())
        {
            windowed = Current();
        }

        int monitor = Raylib.GetCurrentMonitor();
        Vector2 at = Raylib.GetMonitorPosition(monitor);
        IsFullscreen = true;
        Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
        Raylib.SetWindowPosition((int)at.X, (int)at.Y);
        Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
    }

    private static WindowPlacement Current()
    {
        Vector2 at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static List<MonitorArea> Monitors()
    {
        var monitors = new List<MonitorArea>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        return monitors;
    }
}

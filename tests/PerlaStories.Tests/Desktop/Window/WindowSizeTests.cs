using PerlaStories.Desktop.Settings;
using PerlaStories.Desktop.Window;

namespace PerlaStories.Tests.Desktop.Window;

public class WindowSizeTests
{
    public static TheoryData<string, MonitorArea, float, WindowPlacement> Cases => new()
    {
        // A 1366×768 laptop: a 40 px task bar at the bottom, or a 32 px panel at the top.
        { "1366x768, task bar", new MonitorArea(0, 0, 1366, 728), 1f, new WindowPlacement(512, 60, 342, 608) },
        { "1366x768, top panel", new MonitorArea(0, 32, 1366, 736), 1f, new WindowPlacement(507, 88, 351, 624) },

        // A 3840×2160 monitor placed in pixels, and the same monitor as a 2× display placed in points: the same pixels.
        { "3840x2160", new MonitorArea(0, 0, 3840, 2120), 1f, new WindowPlacement(1416, 164, 1008, 1792) },
        { "3840x2160 at 2x", new MonitorArea(0, 25, 1920, 1055), 2f, new WindowPlacement(708, 104, 504, 896) },
        { "3840x2160 at 1.5x", new MonitorArea(0, 0, 2560, 1400), 1.5f, new WindowPlacement(947, 108, 666, 1184) },

        // Never more than 1080×1920 pixels, however large the monitor; a scale that makes no sense counts as 1.
        { "7680x4320", new MonitorArea(0, 0, 7680, 4320), 1f, new WindowPlacement(3300, 1200, 1080, 1920) },
        { "3840x2160, no scale", new MonitorArea(0, 0, 3840, 2120), float.NaN, new WindowPlacement(1416, 164, 1008, 1792) },

        // A second monitor to the right; the virtual screen; a low landscape screen keeps room for the title bar; a tiny one the least size.
        { "second monitor", new MonitorArea(1920, 0, 1280, 1024), 1f, new WindowPlacement(2317, 80, 486, 864) },
        { "540x960", new MonitorArea(0, 0, 540, 960), 1f, new WindowPlacement(40, 72, 459, 816) },
        { "800x480", new MonitorArea(0, 0, 800, 480), 1f, new WindowPlacement(287, 40, 225, 400) },
        { "200x300", new MonitorArea(0, 0, 200, 300), 1f, new WindowPlacement(32, 40, 135, 240) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_window_is_the_largest_portrait_that_fits_the_work_area_centred_with_its_title_bar_on_screen(string monitor, MonitorArea work, float scale, WindowPlacement expected)
    {
        WindowPlacement window = WindowSize.Choose(work, scale);

        Assert.True(expected == window, $"{monitor}: {window}");
        Assert.Equal(window.Width * 16, window.Height * 9);
        Assert.True(window.Y - work.Y >= WindowSize.TitleBarRoom, monitor);
        Assert.True(window.X >= work.X && window.X + window.Width <= work.X + work.Width, monitor);
        Assert.True(window.Y + window.Height <= work.Y + work.Height, monitor);
    }

    [Theory]
    [InlineData(1920, 0, 1280, 1024, 0, 0, 3200, 1000, 1920, 0, 1280, 1000)]
    [InlineData(0, 0, 1366, 768, 0, 27, 1366, 741, 0, 27, 1366, 741)]
    [InlineData(0, 0, 1366, 768, 5000, 5000, 100, 100, 0, 0, 1366, 768)]
    public void The_work_area_is_the_desktops_less_its_panels_within_the_monitor(int mx, int my, int mw, int mh, int wx, int wy, int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new MonitorArea(x, y, w, h), WorkArea.Clip(new MonitorArea(mx, my, mw, mh), new MonitorArea(wx, wy, ww, wh)));
    }
}

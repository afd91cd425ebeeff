using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace PerlaStories.Desktop.Window;

/// <summary>
/// The part of a monitor a window may use: the monitor less its panels and task bar, as the desktop
/// reports it (X11's _NET_WORKAREA, Windows' monitor information), or the whole monitor where it reports
/// nothing (no window manager, macOS). Also how many pixels a screen unit holds there.
/// </summary>
internal static partial class WorkArea
{
    private const string X11 = "libX11.so.6";
    private const string User32 = "user32.dll";

    /// <summary>The work area of <paramref name="monitor"/> in screen units (call once the window is open).</summary>
    public static MonitorArea Of(int monitor)
    {
        Vector2 at = Raylib.GetMonitorPosition(monitor);
        var whole = new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        MonitorArea? reported = null;
        try
        {
            reported = OperatingSystem.IsWindows() ? FromWindows() : OperatingSystem.IsLinux() ? FromX11() : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            reported = null;
        }

        return reported is { } area ? Clip(whole, area) : whole;
    }

    /// <summary>Pixels a screen unit holds: 1 where windows are placed in pixels, the backing scale on macOS.</summary>
    public static float PixelsPerUnit() => OperatingSystem.IsMacOS() ? Raylib.GetWindowScaleDPI().X : 1f;

    /// <summary>The part of <paramref name="monitor"/> inside <paramref name="work"/>; the whole monitor when they hardly meet.</summary>
    public static MonitorArea Clip(MonitorArea monitor, MonitorArea work)
    {
        int left = Math.Max(monitor.X, work.X);
        int top = Math.Max(monitor.Y, work.Y);
        int right = Math.Min(monitor.X + monitor.Width, work.X + work.Width);
        int bottom = Math.Min(monitor.Y + monitor.Height, work.Y + work.Height);
        bool sensible = right - left >= monitor.Width / 2 && bottom - top >= monitor.Height / 2;
        return sensible ? new MonitorArea(left, top, right - left, bottom - top) : monitor;
    }

    private static unsafe MonitorArea? FromX11()
    {
        nint display = XOpenDisplay(0);
        if (display == 0)
        {
            return null;
        }

        try
        {
            nuint atom = XInternAtom(display, "_NET_WORKAREA", 1);
            if (atom == 0)
            {
                return null;
            }

            // Four CARDINALs a desktop (x, y, width, height), handed back as C longs; the first desktop's.
            int status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, 6, out _, out int format, out nuint items, out _, out nint data);
            if (data == 0)
            {
                return null;
            }

            try
            {
                if (status != 0 || format != 32 || items < 4)
                {
                    return null;
                }

                nint* values = (nint*)data;
                return new MonitorArea((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
            }
            finally
            {
                _ = XFree(data);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static unsafe MonitorArea? FromWindows()
    {
        nint monitor = MonitorFromWindow((nint)Raylib.GetWindowHandle(), 2);
        var info = new MonitorInfo { Size = Marshal.SizeOf<MonitorInfo>() };
        if (monitor == 0 || !GetMonitorInfoW(monitor, ref info))
        {
            return null;
        }

        return new MonitorArea(info.WorkLeft, info.WorkTop, info.WorkRight - info.WorkLeft, info.WorkBottom - info.WorkTop);
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(User32)]
    private static partial nint MonitorFromWindow(nint window, uint flags);

    [LibraryImport(User32)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetMonitorInfoW(nint monitor, ref MonitorInfo info);

    [StructLayout(LayoutKind.Sequential)]
    private struct MonitorInfo
    {
        public int Size;
        public int Left;
        public int Top;
        public int Right;
        public int Bottom;
        public int WorkLeft;
        public int WorkTop;
        public int WorkRight;
        public int WorkBottom;
        public uint Flags;
    }
}

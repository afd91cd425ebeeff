using System.Runtime.InteropServices;

namespace PerlaStories.Bench;

/// <summary>
/// The few Xlib calls the window checks need from their own connection to the X server: take the
/// keyboard focus away from the game's window (as another window taking it would), and map the window
/// again (as a person restoring it from a task bar would).
/// </summary>
internal static partial class X11
{
    private const string Library = "libX11.so.6";

    /// <summary>The focus target that sends keyboard events nowhere.</summary>
    public const nuint NoWindow = 0;

    /// <summary>Opens a connection to the display named by DISPLAY; zero when it cannot.</summary>
    public static nint Open() => XOpenDisplay(0);

    /// <summary>Gives the keyboard focus to no window: the game's window receives a focus-out event.</summary>
    public static void TakeFocusAway(nint display)
    {
        _ = XSetInputFocus(display, NoWindow, 0, 0);
        _ = XSync(display, 0);
    }

    /// <summary>Maps <paramref name="window"/> and raises it: a window manager then shows an iconified window again.</summary>
    public static void MapRaised(nint display, nuint window)
    {
        _ = XMapRaised(display, window);
        _ = XSync(display, 0);
    }

    /// <summary>The first window under the root (down to a window manager's frames) named <paramref name="title"/>, or 0.</summary>
    public static nuint FindWindow(nint display, string title) => Find(display, XDefaultRootWindow(display), title, depth: 3);

    /// <summary>Closes a connection.</summary>
    public static void Close(nint display) => _ = XCloseDisplay(display);

    private static unsafe nuint Find(nint display, nuint window, string title, int depth)
    {
        if (XFetchName(display, window, out nint name) != 0 && name != 0)
        {
            string? found = Marshal.PtrToStringUTF8(name);
            _ = XFree(name);
            if (found == title)
            {
                return window;
            }
        }

        if (depth == 0 || XQueryTree(display, window, out _, out _, out nuint* children, out uint count) == 0)
        {
            return 0;
        }

        nuint result = 0;
        for (uint i = 0; i < count && result == 0; i++)
        {
            result = Find(display, children[i], title, depth - 1);
        }

        if (children != null)
        {
            _ = XFree((nint)children);
        }

        return result;
    }

    [LibraryImport(Library)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(Library)]
    private static partial int XSetInputFocus(nint display, nuint focus, int revertTo, nuint time);

    [LibraryImport(Library)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(Library)]
    private static partial int XMapRaised(nint display, nuint window);

    [LibraryImport(Library)]
    private static partial int XFetchName(nint display, nuint window, out nint name);

    [LibraryImport(Library)]
    private static unsafe partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(Library)]
    private static partial int XFree(nint data);
}

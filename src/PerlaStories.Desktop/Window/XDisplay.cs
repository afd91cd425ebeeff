using System.Runtime.InteropServices;

namespace PerlaStories.Desktop.Window;

/// <summary>
/// A connection attempt to an X server through libX11. The connection that answered is held until the
/// window has opened (<see cref="Release"/>): an X server with no other client, such as a virtual screen,
/// resets itself when its last client leaves, and the window's own connection would first wait for that.
/// </summary>
internal static partial class XDisplay
{
    private const string Library = "libX11.so.6";

    private static readonly Lock Gate = new();
    private static nint held;
    private static string? heldName;

    /// <summary>Null when the X display <paramref name="name"/> answers (the connection is then held); otherwise why it does not.</summary>
    public static string? TryOpen(string name)
    {
        try
        {
            lock (Gate)
            {
                if (held != 0 && heldName == name)
                {
                    return null;
                }

                nint display = XOpenDisplay(name);
                if (display == 0)
                {
                    return "no X server answers there";
                }

                CloseHeld();
                held = display;
                heldName = name;
                return null;
            }
        }
        catch (DllNotFoundException)
        {
            return "libX11 is not installed";
        }
        catch (EntryPointNotFoundException)
        {
            return "libX11 is not usable";
        }
    }

    /// <summary>Closes the held connection, if any: the window has its own now.</summary>
    public static void Release()
    {
        lock (Gate)
        {
            CloseHeld();
        }
    }

    private static void CloseHeld()
    {
        if (held != 0)
        {
            _ = XCloseDisplay(held);
            held = 0;
            heldName = null;
        }
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);
}

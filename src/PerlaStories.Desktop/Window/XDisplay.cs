using System.Runtime.InteropServices;

namespace PerlaStories.Desktop.Window;

/// <summary>A connection attempt to an X server through libX11, closed again at once.</summary>
internal static partial class XDisplay
{
    private const string Library = "libX11.so.6";

    /// <summary>Null when the X display <paramref name="name"/> answers; otherwise why it does not.</summary>
    public static string? TryOpen(string name)
    {
        try
        {
            nint display = XOpenDisplay(name);
            if (display == 0)
            {
                return "no X server answers there";
            }

            _ = XCloseDisplay(display);
            return null;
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

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);
}

namespace PerlaStories.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. Opening one without a usable X display takes the whole
/// process down inside the native library (the bundled GLFW speaks X11 only, so a Wayland session
/// without Xwayland counts as none), so the game asks the X server itself first and, when it does not
/// answer, stops with one line that names the problem and the two ways out.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoDisplayExitCode = 2;

    /// <summary>The end of every no-display line: the two ways to play without one.</summary>
    public const string WaysOut = "run with --headless, or under a virtual screen: xvfb-run -a -s \"-screen 0 540x960x24\" PerlaStories";

    /// <summary>
    /// Null when a window can be opened; otherwise the one line to print. <paramref name="openX"/> tries
    /// to connect to the named X display and says why it could not (null when it could).
    /// </summary>
    public static string? Problem(Func<string, string?> environment, Func<string, string?> openX)
    {
        ArgumentNullException.ThrowIfNull(environment);
        ArgumentNullException.ThrowIfNull(openX);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        string? display = NonBlank(environment("DISPLAY"));
        string? wayland = NonBlank(environment("WAYLAND_DISPLAY"));
        if (display == null)
        {
            return wayland == null
                ? $"PerlaStories: no display to open the window on (DISPLAY is not set); {WaysOut}"
                : $"PerlaStories: only a Wayland display ({Shown(wayland)}) and no X display (DISPLAY is not set): the window needs X11, such as Xwayland; {WaysOut}";
        }

        string? reason = openX(display);
        return reason == null ? null : $"PerlaStories: cannot open the X display {Shown(display)} named by DISPLAY ({reason}); {WaysOut}";
    }

    /// <summary>The problem with this process's display, asking the X server named by DISPLAY.</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, XDisplay.TryOpen);

    private static string? NonBlank(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;

    private static string Shown(string value) => "'" + CommandLine.Shorten(value) + "'";
}

namespace PerlaStories.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. Opening one without a display server takes the whole
/// process down inside the native library, so the check comes first.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>The one line printed when there is no display.</summary>
    public const string NoDisplayMessage =
        "PerlaStories: no display found (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless, or under a virtual screen: xvfb-run -s \"-screen 0 540x960x24\" PerlaStories";

    /// <summary>Exit code when no window can be opened.</summary>
    public const int NoDisplayExitCode = 2;

    /// <summary>True when the environment names an X or Wayland display (always true off Linux and BSD).</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }
}

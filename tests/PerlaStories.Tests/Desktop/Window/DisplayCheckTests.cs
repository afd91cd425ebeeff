/*
 * Checks how the desktop decides whether a window can open. DisplayCheck.Problem gets two
 * functions from the test, one that looks up environment variables and one that asks the X server,
 * so each case runs without touching the real environment. XDisplay.TryOpen is then tried against
 * a real connection. Both tests return early off Linux and so pass there without checking
 * anything.
 */
using PerlaStories.Desktop.Window;

namespace PerlaStories.Tests.Desktop.Window;

public class DisplayCheckTests
{
    public static TheoryData<string?, string?, string?, string?> Cases => new()
    {
        // DISPLAY, WAYLAND_DISPLAY, what the X server says, the words the line must hold (null: a window opens).
        { ":1", null, null, null },
        { ":1", "wayland-0", null, null },
        { null, null, null, "DISPLAY is not set" },
        { " ", "", null, "DISPLAY is not set" },
        { null, "wayland-0", null, "only a Wayland display ('wayland-0')" },
        { ":99", null, "no X server answers there", "cannot open the X display ':99'" },
        { ":0", null, "libX11 is not installed", "libX11 is not installed" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_opens_only_on_an_X_display_that_answers(string? display, string? wayland, string? xAnswer, string? expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Keeps the name handed to the X server probe, to show that the probe ran and was given
        // the value of DISPLAY.
        string? asked = null;
        string? problem = DisplayCheck.Problem(
            name => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null,
            name =>
            {
                asked = name;
                return xAnswer;
            });

        if (expected == null)
        {
            Assert.Null(problem);
            Assert.Equal(display, asked);
            return;
        }

        Assert.NotNull(problem);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
        // Every refusal must fit on one line and name both ways to run without a display.
        Assert.DoesNotContain('\n', problem);
        Assert.Contains("--headless", problem, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_dead_X_display_is_found_by_asking_the_server()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Display 4242 of this machine has no server: the connection fails instead of crashing.
        Assert.NotNull(XDisplay.TryOpen(":4242"));
    }
}

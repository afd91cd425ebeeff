using PerlaStories.Desktop.Window;

namespace PerlaStories.Tests.Desktop.Window;

public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", " ", false)]
    [InlineData(":99", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void AWindowNeedsAnXOrWaylandDisplay(string? display, string? wayland, bool expected)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        bool found = DisplayCheck.HasDisplay(name => name == "DISPLAY" ? display : name == "WAYLAND_DISPLAY" ? wayland : null);

        Assert.Equal(expected, found);
    }

    [Fact]
    public void TheMessage_IsOneLineNamingBothWaysOut()
    {
        Assert.DoesNotContain('\n', DisplayCheck.NoDisplayMessage);
        Assert.Contains("--headless", DisplayCheck.NoDisplayMessage, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", DisplayCheck.NoDisplayMessage, StringComparison.Ordinal);
        Assert.Equal(2, DisplayCheck.NoDisplayExitCode);
    }
}

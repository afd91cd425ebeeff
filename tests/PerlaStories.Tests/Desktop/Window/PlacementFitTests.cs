using PerlaStories.Desktop.Settings;
using PerlaStories.Desktop.Window;

namespace PerlaStories.Tests.Desktop.Window;

public class PlacementFitTests
{
    private static readonly MonitorArea Left = new(0, 0, 1920, 1080);
    private static readonly MonitorArea Right = new(1920, 0, 1280, 1024);

    public static TheoryData<WindowPlacement?, MonitorArea[], WindowPlacement?> Cases => new()
    {
        // Where it was, when that still lies wholly on a monitor, the second one included.
        { new WindowPlacement(100, 50, 540, 960), [Left, Right], new WindowPlacement(100, 50, 540, 960) },
        { new WindowPlacement(2000, 40, 540, 960), [Left, Right], new WindowPlacement(2000, 40, 540, 960) },

        // The second monitor is gone: the same size, centred on the one that is left.
        { new WindowPlacement(2000, 40, 540, 960), [Left], new WindowPlacement(690, 60, 540, 960) },

        // Straddling two monitors, or hanging off the desktop: centred too.
        { new WindowPlacement(1700, 40, 540, 960), [Left, Right], new WindowPlacement(690, 60, 540, 960) },
        { new WindowPlacement(-300, 0, 540, 960), [Left], new WindowPlacement(690, 60, 540, 960) },

        // Larger than the monitor it would go on: the default placement.
        { new WindowPlacement(0, 0, 1080, 1920), [Left], null },

        // Nothing kept, nonsense kept, or no monitor reported.
        { null, [Left], null },
        { new WindowPlacement(0, 0, 0, 960), [Left], null },
        { new WindowPlacement(0, 0, 540, 960), [], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_remembered_window_comes_back_only_where_it_still_fits(WindowPlacement? saved, MonitorArea[] monitors, WindowPlacement? expected)
    {
        Assert.Equal(expected, PlacementFit.Choose(saved, monitors, current: 0));
    }
}

/*
 * Feeds FrameClock times in seconds and checks the frame lengths it returns, which are differences
 * between successive calls except on the first call and the first after MarkResumed.
 */
using PerlaStories.Desktop.Window;

namespace PerlaStories.Tests.Desktop.Window;

public class FrameClockTests
{
    [Fact]
    public void FrameTimes_AreMeasured_AndClampedAfterAStall()
    {
        var clock = new FrameClock();

        Assert.Equal(FrameClock.NominalFrame, clock.Next(10.0));
        Assert.Equal(0.02f, clock.Next(10.02), 4);
        // 4.98 s have passed since 10.02, so the length is cut to MaxFrame.
        Assert.Equal(FrameClock.MaxFrame, clock.Next(15.0));
    }

    [Fact]
    public void TheFrameAfterTheGameIsShownAgain_HasANominalLength()
    {
        var clock = new FrameClock();
        clock.Next(1.0);

        clock.MarkResumed();

        Assert.Equal(FrameClock.NominalFrame, clock.Next(61.0));
        Assert.Equal(0.01f, clock.Next(61.01), 4);
    }
}

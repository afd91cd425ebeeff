using PerlaStories.Desktop.Audio;

namespace PerlaStories.Tests.Desktop.Audio;

public sealed class DeviceClosingTests
{
    [Fact]
    public void A_close_that_hangs_is_left_behind_and_the_game_goes_on()
    {
        using var stuck = new ManualResetEventSlim();
        using var done = new ManualResetEventSlim();
        bool finished = false;

        // A device whose thread waits on a dead server: its close does not return (here not for a minute,
        // so that closing which waited for it would fail this test rather than hang it).
        bool closed = DeviceClosing.Run(
            () =>
            {
                stuck.Wait(TimeSpan.FromMinutes(1));
                Volatile.Write(ref finished, true);
                done.Set();
            },
            TimeSpan.Zero);

        Assert.False(closed);
        Assert.False(Volatile.Read(ref finished));

        // Let it go, and see it end before its events are disposed, so the test leaves no thread behind.
        stuck.Set();
        Assert.True(done.Wait(TimeSpan.FromMinutes(1)));
    }

    [Fact]
    public void A_close_that_returns_is_waited_for()
    {
        int closes = 0;

        bool closed = DeviceClosing.Run(() => Interlocked.Increment(ref closes), TimeSpan.FromMinutes(1));

        Assert.True(closed);
        Assert.Equal(1, closes);
    }
}

/*
 * Checks that a request to quit ends a run in good order. The first test drives the signal object
 * through Receive, so no real signal is raised; the second hands HeadlessRun a callback that says
 * when to stop. That run is judged by its exit code, its trace and, when it records, the file it
 * leaves. Recordings go into a temporary folder made per test instance and deleted by Dispose.
 */
using PerlaStories.Desktop;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop;

public sealed class QuitSignalsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("perla-quit-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_first_signal_ends_the_game_with_its_number_and_a_second_is_left_to_the_system()
    {
        using QuitSignals signals = QuitSignals.Listen();
        Assert.False(signals.Requested);

        // Receive answers true when it takes the signal. The exit code is then 128 + 15 = 143, and
        // the later 2 does not change it.
        Assert.True(signals.Receive(15));
        Assert.False(signals.Receive(2));

        Assert.True(signals.Requested);
        Assert.Equal(143, signals.ExitCode);
    }

    [Theory]
    [InlineData(false, 300)]
    [InlineData(true, 200)]
    public void A_run_asked_to_end_stops_after_the_frame_in_hand_and_its_recording_plays_back(bool replaying, int frames)
    {
        string file = Path.Combine(folder, "run.rec");
        var options = new GameOptions { Headless = true, StartScene = GameScenes.Office, Autoplay = AutopilotPlan.Parse("happy"), Seed = 4, Trace = true };
        Replay? replay = null;
        if (replaying)
        {
            HeadlessRun.Run(options with { RecordFile = file }, new StringWriter());
            Assert.True(Program.TryLoadReplay(file, out replay, out string recorded), recorded);
            options = new GameOptions { Headless = true, Trace = true, RecordFile = null };
            file = Path.Combine(folder, "again.rec");
        }

        int asked = 0;
        var output = new StringWriter();
        // With frames at 300 the callback answers false 300 times and true on call 301, so one
        // call a frame leaves exactly 300 frames in the recording.
        int exit = HeadlessRun.Run(options with { RecordFile = replaying ? null : file }, replay, output, stopAfterFirstFrame: false, () => ++asked > frames);

        Assert.Equal(0, exit);
        Assert.DoesNotContain("no level panel", output.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("panel level_", output.ToString(), StringComparison.Ordinal);
        string last = output.ToString().TrimEnd().Split('\n')[^1];
        double lastTime = double.Parse(last[2..last.IndexOf(' ', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
        // At 60 frames a second, 300 frames end the trace by 5 seconds.
        Assert.InRange(lastTime, 0.0, frames / 60.0);
        if (!replaying)
        {
            Assert.True(Program.TryLoadReplay(file, out Replay? cut, out string error), error);
            Assert.Equal(frames, cut!.FrameCount);
        }
    }
}

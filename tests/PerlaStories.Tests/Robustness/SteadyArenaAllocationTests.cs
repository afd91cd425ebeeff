using PerlaStories.Desktop;
using PerlaStories.Game.arena;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.scenes;

namespace PerlaStories.Tests.Robustness;

/// <summary>A real level's arena, played by the autopilot through the pointer and joystick, allocates nothing in its steady frames.</summary>
public class SteadyArenaAllocationTests
{
    [Fact]
    public void The_arena_played_with_input_allocates_nothing_in_a_steady_frame_and_never_grows_a_log()
    {
        var options = new GameOptions { Seed = 7, StartScene = GameScenes.Office, Autoplay = AutopilotPlan.Parse("happy,happy,happy") };
        using var session = new GameSession(options);
        var perFrame = new List<long>();
        int playingFrames = 0;
        int mostLogged = 0;
        for (int frame = 0; session.PanelShown == null; frame++)
        {
            Assert.True(frame < 36_000, "the level should end within ten minutes");
            bool playing = session.Engine.ActiveScene.FindFirst<Enviroment2Controller>() is { isGameStart: true, isGameFinish: false };
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Frame(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // The first two seconds of each game let the runtime settle what runs every frame.
            playingFrames = playing ? playingFrames + 1 : 0;
            if (playingFrames > 120)
            {
                perFrame.Add(bytes);
            }

            mostLogged = Math.Max(mostLogged, session.Engine.Rerun.FramesLogged);
        }

        Assert.Equal("level_completed", session.PanelShown);

        // Past 4,096 frames the scene's input log once grew its lists (tens of kilobytes in one frame).
        Assert.True(mostLogged > 4096, $"the level's scene should run past 4,096 frames (it ran {mostLogged})");
        Assert.True(perFrame.Count > 1000, $"{perFrame.Count} frames of play measured");

        // Items collected and new ones thrown in make objects; a frame without them makes nothing.
        perFrame.Sort();
        long median = perFrame[perFrame.Count / 2];
        int steady = perFrame.Count(b => b == 0);
        Assert.True(median == 0, $"the median frame of play allocates {median} bytes ({steady} of {perFrame.Count} frames allocate none)");
        Assert.True(perFrame[^1] < 16 * 1024, $"one frame of play allocates {perFrame[^1]} bytes");
    }
}

/*
 * Checks that SetGameShown stops and resumes game time, moves input focus and reports to the
 * social side, without touching the game's own time scale.
 */
using PerlaStories.Platform;

namespace PerlaStories.Tests.Core;

public class GameShownTests
{
    [Fact]
    public void A_hidden_game_stands_still_without_any_behaviour_asking_and_the_sdk_is_told()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        host.Engine.Social.Called += calls.Add;
        host.Step();
        double before = host.Time;

        host.Engine.SetGameShown(false);
        for (int i = 0; i < 10; i++)
        {
            host.Step();
        }

        Assert.Equal(before, host.Time);
        Assert.True(host.Engine.Time.Paused && host.Engine.Time.IsStill);
        Assert.False(host.Engine.Input.HasFocus);
        // Hiding works through Paused, so the time scale still reads 1 while the clock stands.
        Assert.Equal(1f, host.Engine.Time.TimeScale);

        host.Engine.SetGameShown(true);
        host.Step();

        Assert.True(host.Time > before);
        Assert.True(host.Engine.Input.HasFocus);
        // One call for each change, despite the ten steps taken while hidden.
        Assert.Equal(["game_hidden", "game_shown"], calls);
    }

    [Fact]
    public void Showing_the_game_again_leaves_a_time_scale_the_game_set_alone()
    {
        using var host = new HeadlessHost();
        host.Engine.Time.TimeScale = 0f;
        host.Engine.SetGameShown(false);
        host.Engine.SetGameShown(true);
        host.Step();

        Assert.False(host.Engine.Time.Paused);
        // No longer paused, time is still at rest because the game's own scale of 0 has survived.
        Assert.True(host.Engine.Time.IsStill);
    }
}

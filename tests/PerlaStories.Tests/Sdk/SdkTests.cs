/*
 * Checks the platform's social and analytics services through a HeadlessHost. Social
 * initialisation is asynchronous, so those tests call Init, advance the host and only then read
 * the outcome, while window visibility and analytics calls are reported synchronously and are
 * checked without a step.
 */
using PerlaStories.Platform;

namespace PerlaStories.Tests.Sdk;

public class SdkTests
{
    /// <summary>
    /// The callback fires once on failure as well, so it signals the end of the attempt and not
    /// success; callers have to read IsInitialized.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Social_initialisation_completes_a_moment_later_and_can_be_made_to_fail(bool fail, bool initialised)
    {
        using var host = new HeadlessHost();
        host.Engine.Social.FailInitialization = fail;
        int callbacks = 0;

        host.Engine.Social.Init(() => callbacks++, null);
        Assert.False(host.Engine.Social.IsInitialized);
        host.RunFor(1);

        Assert.Equal(1, callbacks);
        Assert.Equal(initialised, host.Engine.Social.IsInitialized);
    }

    [Fact]
    public void Social_initialisation_is_not_held_up_by_a_stopped_clock_and_survives_scene_loads()
    {
        var catalog = new SceneCatalog().Add(0, "start", _ => { }).Add(1, "dating", _ => { });
        using var host = new HeadlessHost(new EngineOptions { Catalog = catalog });
        host.Load(0);
        host.Engine.Time.TimeScale = 0f;
        host.Engine.Social.Init(() => { }, null);
        // With TimeScale at 0 game time does not advance, so only frames that pass regardless of
        // it can finish the initialisation.
        for (int i = 0; i < 30; i++)
        {
            host.Step();
        }

        host.Load(1);
        Assert.True(host.Engine.Social.IsInitialized);
    }

    [Fact]
    public void The_hide_show_callback_receives_what_the_window_reports()
    {
        using var host = new HeadlessHost();
        var shown = new List<bool>();
        host.Engine.Social.Init(() => { }, shown.Add);

        host.Engine.Social.SetGameShown(false);
        host.Engine.Social.SetGameShown(true);

        Assert.Equal([false, true], shown);
    }

    [Fact]
    public void Analytics_records_events_and_describes_them_for_the_trace()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        host.Engine.Analytics.Called += lines.Add;

        host.Engine.Analytics.GameStarted();
        host.Engine.Analytics.GameStarted("2");
        // The unfinished game counts too, which is why GameFinishedCount is 2 below.
        host.Engine.Analytics.GameFinished(false, 70f);
        host.Engine.Analytics.GameFinished(true, 100f);

        Assert.Equal(["game_started", "game_started level=2", "game_finished completed=false score=70", "game_finished completed=true score=100"], lines);
        Assert.Equal(2, host.Engine.Analytics.GameFinishedCount);
    }
}

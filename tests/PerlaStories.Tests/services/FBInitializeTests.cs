/*
 * Loads a startup scene holding FBInitialize on a headless host and checks the SDK calls, log
 * lines and time scale that result. Record hooks the social service's calls and the engine log
 * into one list, so the asserted sequences show how the two interleave. It sees only what happens
 * after it is attached, so a test calls it just before the load it examines.
 */
using PerlaStories.Game.services;
using PerlaStories.Platform;

namespace PerlaStories.Tests.services;

public class FBInitializeTests
{
    private const string Initialize = "Initialize the Facebook SDK";
    private const string Failed = "Failed to Initialize the Facebook SDK";
    private const string Already = "Already initialized, signal an app activation App Event";

    [Fact]
    public void A_first_start_asks_for_initialisation_then_logs_and_signals_activation_once_it_succeeds()
    {
        using var host = new HeadlessHost(new EngineOptions { Catalog = Catalog() });
        List<string> calls = Record(host);

        host.Load(0);
        // Load returns with the request still open; the SDK's answer arrives only while RunFor
        // steps the host.
        Assert.Equal(["sdk init", "log " + Initialize], calls);

        host.RunFor(2);
        Assert.Equal(["sdk init", "log " + Initialize, "sdk init_done ok", "sdk activate_app"], calls);
        Assert.Equal(1, host.Engine.Social.AppActivations);
    }

    [Fact]
    public void A_failed_initialisation_is_logged_and_signals_nothing()
    {
        using var host = new HeadlessHost(new EngineOptions { Catalog = Catalog() });
        // Set before the load, because the initialisation request goes out while the scene loads.
        host.Engine.Social.FailInitialization = true;
        List<string> calls = Record(host);

        host.Load(0);
        host.RunFor(2);

        Assert.Equal(["sdk init", "log " + Initialize, "sdk init_done failed", "log " + Failed], calls);
        Assert.Equal(0, host.Engine.Social.AppActivations);
    }

    [Fact]
    public void Loading_the_scene_again_finds_the_sdk_initialised_and_only_signals_activation()
    {
        using var host = new HeadlessHost(new EngineOptions { Catalog = Catalog() });
        host.Load(0);
        host.RunFor(1);
        host.Load(1);
        // Attached after the first start, so the list holds the second load alone, while the
        // counters on Social still cover both loads.
        List<string> calls = Record(host);

        host.Load(0);
        host.RunFor(1);

        Assert.Equal(["log " + Already, "sdk activate_app"], calls);
        Assert.Equal(2, host.Engine.Social.AppActivations);
        Assert.Equal(1, host.Engine.Social.InitRequests);
    }

    /// <summary>
    /// The 0.5 rows show that the earlier scale does not matter: hiding gives 0 and showing gives
    /// 1, not the scale from before.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 0f)]
    [InlineData(false, 0.5f, 0f)]
    [InlineData(true, 0f, 1f)]
    [InlineData(true, 0.5f, 1f)]
    public void Hiding_the_game_stops_game_time_and_showing_it_runs_time_at_normal_speed(bool shown, float before, float after)
    {
        using var host = new HeadlessHost(new EngineOptions { Catalog = Catalog() });
        host.Load(0);
        host.Engine.Time.TimeScale = before;

        host.Engine.Social.SetGameShown(shown);

        Assert.Equal(after, host.Engine.Time.TimeScale);
    }

    private static SceneCatalog Catalog() =>
        new SceneCatalog()
            .Add(0, "startup", scene => scene.CreateObject("FBInitialize").Add(new FBInitialize()))
            .Add(1, "dating", _ => { });

    private static List<string> Record(HeadlessHost host)
    {
        var calls = new List<string>();
        host.Engine.Social.Called += call => calls.Add("sdk " + call);
        host.Engine.Log.AddSink(new ListSink(calls));
        return calls;
    }

    private sealed class ListSink(List<string> calls) : ILogSink
    {
        public void Write(double time, string line) => calls.Add("log " + line);
    }
}

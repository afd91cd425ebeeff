/*
 * Tests LoadLevel, which shows a loading screen, fills its bar and then loads the first level.
 * Load builds the loader and its screen in the start-up scene and returns the parts. With start
 * true the loader runs by itself from the first step; with start false its object stays inactive,
 * so a test can call one operation without the start-up fill interfering. Catalog supplies the
 * start-up scene at index 0 and the level at index 1.
 */
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Tests.flow;

public class LoadLevelTests
{
    [Fact]
    public void Start_up_reports_the_game_fills_the_bar_over_a_second_and_then_loads_the_first_level()
    {
        using var host = new HeadlessHost(new EngineOptions { Catalog = Catalog() });
        Loader loader = Load(host);
        var fills = new List<float>();

        host.Step();
        Assert.True(loader.Screen.ActiveSelf);
        // The fill is read before each step, so the list ends with the last value shown before the
        // scene changed. The time check keeps a load that never comes from looping for ever.
        while (host.Scene.BuildIndex == 0)
        {
            fills.Add(loader.Bar.FillAmount);
            Assert.True(host.Time < 2, "the first level should load about a second after start-up");
            host.Step();
        }

        Assert.Equal(new AnalyticsEvent(AnalyticsEventKind.GameStarted, null, false, 0f), Assert.Single(host.Engine.Analytics.Events));
        Assert.Equal("dating", host.Scene.Name);
        Assert.Equal(0f, fills[0]);
        Assert.Equal(1f, fills[^1]);
        // Equal to its own sorted copy means that the bar never moves back.
        Assert.Equal(fills.Order(), fills);
        // The first entry is read after the first step, so the index of the first full bar is the
        // number of frames the fill took, and times the frame length it must be about one second.
        int firstFull = fills.IndexOf(1f);
        Assert.Equal(1.0, firstFull * (double)HeadlessHost.DefaultFrameTime, 0.02);
    }

    [Theory]
    [InlineData(1f, 0.4f, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f })]
    [InlineData(1f, 1f, new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f })]
    [InlineData(0f, 0.4f, new[] { 0f, 0f, 0f, 0f, 0f })]
    public void A_fade_grows_from_empty_toward_its_target_once_a_frame(float target, float duration, float[] expected)
    {
        // Frames are at most 0.1 s of game time, so a quarter of the bar per frame needs a 0.4 s fade.
        using var host = new HeadlessHost(new EngineOptions { Catalog = Catalog() }, frameTime: 0.1f);
        Loader loader = Load(host, start: false);
        // A bar that is already partly filled shows that the fade empties it first: the first
        // expected value is 0, not 0.6.
        loader.Bar.FillAmount = 0.6f;
        var fills = new List<float>();

        host.Step();
        Sequence fade = loader.Behaviour.StartSequence(loader.Behaviour.FadeLoadingScreen(target, duration));
        // Read before any step, because StartSequence already runs the fade up to its first wait.
        // A fade of 0.4 s therefore gives five values, the start and four frames, and one of 1 s
        // gives eleven.
        fills.Add(loader.Bar.FillAmount);
        while (fade.IsRunning)
        {
            host.Step();
            fills.Add(loader.Bar.FillAmount);
            Assert.True(fills.Count <= expected.Length, "the fade should have ended by now");
        }

        Assert.Equal(expected.Length, fills.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], fills[i], 0.0001f);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_fade_of_no_time_sets_its_target_at_once(float target)
    {
        using var host = new HeadlessHost(new EngineOptions { Catalog = Catalog() });
        Loader loader = Load(host, start: false);
        loader.Bar.FillAmount = 0.5f;
        host.Step();

        Sequence fade = loader.Behaviour.StartSequence(loader.Behaviour.FadeLoadingScreen(target, 0f));

        // With no duration the fade finishes inside StartSequence, so no frame is stepped before
        // the target is checked.
        Assert.False(fade.IsRunning);
        Assert.Equal(target, loader.Bar.FillAmount);
    }

    [Theory]
    [InlineData(nameof(LoadLevel.ReloadLevel), "Reload Level")]
    [InlineData(nameof(LoadLevel.NextLevel), "Loading Next Level")]
    public void Reload_and_next_level_set_their_caption_record_the_scene_and_load_the_first_level(string operation, string caption)
    {
        using var host = new HeadlessHost(new EngineOptions { Catalog = Catalog() });
        Loader loader = Load(host, start: false);
        host.Step();

        // The method is called by name because attribute arguments must be constants; nameof makes
        // a renamed method a compile error.
        typeof(LoadLevel).GetMethod(operation)!.Invoke(loader.Behaviour, null);

        Assert.Equal(caption, loader.Caption.Text);
        // The scene recorded is the one the loader was in when called, not the "dating" it is
        // about to load.
        Assert.Equal("startup", loader.Behaviour.RecordedSceneName);
        Assert.True(loader.Screen.ActiveSelf);
        host.RunUntil(() => host.Scene.BuildIndex == 1, 2, "the first level to load");
    }

    private static SceneCatalog Catalog() =>
        new SceneCatalog()
            .Add(0, "startup", _ => { })
            .AddLevel(1, "dating", scene => scene.CreateObject("level one"));

    // The loader's scene is built in place of the catalogue's start-up scene so the test holds its parts.
    private static Loader Load(HeadlessHost host, bool start = true)
    {
        host.Load(0);
        SceneObject screen;
        UiImage bar;
        TextLabel caption;
        LoadLevel loader;
        using (host.Scene.BeginBuild())
        {
            screen = host.Scene.CreateObject("LoadingScreen");
            screen.Add(new UiRect());
            bar = host.Scene.CreateObject("LoadingBar", screen).Add(new UiImage { Filled = true });
            bar.SceneObject.Add(new UiRect());
            caption = host.Scene.CreateObject("LoadText", screen).Add(new TextLabel());
            // Hidden at first, so that a test finding the screen active knows the loader showed
            // it.
            screen.SetActive(false);
            SceneObject holder = host.Scene.CreateObject("Loader");
            loader = holder.Add(new LoadLevel { loadingScreen = screen, loadText = caption, sceneToLoad = "dating" });
            // Set before the build scope closes, so an inactive loader never gets to run its
            // start-up.
            holder.SetActive(start);
        }

        return new Loader(loader, screen, bar, caption);
    }

    private readonly record struct Loader(LoadLevel Behaviour, SceneObject Screen, UiImage Bar, TextLabel Caption);
}

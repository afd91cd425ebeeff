using PerlaStories.Desktop;
using PerlaStories.Desktop.Menu;
using PerlaStories.Desktop.Settings;
using PerlaStories.Game.arena;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.flow;
using PerlaStories.Game.presentation;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Menu;

/// <summary>
/// The pause menu's Retry stage and the story hurried on, in a whole level with the menu in use: what the
/// menu did before the stage (a slider moved) is not done again when the level is played again unseen.
/// </summary>
public sealed class MenuRetryTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string folder = Directory.CreateTempSubdirectory("perla-menu-retry-").FullName;
    private readonly List<string> trace = [];

    // The level's state as a stage's shop opens.
    private sealed record StageStart(int Stage, float Goal, ShopState Shop, int Carriers, float ClockShows);

    private string SettingsFile => Path.Combine(folder, "settings.json");

    [Theory]
    [InlineData("Escape Down Down Enter")]
    [InlineData("PadStart PadDown PadDown PadSouth")]
    [InlineData("Escape S S Space")]
    public void The_menu_takes_a_player_who_lost_the_last_stage_back_to_its_shop_as_it_began(string keys)
    {
        using GameSession session = Office(null);

        // In the first stage's story the player turns the music down once, through the menu, whose pause
        // holds the story's clock for those frames.
        Auto(session, 4.0);
        Press(session, "Escape Down Down Down Left Escape");
        Assert.Equal(0.4f, SettingsStore.Open(SettingsFile, _ => { }).Current.MusicVolume);

        // In the second stage's shop the menu is opened and closed with Space, the shop's own start key:
        // the menu kept that press from the game.
        while (Shop(session.Engine.ActiveScene) is not { Stage: 2 })
        {
            session.Frame(Frame);
        }

        Press(session, "Escape Space");
        Assert.False(session.Menu.IsOpen);
        Assert.True(session.Engine.ActiveScene.Require<Enviroment2Controller>().IsShopOpen);

        StageStart? first = null;
        int shopFrame = 0;
        while (session.PanelShown == null)
        {
            session.Frame(Frame);
            if (first == null && Shop(session.Engine.ActiveScene) is { Stage: 3 } shop)
            {
                (first, shopFrame) = (shop, session.Engine.Rerun.FramesLogged);
            }
        }

        Ticks(session, 60);
        Assert.NotNull(first);
        Assert.True(GameManager.Shared.levelFailPanel.ActiveSelf);

        StageStart? again = null;
        int playedTo = 0;
        session.Engine.Events.SceneReplayed += (scene, frames) => (again, playedTo) = (Shop(scene), frames);
        string[] names = keys.Split(' ');
        Press(session, string.Join(' ', names[..^1]));
        Assert.Equal(MenuEntry.RetryStage, session.Menu.Focused);
        Press(session, names[^1]);

        // Back in the last stage's shop, as it began, on the frame it opened (the menu's pause kept on its
        // frames); the menu closed; the slider not moved again.
        Assert.Equal(first, again);
        Assert.Equal(shopFrame, playedTo);
        Assert.Equal(first, Shop(session.Engine.ActiveScene));
        Assert.False(session.Menu.IsOpen);
        Assert.False(session.Engine.Time.Paused);
        Assert.False(GameManager.Shared.levelFailPanel.ActiveSelf);
        Assert.Single(trace, line => line.EndsWith(" menu music down", StringComparison.Ordinal));
        Assert.Single(trace, line => line.EndsWith(" menu retry stage", StringComparison.Ordinal));
        Assert.Equal(0.4f, SettingsStore.Open(SettingsFile, _ => { }).Current.MusicVolume);
    }

    [Fact]
    public void The_menu_offers_no_retry_in_the_first_stage_and_offers_it_once_a_later_stage_has_begun()
    {
        using GameSession session = Office(null);
        Auto(session, 4.0);
        Press(session, "Escape");
        Assert.DoesNotContain(MenuEntry.RetryStage, session.Menu.Entries.ToArray());
        Press(session, "Escape");

        while (GameManager.Shared.levelNumber < 2)
        {
            session.Frame(Frame);
        }

        Press(session, "Escape");
        Assert.Contains(MenuEntry.RetryStage, session.Menu.Entries.ToArray());
    }

    [Fact]
    public void A_key_held_through_the_menu_hurries_nothing_until_it_is_let_go()
    {
        using GameSession session = Office(null);
        Auto(session, 4.0);

        // Enter presses Resume and stays down: the story goes on at its own pace.
        Press(session, "Escape");
        session.Engine.InputFeed.KeyDown(Key.Enter);
        Ticks(session, 30);
        Assert.False(session.Menu.IsOpen);
        Assert.Equal(1f, session.Engine.Time.SpeedUp);
        Assert.False(session.Engine.ActiveScene.Require<StoryFastForward>().mark.ActiveInHierarchy);

        // Let go and held again, it hurries the story.
        session.Engine.InputFeed.KeyUp(Key.Enter);
        Ticks(session, 1);
        session.Engine.InputFeed.KeyDown(Key.Enter);
        Ticks(session, 2);
        Assert.Equal(StoryFastForward.Speed, session.Engine.Time.SpeedUp);

        // Opening the menu while hurried stops the clock and the hurry with it.
        session.Engine.InputFeed.KeyDown(Key.Escape);
        Ticks(session, 2);
        Assert.True(session.Menu.IsOpen);
        Assert.Equal(1f, session.Engine.Time.SpeedUp);
    }

    [Fact]
    public void A_recorded_run_with_the_menu_a_retry_and_the_story_hurried_replays_headless_to_the_same_trace()
    {
        string recording = Path.Combine(folder, "journey.rec");
        using (GameSession session = Office(recording))
        {
            Auto(session, 2.0);
            Press(session, "Escape Down Down Down Left Escape");

            // Space held through part of the first stage's story.
            session.Engine.InputFeed.KeyDown(Key.Space);
            Ticks(session, 90);
            session.Engine.InputFeed.KeyUp(Key.Space);
            while (session.PanelShown == null)
            {
                session.Frame(Frame);
            }

            Ticks(session, 60);
            Press(session, "Escape Down Down Enter");
            Ticks(session, 600);
        }

        Assert.Contains(trace, line => line.Contains(" played again to frame ", StringComparison.Ordinal));
        Assert.True(Program.TryLoadReplay(recording, out Replay? replay, out string error), error);
        var replayed = new StringWriter();
        int code = HeadlessRun.Run(new GameOptions { Trace = true, SettingsFile = Path.Combine(folder, "replayed.json") }, replay, replayed);

        Assert.Equal(0, code);
        Assert.Equal(trace, replayed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.TrimEnd('\r')));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static StageStart? Shop(Scene scene) =>
        scene.FindFirst<Enviroment2Controller>() is { IsShopOpen: true } && GameManager.gameManager is { } manager
            ? new StageStart(manager.levelNumber, manager.MaxLimited, manager.Flow.Shop, manager.TotalPlayer.Count(c => c.IsAlive()), scene.Require<GameTimer>().timeRemaining)
            : null;

    // The autopilot loses the office's last stage after buying a carrier in the stages before.
    private GameSession Office(string? recording) =>
        new(new GameOptions { StartScene = GameScenes.Office, Seed = 1, Autoplay = AutopilotPlan.Parse("happy,happy,angry"), Trace = true, RecordFile = recording }, null, trace.Add, SettingsStore.Open(SettingsFile, _ => { }));

    // The autopilot plays until the game time given.
    private static void Auto(GameSession session, double until)
    {
        while (session.Engine.Time.Now < until)
        {
            session.Frame(Frame);
        }
    }

    // Frames with the player's hands only (the autopilot waits).
    private static void Ticks(GameSession session, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            session.Engine.Tick(Frame);
        }
    }

    private static void Press(GameSession session, string keys)
    {
        foreach (string name in keys.Split(' '))
        {
            Key key = Enum.Parse<Key>(name);
            session.Engine.InputFeed.KeyDown(key);
            session.Engine.Tick(Frame);
            session.Engine.InputFeed.KeyUp(key);
            session.Engine.Tick(Frame);
        }
    }
}

/*
 * Checks that a failed stage can be replayed from its shop and that the replay is deterministic.
 * The nested Run wraps a traced GameSession: it keeps the input events of each autopilot or idle
 * frame and each trace line with its game time. A test plays to the failed panel, taps RETRY
 * STAGE, and ticks once more, since the retry takes effect at the start of the next frame. From
 * there the recorded frames, a separate autopilot or the run's own one play the stage again. Shop
 * takes the snapshot that is compared before and after.
 */
using PerlaStories.Desktop;
using PerlaStories.Game.arena;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Tests.EndToEnd;

/// <summary>RETRY STAGE on the level-failed panel, on the real levels: the stage again from its shop, as it began.</summary>
public sealed class RetryStageTests
{
    private const float Frame = 1f / 60f;

    // The level's state when a stage's shop opens, and what of it the arena shows.
    private sealed record StageStart(int Stage, float Goal, ShopState Shop, int CarriersInArena, float ClockShows);

    /// <summary>
    /// The stage number must be the one at which the plan fails, as that is the stage the retry
    /// returns to: "happy,happy,angry" passes stages 1 and 2 and fails at 3, while "happy,timeout"
    /// fails at 2.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Office, "happy,happy,angry", 3, 1UL)]
    [InlineData(GameScenes.Office, "happy,timeout", 2, 4UL)]
    [InlineData(GameScenes.Dating, "happy,happy", 2, 2UL)]
    public void A_retried_stage_starts_in_its_shop_as_it_began_and_plays_exactly_as_it_did(int level, string plan, int stage, ulong seed)
    {
        using var run = new Run(level, plan, seed);
        StageStart? first = null;
        int shopFrame = -1;
        int shopLine = -1;
        double firstShopAt = double.NaN;
        while (run.Session.PanelShown == null)
        {
            run.AutopilotFrame();
            // Taken at the first frame that shows the wanted stage's shop; later frames would
            // already include what the autopilot bought.
            if (first == null && Shop(run.Engine.ActiveScene) is { } shop && shop.Stage == stage)
            {
                first = shop;
                // The frame just played is already in the list, so its index is the count less
                // one. With 301 frames kept, shopFrame is 300, feeding resumes at index 301, and
                // the trace is expected to say "to frame 301".
                shopFrame = run.Frames.Count - 1;
                // Lines traced up to and including this frame belong to the time before the shop
                // opened and stay out of the comparison.
                shopLine = run.Lines.Count;
                firstShopAt = run.Engine.Time.Now;
            }
        }

        // These idle frames are recorded too, so the second try is fed the same second after the
        // panel and traces whatever happens in it.
        run.For(1.0);
        Assert.NotNull(first);
        // A copy made before the tap, so that the tap's own lines do not end up in the first try.
        List<(double Time, string What)> firstTry = run.Lines.GetRange(shopLine, run.Lines.Count - shopLine);

        // The fail panel offers RETRY STAGE; a tap on it goes back, at the start of the next frame.
        GameManager manager = GameManager.Shared;
        Assert.True(manager.CanRetryStage);
        StageStart? again = null;
        double againShopAt = double.NaN;
        int retriedLine = -1;
        // Runs inside the replaying tick, when the level is back at the shop but the rest of that
        // frame has not been traced. It has to be attached before the tap; if the event never
        // came, again would stay null and the comparison with first would fail.
        run.Engine.Events.SceneReplayed += (scene, _) => (again, againShopAt, retriedLine) = (Shop(scene), run.Engine.Time.Now, run.Lines.Count);
        int linesBefore = run.Lines.Count;
        run.Tap(nameof(GameManager.RetryStage));

        // The frames after that shop opened the first time, fed again: the first of them plays the level up to the shop unseen, then goes on.
        for (int i = shopFrame + 1; i < run.Frames.Count; i++)
        {
            // Fed frames are not recorded again, so the list keeps its length and the loop ends
            // with the first try's last frame.
            run.FeedFrame(run.Frames[i]);
        }

        // The shop as the earlier stages left it; nothing of the earlier stages traced: the tap, the music and the line that says so.
        Assert.Equal(first, again);
        // Covers the lines from just before the tap to the replay event. Each line is cut after
        // its first space, because its leading field differs from run to run, and the list must
        // match in full: a single line leaking from the earlier stages breaks it.
        Assert.Equal(["sound click", "sound music_arena", $"scene {level} {run.Engine.ActiveScene.Name} played again to frame {shopFrame + 1}"], run.Lines.GetRange(linesBefore, retriedLine - linesBefore).Select(l => l.What[(l.What.IndexOf(' ') + 1)..]));

        // The same input gives the same events at the same moments after the shop opened.
        List<(double Time, string What)> secondTry = run.Lines.GetRange(retriedLine, run.Lines.Count - retriedLine);
        // The two tries open the shop at different game times, so the moments are compared as
        // offsets from each opening.
        Assert.Equal(Relative(firstTry, firstShopAt), Relative(secondTry, againShopAt));
        Assert.Contains(secondTry, l => l.What.Contains("panel level_failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_office_last_stage_retried_can_be_won()
    {
        // Lost at the last stage; RETRY STAGE; a player (the autopilot's hand on the stick and the buttons) wins it.
        using var run = new Run(GameScenes.Office, "happy,happy,angry", 1UL);
        while (run.Session.PanelShown == null)
        {
            run.AutopilotFrame();
        }

        run.For(0.5);
        run.Tap(nameof(GameManager.RetryStage));
        // The tap's second tick only asks for the retry; this tick carries it out, and the stage
        // and carriers can be read only after it.
        run.Engine.Tick(Frame);
        Assert.Equal(3, GameManager.Shared.levelNumber);
        Assert.True(GameManager.Shared.Flow.Shop.Carriers >= 1);

        // A fresh autopilot, independent of the plan that lost. Its words are all "happy", so the
        // stage is played for the Happy bar whichever of them it takes.
        var player = new Autopilot(AutopilotPlan.Parse("happy,happy,happy"));
        // 200 s of game time bounds the loop, so a stage that never ends shows up as a failed
        // assertion instead of a hanging test.
        double limit = run.Engine.Time.Now + 200;
        while (!GameManager.Shared.levelCompletedPanel.ActiveSelf && !GameManager.Shared.levelFailPanel.ActiveSelf && run.Engine.Time.Now < limit)
        {
            player.BeforeFrame(run.Engine);
            run.Engine.Tick(Frame);
        }

        Assert.True(GameManager.Shared.levelCompletedPanel.ActiveSelf, "the retried last stage was not won");
        Assert.Equal(3, GameManager.Shared.levelNumber);
    }

    /// <summary>
    /// The first three words are spent on reaching and losing stage 3, so the retry uses the
    /// fourth: "happy" wins, "angry" loses. With no fourth word the retried stage is expected to be
    /// lost as well.
    /// </summary>
    [Theory]
    [InlineData("happy,happy,angry,happy", true)]
    [InlineData("happy,happy,angry,angry", false)]
    [InlineData("happy,happy,angry", false)]
    public void The_autopilot_plays_a_retried_stage_with_the_word_after_the_last_one_used(string plan, bool won)
    {
        using var run = new Run(GameScenes.Office, plan, 1UL);
        while (run.Session.PanelShown == null)
        {
            run.AutopilotFrame();
        }

        Assert.True(GameManager.Shared.levelFailPanel.ActiveSelf);
        run.For(0.5);
        run.Tap(nameof(GameManager.RetryStage));

        // The frame that plays the level again to the shop; then the autopilot plays the shop and the arena.
        run.AutopilotFrame();
        // Also guards the loop below, which would stop at once on a failed panel left over from
        // the first try.
        Assert.False(GameManager.Shared.levelFailPanel.ActiveSelf);
        double limit = run.Engine.Time.Now + 200;
        while (!GameManager.Shared.levelCompletedPanel.ActiveSelf && !GameManager.Shared.levelFailPanel.ActiveSelf && run.Engine.Time.Now < limit)
        {
            run.AutopilotFrame();
        }

        Assert.Equal(3, GameManager.Shared.levelNumber);
        Assert.Equal(won, GameManager.Shared.levelCompletedPanel.ActiveSelf);
        Assert.Equal(!won, GameManager.Shared.levelFailPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(GameScenes.Dating, "angry")]
    [InlineData(GameScenes.Office, "timeout")]
    public void A_level_failed_at_its_first_stage_offers_no_retry(int level, string plan)
    {
        using var run = new Run(level, plan, 3UL);
        while (run.Session.PanelShown == null)
        {
            run.AutopilotFrame();
        }

        run.For(0.5);
        GameManager manager = GameManager.Shared;
        // The rule and the button are checked apart: the manager must refuse the retry, and the
        // panel must hide the button for it.
        Assert.False(manager.CanRetryStage);
        Assert.False(Button(run.Engine.ActiveScene, nameof(GameManager.RetryStage)).SceneObject.ActiveInHierarchy);

        // And a call anyway does nothing.
        manager.RetryStage();
        run.For(0.2);
        // A restarted or replaced level would have put another manager here, so the same instance
        // shows that the call left the level alone.
        Assert.Same(manager, GameManager.Shared);
        Assert.True(manager.levelFailPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(GameScenes.Office, "happy,happy,angry", 1UL, nameof(GameManager.RestartLevel), GameScenes.Office)]
    [InlineData(GameScenes.Office, "happy,happy,angry", 1UL, nameof(GameManager.LoadNextLevel), GameScenes.Dating)]
    [InlineData(GameScenes.Dating, "happy,happy", 2UL, nameof(GameManager.RestartLevel), GameScenes.Dating)]
    [InlineData(GameScenes.Dating, "happy,happy", 2UL, nameof(GameManager.LoadNextLevel), GameScenes.Office)]
    public void Restart_and_next_level_beside_a_retry_load_their_level_from_its_story_beginning(int level, string plan, ulong seed, string operation, int loads)
    {
        using var run = new Run(level, plan, seed);
        while (run.Session.PanelShown == null)
        {
            run.AutopilotFrame();
        }

        run.For(1.0);
        GameManager before = GameManager.Shared;
        bool failed = before.levelFailPanel.ActiveSelf;
        // Retry is tied to failure: the manager's answer and the button's visibility must both
        // agree with whether the failed panel is up.
        Assert.Equal(failed, before.CanRetryStage);
        Assert.Equal(failed, Button(run.Engine.ActiveScene, nameof(GameManager.RetryStage)).SceneObject.ActiveInHierarchy);
        int linesBefore = run.Lines.Count;
        run.Tap(operation);
        run.For(0.5);

        // A new level at its first stage's story, with no stage to retry and nothing played again.
        GameManager after = GameManager.Shared;
        // Without a new manager, the checks below could pass on leftovers of the old level.
        Assert.NotSame(before, after);
        Assert.Equal(loads, run.Engine.ActiveScene.BuildIndex);
        Assert.Equal(1, after.levelNumber);
        Assert.False(after.levelFailPanel.ActiveSelf || after.levelCompletedPanel.ActiveSelf || after.enviroment2.ActiveSelf);
        Assert.False(after.CanRetryStage);
        // Half a second is 30 frames of 1/60 s, with one more allowed for rounding and the frame
        // of the load. A log that still held the earlier level's frames would be far longer, so
        // this shows that logging began anew with the load.
        Assert.True(run.Engine.Rerun.FramesLogged <= 31, $"{run.Engine.Rerun.FramesLogged} frames logged since the load");
        List<string> lines = [.. run.Lines.Skip(linesBefore).Select(l => l.What[(l.What.IndexOf(' ') + 1)..])];
        Assert.Contains($"scene {loads} {run.Engine.ActiveScene.Name}", lines);
        Assert.DoesNotContain(lines, l => l.Contains("played again", StringComparison.Ordinal));
    }

    /// <summary>
    /// Turns each line into its offset from the given time and its text after the first space.
    /// Subtracting different start times leaves tiny floating-point differences in equal offsets,
    /// hence the rounding to 9 decimals: 12.5 from 10 gives 2.5.
    /// </summary>
    private static List<(double, string)> Relative(List<(double Time, string What)> lines, double from) =>
        [.. lines.Select(l => (Math.Round(l.Time - from, 9), l.What[(l.What.IndexOf(' ') + 1)..]))];

    /// <summary>
    /// Null unless a controller with an open shop and a manager both exist, which lets the play
    /// loop call it on each frame. The result is a record, so Assert.Equal compares two snapshots
    /// by their values.
    /// </summary>
    private static StageStart? Shop(Scene scene) =>
        scene.FindFirst<Enviroment2Controller>() is { IsShopOpen: true } controller && GameManager.gameManager is { } manager
            ? new StageStart(manager.levelNumber, manager.MaxLimited, manager.Flow.Shop, CarriersOf(manager), scene.Require<GameTimer>().timeRemaining)
            : null;

    /// <summary>
    /// The list can hold entries that are no longer alive, so its length alone would not give the
    /// carriers present.
    /// </summary>
    private static int CarriersOf(GameManager manager) => manager.TotalPlayer.Count(c => c.IsAlive());

    /// <summary>
    /// Searches hidden buttons too, which the tests need when they assert that RETRY STAGE is not
    /// shown. Throws if no button has the operation.
    /// </summary>
    private static Button Button(Scene scene, string operation)
    {
        var buttons = new List<Button>();
        scene.FindAll(buttons);
        return buttons.First(b => b.Operation == operation);
    }

    // A run of the real game whose every frame's input is kept, and whose trace lines keep their exact game time.
    private sealed class Run : IDisposable
    {
        public Run(int level, string plan, ulong seed)
        {
            // The callback reads Session, which is assigned only once the GameSession constructor
            // has returned, so it relies on no line being traced before that. The time is stored
            // as a double beside the text to allow exact offsets.
            Session = new GameSession(new GameOptions { StartScene = level, Seed = seed, Autoplay = AutopilotPlan.Parse(plan), Trace = true }, line => Lines.Add((Session!.Engine.Time.Now, line)));
        }

        public GameSession Session { get; }

        public Engine Engine => Session.Engine;

        public List<(double Time, string What)> Lines { get; } = [];

        public List<InputEvent[]> Frames { get; } = [];

        /// <summary>
        /// The order matters: the autopilot first puts its input into the feed, the events are
        /// copied, and only then does the tick use them.
        /// </summary>
        public void AutopilotFrame()
        {
            Session.Autopilot!.BeforeFrame(Engine);
            Frames.Add([.. Engine.InputFeed.Events]);
            Engine.Tick(Frame);
        }

        public void FeedFrame(InputEvent[] events)
        {
            foreach (InputEvent e in events)
            {
                Engine.InputFeed.Add(e);
            }

            Engine.Tick(Frame);
        }

        /// <summary>
        /// Adds an empty entry for each tick, so that an index in Frames keeps matching the frame
        /// number of the first try.
        /// </summary>
        public void For(double seconds)
        {
            double until = Engine.Time.Now + seconds;
            while (Engine.Time.Now < until)
            {
                Frames.Add([]);
                Engine.Tick(Frame);
            }
        }

        /// <summary>
        /// Presses and releases one frame apart at the button's centre. These two ticks are
        /// deliberately absent from Frames, otherwise the retry tap would be fed again with the
        /// first try.
        /// </summary>
        public void Tap(string operation)
        {
            System.Numerics.Vector2 at = Button(Engine.ActiveScene, operation).Rect.CanvasRect.Center;
            Engine.InputFeed.PointerDown(at);
            Engine.Tick(Frame);
            Engine.InputFeed.PointerUp(at);
            Engine.Tick(Frame);
        }

        public void Dispose() => Session.Dispose();
    }
}

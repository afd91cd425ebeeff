/*
 * Tests GameManager in levels built by FlowFixture: what it hides on creation, its first frame,
 * the failed and completed panels, the return to the collection game, and the loading of levels.
 * The static GameManager.gameManager is shared state that several tests follow, through a second
 * manager, a destroyed one and a change of scene. Creation effects are checked straight after
 * building, while the opening zoom, the title and the story need the host to be stepped. Panels,
 * animator flags, analytics events and running sequences serve as evidence of what the manager
 * did.
 */
using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Game.story;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.flow;

public class GameManagerTests
{
    [Fact]
    public void Creation_hides_the_bubble_fade_arena_and_panels_and_opens_the_story_camera_at_30_degrees()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { Level = 1 });
        ManagerParts parts = level.Parts;

        // No step has run yet, so everything checked here happens on creation and not in the first
        // frame.
        Assert.Same(level.Manager, GameManager.gameManager);
        Assert.False(parts.Bubble.ActiveSelf);
        Assert.False(parts.Fade.ActiveSelf);
        Assert.False(parts.Enviroment2.ActiveSelf);
        Assert.True(parts.Enviroment1.ActiveSelf);
        Assert.True(level.Manager.camera1.ActiveSelf);
        Assert.False(level.Manager.camera2.ActiveSelf);
        Assert.False(parts.LevelFailPanel.ActiveSelf);
        Assert.False(parts.LevelCompletedPanel.ActiveSelf);
        Assert.Equal(30f, parts.StoryCamera.FieldOfView);
    }

    [Theory]
    [InlineData(1, "1", DatingData.LevelTitle)]
    [InlineData(2, "2", OfficeData.LevelTitle)]
    public void The_first_frame_zooms_from_25_to_30_while_the_title_types_and_then_hands_over_to_the_story_once(int levelNumber, string levelText, string title)
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { Level = levelNumber });
        GameManager manager = level.Manager;
        Camera storyCamera = level.Parts.StoryCamera;
        Behaviour story = level.Story!;

        host.Step();
        // Times are counted from the end of the first frame, where the zoom starts over at 25
        // although creation had set 30.
        double start = host.Time;
        Assert.Equal(25f, storyCamera.FieldOfView, 0.001f);
        Assert.Equal(1, manager.levelNumber);
        Assert.Equal(0, manager.squenceNumber);
        Assert.Equal(new AnalyticsEvent(AnalyticsEventKind.GameStarted, levelText, false, 0f), Assert.Single(host.Engine.Analytics.Events));
        Assert.Equal(0, level.Parts.Title.VisibleCharacters);
        // The panel is shrunk to nothing in the first frame, ready to grow when it is shown.
        Assert.Equal(Vector3.Zero, level.Parts.LevelFailPanel.Transform.LocalScale);

        // The title takes between 0.6 and 0.7 s to type out, and the story must still be waiting
        // then, because it starts with the end of the zoom at 1 s.
        host.RunFor(0.6);
        Assert.False(level.Parts.Title.IsFullyShown);
        Assert.False(story.IsInvoking("loadlevelData"));
        host.RunUntilTime(start + 0.7);
        Assert.Equal(title, level.Parts.Title.Text);
        Assert.True(level.Parts.Title.IsFullyShown);

        // The story's StatMsg clears the outcome and schedules its first line: that is how its start shows.
        manager.isPass = true;
        host.RunUntil(() => storyCamera.FieldOfView >= 30f, 1.5, "the story camera to widen to 30 degrees");
        Assert.Equal(start + 1.0, host.Time, 0.02);
        Assert.True(story.IsInvoking("loadlevelData"));
        Assert.False(manager.isPass);
        // The one pending call is the story's first line. If the manager started the story again
        // in a later frame, another call would be scheduled and the count two seconds on would
        // differ.
        Assert.Equal(1, host.Engine.DelayedCalls.PendingCount);

        host.RunFor(2);
        Assert.Equal(30f, storyCamera.FieldOfView);
        Assert.Equal(1, host.Engine.DelayedCalls.PendingCount);
    }

    [Fact]
    public void A_level_number_without_a_story_sends_the_start_event_and_stops()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { Level = 7 });
        // The title and the panel's scale get values that the opening of a level with a story
        // would overwrite. Finding both unchanged at the end shows that the manager stopped before
        // those steps.
        level.Parts.Title.Text = "scene title";
        level.Parts.LevelFailPanel.Transform.LocalScale = Vector3.One;

        host.Step();
        host.RunFor(1.5);

        Assert.Equal("7", Assert.Single(host.Engine.Analytics.Events).Level);
        // The camera is set to 25 but never widens, even after 1.5 s, when a level with a story
        // would have reached 30.
        Assert.Equal(25f, level.Parts.StoryCamera.FieldOfView);
        Assert.Equal("scene title", level.Parts.Title.Text);
        Assert.Equal(Vector3.One, level.Parts.LevelFailPanel.Transform.LocalScale);
    }

    [Fact]
    public void A_second_game_manager_keeps_the_first_as_the_reference_but_hides_its_own_objects()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { Level = 1 });
        host.Step();

        ManagerParts second;
        // The second manager is checked right after this scope closes, without a step, so its
        // objects have to be hidden as part of its creation.
        using (level.Scene.BeginBuild())
        {
            second = FlowFixture.AddGameManager(level.Scene, "Second", 2);
        }

        // The first manager to be created holds the reference while it lives; a later one still
        // sets up its own parts.
        Assert.Same(level.Manager, GameManager.gameManager);
        Assert.False(second.Bubble.ActiveSelf);
        Assert.False(second.Fade.ActiveSelf);
        Assert.False(second.Enviroment2.ActiveSelf);
        Assert.False(second.LevelFailPanel.ActiveSelf);
        Assert.False(second.LevelCompletedPanel.ActiveSelf);
        Assert.Equal(30f, second.StoryCamera.FieldOfView);
    }

    [Fact]
    public void A_game_manager_of_a_destroyed_object_gives_up_the_reference()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { Level = 1 });
        // The step after this lets the destruction take effect before the second manager is
        // created. If the old manager kept the reference, the new one could not take it.
        level.Scene.Destroy(level.Manager.SceneObject);
        host.Step();

        ManagerParts second;
        using (level.Scene.BeginBuild())
        {
            second = FlowFixture.AddGameManager(level.Scene, "Second", 2);
        }

        Assert.Same(second.Manager, GameManager.gameManager);
    }

    [Fact]
    public void LevelFail_shows_the_panel_mirrors_the_outcome_and_sends_one_event_per_call()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { Level = 2 });
        host.Step();
        GameManager manager = level.Manager;
        // The flags are set by hand because LevelFail does not decide the outcome: it copies both
        // flags to the boy's animator, whichever they are.
        manager.isFail = true;
        manager.isPass = false;

        manager.LevelFail();
        host.RunFor(0.3);

        Assert.False(level.Parts.Level1Canvas.ActiveSelf);
        Assert.True(level.Parts.LevelFailPanel.ActiveSelf);
        Assert.Equal(Vector3.One, level.Parts.LevelFailPanel.Transform.LocalScale);
        Assert.True(level.Parts.Boy.GetBool("isFail"));
        Assert.False(level.Parts.Boy.GetBool("isPass"));

        // Shrinking the panel again makes the second growth visible. Halfway through, after 0.15
        // s, the scale must lie between the ends, which tells a gradual growth from a jump.
        level.Parts.LevelFailPanel.Transform.LocalScale = Vector3.Zero;
        manager.LevelFail();
        host.RunFor(0.15);
        Assert.InRange(level.Parts.LevelFailPanel.Transform.LocalScale.X, 0.2f, 0.95f);
        host.RunFor(0.15);

        Assert.Equal(Vector3.One, level.Parts.LevelFailPanel.Transform.LocalScale);
        // LevelFail has no guard against being repeated, so two calls must leave two equal events,
        // each with a value of 70 and no level text.
        AnalyticsEvent failed = new(AnalyticsEventKind.GameFinished, null, false, 70f);
        Assert.Equal([failed, failed], host.Engine.Analytics.Events.Where(e => e.Kind == AnalyticsEventKind.GameFinished));
    }

    [Fact]
    public void LevelFail_on_a_second_manager_mirrors_and_shows_what_the_reference_holds()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { Level = 2 });
        ManagerParts second;
        using (level.Scene.BeginBuild())
        {
            second = FlowFixture.AddGameManager(level.Scene, "Second", 2);
        }

        host.Step();
        // The two managers hold opposite outcomes, so the flag that reaches an animator tells
        // whose outcome was read.
        level.Manager.isPass = true;
        second.Manager.isFail = true;

        second.Manager.LevelFail();
        host.Step();

        // The canvas hidden is the one of the manager that was called, while the panel shown and
        // the animator flags set belong to the manager in the static reference.
        Assert.False(second.Level1Canvas.ActiveSelf);
        Assert.True(level.Parts.Level1Canvas.ActiveSelf);
        Assert.True(level.Parts.LevelFailPanel.ActiveSelf);
        Assert.False(second.LevelFailPanel.ActiveSelf);
        Assert.True(level.Parts.Boy.GetBool("isPass"));
        Assert.False(second.Boy.GetBool("isFail"));
    }

    [Fact]
    public void Completing_the_level_shows_the_completed_panel_and_reports_a_completed_game()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { Level = 1 });
        host.Step();
        // Starting from zero, a full scale after 0.3 s can only come from the panel's own growth.
        level.Parts.LevelCompletedPanel.Transform.LocalScale = Vector3.Zero;

        level.Manager.levelComplete();
        host.RunFor(0.3);

        Assert.False(level.Parts.Level1Canvas.ActiveSelf);
        Assert.True(level.Parts.LevelCompletedPanel.ActiveSelf);
        Assert.False(level.Parts.LevelFailPanel.ActiveSelf);
        Assert.Equal(Vector3.One, level.Parts.LevelCompletedPanel.Transform.LocalScale);
        // The last event is taken because the first frame has already sent the start event. A
        // completed game carries true and 100, where a failed one carries false and 70.
        Assert.Equal(new AnalyticsEvent(AnalyticsEventKind.GameFinished, null, true, 100f), host.Engine.Analytics.Events[^1]);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(5, 0)]
    public void ReturnFirstLevel_acts_once_per_collection_game(int levelNumber, int sequences)
    {
        // Level 5 has no story, so no sequence runs, yet the fade and the animator restart must
        // still happen.
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { Level = levelNumber });
        host.Step();
        GameManager manager = level.Manager;
        manager.isFail = true;
        // The count is compared with this starting value, so restarts made during the first frame
        // do not matter.
        int restarts = level.Parts.Boy.Restarts;

        manager.ReturnFirstLevel();
        // The second call must change nothing: isReturn is set by the first, and a repeat would
        // show as a second restart or a second running sequence.
        manager.ReturnFirstLevel();

        Assert.True(manager.isReturn);
        // The outcome has to survive the return, as isFail was set before the calls.
        Assert.True(manager.isFail);
        Assert.False(manager.isPass);
        Assert.True(level.Parts.Fade.ActiveSelf);
        Assert.Equal(restarts + 1, level.Parts.Boy.Restarts);
        Assert.Equal(sequences, host.Engine.Sequences.RunningCount);
    }

    [Fact]
    public void The_other_level_is_loaded_in_turn_and_a_restart_reloads_the_same_one()
    {
        // Scene 3 is added with Add and not AddLevel, so it can be loaded but has no place in the
        // order of levels. Going on from it leads to the first level, index 1.
        var catalog = new SceneCatalog()
            .AddLevel(1, "dating", scene => FlowFixture.Build(scene, new FlowSetup { Level = 1 }))
            .AddLevel(2, "office", scene => FlowFixture.Build(scene, new FlowSetup { Level = 2 }))
            .Add(3, "trial", scene => FlowFixture.Build(scene, new FlowSetup { Level = 3 }));
        using var host = new HeadlessHost(new EngineOptions { Catalog = catalog });
        host.Load(1);
        var visited = new List<int>();
        GameManager previous = GameManager.gameManager!;

        for (int i = 0; i < 3; i++)
        {
            GameManager.gameManager!.LoadNextLevel();
            host.Step();
            visited.Add(host.Scene.BuildIndex);
            // Each load must replace the manager in the static reference with the one of the new
            // scene; a reference left on the old scene would make the next LoadNextLevel call go
            // to a manager that is gone.
            Assert.NotSame(previous, GameManager.gameManager);
            Assert.Same(host.Scene.FindFirst<GameManager>(), GameManager.gameManager);
            previous = GameManager.gameManager!;
        }

        GameManager.gameManager!.RestartLevel();
        host.Step();
        // The loop ended on index 2, the office, so a restart must stay there but with a fresh
        // manager.
        Assert.Equal("office", host.Scene.Name);
        Assert.NotSame(previous, GameManager.gameManager);
        Assert.Same(host.Scene.FindFirst<GameManager>(), GameManager.gameManager);

        host.Load(3);
        GameManager.gameManager!.LoadNextLevel();
        host.Step();

        Assert.Equal([2, 1, 2], visited);
        Assert.Equal(1, host.Scene.BuildIndex);
    }

    [Fact]
    public void A_level_added_to_the_catalogue_comes_next_in_its_order_and_the_last_leads_back_to_the_first()
    {
        // Build indices out of play order: the order of the rows decides, not the index.
        var catalog = new SceneCatalog()
            .AddLevel(4, "dating", scene => FlowFixture.Build(scene, new FlowSetup { Level = 1 }))
            .AddLevel(2, "office", scene => FlowFixture.Build(scene, new FlowSetup { Level = 2 }))
            .AddLevel(7, "park", scene => FlowFixture.Build(scene, new FlowSetup { Level = 3 }));
        using var host = new HeadlessHost(new EngineOptions { Catalog = catalog });
        host.Load(4);
        var visited = new List<string>();

        // Three levels and four loads, so the walk passes the end and begins again: build indices
        // 4, then 2, 7, 4, 2.
        for (int i = 0; i < 4; i++)
        {
            GameManager.gameManager!.LoadNextLevel();
            host.Step();
            visited.Add(host.Scene.Name);
        }

        Assert.Equal(["office", "park", "dating", "office"], visited);
    }

    [Fact]
    public void A_new_story_class_is_found_by_the_manager_with_no_case_of_its_own()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { Level = 3 });
        // The story sits on an object of its own and is not assigned to the manager, which
        // therefore has to find it in the scene.
        ParkStory park = level.Scene.CreateObject("ParkStory").Add(new ParkStory());

        host.Step();
        // Just over the one second that the opening zoom takes, after which StatMsg is called.
        host.RunFor(1.05);
        level.Manager.ReturnFirstLevel();
        host.Step();

        Assert.Equal(ParkStory.LevelTitle, level.Parts.Title.Text);
        Assert.Equal(1, park.Starts);
        Assert.Equal(1, park.Returns);
    }

    /// <summary>
    /// A minimal story that counts its calls. It is known to the manager by nothing but being a
    /// Behaviour in the scene that implements IStory.
    /// </summary>
    internal sealed class ParkStory : Behaviour, IStory
    {
        public const string LevelTitle = "A Walk in the Park";

        public string Title => LevelTitle;

        public int Starts { get; private set; }

        public int Returns { get; private set; }

        public void StatMsg() => Starts++;

        public IEnumerator<Wait> ChnageEnviroment()
        {
            // The body of an iterator does not run when the method is called but when it is first
            // advanced, so this count proves that the sequence was really started.
            Returns++;
            yield break;
        }
    }
}

/*
 * Plays whole levels through GameRun, with a plan and a fixed seed, and checks the arena lesson: a
 * drag step at GO, an unload step once the carriers hold something, and nothing after the first
 * unload. Lesson finds the component in the active scene and AnyPieceShows looks at its children,
 * so tests see both the step and what is drawn. Progress comes from a ProgressStore, which has a
 * file under the temp folder only where it must outlive a run. The allocation test compares two
 * runs, so plan and seed must match between them.
 */
using System.Numerics;
using PerlaStories.Desktop.Settings;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.presentation;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;
using PerlaStories.Tests.EndToEnd;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.presentation;

public sealed class FirstArenaLessonTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder and Dispose
    /// removes only that one.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("perla-lesson-").FullName;
    /// <summary>
    /// Collects what the stores report. The progress file test requires it to be empty at the end,
    /// so a complaint about either of its files fails it.
    /// </summary>
    private readonly List<string> notes = [];

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void TheSteps_HandThenArrowOnceCarriersHoldEmojis_GoneForGoodAfterTheFirstUnload()
    {
        using GameRun run = GameRun.Start(GameScenes.Dating, "happy,happy", NewPlayer(), seed: 1);
        run.Until(() => Lesson(run) != null, 5, "the level");
        FirstArenaLesson lesson = Lesson(run)!;
        Enviroment2Controller arena = lesson.controller;

        // Nothing in the story, the shop or the countdown.
        bool early = false;
        // Looks at each polled frame, so a piece that showed only briefly is still caught. The
        // started check comes first because the drag step is allowed from GO on.
        run.Until(
            () =>
            {
                if (arena.isGameStart)
                {
                    return true;
                }

                early |= lesson.Step != LessonStep.None || AnyPieceShows(lesson);
                return false;
            },
            60,
            "GO");
        Assert.False(early, "the lesson before GO");
        Assert.Equal(LessonStep.Drag, lesson.Step);
        Assert.True(lesson.dragCaption.SceneObject.ActiveInHierarchy, "\"Drag to move\" while the carriers hold nothing");
        Assert.False(lesson.arrow.SceneObject.ActiveInHierarchy);

        run.Until(() => lesson.Step != LessonStep.Drag, 30, "the next step");
        Assert.Equal(LessonStep.Unload, lesson.Step);
        // The step may change only after a pickup, so in the frame that shows the new step the two
        // carried counts must add up to at least one.
        Assert.True(arena.CarriedOf(ItemKinds.Happy) + arena.CarriedOf(ItemKinds.Angry) > 0, "the arrow before the carriers hold anything");
        // Single also fails if two bars carry the happy tag, so the target is checked against one
        // definite bar.
        Assert.Same(lesson.bars.Single(b => b.SceneObject.Tag == ItemKinds.Happy.BarTag), lesson.Target);
        Assert.False(lesson.hand.SceneObject.ActiveInHierarchy);
        Assert.False(lesson.dragCaption.SceneObject.ActiveInHierarchy);
        bool arrowShown = false;
        bool unloadShown = false;
        run.Until(
            () =>
            {
                // The arrow and the caption need not show in the same frame; each has to be seen
                // at least once before the lesson is learnt.
                arrowShown |= lesson.arrow.SceneObject.ActiveInHierarchy;
                unloadShown |= lesson.unloadCaption.SceneObject.ActiveInHierarchy;
                return lesson.progress.LessonLearnt;
            },
            30,
            "the first unload");
        Assert.True(arrowShown && unloadShown, $"arrow shown {arrowShown}, caption shown {unloadShown}");
        Assert.Contains(lesson.bars, bar => bar.totalNumber > 0);
        Assert.Equal(LessonStep.None, lesson.Step);
        AssertNothingShows(lesson);

        // Learnt in this level: the rest of it, and the level played again, show nothing.
        run.UntilPanel();
        run.Engine.Scenes.LoadScene(GameScenes.Dating);
        // Looked up afresh, since the lesson variable above still refers to the component of the
        // earlier load. The limit is long because the story plays again before the arena.
        run.Until(() => Lesson(run) is { controller.isGameStart: true }, 80, "the first arena again");
        run.For(3);
        Assert.Equal(LessonStep.None, Lesson(run)!.Step);

        // Drops everything up to the first space of a trace line, so that only the logged text is
        // compared. As the list must match exactly, it also proves that the second play logged
        // nothing about the lesson.
        string[] lines = [.. run.Trace.Where(l => l.Contains("log \"lesson", StringComparison.Ordinal)).Select(l => l[(l.IndexOf(' ', StringComparison.Ordinal) + 1)..])];
        Assert.Equal(["log \"lesson: drag to move\"", "log \"lesson: stand still in the happy bar to unload\"", "log \"lesson learnt\""], lines);
    }

    [Fact]
    public void OnlyTheFirstArena_ShowsIt_ButAnUnloadAnywhereLearnsIt()
    {
        using GameRun run = GameRun.Start(GameScenes.Office, "happy", NewPlayer(), seed: 1);
        run.Until(() => Lesson(run) != null, 5, "the level");
        FirstArenaLesson lesson = Lesson(run)!;
        bool shown = false;
        run.Until(
            () =>
            {
                // Unloading here must mark the lesson learnt although no step was ever entered, so
                // learning cannot depend on the steps having been shown.
                shown |= lesson.Step != LessonStep.None || AnyPieceShows(lesson);
                return lesson.progress.LessonLearnt;
            },
            120,
            "the office's first unload");

        Assert.False(shown, "the lesson in the office's arena");
        Assert.Contains(lesson.bars, bar => bar.totalNumber > 0);
    }

    [Fact]
    public void OnceOnly_TheProgressFileRemembersIt_AndAFreshFileShowsItAgain()
    {
        string kept = Path.Combine(folder, "kept", ProgressStore.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        // The block disposes the first run before the file is checked and opened again, so the
        // second store can only know what was left on disk.
        using (GameRun first = GameRun.Start(GameScenes.Dating, "happy", ProgressStore.Open(kept, notes.Add, keep: true), seed: 3))
        {
            first.Until(() => Lesson(first) is { Step: LessonStep.Drag }, 60, "the lesson");
            first.Until(() => Lesson(first)!.progress.LessonLearnt, 60, "the first unload");
        }

        Assert.True(File.Exists(kept), "the progress file written when the lesson is learnt");
        using (GameRun again = GameRun.Start(GameScenes.Dating, "happy", ProgressStore.Open(kept, notes.Add, keep: true), seed: 3))
        {
            again.Until(() => Lesson(again) is { controller.isGameStart: true }, 60, "the first arena");
            FirstArenaLesson lesson = Lesson(again)!;
            bool shown = false;
            again.Until(
                () =>
                {
                    shown |= lesson.Step != LessonStep.None || AnyPieceShows(lesson);
                    // LessonLearnt should be true from the start in this run, so it cannot mark
                    // the moment; a bar that has counted an item does.
                    return lesson.bars.Any(b => b.totalNumber > 0);
                },
                60,
                "the first unload");
            Assert.False(shown, "the lesson for a player whose progress file has it learnt");
            Assert.DoesNotContain(again.Trace, l => l.Contains("log \"lesson", StringComparison.Ordinal));
        }

        // Neither this folder nor the file has been created. Plan and seed are the same as before,
        // so only the missing progress can bring the lesson back.
        string fresh = Path.Combine(folder, "fresh", ProgressStore.FileName);
        using GameRun other = GameRun.Start(GameScenes.Dating, "happy", ProgressStore.Open(fresh, notes.Add, keep: true), seed: 3);
        other.Until(() => Lesson(other) is { Step: LessonStep.Drag }, 60, "the lesson with a fresh progress file");
        Assert.Empty(notes);
    }

    /// <summary>
    /// The rows walk through one loop: alpha rises during the press, x moves during the drag, both
    /// hold, then alpha falls during the lift. The drag is eased as 3t² - 2t³: at a quarter of its
    /// time that is 0.1875 - 0.03125 = 0.15625 of the length, and at half time exactly 0.5. The
    /// last row is half a drag into the second loop, where x has turned negative.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(LessonLayout.PressSeconds * 0.5f, 0f, 0.5f)]
    [InlineData(LessonLayout.PressSeconds + (LessonLayout.DragSeconds * 0.25f), LessonLayout.DragLength * 0.15625f, 1f)]
    [InlineData(LessonLayout.PressSeconds + (LessonLayout.DragSeconds * 0.5f), LessonLayout.DragLength * 0.5f, 1f)]
    [InlineData(LessonLayout.PressSeconds + LessonLayout.DragSeconds + (LessonLayout.HoldSeconds * 0.5f), LessonLayout.DragLength, 1f)]
    [InlineData(LessonLayout.PressSeconds + LessonLayout.DragSeconds + LessonLayout.HoldSeconds + (LessonLayout.LiftSeconds * 0.5f), LessonLayout.DragLength, 0.5f)]
    [InlineData(LessonLayout.LoopSeconds - 0.01f, LessonLayout.DragLength, 0f)]
    [InlineData(LessonLayout.LoopSeconds + LessonLayout.PressSeconds + (LessonLayout.DragSeconds * 0.5f), -LessonLayout.DragLength * 0.5f, 1f)]
    public void TheHand_PressesDragsEasedHoldsAndLifts_ThenDragsTheOtherWay(float seconds, float x, float alpha)
    {
        HandPose pose = LessonLayout.HandAt(seconds);

        Assert.Equal(x, pose.Offset.X, 0.01f);
        Assert.Equal(0f, pose.Offset.Y);
        Assert.Equal(alpha, pose.Alpha, 0.01f);
    }

    [Fact]
    public void TheHand_DragsFromTheSticksPlaceOnTheGameClock_AndStandsStillWhileTheGameIsPaused()
    {
        // The autopilot that lets the clock run out never touches the stick: the hand shows.
        using GameRun run = GameRun.Start(GameScenes.Dating, "timeout", NewPlayer(), seed: 1);
        run.Until(() => Lesson(run) is { Step: LessonStep.Drag }, 60, "the lesson");
        FirstArenaLesson lesson = Lesson(run)!;
        Vector2 place = lesson.stick.Area.CanvasRect.Center;
        run.Until(() => lesson.StepSeconds >= LessonLayout.PressSeconds + (LessonLayout.DragSeconds * 0.5f), 5, "half the drag");

        Assert.True(lesson.hand.SceneObject.ActiveInHierarchy, "the hand");
        float expected = LessonLayout.HandAt(lesson.StepSeconds).Offset.X;
        // The wait ends on the first frame at or past half the drag, so the hand may have gone
        // slightly beyond the middle; the tolerance of 4 allows for that. The next check is exact,
        // because it uses the same StepSeconds.
        Assert.Equal(LessonLayout.DragLength * 0.5f, expected, 4f);
        Assert.Equal(place + new Vector2(expected, 0f), lesson.Fingertip);
        Rect hand = lesson.hand.SceneObject.Require<UiRect>().CanvasRect;
        Assert.Equal(lesson.Fingertip.X, hand.Center.X, 0.01f);
        // The fingertip sits at the hand rectangle's middle in X but at its edge in Y, so the
        // picture is placed by the touching point and not by its centre.
        Assert.Equal(lesson.Fingertip.Y, hand.Y, 0.01f);
        // The ghost base stays at the stick's centre while the hand moves away from it.
        Assert.Equal(place, lesson.ghostBase.SceneObject.Require<UiRect>().CanvasRect.Center);

        run.Engine.Time.TimeScale = 0f;
        Vector2 frozen = lesson.Fingertip;
        float at = lesson.StepSeconds;
        // Counts frames instead of waiting for game time, which does not advance here and would
        // never end such a wait.
        for (int frame = 0; frame < 60; frame++)
        {
            // A second of frames with the game clock stopped.
            run.Session.Frame(1f / 60f);
        }

        // Compared without tolerance: not even one frame may move the step's clock.
        Assert.Equal(at, lesson.StepSeconds);
        Assert.Equal(frozen, lesson.Fingertip);

        run.Engine.Time.TimeScale = 1f;
        run.For(0.2);
        // Shows that the hand was only held by the stopped clock, and had not come to rest for
        // good.
        Assert.NotEqual(frozen, lesson.Fingertip);

        // The player's pause (the menu) stops it the same way.
        run.Engine.SetPausedByPlayer(true);
        frozen = lesson.Fingertip;
        at = lesson.StepSeconds;
        for (int frame = 0; frame < 60; frame++)
        {
            run.Session.Frame(1f / 60f);
        }

        Assert.Equal(at, lesson.StepSeconds);
        Assert.Equal(frozen, lesson.Fingertip);
        run.Engine.SetPausedByPlayer(false);
    }

    // The scene's lesson, found while its arena is hidden too.
    [Theory]
    [InlineData("timeout", LessonStep.Drag)]
    [InlineData("happy", LessonStep.Unload)]
    public void AStepOfTheLesson_AllocatesNothingFrameByFrame(string plan, LessonStep step)
    {
        // The same run twice, for a new player and for one who has learnt the lesson: frame for frame the
        // same game, so whatever the lesson allocated would be the difference.
        double at = double.NaN;
        long withLesson;
        using (GameRun run = GameRun.Start(GameScenes.Dating, plan, NewPlayer(), seed: 1))
        {
            run.Until(() => Lesson(run) is { } lesson && lesson.Step == step, 80, "the step " + step);
            // The game time at which the step was first seen. The second run waits for the same
            // moment, so both measure the same stretch of play.
            at = run.Engine.Time.Now;
            withLesson = SteadyFrames(run);
            // If the step had ended during the measurement, the figure would say nothing about it.
            Assert.Equal(step, Lesson(run)!.Step);
        }

        long without;
        using (GameRun run = GameRun.Start(GameScenes.Dating, plan, ProgressStore.Open(null, notes.Add, keep: false, PlayerProgress.FromBits(1u)), seed: 1))
        {
            run.Until(() => run.Engine.Time.Now >= at, 80, "the same moment");
            without = SteadyFrames(run);
            Assert.Equal(LessonStep.None, Lesson(run)!.Step);
        }

        // Equality, not zero, is required: what the game itself allocates appears in both figures
        // and cancels out.
        Assert.Equal(without, withLesson);
    }

    // The player lets go and the crowd settles: frames with nothing picked up or spawned.
    private static long SteadyFrames(GameRun run)
    {
        // Released where it already is, so that letting go does not also move the pointer.
        run.Engine.InputFeed.PointerUp(run.Engine.Input.Pointer.Position);
        for (int i = 0; i < 90; i++)
        {
            run.Engine.Tick(1f / 60f);
        }

        // Measures only after 90 frames of settling, which is 1.5 s at 60 frames a second, and a
        // further 10 for warming up; the window itself is 30 frames.
        return Allocations.SteadyBytes(_ => run.Engine.Tick(1f / 60f), warmupFrames: 10, windowFrames: 30);
    }

    /// <summary>
    /// Returns null until the active scene holds a lesson, which lets callers poll it while a level
    /// is loading.
    /// </summary>
    private static FirstArenaLesson? Lesson(GameRun run)
    {
        var found = new List<FirstArenaLesson>();
        run.Engine.ActiveScene.FindAll(found);
        return found.Count > 0 ? found[0] : null;
    }

    /// <summary>
    /// Checks the direct children only. ActiveInHierarchy also takes the parents into account, so a
    /// child that is switched on counts as hidden while the arena around it is off.
    /// </summary>
    private static bool AnyPieceShows(FirstArenaLesson lesson)
    {
        Transform root = lesson.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            if (root.GetChild(i).SceneObject.ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    private static void AssertNothingShows(FirstArenaLesson lesson) => Assert.False(AnyPieceShows(lesson), "a piece of the lesson after it was learnt");

    /// <summary>
    /// Opens a new store without a path on each call, so no test starts with progress made in
    /// another.
    /// </summary>
    private ProgressStore NewPlayer() => ProgressStore.Open(null, notes.Add, keep: false);
}

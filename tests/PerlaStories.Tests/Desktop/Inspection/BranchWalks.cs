/*
 * Plays every run to its end in the constructor and keeps the finished walks by name, so tests
 * only look results up afterwards. Runs supplies the branches with their seeds, and Moments
 * supplies predicates that BranchWalk.Play evaluates after each frame to record when a moment was
 * on screen. A run's ToString is the shared key: the constructor stores under it, Branches lists
 * it and the indexer reads by it. The predicates read the current GameManager, so they have
 * meaning only while a walk is playing. One frame may satisfy several moments.
 */
using System.Collections.Concurrent;
using PerlaStories.Desktop.ContactSheet;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// Every branch of both stories, in each story set of its level, walked once with the look checks (in parallel, each on its own thread),
/// shared by the look tests; and the named moments the tests' tables of known bad cases point at.
/// </summary>
public sealed class BranchWalks
{
    /// <summary>
    /// Holds in any stage while the story camera's field of view is under 12 degrees, so stage 2
    /// frames can count here and under the next moment too.
    /// </summary>
    public const string StoryZoom = "the closing zoom of a stage";
    public const string StageTwoZoom = "the closing zoom of stage 2";
    /// <summary>
    /// Needs the speech bubble active with no arena in the scene; the manager is dereferenced
    /// safely because a stage of 1 already implies a live one.
    /// </summary>
    public const string StageOneDialogue = "the dialogue shots of stage 1";
    public const string StageTwoDialogue = "the dialogue shots of stage 2";
    /// <summary>
    /// Stage 2 with the manager's isReturn set, once no arena is left in the scene.
    /// </summary>
    public const string StageTwoReaction = "the reaction to stage 2";
    /// <summary>
    /// Compares the timer's text exactly, so rewording the countdown label would leave this moment
    /// without frames.
    /// </summary>
    public const string TimeOut = "\"TIME OUT\" on screen";
    /// <summary>
    /// The finished arena with an orthographic size above 30. The closing shot needs 8 or less, so
    /// sizes between belong to neither.
    /// </summary>
    public const string Overview = "the arena's closing overview";
    public const string StageThreePlay = "play in stage 3";
    public const string Play = "play in the arena";
    /// <summary>
    /// Spans both sides of the change: with the arena still present the picture must be over 0.05
    /// black, and afterwards a perspective camera must be narrower than 29.5 degrees.
    /// </summary>
    public const string Return = "the return from the arena to the story";
    /// <summary>
    /// Either panel at an X scale strictly between 0 and 1. Full size starts at 0.95, so a panel at
    /// 0.97 counts as both.
    /// </summary>
    public const string PanelGrowing = "an outcome panel growing in";
    public const string NewBoyfriend = "the new boyfriend on stage";
    public const string PanelShown = "an outcome panel at full size";
    public const string Shop = "the shop";
    /// <summary>
    /// Any visible perspective camera at or above FurnitureCheck.WideFieldOfView, not just the
    /// manager's camera1.
    /// </summary>
    public const string WideShot = "a wide story shot";
    /// <summary>
    /// Uses the same play and puppet conditions as BarSignCheck, but does not ask for a current bar
    /// or a sign.
    /// </summary>
    public const string InBar = "the puppet standing in a bar during play";
    /// <summary>
    /// Also needs the manager's isPass or isFail, so a finished arena with neither set does not
    /// count.
    /// </summary>
    public const string ArenaClosing = "the arena's closing shot after a full bar";
    /// <summary>
    /// Within a thousandth of a unit of camStartPose; only position is compared, not rotation.
    /// </summary>
    public const string AtStartMark = "the story camera at its start mark";
    public const string Lesson = "the first arena's lesson";

    /// <summary>
    /// Concurrent because the parallel runs in the constructor write to it.
    /// </summary>
    private readonly ConcurrentDictionary<string, BranchWalk> walks = new();

    public BranchWalks()
    {
        // Blocks until all walks are done, so the indexer never sees a partial set. Two runs with
        // the same name would overwrite each other.
        Parallel.ForEach(Runs, run => walks[run.ToString()] = BranchWalk.Play(run.Branch, Moments, run.Seed));
    }

    /// <summary>The moments the tables name, each as a test of what a frame shows.</summary>
    public static IReadOnlyDictionary<string, Func<Scene, bool>> Moments { get; } = new Dictionary<string, Func<Scene, bool>>
    {
        [StoryZoom] = scene => StoryCamera(scene) is { FieldOfView: < 12f },
        [StageTwoZoom] = scene => Stage == 2 && StoryCamera(scene) is { FieldOfView: < 12f } && !Arena(scene),
        [StageOneDialogue] = scene => Stage == 1 && !Arena(scene) && GameManager.gameManager!.bubbleSpeech.ActiveInHierarchy,
        [StageTwoDialogue] = scene => Stage == 2 && !Arena(scene) && GameManager.gameManager!.bubbleSpeech.ActiveInHierarchy,
        [AtStartMark] = scene => !Arena(scene) && StoryCamera(scene) is { } camera && GameManager.gameManager is { } manager
            && System.Numerics.Vector3.Distance(camera.Transform.Position, manager.camStartPose.Position) < 1e-3f,
        [StageTwoReaction] = scene => Stage == 2 && !Arena(scene) && GameManager.gameManager is { isReturn: true },
        [TimeOut] = scene => scene.FindFirst<GameTimer>() is { } timer && timer.countDownText.Text == "TIME OUT",
        [Overview] = scene => scene.FindFirst<Enviroment2Controller>() is { isGameFinish: true } arena && arena.levelCamera.Get<Camera>()!.OrthographicSize > 30f,
        [Return] = scene => GameManager.gameManager is { isReturn: true }
            && (Arena(scene) ? PictureCover.Black(scene) > 0.05f : scene.VisibleCamera is { Orthographic: false, FieldOfView: < 29.5f }),
        [PanelGrowing] = scene => GameManager.gameManager is { } manager
            && ((manager.levelFailPanel.ActiveInHierarchy && manager.levelFailPanel.Transform.LocalScale.X is > 0f and < 1f)
                || (manager.levelCompletedPanel.ActiveInHierarchy && manager.levelCompletedPanel.Transform.LocalScale.X is > 0f and < 1f)),
        [NewBoyfriend] = scene => !Arena(scene) && scene.FindFirst<Game.story.DatingData>() is { newBoyFirend: { ActiveInHierarchy: true } },
        [PanelShown] = scene => GameManager.gameManager is { } manager
            && ((manager.levelFailPanel.ActiveInHierarchy && manager.levelFailPanel.Transform.LocalScale.X >= 0.95f)
                || (manager.levelCompletedPanel.ActiveInHierarchy && manager.levelCompletedPanel.Transform.LocalScale.X >= 0.95f)),
        [Shop] = scene => scene.FindFirst<Enviroment2Controller>() is { } arena && arena.iteamPanel.ActiveInHierarchy,
        [ArenaClosing] = scene => scene.FindFirst<Enviroment2Controller>() is { isGameFinish: true } arena && GameManager.gameManager is { isPass: true } or { isFail: true }
            && arena.levelCamera.Get<Camera>()!.OrthographicSize <= 8f,
        [WideShot] = scene => !Arena(scene) && scene.VisibleCamera is { Orthographic: false, FieldOfView: >= FurnitureCheck.WideFieldOfView },
        [Play] = scene => scene.FindFirst<Enviroment2Controller>() is { isGameStart: true, isGameFinish: false },
        [InBar] = scene => scene.FindFirst<Enviroment2Controller>() is { isGameStart: true, isGameFinish: false }
            && PubbetController.pubbetController is { isMove: false } puppet && (puppet.isHappy || puppet.isHangry),
        [Lesson] = scene => scene.FindFirst<Game.presentation.FirstArenaLesson>() is { Step: not Game.presentation.LessonStep.None },
        [StageThreePlay] = scene => Stage == 3 && scene.FindFirst<Enviroment2Controller>() is { isGameStart: true, isGameFinish: false },
    };

    /// <summary>
    /// Throws for a name that is not among Runs.
    /// </summary>
    internal BranchWalk this[string branch] => walks[branch];

    /// <summary>Every branch of both stories, once for each story set of its level (as the contact sheet pictures them).</summary>
    internal static IReadOnlyList<BranchRun> Runs { get; } = SetSeeds.Runs(StoryBranch.All, 1);

    /// <summary>Every walk by name ("office happy,angry officeEnv"), for tables.</summary>
    public static TheoryData<string> Branches()
    {
        // Built from Runs alone, so listing the names plays no walk.
        var data = new TheoryData<string>();
        foreach (BranchRun run in Runs)
        {
            data.Add(run.ToString());
        }

        return data;
    }

    /// <summary>
    /// Zero when no manager is alive, which matches none of the stage comparisons above.
    /// </summary>
    private static int Stage => GameManager.gameManager.IsAlive() ? GameManager.gameManager!.levelNumber : 0;

    /// <summary>
    /// The presence of the arena's controller is what separates arena frames from story frames.
    /// </summary>
    private static bool Arena(Scene scene) => scene.FindFirst<Enviroment2Controller>() != null;

    /// <summary>
    /// Null for an orthographic camera, a missing manager or any camera other than camera1; the
    /// property patterns in Moments then simply fail.
    /// </summary>
    private static Camera? StoryCamera(Scene scene) =>
        scene.VisibleCamera is { Orthographic: false } camera && GameManager.gameManager.IsAlive() && camera.SceneObject == GameManager.gameManager!.camera1 ? camera : null;
}

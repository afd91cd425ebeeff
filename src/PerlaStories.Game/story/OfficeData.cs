using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Game.story;

/// <summary>
/// The office story: Perla's performance evaluation with her boss, in three stages. Each stage types
/// its lines into the speech bubble, then shows the title, zooms in and hands over to the arena; after
/// the arena the return sequence plays the boss's reaction and carries the story on or ends it. The
/// stages run on the one stage runner; this script holds the story's lines, timings and reactions.
/// </summary>
public sealed class OfficeData : Behaviour, IStory, IStageScript
{
    /// <summary>The level's title.</summary>
    public const string LevelTitle = "Perla's Performance Evaluation.";
    /// <summary>Perla's line as stage 2 begins.</summary>
    public const string AfterStage1 = "Oh!! Did you get a new car";
    /// <summary>Her line as stage 3 begins.</summary>
    public const string AfterStage2 = "The car looks amazing.";
    /// <summary>Her line when stage 1 is lost.</summary>
    public const string Quit = "I quit";
    /// <summary>Her line when stage 2 is lost.</summary>
    public const string UglyCar = "It looks like an ugly, stinky car";
    /// <summary>The boss's line that follows it.</summary>
    public const string Fired = "Perla you\u2019re fired.";
    /// <summary>Her first line when stage 3 is lost.</summary>
    public const string TryingBest = "I am trying my best boss.";
    /// <summary>Her second.</summary>
    public const string AnotherChance = "Give me another chance.";
    /// <summary>Her first line when stage 3 is won.</summary>
    public const string WillImprove = " I will try my best to improve boss..";
    /// <summary>Her second.</summary>
    public const string Ride = "Anyway, will you give me a ride in your new car";

    /// <summary>Only element 0 is used: the title revealed at the end of every stage's dialogue.</summary>
    public string[] TitleText1 = [];
    /// <summary>The dialogue lines of stage 1, in the order shown.</summary>
    public string[] DailougeText1 = [];
    /// <summary>The dialogue lines of stage 2.</summary>
    public string[] DailougeText2 = [];
    /// <summary>The dialogue lines of stage 3.</summary>
    public string[] DailougeText3 = [];

    // Private to the game; the scene fills them.
    internal SceneObject Camera3 = null!;
    internal SceneObject Camera4 = null!;

    /// <summary>Where each outcome of each stage takes the story, and the step that plays it.</summary>
    internal static readonly ReactionTable<OfficeData> Reactions = new ReactionTable<OfficeData>()
        .On(1, StageOutcome.Happy, StoryEnd.NextStage, static story => story.PassCameraMove(AfterStage1))
        .On(1, StageOutcome.Angry, StoryEnd.LevelFailed, static story => story.SheQuits())
        .On(2, StageOutcome.Happy, StoryEnd.NextStage, static story => story.PassCameraMove(AfterStage2))
        .On(2, StageOutcome.Angry, StoryEnd.LevelFailed, static story => story.SheMocksTheCar())
        .First(3, static story => story.BackToTheStoryCamera())
        .On(3, StageOutcome.Happy, StoryEnd.LevelCompleted, static story => story.SheTakesTheProject())
        .On(3, StageOutcome.Angry, StoryEnd.LevelFailed, static story => story.SheWalksOut());

    // Each line is cleared first and stays half a second; the last one 3 s more. The goal grows at each zoom.
    private static readonly StageTimings Timings = new()
    {
        ClearsLabelFirst = true,
        LastLineHold = 3f,
        TitleDelay = 0.3f,
        GoalGrows = GoalGrowth.AtZoom,
    };

    private static readonly Vector3 WalkOffTurn = new(0.711f, -15.134f, 0f);
    private static readonly Vector3 PassTurn = new(2.6f, -57.21f, 0f);

    private StageRunner? runner;

    /// <inheritdoc />
    public string Title => LevelTitle;

    StageTimings IStageScript.Timings => Timings;

    string[] IStageScript.Titles => TitleText1;

    private StageRunner Runner => runner ??= new StageRunner(this, this);

    private static Camera StoryCamera => GameManager.Shared.camera1.Require<Camera>();

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring)
    {
        wiring.RequireWith<Camera>(Camera3);
        wiring.RequireWith<Camera>(Camera4);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        Camera3.SetActive(false);
        Camera4.SetActive(false);
    }

    /// <summary>Starts stage 1: the first line comes 6.1 s later.</summary>
    public void StatMsg() => Runner.Start();

    /// <summary>Shows the current stage's line number squenceNumber and runs its dialogue sequence.</summary>
    public void loadlevelData() => Runner.ShowLine();

    /// <summary>The dialogue sequence of one line; after the last line it closes the stage and hands over to the arena.</summary>
    public IEnumerator<Wait> DisplayText() => Runner.LineSequence();

    /// <summary>The hand-over to the collection game.</summary>
    public void loadEnviroment2() => Runner.HandOver();

    /// <summary>The return from the arena: back to the story set, then the stage's reaction.</summary>
    public IEnumerator<Wait> ChnageEnviroment() => Runner.Return();

    /// <summary>The reaction of the current stage to the arena's outcome.</summary>
    public void ChnageSceneLayer()
    {
        GameManager manager = GameManager.Shared;
        Log.Write("Chane Layer  is Calll " + NumberText.Of(manager.levelNumber));
        Reactions.Play(this, manager.levelNumber, manager.Flow.Outcome);
    }

    /// <summary>The boss's failure lines; ends the level as failed.</summary>
    public IEnumerator<Wait> DisplayFailText()
    {
        GameManager manager = GameManager.Shared;
        TextLabel dialogue = manager._DailugeText;
        manager.bubbleSpeech.SetActive(true);
        bool stageThree = manager.levelNumber == 3;
        if (stageThree)
        {
            Tweens.Reveal(dialogue, TryingBest, 1f);
        }
        else
        {
            StoryMoves.MirrorOutcome(manager.bCharacter);
            Tweens.Reveal(dialogue, UglyCar, 1f);
        }

        yield return Wait.Seconds(4f);

        if (stageThree)
        {
            Tweens.Reveal(dialogue, string.Empty, 0f);
            yield return Wait.Seconds(0.7f);
            Tweens.Reveal(dialogue, AnotherChance, 1f);
            yield return Wait.Seconds(4f);
            GameManager.Shared.LevelFail();
            yield break;
        }

        Tweens.Reveal(dialogue, string.Empty, 0f);
        Camera3.SetActive(true);
        yield return Wait.Seconds(0.7f);
        Tweens.Reveal(dialogue, Fired, 1f);
        yield return Wait.Seconds(2f);
        manager.bubbleSpeech.SetActive(false);
        Camera3.SetActive(false);
        Camera4.SetActive(true);
        Tweens.FieldOfView(Camera4.Require<Camera>(), 60f, 3.7f);
        GameManager.Shared.LevelFail();
    }

    /// <summary>Perla's winning lines; ends the level as completed.</summary>
    public IEnumerator<Wait> DisplayWinText()
    {
        GameManager manager = GameManager.Shared;
        TextLabel dialogue = manager._DailugeText;
        manager.bubbleSpeech.SetActive(true);
        Tweens.Reveal(dialogue, WillImprove, 1f);
        yield return Wait.Seconds(4f);
        Tweens.Reveal(dialogue, string.Empty, 0f);
        yield return Wait.Seconds(0.7f);
        Tweens.Reveal(dialogue, Ride, 1f, () => Tweens.FieldOfView(Camera4.Require<Camera>(), 60f, 3.7f));
        yield return Wait.Seconds(4f);
        GameManager.Shared.levelComplete();
    }

    string[]? IStageScript.LinesOf(int stage) => stage switch
    {
        1 => DailougeText1,
        2 => DailougeText2,
        3 => DailougeText3,
        _ => null,
    };

    // The dialogue camera shows the lines.
    void IStageScript.LineBegins()
    {
        GameManager.Shared.camera1.SetActive(false);
        Camera3.SetActive(true);
    }

    void IStageScript.Cut()
    {
    }

    void IStageScript.DialogueCloses()
    {
        GameManager.Shared.camera1.SetActive(true);
        Camera3.SetActive(false);
    }

    void IStageScript.ReturnBegins()
    {
    }

    // The way on is chosen here, from the outcome as the arena left it, before the wait: a first stage
    // lost has Perla quit on the spot.
    IEnumerator<Wait> IStageScript.ReactionLeadIn()
    {
        GameManager manager = GameManager.Shared;
        bool stageOneFailure = manager.isFail && manager.levelNumber == 1;
        bool passed = manager.isPass;
        if (stageOneFailure)
        {
            Tweens.Reveal(manager._DailugeText, "0", 0f);
            StoryMoves.MirrorOutcome(manager.gCharacter);
        }

        yield return Wait.Seconds(stageOneFailure ? 0.31f : 0.3f);

        if (stageOneFailure)
        {
            manager.bubbleSpeech.SetActive(true);
            Tweens.Scale(manager.bubbleSpeech.Transform, Vector3.One, 0.3f, () => Tweens.Reveal(GameManager.Shared._DailugeText, Quit, 0.3f));
            yield return Wait.Seconds(3f);
            ChnageSceneLayer();
        }
        else if (passed)
        {
            StoryMoves.MirrorOutcome(manager.gCharacter);
            ChnageSceneLayer();
        }
        else
        {
            ChnageSceneLayer();
        }
    }

    // Stage 1, angry: Perla walks off and the boss turns to the camera; the level is failed.
    private void SheQuits()
    {
        GameManager manager = GameManager.Shared;
        Transform storyCamera = manager.camera1.Transform;
        manager.bubbleSpeech.SetActive(false);
        Tweens.Scale(manager.bubbleSpeech.Transform, Vector3.Zero, 0.01f);
        Tweens.Move(storyCamera, manager.camPosition3.Position, 5f);
        Tweens.Move(manager.gCharacter.Transform, manager.gMovePosiotn.Position, 7f);
        Tweens.LookAt(manager.gCharacter.Transform, manager.gMovePosiotn.Position, 3.5f, () => GameManager.Shared.LevelFail());
        Tweens.Move(manager.bCharacter.Transform, manager.BoyMovePosition.Position, 2.5f, () => StoryMoves.MirrorOutcome(GameManager.Shared.bCharacter));
        Tweens.LocalRotate(storyCamera, WalkOffTurn, 3f);
        Tweens.FieldOfView(StoryCamera, 60f, 3f);
        Tweens.Scale(manager.levelFailPanel.Transform, Vector3.Zero, 0f);
    }

    // Stage 2, angry: Perla calls the car ugly and the boss fires her.
    private void SheMocksTheCar()
    {
        GameManager manager = GameManager.Shared;
        Tweens.Reveal(manager._DailugeText, string.Empty, 0f);
        manager.bubbleSpeech.SetActive(true);
        Tweens.Scale(manager.bubbleSpeech.Transform, Vector3.One, 0.1f);
        StoryMoves.MirrorOutcome(manager.gCharacter);
        StartSequence(DisplayFailText());
    }

    // Stage 3, whatever the outcome: back to the story camera.
    private void BackToTheStoryCamera()
    {
        GameManager.Shared.camera1.SetActive(true);
        Camera3.SetActive(false);
    }

    // Stage 3, angry: Perla walks out, then pleads; the level is failed.
    private void SheWalksOut()
    {
        GameManager manager = GameManager.Shared;
        Transform storyCamera = manager.camera1.Transform;
        Tweens.Move(manager.gCharacter.Transform, manager.gMovePosiotn.Position, 7f);
        Tweens.LocalRotate(storyCamera, WalkOffTurn, 3f);
        Tweens.Move(storyCamera, manager.camPosition3.Position, 5f, () =>
        {
            Tweens.Scale(GameManager.Shared.bubbleSpeech.Transform, Vector3.One, 0.1f);
            StartSequence(DisplayFailText());
        });
    }

    // Stage 3, happy: Perla promises to do better, on the closing camera; the level is completed.
    private void SheTakesTheProject()
    {
        GameManager manager = GameManager.Shared;
        Camera4.SetActive(true);
        Camera3.SetActive(false);
        manager.camera1.SetActive(false);
        Tweens.Scale(manager.bubbleSpeech.Transform, Vector3.One, 0.6f);
        manager._DailugeText.Text = string.Empty;
        manager.bubbleSpeech.SetActive(true);
        StartSequence(DisplayWinText());
    }

    private void PassCameraMove(string transitionLine)
    {
        GameManager manager = GameManager.Shared;
        Transform storyCamera = manager.camera1.Transform;
        Tweens.Reveal(manager._DailugeText, string.Empty, 0f);
        Tweens.Move(storyCamera, manager.camPosition2.Position, 1f, () => AdvanceStage(transitionLine));
        Tweens.LocalRotate(storyCamera, PassTurn, 0.1f);
    }

    private void AdvanceStage(string transitionLine)
    {
        GameManager manager = GameManager.Shared;
        manager.levelNumber++;
        manager.bubbleSpeech.SetActive(true);
        Tweens.Scale(manager.bubbleSpeech.Transform, Vector3.One, 0.3f, () =>
        {
            GameManager shared = GameManager.Shared;
            Tweens.Reveal(shared._DailugeText, transitionLine, 0.3f);
            shared.squenceNumber = 0;
            Invoke(nameof(loadlevelData), 3f);
        });
    }
}

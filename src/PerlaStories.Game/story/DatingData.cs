using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Game.story;

/// <summary>
/// The dating story: Perla waits for a boyfriend who is late, in two stages. Each stage types its lines
/// into the speech bubble (with a camera cut after the second line of stage 2), then shows the title,
/// zooms in and hands over to the arena; after the arena the return sequence plays the reaction. The
/// stages run on the one stage runner; this script holds the story's lines, timings and reactions.
/// </summary>
public sealed class DatingData : Behaviour, IStory, IStageScript
{
    /// <summary>The level's title.</summary>
    public const string LevelTitle = "Waiting For Boyfriend";
    /// <summary>The boyfriend's first line as he breaks up.</summary>
    public const string Dumb = "You are so dumb.";
    /// <summary>His second.</summary>
    public const string BreakingUp = "I am breaking up with you";

    /// <summary>The red flower prop, shown and hidden by the story; may be left empty.</summary>
    public SceneObject? RedFlower;
    /// <summary>The new boyfriend, who enters in stage 2; required once stage 2 is reached (the creation step accepts it empty).</summary>
    public SceneObject? newBoyFirend;
    /// <summary>Only element 0 is used: the title revealed at the end of every stage's dialogue.</summary>
    public string[] TitleText1 = [];
    /// <summary>The dialogue lines of stage 1.</summary>
    public string[] DailougeText1 = [];
    /// <summary>The dialogue lines of stage 2.</summary>
    public string[] DailougeText2 = [];

    /// <summary>Where each outcome of each stage takes the story, and the step that plays it.</summary>
    internal static readonly ReactionTable<DatingData> Reactions = new ReactionTable<DatingData>()
        .On(1, StageOutcome.Happy, StoryEnd.NextStage, static story => story.SheMeetsHim())
        .On(1, StageOutcome.Angry, StoryEnd.LevelFailed, static story => story.SheWalksOff())
        .On(2, StageOutcome.Happy, StoryEnd.LevelFailed, static story => story.HeBreaksUp())
        .On(2, StageOutcome.Angry, StoryEnd.LevelCompleted, static story => story.SheLeavesWithTheNewOne());

    // The line stays 1.7 s, then half a second more; the goal doubles at the cut after stage 2's second line.
    private static readonly StageTimings Timings = new()
    {
        LineHolds = [1.7f, 0.5f],
        GoalGrows = GoalGrowth.AtCut,
        CutStage = 2,
        CutAfterLine = 2,
        CutHold = 0.5f,
    };

    private static readonly Vector3 ClosingTurn = new(0.711f, -54.916f, 0f);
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
    protected override void Awake()
    {
        if (newBoyFirend.IsAlive() && newBoyFirend.ActiveSelf)
        {
            newBoyFirend.SetActive(false);
        }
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
        Reactions.Play(this, manager.levelNumber, manager.Flow.Outcome);
    }

    /// <summary>The boyfriend breaks up with Perla and walks off; ends the level as failed.</summary>
    public IEnumerator<Wait> BreakAnimation()
    {
        GameManager manager = GameManager.Shared;
        TextLabel dialogue = manager._DailugeText;
        Tweens.Reveal(dialogue, Dumb, 1f);
        yield return Wait.Seconds(2f);

        Tweens.Reveal(dialogue, BreakingUp, 1f);
        yield return Wait.Seconds(4.3f);

        // The new boyfriend, shown since the return began, stays as he is.
        manager.bubbleSpeech.SetActive(false);
        dialogue.Text = string.Empty;
        Tweens.Move(manager.bCharacter.Transform, manager.BoyMovePosition2.Position, 4.5f);
        Tweens.LookAt(manager.bCharacter.Transform, manager.BoyMovePosition2.Position, 2f);
        yield return Wait.Seconds(1.3f);

        Tweens.FieldOfView(StoryCamera, 60f, 3f, () => GameManager.Shared.LevelFail());
    }

    string[]? IStageScript.LinesOf(int stage) => stage switch
    {
        1 => DailougeText1,
        2 => SceneObject.Require<DatingData>().DailougeText2,
        _ => null,
    };

    void IStageScript.LineBegins()
    {
    }

    // After the second line of stage 2: the camera cuts to the boyfriend.
    void IStageScript.Cut()
    {
        GameManager manager = GameManager.Shared;
        manager._DailugeText.Text = string.Empty;
        Quaternion boy = manager.bCharacter.Transform.Rotation;
        Tweens.LocalRotate(manager.bCharacter.Transform, new Vector3(boy.X, -60f, boy.Z), 0f);
        Tweens.Move(manager.camera1.Transform, manager.camPosition5.Position, 0f);
        Quaternion mark = manager.camPosition5.Rotation;
        Tweens.LocalRotate(manager.camera1.Transform, new Vector3(mark.X, 122f, mark.Z), 0f);
    }

    // The camera goes back to its start. Its turn there is a tween of 0.01 s, whose first step is where it
    // starts: turned there at once too, so no frame shows the start mark looking the old way (at the grass
    // after the cut to the boyfriend).
    void IStageScript.DialogueCloses()
    {
        GameManager manager = GameManager.Shared;
        manager.camera1.Transform.Position = manager.camStartPose.Position;
        manager.camera1.Transform.LocalEulerAngles = ClosingTurn;
        Tweens.LocalRotate(manager.camera1.Transform, ClosingTurn, 0.01f);
    }

    // A boyfriend who will be met (a pass, or stage 2's angry end) is already at the table as the set comes back.
    void IStageScript.ReturnBegins()
    {
        GameManager manager = GameManager.Shared;
        if (manager.isPass || (manager.isFail && manager.levelNumber == 2))
        {
            manager.camera1.Transform.Position = manager.camPosition2.Position;
            Tweens.Move(manager.bCharacter.Transform, manager.BoyMovePosition.Position, 0f, () => StoryMoves.MirrorOutcome(GameManager.Shared.bCharacter));
            if (manager.levelNumber == 2)
            {
                NewBoyfriendArrives();
            }
        }
    }

    // Perla shows the outcome first: a long look when it is angry, a short one (the flower put away) when happy.
    IEnumerator<Wait> IStageScript.ReactionLeadIn()
    {
        GameManager manager = GameManager.Shared;
        if (manager.isFail)
        {
            StoryMoves.MirrorOutcome(manager.gCharacter);
            yield return Wait.Seconds(5.31f);
            ChnageSceneLayer();
        }

        if (!manager.isPass)
        {
            yield break;
        }

        if (RedFlower.IsAlive())
        {
            RedFlower.SetActive(false);
        }

        yield return Wait.Seconds(0.3f);

        StoryMoves.MirrorOutcome(manager.gCharacter);
        ChnageSceneLayer();
    }

    // Stage 1, happy: the camera moves to the meeting and the next stage begins.
    private void SheMeetsHim()
    {
        Transform storyCamera = GameManager.Shared.camera1.Transform;
        Tweens.Move(storyCamera, GameManager.Shared.camPosition2.Position, 1f, AdvanceStage);
        Tweens.LocalRotate(storyCamera, PassTurn, 0.1f);
    }

    // Stage 1, angry: Perla walks off before he arrives, flower in hand; the level is failed.
    private void SheWalksOff()
    {
        GameManager manager = GameManager.Shared;
        Transform storyCamera = manager.camera1.Transform;
        Tweens.Move(storyCamera, manager.camPosition3.Position, 5f);
        Tweens.Move(manager.gCharacter.Transform, manager.gMovePosiotn.Position, 7f);
        Tweens.LookAt(manager.gCharacter.Transform, manager.gMovePosiotn.Position, 3.5f, () => GameManager.Shared.LevelFail());
        Tweens.Move(manager.bCharacter.Transform, manager.BoyMovePosition.Position, 2.5f, BoyfriendArrivedWithoutPerla);
        Tweens.LocalRotate(storyCamera, WalkOffTurn, 3f);
        Tweens.FieldOfView(StoryCamera, 60f, 3f);
        Tweens.Scale(manager.levelFailPanel.Transform, Vector3.Zero, 0f);
    }

    // Stage 2, happy: he tells her she is dumb and breaks up; the level is failed.
    private void HeBreaksUp()
    {
        GameManager manager = GameManager.Shared;
        Transform storyCamera = manager.camera1.Transform;
        Tweens.Scale(manager.bubbleSpeech.Transform, Vector3.One, 0.6f);
        manager._DailugeText.Text = string.Empty;
        Tweens.Move(storyCamera, manager.camPosition5.Position, 0f);
        float pz = manager.camPosition5.Rotation.Z;
        Tweens.LocalRotate(storyCamera, new Vector3(-4.6f, 122f, pz), 0f, () =>
        {
            GameManager.Shared.bubbleSpeech.SetActive(true);
            StartSequence(BreakAnimation());
        });

        // Runs before the 0 s turn completes, so the bubble ends up shown.
        manager.bubbleSpeech.SetActive(false);
    }

    // Stage 2, angry: Perla walks off with the new boyfriend; the level is completed.
    private void SheLeavesWithTheNewOne()
    {
        GameManager manager = GameManager.Shared;
        Transform storyCamera = manager.camera1.Transform;
        NewBoyfriendWalks(manager.gMovePosiotn.Position, 9f);
        Tweens.Move(manager.gCharacter.Transform, manager.gMovePosiotn.Position, 9f);
        Tweens.LocalRotate(storyCamera, WalkOffTurn, 3f);
        Tweens.Move(storyCamera, manager.camPosition3.Position, 8f, () => GameManager.Shared.levelComplete());
    }

    private void NewBoyfriendArrives() => NewBoyfriendWalks(GameManager.Shared.NewBoyMovePosition.Position, 5f);

    // The new boyfriend, shown if he is not, walks to a point facing it, and stands when he is there.
    private void NewBoyfriendWalks(Vector3 to, float seconds)
    {
        SceneObject newBoyfriend = Required(newBoyFirend);
        if (!newBoyfriend.ActiveSelf)
        {
            newBoyfriend.SetActive(true);
        }

        AnimationState walk = newBoyfriend.Require<AnimationState>();
        walk.SetBool(CharacterParameters.IsPass, true);
        Tweens.Move(newBoyfriend.Transform, to, seconds, () => walk.SetBool(CharacterParameters.IsPass, false));
        StoryMoves.FaceHorizontally(newBoyfriend.Transform, to);
    }

    private void BoyfriendArrivedWithoutPerla()
    {
        if (RedFlower.IsAlive())
        {
            AnimationState? flower = RedFlower.Get<AnimationState>();
            if (flower != null && flower.Enabled)
            {
                flower.Enabled = false;
            }

            RedFlower.SetActive(true);
            if (flower != null)
            {
                flower.Enabled = true;
            }
        }

        StoryMoves.MirrorOutcome(GameManager.Shared.bCharacter);
    }

    private void AdvanceStage()
    {
        GameManager manager = GameManager.Shared;
        manager.squenceNumber = 0;
        Tweens.Reveal(manager._DailugeText, string.Empty, 0f);
        manager.levelNumber++;
        loadlevelData();
    }
}

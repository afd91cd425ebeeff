using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Game.story;

/// <summary>
/// The dating story: Perla waits for a boyfriend who is late, in two stages. Each stage types its lines
/// into the speech bubble (with a camera cut after the second line of stage 2), then shows the title,
/// zooms in and hands over to the arena; after the arena the return sequence plays the reaction.
/// </summary>
public sealed class DatingData : Behaviour, IStory
{
    public const string LevelTitle = "Waiting For Boyfriend";
    public const string Dumb = "You are so dumb.";
    public const string BreakingUp = "I am breaking up with you";

    public SceneObject? RedFlower;
    public SceneObject? newBoyFirend;
    public string[] TitleText1 = [];
    public string[] DailougeText1 = [];
    public string[] DailougeText2 = [];

    private static readonly Vector3 ClosingTurn = new(0.711f, -54.916f, 0f);
    private static readonly Vector3 WalkOffTurn = new(0.711f, -15.134f, 0f);
    private static readonly Vector3 PassTurn = new(2.6f, -57.21f, 0f);

    /// <inheritdoc />
    public string Title => LevelTitle;

    protected override void Awake()
    {
        if (newBoyFirend.IsAlive() && newBoyFirend.ActiveSelf)
        {
            newBoyFirend.SetActive(false);
        }
    }

    /// <summary>Starts stage 1: the first line comes 6.1 s later.</summary>
    public void StatMsg()
    {
        GameManager manager = GameManager.Shared;
        manager.isPass = false;
        manager.isFail = false;
        Invoke(nameof(loadlevelData), 6.1f);
    }

    /// <summary>Shows the current stage's line number squenceNumber and runs its dialogue sequence.</summary>
    public void loadlevelData()
    {
        CancelInvoke(nameof(loadlevelData));
        GameManager manager = GameManager.Shared;
        string[]? lines = manager.levelNumber switch
        {
            1 => DailougeText1,
            2 => SceneObject.Require<DatingData>().DailougeText2,
            _ => null,
        };
        if (lines == null)
        {
            return;
        }

        // A stage without lines goes straight to its closing steps.
        if (lines.Length == 0)
        {
            manager.squenceLegth = 0;
            StartSequence(CloseStage());
            return;
        }

        manager.bubbleSpeech.SetActive(true);
        manager.squenceLegth = lines.Length;
        Tweens.Reveal(manager._DailugeText, StoryMoves.Line(lines, manager.squenceNumber), 0.7f);
        StartSequence(DisplayText());
    }

    /// <summary>The dialogue sequence of one line; after the last line it closes the stage and hands over to the arena.</summary>
    public IEnumerator<Wait> DisplayText()
    {
        GameManager manager = GameManager.Shared;
        yield return Wait.Seconds(0.7f);

        manager.bubbleSpeech.SetActive(true);
        Tweens.Scale(manager.bubbleSpeech.Transform, Vector3.One, 0.6f);
        yield return Wait.Seconds(1.7f);

        yield return Wait.Seconds(0.5f);

        manager.squenceNumber++;
        if (manager.levelNumber == 2 && manager.squenceNumber == 2)
        {
            StageTwoCut();
            yield return Wait.Seconds(0.5f);
        }

        if (manager.squenceNumber != manager.squenceLegth)
        {
            yield return Wait.Seconds(0.7f);
            Tweens.Reveal(manager._DailugeText, string.Empty, 0.3f);
            loadlevelData();
            yield break;
        }

        IEnumerator<Wait> closing = CloseStage();
        while (closing.MoveNext())
        {
            yield return closing.Current;
        }
    }

    /// <summary>The hand-over to the collection game.</summary>
    public void loadEnviroment2() => StoryMoves.HandOverToArena(Scene);

    /// <summary>The return from the arena: back to the story set, then the stage's reaction.</summary>
    public IEnumerator<Wait> ChnageEnviroment()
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

        yield return Wait.Seconds(0.3f);

        manager.enviroment2.SetActive(false);
        manager.enviroment1.SetActive(true);
        Tweens.FieldOfView(StoryCamera, 30f, 1f);
        yield return Wait.Seconds(0.01f);

        manager.fadeImage.SceneObject.SetActive(false);
        manager.bCharacter.Require<AnimationState>().SetLayerWeight(manager.levelNumber, 1f);
        manager.gCharacter.Require<AnimationState>().SetLayerWeight(manager.levelNumber, 1f);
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

    /// <summary>The reaction of the current stage to the arena's outcome.</summary>
    public void ChnageSceneLayer()
    {
        GameManager manager = GameManager.Shared;
        Transform storyCamera = manager.camera1.Transform;
        switch (manager.levelNumber)
        {
            case 1:
                if (manager.isFail)
                {
                    Tweens.Move(storyCamera, manager.camPosition3.Position, 5f);
                    Tweens.Move(manager.gCharacter.Transform, manager.gMovePosiotn.Position, 7f);
                    Tweens.LookAt(manager.gCharacter.Transform, manager.gMovePosiotn.Position, 3.5f, () => GameManager.Shared.LevelFail());
                    Tweens.Move(manager.bCharacter.Transform, manager.BoyMovePosition.Position, 2.5f, BoyfriendArrivedWithoutPerla);
                    Tweens.LocalRotate(storyCamera, WalkOffTurn, 3f);
                    Tweens.FieldOfView(StoryCamera, 60f, 3f);
                    Tweens.Scale(manager.levelFailPanel.Transform, Vector3.Zero, 0f);
                }

                if (manager.isPass)
                {
                    Tweens.Move(storyCamera, manager.camPosition2.Position, 1f, AdvanceStage);
                    Tweens.LocalRotate(storyCamera, PassTurn, 0.1f);
                }

                break;
            case 2:
                if (manager.isFail)
                {
                    SceneObject newBoyfriend = Required(newBoyFirend);
                    if (!newBoyfriend.ActiveSelf)
                    {
                        newBoyfriend.SetActive(true);
                    }

                    AnimationState walk = newBoyfriend.Require<AnimationState>();
                    walk.SetBool("isPass", true);
                    Tweens.Move(newBoyfriend.Transform, manager.gMovePosiotn.Position, 9f, () => walk.SetBool("isPass", false));
                    StoryMoves.FaceHorizontally(newBoyfriend.Transform, manager.gMovePosiotn.Position);
                    Tweens.Move(manager.gCharacter.Transform, manager.gMovePosiotn.Position, 9f);
                    Tweens.LocalRotate(storyCamera, WalkOffTurn, 3f);
                    Tweens.Move(storyCamera, manager.camPosition3.Position, 8f, () => GameManager.Shared.levelComplete());
                }

                if (manager.isPass)
                {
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

                break;
        }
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

    private Camera StoryCamera => GameManager.Shared.camera1.Require<Camera>();

    // After the second line of stage 2: the goal doubles and the camera cuts to the boyfriend.
    private void StageTwoCut()
    {
        GameManager manager = GameManager.Shared;
        manager.MaxLimited *= manager.levelNumber;
        manager._DailugeText.Text = string.Empty;
        Quaternion boy = manager.bCharacter.Transform.Rotation;
        Tweens.LocalRotate(manager.bCharacter.Transform, new Vector3(boy.X, -60f, boy.Z), 0f);
        Tweens.Move(manager.camera1.Transform, manager.camPosition5.Position, 0f);
        Quaternion mark = manager.camPosition5.Rotation;
        Tweens.LocalRotate(manager.camera1.Transform, new Vector3(mark.X, 122f, mark.Z), 0f);
    }

    // The dialogue's close: bubble away, camera back to its start, title, zoom, fade and the hand-over.
    private IEnumerator<Wait> CloseStage()
    {
        GameManager manager = GameManager.Shared;
        Tweens.Scale(manager.bubbleSpeech.Transform, Vector3.Zero, 0f);
        manager.bubbleSpeech.SetActive(false);
        manager.camera1.Transform.Position = manager.camStartPose.Position;
        Tweens.LocalRotate(manager.camera1.Transform, ClosingTurn, 0.01f);
        string[] titles = SceneObject.Require<DatingData>().TitleText1;
        Tweens.Reveal(manager._TitleText, titles.Length > 0 ? StoryMoves.Line(titles, 0) : string.Empty, 0.3f);
        yield return Wait.Seconds(1.3f);

        manager.bubbleSpeech.SetActive(false);
        Tweens.FieldOfView(StoryCamera, 2f, 0.7f);
        yield return Wait.Seconds(0.6f);

        manager.fadeImage.SceneObject.SetActive(true);
        yield return Wait.Seconds(0.2f);

        manager.isReturn = false;
        manager.isPass = false;
        manager.isFail = false;
        loadEnviroment2();
        yield return Wait.Seconds(0.3f);

        manager.fadeImage.SceneObject.SetActive(false);
        Tweens.Reveal(manager._TitleText, string.Empty, 0.1f);
    }

    private void NewBoyfriendArrives()
    {
        GameManager manager = GameManager.Shared;
        SceneObject newBoyfriend = Required(newBoyFirend);
        if (!newBoyfriend.ActiveSelf)
        {
            newBoyfriend.SetActive(true);
        }

        AnimationState walk = newBoyfriend.Require<AnimationState>();
        walk.SetBool("isPass", true);
        Tweens.Move(newBoyfriend.Transform, manager.NewBoyMovePosition.Position, 5f, () => walk.SetBool("isPass", false));
        StoryMoves.FaceHorizontally(newBoyfriend.Transform, manager.NewBoyMovePosition.Position);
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

using System.Numerics;
using PerlaStories.Game.services;
using PerlaStories.Game.sound;
using PerlaStories.Game.story;
using PerlaStories.Platform;

namespace PerlaStories.Game.flow;

/// <summary>
/// The shared state of one level scene; drives the level from its opening zoom to its end panel.
/// Every other behaviour reaches it through <see cref="gameManager"/>.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The scene's game manager: the first live one (thread-static: one engine per thread).</summary>
    [ThreadStatic]
    public static GameManager? gameManager;

    public SceneObject?[] TotalPlayer = [];
    public SceneObject bubbleSpeech = null!;
    public SceneObject levelFailPanel = null!;
    public SceneObject levelCompletedPanel = null!;
    public SceneObject level1Canvas = null!;
    public SceneObject gCharacter = null!;
    public SceneObject bCharacter = null!;
    public SceneObject moneyfx = null!;
    public SceneObject? instatiateFx;
    public Transform camStartPose = null!;
    public Transform gMovePosiotn = null!;
    public Transform BoyMovePosition = null!;
    public Transform BoyMovePosition2 = null!;
    public Transform NewBoyMovePosition = null!;
    public Transform? camPosition1;
    public Transform camPosition2 = null!;
    public Transform camPosition3 = null!;
    public Transform? camPosition4;
    public Transform camPosition5 = null!;
    public TextLabel _DailugeText = null!;
    public TextLabel _TitleText = null!;
    public int levelNumber;
    public int currentLevelNumber;
    public int squenceLegth;
    public int squenceNumber;
    public float MaxLimited;
    public Vector4 startColor;
    public Vector4 endColor;
    public UiImage fadeImage = null!;
    public SceneObject camera1 = null!;
    public SceneObject camera2 = null!;
    public SceneObject enviroment1 = null!;
    public SceneObject enviroment2 = null!;
    public bool isReturn;
    public bool isFail;
    public bool isPass;

    public const string OfficeTitle = "Perla's Performance Evaluation.";
    public const string DatingTitle = "Waiting For Boyfriend";

    protected override void Awake()
    {
        if (!gameManager.IsAlive())
        {
            gameManager = this;
        }

        bubbleSpeech.SetActive(false);
        isPass = false;
        isReturn = false;
        isFail = false;
        fadeImage.SceneObject.SetActive(false);
        camera1.SetActive(true);
        camera2.SetActive(false);
        enviroment1.SetActive(true);
        enviroment2.SetActive(false);
        camera1.Get<Camera>()!.FieldOfView = 30f;
        levelCompletedPanel.SetActive(false);
        levelFailPanel.SetActive(false);
    }

    protected override void Start()
    {
        squenceNumber = 0;
        levelNumber = 1;
        Camera storyCamera = camera1.Get<Camera>()!;
        storyCamera.FieldOfView = 25f;
        GameAnalytics.GameStarted(Engine, NumberText.Of(currentLevelNumber));
        Sound.Play(GameSounds.StoryMusic);

        string title;
        switch (currentLevelNumber)
        {
            case 2:
                Tweens.FieldOfView(storyCamera, 30f, 1f, () => Scene.FindFirst<OfficeData>()!.StatMsg());
                title = OfficeTitle;
                break;
            case 1:
                Tweens.FieldOfView(storyCamera, 30f, 1f, () => Scene.FindFirst<DatingData>()!.StatMsg());
                title = DatingTitle;
                break;
            default:
                return;
        }

        _TitleText.Text = string.Empty;
        Tweens.Reveal(_TitleText, title, 0.7f);
        Tweens.Scale(levelFailPanel.Transform, Vector3.Zero, 0f);
    }

    /// <summary>Reloads the current level.</summary>
    public void RestartLevel() => Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneName);

    /// <summary>Loads the other level: dating leads to office, office (or anything else) to dating.</summary>
    public void LoadNextLevel() => Engine.Scenes.LoadScene(currentLevelNumber == 1 ? 2 : 1);

    /// <summary>Ends the level as failed: the fail panel grows and the game-finished event is sent.</summary>
    public void LevelFail()
    {
        level1Canvas.SetActive(false);
        GameManager shared = gameManager!;
        AnimationState boy = shared.bCharacter.Get<AnimationState>()!;
        boy.SetBool("isFail", shared.isFail);
        boy.SetBool("isPass", shared.isPass);
        shared.levelFailPanel.SetActive(true);
        Tweens.Scale(shared.levelFailPanel.Transform, Vector3.One, 0.3f);
        Sound.Play(GameSounds.Trombone);
        GameAnalytics.GameFinished(Engine, false, 70f);
    }

    /// <summary>Ends the level as completed: the completed panel grows and the game-finished event is sent.</summary>
    public void levelComplete()
    {
        level1Canvas.SetActive(false);
        levelCompletedPanel.SetActive(true);
        Tweens.Scale(levelCompletedPanel.Transform, Vector3.One, 0.3f);
        Sound.Play(GameSounds.Fanfare);
        GameAnalytics.GameFinished(Engine, true, 100f);
    }

    /// <summary>Starts the return from the arena to the story set; acts once per collection game.</summary>
    public void ReturnFirstLevel()
    {
        if (gameManager!.isReturn)
        {
            return;
        }

        bCharacter.SetActive(false);
        bCharacter.SetActive(true);
        isReturn = true;
        Sound.Play(GameSounds.StoryMusic);
        fadeImage.SceneObject.SetActive(false);
        fadeImage.SceneObject.SetActive(true);
        switch (currentLevelNumber)
        {
            case 2:
                StartSequence(Scene.FindFirst<OfficeData>()!.ChnageEnviroment());
                break;
            case 1:
                StartSequence(Scene.FindFirst<DatingData>()!.ChnageEnviroment());
                break;
        }
    }
}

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

    private Action? startStory;

    /// <summary>The scene's game manager, for code that cannot go on without one: fails by name when there is none.</summary>
    public static GameManager Shared => gameManager ?? throw new MissingWiringException("GameManager.gameManager is not set: the scene has no game manager");

    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(bubbleSpeech);
        wiring.Require(levelFailPanel);
        wiring.Require(levelCompletedPanel);
        wiring.Require(level1Canvas);
        wiring.RequireWith<AnimationState>(gCharacter);
        wiring.RequireWith<AnimationState>(bCharacter);
        wiring.Require(moneyfx);
        wiring.Require(camStartPose);
        wiring.Require(gMovePosiotn);
        wiring.Require(BoyMovePosition);
        wiring.Require(BoyMovePosition2);
        wiring.Require(NewBoyMovePosition);
        wiring.Require(camPosition2);
        wiring.Require(camPosition3);
        wiring.Require(camPosition5);
        wiring.Require(_DailugeText);
        wiring.Require(_TitleText);
        wiring.Require(fadeImage);
        wiring.RequireWith<Camera>(camera1);
        wiring.Require(camera2);
        wiring.Require(enviroment1);
        wiring.Require(enviroment2);
    }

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
        camera1.Require<Camera>().FieldOfView = 30f;
        levelCompletedPanel.SetActive(false);
        levelFailPanel.SetActive(false);
    }

    protected override void Start()
    {
        squenceNumber = 0;
        levelNumber = 1;
        Camera storyCamera = camera1.Require<Camera>();
        storyCamera.FieldOfView = 25f;
        GameAnalytics.GameStarted(Engine, NumberText.Of(currentLevelNumber));
        Sound.Play(GameSounds.StoryMusicOf(Scene.Name));

        // A scene without a story opens no further: no zoom, no title.
        IStory? story = Scene.FindFirst<IStory>();
        if (story == null)
        {
            return;
        }

        startStory ??= () => Scene.Require<IStory>().StatMsg();
        Tweens.FieldOfView(storyCamera, 30f, 1f, startStory);
        _TitleText.Text = string.Empty;
        Tweens.Reveal(_TitleText, story.Title, 0.7f);
        Tweens.Scale(levelFailPanel.Transform, Vector3.Zero, 0f);
    }

    /// <summary>Reloads the current level.</summary>
    public void RestartLevel() => Engine.Scenes.LoadScene(Engine.Scenes.ActiveSceneName);

    /// <summary>Loads the next level of the catalogue's play order; the last level (or a number the catalogue does not list) leads to the first.</summary>
    public void LoadNextLevel()
    {
        SceneCatalog catalog = Engine.Scenes.Catalog;
        if (!catalog.TryGetLevel(currentLevelNumber + 1, out SceneCatalog.Entry next) && !catalog.TryGetLevel(1, out next))
        {
            throw new InvalidOperationException("The scene catalogue lists no level to load.");
        }

        Engine.Scenes.LoadScene(next.BuildIndex);
    }

    /// <summary>Ends the level as failed: the fail panel grows and the game-finished event is sent.</summary>
    public void LevelFail()
    {
        level1Canvas.SetActive(false);
        GameManager shared = Shared;
        AnimationState boy = shared.bCharacter.Require<AnimationState>();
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
        if (Shared.isReturn)
        {
            return;
        }

        bCharacter.SetActive(false);
        bCharacter.SetActive(true);
        isReturn = true;
        Sound.Play(GameSounds.StoryMusicOf(Scene.Name));
        fadeImage.SceneObject.SetActive(false);
        fadeImage.SceneObject.SetActive(true);
        IStory? story = Scene.FindFirst<IStory>();
        if (story != null)
        {
            StartSequence(story.ChnageEnviroment());
        }
    }
}

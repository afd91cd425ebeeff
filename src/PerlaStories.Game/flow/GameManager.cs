using System.Numerics;
using PerlaStories.Game.services;
using PerlaStories.Game.sound;
using PerlaStories.Game.story;
using PerlaStories.Game.visuals;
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

    /// <summary>One slot per carrier created in the arena, indexed by carrier number; its length bounds the number of carriers.</summary>
    public SceneObject?[] TotalPlayer = [];
    /// <summary>The speech bubble that holds the dialogue label.</summary>
    public SceneObject bubbleSpeech = null!;
    /// <summary>Level-failed panel.</summary>
    public SceneObject levelFailPanel = null!;
    /// <summary>Level-completed panel.</summary>
    public SceneObject levelCompletedPanel = null!;
    /// <summary>The level's in-play interface, hidden when a panel is shown.</summary>
    public SceneObject level1Canvas = null!;
    /// <summary>The heroine, with an animation controller.</summary>
    public SceneObject gCharacter = null!;
    /// <summary>The second character (boyfriend or boss), with an animation controller that has boolean parameters "isFail" and "isPass".</summary>
    public SceneObject bCharacter = null!;
    /// <summary>Money effect, restarted on each purchase.</summary>
    public SceneObject moneyfx = null!;
    /// <summary>No operation uses it.</summary>
    public SceneObject? instatiateFx;
    /// <summary>Camera start mark of the dating story.</summary>
    public Transform camStartPose = null!;
    /// <summary>Point to which the heroine walks.</summary>
    public Transform gMovePosiotn = null!;
    /// <summary>Point to which the second character walks.</summary>
    public Transform BoyMovePosition = null!;
    /// <summary>Second walking point of the second character.</summary>
    public Transform BoyMovePosition2 = null!;
    /// <summary>Walking point of the dating story's new boyfriend.</summary>
    public Transform NewBoyMovePosition = null!;
    /// <summary>No operation uses it.</summary>
    public Transform? camPosition1;
    /// <summary>Story camera mark.</summary>
    public Transform camPosition2 = null!;
    /// <summary>Story camera mark.</summary>
    public Transform camPosition3 = null!;
    /// <summary>No operation uses it.</summary>
    public Transform? camPosition4;
    /// <summary>Story camera mark of the dating story.</summary>
    public Transform camPosition5 = null!;
    /// <summary>The dialogue label inside the speech bubble.</summary>
    public TextLabel _DailugeText = null!;
    /// <summary>The title label.</summary>
    public TextLabel _TitleText = null!;
    /// <summary>Current stage of the story, 1 to 3.</summary>
    public int levelNumber { get => Flow.Stage; set => Flow.Stage = value; }
    /// <summary>Which level this scene is: 1 dating, 2 office.</summary>
    public int currentLevelNumber { get => Flow.Level; set => Flow.Level = value; }
    /// <summary>Number of dialogue lines of the current stage.</summary>
    public int squenceLegth { get => Flow.LineCount; set => Flow.LineCount = value; }
    /// <summary>Index of the dialogue line being shown, from 0.</summary>
    public int squenceNumber { get => Flow.Line; set => Flow.Line = value; }
    /// <summary>Number of emojis that fills a reaction bar.</summary>
    public float MaxLimited { get => Flow.Goal; set => Flow.Goal = value; }
    /// <summary>No operation uses it.</summary>
    public Vector4 startColor;
    /// <summary>No operation uses it.</summary>
    public Vector4 endColor;
    /// <summary>The fade image: a full-screen image whose scene object is shown while the environments switch.</summary>
    public UiImage fadeImage = null!;
    /// <summary>The story camera.</summary>
    public SceneObject camera1 = null!;
    /// <summary>A second story camera; hidden on creation, no operation shows it.</summary>
    public SceneObject camera2 = null!;
    /// <summary>First environment (the story set).</summary>
    public SceneObject enviroment1 = null!;
    /// <summary>Second environment (the arena).</summary>
    public SceneObject enviroment2 = null!;
    /// <summary>Latch: the return from the arena has begun.</summary>
    public bool isReturn { get => Flow.Returning; set => Flow.Returning = value; }
    /// <summary>Outcome of the current collection game: bar B is full.</summary>
    public bool isFail { get => Flow.Outcome == StageOutcome.Angry; set => Flow.Mark(StageOutcome.Angry, value); }
    /// <summary>Outcome of the current collection game: bar A is full.</summary>
    public bool isPass { get => Flow.Outcome == StageOutcome.Happy; set => Flow.Mark(StageOutcome.Happy, value); }

    private Action? startStory;

    /// <summary>A game manager with a level of its own, empty until the scene fills it.</summary>
    public GameManager()
        : this(new LevelFlow())
    {
    }

    /// <summary>The game manager of <paramref name="flow"/>: its stage, goal and outcome fields are views of it.</summary>
    public GameManager(LevelFlow flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        Flow = flow;
    }

    /// <summary>The level this manager runs.</summary>
    public LevelFlow Flow { get; }

    /// <summary>What the player has learnt and completed, across sessions.</summary>
    public PlayerProgress Progress { get; init; } = new();

    /// <summary>The scene's game manager, for code that cannot go on without one: fails by name when there is none.</summary>
    public static GameManager Shared => gameManager ?? throw new MissingWiringException("GameManager.gameManager is not set: the scene has no game manager");

    /// <inheritdoc />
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

    /// <inheritdoc />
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

    /// <inheritdoc />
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

    /// <summary>True when a stage past the first has begun in this level: <see cref="RetryStage"/> can take the player back to its shop.</summary>
    public bool CanRetryStage => levelNumber >= 2 && Engine.Rerun.IsAvailable && !Engine.Rerun.IsReplaying;

    /// <summary>
    /// Back in the current stage's shop with the state the stage began with (the goal, carriers, prices and
    /// time bought, as the earlier stages left them), without sitting through the earlier stages: the level
    /// is played again from its start, unseen and unheard, on its own recorded input, up to the moment that
    /// shop opened (a stage whose shop has not opened yet is played on to it). Nothing unless <see cref="CanRetryStage"/>.
    /// </summary>
    public void RetryStage()
    {
        if (!CanRetryStage)
        {
            return;
        }

        int stage = levelNumber;
        Engine.Rerun.Request(scene => IsShopOf(scene, stage));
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
        boy.SetBool(CharacterParameters.IsFail, shared.isFail);
        boy.SetBool(CharacterParameters.IsPass, shared.isPass);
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

    // The moment a retried stage starts from: its shop open, with the stage's money.
    private static bool IsShopOf(Scene scene, int stage) =>
        scene.FindFirst<GameManager>() is { } manager && manager.levelNumber == stage && scene.FindFirst<arena.Enviroment2Controller>() is { IsShopOpen: true };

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

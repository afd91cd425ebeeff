using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;
using PerlaStories.Game.sound;
using PerlaStories.Game.story;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Fixtures;

/// <summary>What a level scene of the flow fixture stores.</summary>
internal sealed record FlowSetup
{
    /// <summary>The game manager's level: 1 dating, 2 office; any other value starts no story.</summary>
    public int Level { get; init; }

    /// <summary>The money the arena's scene data holds before the first reset.</summary>
    public int StoredMoney { get; init; }

    /// <summary>Number of creation marks for carriers.</summary>
    public int Marks { get; init; } = 6;

    /// <summary>Length of the game manager's carrier array.</summary>
    public int CarrierSlots { get; init; } = 6;

    /// <summary>Game length stored in the scene; 0 lets the first reset set it.</summary>
    public float GameLength { get; init; }
}

/// <summary>
/// One level scene as small as the flow needs: a game manager with every field it uses, the story
/// script of its level, and the arena under the second environment (controller, sliders, indicators,
/// carrier template and marks, joystick, purchase panel with its controls and labels, arena camera,
/// clock, one reaction bar).
/// </summary>
internal sealed class FlowFixture
{
    /// <summary>How long the reset's zoom of the arena camera lasts before the shop opens.</summary>
    public const double ResetZoomSeconds = 1.0;

    private FlowFixture(Scene scene, ManagerParts parts)
    {
        Scene = scene;
        Parts = parts;
    }

    public Scene Scene { get; }

    public ManagerParts Parts { get; }

    public GameManager Manager => Parts.Manager;

    public Behaviour? Story { get; private set; }

    /// <summary>The coins heard (every purchase and nothing else rings them).</summary>
    public int CoinsHeard { get; private set; }

    public PubbetController Puppet { get; private set; } = null!;

    public Enviroment2Controller Controller { get; private set; } = null!;

    public UiImage SliderA { get; private set; } = null!;

    public UiImage SliderB { get; private set; } = null!;

    public SceneObject HappyIndicator { get; private set; } = null!;

    public SceneObject AngryIndicator { get; private set; } = null!;

    public SceneObject[] Marks { get; private set; } = [];

    public SceneObject Joystick { get; private set; } = null!;

    public SceneObject PurchasePanel { get; private set; } = null!;

    public Button BuyCarrier { get; private set; } = null!;

    public Camera ArenaCamera { get; private set; } = null!;

    public CameraFollow Follow { get; private set; } = null!;

    public GameTimer Clock { get; private set; } = null!;

    public BarController Bar { get; private set; } = null!;

    public TextLabel Instruction { get; private set; } = null!;

    public TextLabel CountDown { get; private set; } = null!;

    public TextLabel PriceLabel { get; private set; } = null!;

    public TextLabel MoneyLabel { get; private set; } = null!;

    public TextLabel TimePriceLabel { get; private set; } = null!;

    public TextLabel CarrierCountLabel { get; private set; } = null!;

    /// <summary>Loads a fixture level into <paramref name="host"/> at once (creation steps run now).</summary>
    public static FlowFixture Create(HeadlessHost host, FlowSetup? setup = null)
    {
        FlowFixture fixture = null!;
        host.Engine.LoadScene("level", scene => fixture = Build(scene, setup ?? new FlowSetup()));
        return fixture;
    }

    /// <summary>Builds a fixture level into a scene that is being built (for scene catalogues too).</summary>
    public static FlowFixture Build(Scene scene, FlowSetup setup)
    {
        Behaviour? story = null;
        ManagerParts parts = AddLevel(scene, setup, s => story = AddStory(s, setup.Level));
        var fixture = new FlowFixture(scene, parts) { Story = story };
        fixture.FindArena();
        return fixture;
    }

    /// <summary>
    /// Another game manager in a scene that is being built, with its own level around it (panels, bubble,
    /// fade image, cameras, characters, marks and both environments), built as the game builds a level.
    /// </summary>
    public static ManagerParts AddGameManager(Scene scene, string prefix, int level, int carrierSlots = 6) =>
        AddLevel(scene, new FlowSetup { Level = level, CarrierSlots = carrierSlots }, _ => { }, prefix);

    // The level as the game's level builder makes it, with the setup's numbers: a story set of bare
    // stand-ins (the story script of the level added to it) and the level's own arena.
    private static ManagerParts AddLevel(Scene scene, FlowSetup setup, Action<Scene> addStory, string prefix = "")
    {
        var tuning = new LevelTuning { MaxLimited = 5f, GenerateNumber = 0, StoredMoney = setup.StoredMoney };
        ArenaPlan plan = ArenaPlan.Level with { Marks = [.. Enumerable.Range(0, setup.Marks).Select(i => ArenaPlan.Level.Marks[i % ArenaPlan.Level.Marks.Length] + new Vector3(0f, 0f, 2f * (i / ArenaPlan.Level.Marks.Length)))] };
        GameManager? manager = null;
        LevelBuilder.Build(scene, new LevelRow(-1, "flow fixture", tuning, new ReactionTable<object>(), static (_, _) => { }), s =>
        {
            manager = FindLast<GameManager>(s);
            StorySet set = BareStorySet(s, prefix);
            addStory(s);
            return set;
        }, plan);
        GameManager built = manager!;
        built.currentLevelNumber = setup.Level;
        built.TotalPlayer = new SceneObject?[setup.CarrierSlots];
        Enviroment2Controller controller = built.enviroment2.GetInChildren<Enviroment2Controller>()!;
        controller.gametimer = setup.GameLength;
        return new ManagerParts(
            built,
            built.camera1.Require<Camera>(),
            built.bCharacter.Require<AnimationState>(),
            built.moneyfx.Add(new ActivationCounter()),
            built.levelFailPanel,
            built.levelCompletedPanel,
            built.level1Canvas,
            built.bubbleSpeech,
            built.fadeImage.SceneObject,
            built._TitleText,
            built.enviroment1,
            built.enviroment2);
    }

    private static T FindLast<T>(Scene scene)
        where T : Behaviour
    {
        var all = new List<T>();
        scene.FindAll(all);
        return all[^1];
    }

    private static StorySet BareStorySet(Scene scene, string prefix)
    {
        SceneObject enviroment1 = scene.CreateObject(prefix + "Enviroment1");
        SceneObject heroine = scene.CreateObject(prefix + "Perla", enviroment1);
        heroine.Add(Character());
        SceneObject boy = scene.CreateObject(prefix + "Boy", enviroment1);
        boy.Add(Character());
        SceneObject camera1 = scene.CreateObject(prefix + "Camera1");
        camera1.Tag = Camera.MainCameraTag;
        camera1.Add(new Camera { FieldOfView = 60f });
        SceneObject camera2 = scene.CreateObject(prefix + "Camera2");
        camera2.Add(new Camera());
        Transform Mark(string name, float x) => scene.CreateObject(prefix + name, enviroment1).Transform.Also(t => t.Position = new Vector3(x, 0f, 5f));
        var marks = new StoryMarks(
            Mark("CamStartPose", 0f), Mark("CamPosition1", 5f), Mark("CamPosition2", 6f), Mark("CamPosition3", 7f), Mark("CamPosition4", 8f),
            Mark("CamPosition5", 9f), Mark("GMovePosition", 1f), Mark("BoyMovePosition", 2f), Mark("BoyMovePosition2", 3f), Mark("NewBoyMovePosition", 4f));
        return new StorySet(enviroment1, heroine, boy, camera1, camera2, marks, new Speakers(boy, []));
    }

    private static Behaviour? AddStory(Scene scene, int level)
    {
        SceneObject story = scene.CreateObject("Story");
        if (level == 2)
        {
            return story.Add(new OfficeData
            {
                Camera3 = scene.CreateObject("Camera3").Also(c => c.Add(new Camera())),
                Camera4 = scene.CreateObject("Camera4").Also(c => c.Add(new Camera())),
            });
        }

        return level == 1 ? story.Add(new DatingData()) : null;
    }

    // The arena's parts the tests look at, as the level builder made them.
    private void FindArena()
    {
        SceneObject arena = Parts.Enviroment2;
        Controller = arena.GetInChildren<Enviroment2Controller>()!;
        SliderA = Controller.APointSlider1.Require<UiImage>();
        SliderB = Controller.BPointSlider2.Require<UiImage>();
        HappyIndicator = Controller.happyEmoji;
        AngryIndicator = Controller.hangryEmoji;
        Marks = Controller.instatiatePos;
        Joystick = Controller.JoyStic;
        PurchasePanel = Controller.iteamPanel;
        ArenaCamera = Controller.levelCamera.Require<Camera>();
        Follow = Controller.levelCamera.Require<CameraFollow>();
        Clock = arena.GetInChildren<GameTimer>()!;
        Puppet = arena.GetInChildren<PubbetController>()!;
        Scene.Engine.Sound.Raised += cue => CoinsHeard += ReferenceEquals(cue, GameSounds.Coins) ? 1 : 0;
        Bar = arena.GetInChildren<BarController>()!;
        Instruction = Controller.DisplayMsg;
        CountDown = Controller.DisplayCountDown;
        PriceLabel = Label<PPriceBar>(arena);
        TimePriceLabel = Label<TimePriceText>(arena);
        MoneyLabel = Label<ScoreText>(arena);
        CarrierCountLabel = Label<IntatiateNumber>(arena);
        var buttons = new List<Button>();
        Scene.FindAll(buttons);
        BuyCarrier = buttons.First(b => ReferenceEquals(b.Target, Controller) && b.Operation == nameof(Enviroment2Controller.InstatiatePlayer));
    }

    private static TextLabel Label<T>(SceneObject arena)
        where T : Behaviour => arena.GetInChildren<T>()!.SceneObject.Require<TextLabel>();

    /// <summary>Shows the arena and resets the collection game in the same step, as the story's hand-over does.</summary>
    public void EnterArena()
    {
        Parts.Enviroment2.SetActive(true);
        Controller.ResetLevel();
    }

    /// <summary>Tells the level that the bar of <paramref name="kind"/> holds its goal, as a bar does at its last delivery.</summary>
    public void FillBar(ItemKind kind) => Manager.Flow.Deliver(kind, (int)MathF.Ceiling(Manager.Flow.Goal));

    /// <summary>Hides the arena, as the story's return does.</summary>
    public void LeaveArena() => Parts.Enviroment2.SetActive(false);

    /// <summary>Enters the arena and runs until the reset's zoom has ended and the shop is open.</summary>
    public void OpenShop(HeadlessHost host)
    {
        EnterArena();
        host.RunFor(ResetZoomSeconds);
    }

    /// <summary>Taps to start and runs the countdown until "GO".</summary>
    public void StartGame(HeadlessHost host)
    {
        Controller.tapToStart();
        host.RunUntil(() => Controller.isGameStart, 3.5, "the countdown to reach GO");
    }

    private static AnimationState Character() =>
        new AnimationState().DefineBool(CharacterParameters.IsPass).DefineBool(CharacterParameters.IsFail).DefineFloat(CharacterParameters.MoveSpeed).DefineLayers(4);
}

/// <summary>A game manager and the objects of its own that tests look at.</summary>
internal sealed record ManagerParts(
    GameManager Manager,
    Camera StoryCamera,
    AnimationState Boy,
    ActivationCounter MoneyEffect,
    SceneObject LevelFailPanel,
    SceneObject LevelCompletedPanel,
    SceneObject Level1Canvas,
    SceneObject Bubble,
    SceneObject Fade,
    TextLabel Title,
    SceneObject Enviroment1,
    SceneObject Enviroment2);

internal static class FixtureExtensions
{
    /// <summary>Applies <paramref name="change"/> to <paramref name="item"/> and returns it, for fixture code that builds in one expression.</summary>
    public static T Also<T>(this T item, Action<T> change)
    {
        change(item);
        return item;
    }
}

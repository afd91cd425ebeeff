using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.presentation;
using PerlaStories.Game.story;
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
        ManagerParts parts = AddGameManager(scene, "", setup.Level, setup.CarrierSlots);
        var fixture = new FlowFixture(scene, parts);
        fixture.AddStory(setup.Level);
        fixture.AddArena(setup);
        return fixture;
    }

    /// <summary>
    /// A game manager with its own panels, bubble, fade image, cameras, characters, marks and both
    /// environments. The manager's object comes first, so its creation step runs before the others'.
    /// </summary>
    public static ManagerParts AddGameManager(Scene scene, string prefix, int level, int carrierSlots = 6)
    {
        SceneObject root = scene.CreateObject(prefix + "GameManager");
        SceneObject canvas = AddRect(scene, prefix + "Level1Canvas", null);
        TextLabel title = AddLabel(scene, prefix + "Title", canvas);
        SceneObject bubble = AddRect(scene, prefix + "BubbleSpeech", canvas);
        bubble.Add(new BubbleScripts());
        TextLabel dialogue = AddLabel(scene, prefix + "DailugeText", bubble);
        SceneObject failPanel = AddRect(scene, prefix + "LevelFailPanel", null);
        failPanel.Add(new Panel());
        SceneObject completedPanel = AddRect(scene, prefix + "LevelCompletedPanel", null);
        completedPanel.Add(new Panel());
        SceneObject fade = AddRect(scene, prefix + "FadeImage", null);
        UiImage fadeImage = fade.Add(new UiImage());
        SceneObject moneyfx = scene.CreateObject(prefix + "MoneyFx");
        ActivationCounter moneyEffect = moneyfx.Add(new ActivationCounter());
        SceneObject camera1 = scene.CreateObject(prefix + "Camera1");
        camera1.Tag = Camera.MainCameraTag;
        Camera storyCamera = camera1.Add(new Camera { FieldOfView = 60f });
        SceneObject camera2 = scene.CreateObject(prefix + "Camera2");
        camera2.Add(new Camera());
        SceneObject enviroment1 = scene.CreateObject(prefix + "Enviroment1");
        SceneObject heroine = scene.CreateObject(prefix + "Perla", enviroment1);
        heroine.Add(Character());
        SceneObject boy = scene.CreateObject(prefix + "Boy", enviroment1);
        AnimationState boyAnimation = boy.Add(Character());
        SceneObject enviroment2 = scene.CreateObject(prefix + "Enviroment2");

        Transform Mark(string name, float x) => scene.CreateObject(prefix + name, enviroment1).Transform.Also(t => t.Position = new Vector3(x, 0f, 5f));

        var manager = new GameManager
        {
            TotalPlayer = new SceneObject?[carrierSlots],
            bubbleSpeech = bubble,
            levelFailPanel = failPanel,
            levelCompletedPanel = completedPanel,
            level1Canvas = canvas,
            gCharacter = heroine,
            bCharacter = boy,
            moneyfx = moneyfx,
            instatiateFx = scene.CreateObject(prefix + "InstatiateFx"),
            camStartPose = Mark("CamStartPose", 0f),
            gMovePosiotn = Mark("GMovePosition", 1f),
            BoyMovePosition = Mark("BoyMovePosition", 2f),
            BoyMovePosition2 = Mark("BoyMovePosition2", 3f),
            NewBoyMovePosition = Mark("NewBoyMovePosition", 4f),
            camPosition1 = Mark("CamPosition1", 5f),
            camPosition2 = Mark("CamPosition2", 6f),
            camPosition3 = Mark("CamPosition3", 7f),
            camPosition4 = Mark("CamPosition4", 8f),
            camPosition5 = Mark("CamPosition5", 9f),
            _DailugeText = dialogue,
            _TitleText = title,
            currentLevelNumber = level,
            MaxLimited = 5f,
            fadeImage = fadeImage,
            camera1 = camera1,
            camera2 = camera2,
            enviroment1 = enviroment1,
            enviroment2 = enviroment2,
        };
        root.Add(manager);
        return new ManagerParts(manager, storyCamera, boyAnimation, moneyEffect, failPanel, completedPanel, canvas, bubble, fade, title, enviroment1, enviroment2);
    }

    /// <summary>Shows the arena and resets the collection game in the same step, as the story's hand-over does.</summary>
    public void EnterArena()
    {
        Parts.Enviroment2.SetActive(true);
        Controller.ResetLevel();
    }

    /// <summary>Hides the arena, as the story's return does.</summary>
    /// <summary>Tells the level that the bar of <paramref name="kind"/> holds its goal, as a bar does at its last delivery.</summary>
    public void FillBar(ItemKind kind) => Manager.Flow.Deliver(kind, (int)MathF.Ceiling(Manager.Flow.Goal));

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

    private static SceneObject AddRect(Scene scene, string name, SceneObject? parent)
    {
        SceneObject item = scene.CreateObject(name, parent);
        item.Add(new UiRect());
        return item;
    }

    private static TextLabel AddLabel(Scene scene, string name, SceneObject? parent) =>
        AddRect(scene, name, parent).Add(new TextLabel { RichText = true });

    private static AnimationState Character() =>
        new AnimationState().DefineBool("isPass").DefineBool("isFail").DefineFloat("MoveSpeed").DefineLayers(4);

    private void AddStory(int level)
    {
        SceneObject story = Scene.CreateObject("Story");
        if (level == 2)
        {
            Story = story.Add(new OfficeData
            {
                Camera3 = Scene.CreateObject("Camera3").Also(c => c.Add(new Camera())),
                Camera4 = Scene.CreateObject("Camera4").Also(c => c.Add(new Camera())),
            });
        }
        else if (level == 1)
        {
            Story = story.Add(new DatingData());
        }
    }

    private void AddArena(FlowSetup setup)
    {
        SceneObject arena = Parts.Enviroment2;
        SceneObject controllerObject = Scene.CreateObject("Arena", arena);
        controllerObject.Transform.Position = new Vector3(-19870f, 336.621f, -760f);

        SceneObject puppet = Scene.CreateObject("Puppet", arena);
        puppet.Transform.Position = new Vector3(-19872f, 336.621f, -762f);
        SceneObject cameraObject = Scene.CreateObject("LevelCamera", arena);
        cameraObject.Transform.Position = new Vector3(-19872f, 356f, -772f);
        ArenaCamera = cameraObject.Add(new Camera { Orthographic = true, OrthographicSize = 5f, Depth = 1f });
        Follow = cameraObject.Add(new CameraFollow { Target = puppet.Transform, Offset = new Vector3(0f, 20f, -10f) });
        Follow.Enabled = false;

        Marks = new SceneObject[setup.Marks];
        for (int i = 0; i < setup.Marks; i++)
        {
            Marks[i] = Scene.CreateObject("Mark" + i, arena);
            Marks[i].Transform.Position = new Vector3(-19880f + (2f * i), 336.621f, -765f + i);
        }

        var carrier = new Prefab("Carrier", scene =>
        {
            SceneObject made = scene.CreateObject("Carrier");
            made.Tag = JoystickPlayerExample.CarrierTag;
            return made;
        });

        SceneObject canvas = AddRect(Scene, "ArenaCanvas", arena);
        SliderA = AddRect(Scene, "APointSlider", canvas).Add(new UiImage { Filled = true });
        SliderA.FillAmount = 0f;
        SliderB = AddRect(Scene, "BPointSlider", canvas).Add(new UiImage { Filled = true });
        SliderB.FillAmount = 0f;
        HappyIndicator = AddRect(Scene, "HappyEmoji", canvas);
        AddLabel(Scene, "HappyCount", HappyIndicator);
        AngryIndicator = AddRect(Scene, "HangryEmoji", canvas);
        AddLabel(Scene, "HangryCount", AngryIndicator);
        Joystick = AddRect(Scene, "JoyStic", canvas);
        Joystick.Add(new Joystick());
        Instruction = AddLabel(Scene, "DisplayMsg", canvas);
        CountDown = AddLabel(Scene, "DisplayCountDown", canvas);

        SceneObject clockObject = AddRect(Scene, "Clock", canvas);
        TextLabel timeText = AddLabel(Scene, "TimeText", clockObject);
        TextLabel lastSeconds = AddLabel(Scene, "CountDownText", clockObject);

        PurchasePanel = AddRect(Scene, "IteamPanel", canvas);
        PurchasePanel.Add(new Panel());
        SceneObject buyCarrier = AddRect(Scene, "BuyCarrier", PurchasePanel);
        SceneObject buyTime = AddRect(Scene, "BuyTime", PurchasePanel);
        PriceLabel = AddLabel(Scene, "PPriceBar", buyCarrier);
        PriceLabel.SceneObject.Add(new PPriceBar());
        TimePriceLabel = AddLabel(Scene, "TimePriceText", buyTime);
        TimePriceLabel.SceneObject.Add(new TimePriceText());
        MoneyLabel = AddLabel(Scene, "ScoreText", PurchasePanel);
        MoneyLabel.SceneObject.Add(new ScoreText());
        CarrierCountLabel = AddLabel(Scene, "IntatiateNumber", PurchasePanel);
        CarrierCountLabel.SceneObject.Add(new IntatiateNumber());
        SceneObject tap = AddRect(Scene, "TapToStart", canvas);

        SceneObject barObject = Scene.CreateObject("BarA", arena);
        barObject.Tag = ItemKinds.Happy.BarTag!;
        SceneObject barFx = Scene.CreateObject("BarAFx", barObject);
        Transform barStart = Scene.CreateObject("BarAStart", barObject).Transform;
        Transform barEnd = Scene.CreateObject("BarAEnd", barObject).Transform;
        TextLabel barText = AddLabel(Scene, "BarATarget", canvas);

        Controller = controllerObject.Add(new Enviroment2Controller(Manager.Flow)
        {
            APointSlider1 = SliderA.SceneObject,
            BPointSlider2 = SliderB.SceneObject,
            cameraEndPose = Scene.CreateObject("CameraEndPose", arena),
            iteamPanel = PurchasePanel,
            sticCharacter = carrier,
            topPanel = AddRect(Scene, "TopPanel", canvas),
            levelCamera = cameraObject,
            JoyStic = Joystick,
            happyEmoji = HappyIndicator,
            hangryEmoji = AngryIndicator,
            instatiatePos = Marks,
            startPosition = controllerObject.Transform,
            totalPrice = setup.StoredMoney,
            gametimer = setup.GameLength,
            DisplayMsg = Instruction,
            DisplayCountDown = CountDown,
        });
        BuyCarrier = buyCarrier.Add(new Button()).Bind(Controller, nameof(Enviroment2Controller.InstatiatePlayer));
        buyTime.Add(new Button()).Bind(Controller, nameof(Enviroment2Controller.AddGameTime));
        tap.Add(new Button()).Bind(Controller, nameof(Enviroment2Controller.tapToStart));
        Clock = clockObject.Add(new GameTimer(Manager.Flow) { timeText = timeText, countDownText = lastSeconds });
        Bar = barObject.Add(new BarController(Manager.Flow)
        {
            startFx = barFx,
            startPositon = barStart,
            endPosition = barEnd,
            targetTextDisplay = barText,
        });
    }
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

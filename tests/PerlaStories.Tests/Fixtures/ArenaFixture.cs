using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Fixtures;

/// <summary>Settings of an <see cref="ArenaFixture"/>.</summary>
internal sealed record ArenaSettings
{
    /// <summary>Emojis that fill a bar.</summary>
    public float MaxLimited { get; init; } = 10f;

    /// <summary>Items of each kind the spawner scatters; none by default, so nothing lies in a test's way.</summary>
    public int GenerateNumber { get; init; }

    /// <summary>Money the scene stores before the first reset: enough for the first carrier.</summary>
    public int StoredMoney { get; init; } = 100;

    /// <summary>The puppet's speed at full deflection.</summary>
    public float PlayerSpeed { get; init; } = 2f;

    /// <summary>Cruising speed of the carriers.</summary>
    public float CarrierSpeed { get; init; } = 6f;

    /// <summary>Whether the items spin, bob and pulse while they lie in the arena.</summary>
    public bool AnimatedItems { get; init; } = true;

    /// <summary>Creation marks, and slots for carriers in the game manager.</summary>
    public int CreationMarks { get; init; } = 5;
}

/// <summary>
/// A small arena level: a game manager with a level number other than 1 or 2 (so the return to the story
/// only sets its latch), the collection game's controller, clock, labels, shop and joystick, the puppet,
/// both reaction bars, the spawner with its two item templates and the carrier template. The arena is the
/// second environment: hidden when the scene is created, shown by <see cref="EnterArena"/> as a story's
/// hand-over does.
/// </summary>
/// <remarks>
/// Layout (world units): the spawner's area lies west of the bars; the puppet starts between the bars, just
/// east of the area, and the creation marks lie around it, so items spawned into the area never touch a
/// carrier standing at its mark.
/// </remarks>
internal sealed class ArenaFixture
{
    public const float Floor = 336.621f;
    public const int SlotCount = 13;
    public const string ShowsAsPlusOne = "+1";

    public static readonly Vector3 PuppetStart = new(-19855f, Floor, -760.5f);
    public static readonly Vector3 BarAPosition = new(-19851f, Floor, -755f);
    public static readonly Vector3 BarBPosition = new(-19851f, Floor, -766f);
    public static readonly Vector3 BarSize = new(3f, 4f, 3f);

    /// <summary>Where the stick is pressed: inside its area, the lower part of the screen.</summary>
    public static readonly Vector2 StickPress = new(270f, 600f);

    public static readonly Vector2 AddPeopleButton = new(130f, 820f);
    public static readonly Vector2 AddTimeButton = new(410f, 820f);
    public static readonly Vector2 TapToStartButton = new(270f, 725f);

    private static readonly Vector3[] Marks =
    [
        new(-19856.5f, Floor, -759f),
        new(-19856.5f, Floor, -762f),
        new(-19857.5f, Floor, -760.5f),
        new(-19855.5f, Floor, -757.5f),
        new(-19855.5f, Floor, -763.5f),
    ];

    private ArenaFixture(HeadlessHost host, ArenaSettings settings)
    {
        Host = host;
        Settings = settings;
        Log = new CaptureLogSink();
        host.Engine.Log.AddSink(Log);
        HappyTemplate = ItemTemplate(ItemKinds.Happy, settings.AnimatedItems);
        AngryTemplate = ItemTemplate(ItemKinds.Angry, settings.AnimatedItems);
        CarrierTemplate = MakeCarrierTemplate(settings.CarrierSpeed);
    }

    public HeadlessHost Host { get; }

    public ArenaSettings Settings { get; }

    public CaptureLogSink Log { get; }

    public Prefab HappyTemplate { get; }

    public Prefab AngryTemplate { get; }

    public Prefab CarrierTemplate { get; }

    public Scene Scene => Host.Scene;

    public GameManager Manager { get; private set; } = null!;

    public SceneObject Arena { get; private set; } = null!;

    public Enviroment2Controller Controller { get; private set; } = null!;

    public GameTimer Clock { get; private set; } = null!;

    public PubbetController Puppet { get; private set; } = null!;

    public ProbsGenerate Spawner { get; private set; } = null!;

    public BarController BarA { get; private set; } = null!;

    public BarController BarB { get; private set; } = null!;

    public Joystick Stick { get; private set; } = null!;

    public FloatingTextService Popups { get; private set; } = null!;

    public Camera ArenaCamera { get; private set; } = null!;

    public UiImage SliderA => Controller.APointSlider1.Get<UiImage>()!;

    public UiImage SliderB => Controller.BPointSlider2.Get<UiImage>()!;

    /// <summary>Activations of the fade image: one for every acting return to the story.</summary>
    public ActivationCounter FadeImage { get; private set; } = null!;

    /// <summary>The second character: restarted by every acting return to the story.</summary>
    public AnimationState Boy { get; private set; } = null!;

    /// <summary>The live carriers, in order of number.</summary>
    public List<JoystickPlayerExample> Carriers
    {
        get
        {
            var carriers = new List<JoystickPlayerExample>();
            for (int i = 0; i < Controller.instatiateNumber && i < Manager.TotalPlayer.Length; i++)
            {
                SceneObject? carrier = Manager.TotalPlayer[i];
                if (carrier.IsAlive())
                {
                    carriers.Add(carrier!.Get<JoystickPlayerExample>()!);
                }
            }

            return carriers;
        }
    }

    /// <summary>Builds the level; the scene is live when this returns, the arena still hidden.</summary>
    public static ArenaFixture Create(HeadlessHost host, ArenaSettings? settings = null)
    {
        var fixture = new ArenaFixture(host, settings ?? new ArenaSettings());
        host.Engine.LoadScene("arena fixture", fixture.Build);
        return fixture;
    }

    /// <summary>Shows the arena and resets the game in the same step, as a story's hand-over does.</summary>
    public void EnterArena()
    {
        Manager.enviroment2.SetActive(true);
        Controller.ResetLevel();
    }

    /// <summary>Hides the arena, as a story's return does.</summary>
    public void LeaveArena() => Manager.enviroment2.SetActive(false);

    /// <summary>Enters the arena, waits for the shop, taps to start and waits for "GO".</summary>
    public void Play()
    {
        EnterArena();
        WaitFor(() => Controller.totalPrice == 600, 2, "the reset's zoom to end and the stage money");
        Controller.tapToStart();
        WaitFor(() => Controller.isGameStart, 4, "the countdown's GO");
    }

    public void WaitFor(Func<bool> condition, double maxSeconds, string what) => Host.RunUntil(condition, maxSeconds, what);

    /// <summary>A press and release on the canvas in one frame.</summary>
    public void Tap(Vector2 at)
    {
        Host.Input.PointerDown(at);
        Host.Input.PointerUp(at);
        Host.Step();
    }

    /// <summary>Holds the stick at the given axes (horizontal, vertical); the puppet walks from the next fixed step.</summary>
    public void HoldStick(Vector2 axes)
    {
        if (!Stick.IsHeld)
        {
            Host.Input.PointerDown(StickPress);
            Host.Step();
        }

        // Up on the screen is +vertical; canvas y grows downward.
        Host.Input.PointerMove(StickPress + (new Vector2(axes.X, -axes.Y) * Stick.Range));
        Host.Step();
    }

    /// <summary>Steers the puppet toward a world point at full deflection: the stick's up walks toward −x, right toward +z.</summary>
    public void SteerToward(Vector3 point)
    {
        Vector3 position = Puppet.Transform.Position;
        var flat = new Vector2(point.Z - position.Z, -(point.X - position.X));
        if (flat.LengthSquared() < 1e-6f)
        {
            ReleaseStick();
            return;
        }

        HoldStick(Vector2.Normalize(flat));
    }

    public void ReleaseStick()
    {
        if (Stick.IsHeld)
        {
            Host.Input.PointerUp(Host.Engine.Input.Pointer.Position);
        }

        Host.Step();
    }

    /// <summary>A copy of the item template of <paramref name="kind"/> at a point.</summary>
    public SceneObject NewItem(ItemKind kind, Vector3 at) => Scene.Instantiate(ReferenceEquals(kind, ItemKinds.Happy) ? HappyTemplate : AngryTemplate, at);

    /// <summary>Items lying in the arena with their trigger volume on and their idle animation running.</summary>
    public int AvailableItems(ItemKind kind)
    {
        var items = new List<AnimationScript>();
        Scene.FindAll(items, activeOnly: true);
        int count = 0;
        foreach (AnimationScript item in items)
        {
            if (item.SceneObject.Tag == kind.Tag && item.isAnimated && item.SceneObject.Get<TriggerVolume>()!.Enabled)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>Drops items onto a carrier one by one and waits for each to be stored.</summary>
    public void Load(JoystickPlayerExample carrier, params ItemKind[] kinds)
    {
        foreach (ItemKind kind in kinds)
        {
            int before = carrier.minCapacity;
            NewItem(kind, carrier.Transform.Position);
            WaitFor(() => carrier.minCapacity == before + 1, 2, "an item dropped onto a carrier to be stored");
        }
    }

    /// <summary>Puts the puppet at a point (the stick at rest) and lets the trigger pass see it.</summary>
    public void PlacePuppet(Vector3 at)
    {
        Puppet.Transform.Position = at;
        Host.Step();
    }

    private static Prefab ItemTemplate(ItemKind kind, bool animated) => new(kind.Name + " item", scene =>
    {
        SceneObject item = scene.CreateObject(kind.Name);
        item.Tag = kind.Tag;
        item.Add(TriggerVolume.Sphere(0.5f));
        item.Add(new AnimationScript
        {
            isAnimated = animated,
            isRotating = true,
            isFloating = true,
            isScaling = true,
            rotationAngle = new Vector3(0f, 90f, 0f),
            rotationSpeed = 1f,
            floatSpeed = 0.002f,
            floatRate = 0.5f,
            startScale = new Vector3(0.9f),
            endScale = new Vector3(1.1f),
            scaleSpeed = 2f,
            scaleRate = 0.6f,
        });
        scene.CreateObject("Face", item);
        return item;
    });

    private static Prefab MakeCarrierTemplate(float speed) => new("Carrier", scene =>
    {
        SceneObject carrier = scene.CreateObject("Carrier");
        carrier.Tag = JoystickPlayerExample.CarrierTag;
        carrier.Add(TriggerVolume.Sphere(0.5f, isBody: true));
        carrier.Add(new NavAgent { Acceleration = 60f, Radius = 0.4f });
        carrier.Add(new AnimationState().DefineFloat("MoveSpeed"));
        SceneObject slots = scene.CreateObject("Slots", carrier);
        slots.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        slots.Add(new EmojiController());
        for (int i = 0; i < SlotCount; i++)
        {
            scene.CreateObject("Slot " + i, slots).Transform.LocalPosition = new Vector3(0f, 0.6f * i, 0f);
        }

        SceneObject count = scene.CreateObject("Count", carrier);
        TextLabel label = count.Add(new TextLabel());
        label.Text = "0/6";
        count.Add(new WorldLabel { Offset = new Vector3(0f, 1f, 0f) });
        SceneObject puff = scene.CreateObject("Puff", carrier);
        carrier.Add(new JoystickPlayerExample
        {
            puffFx = puff,
            endPos = slots,
            totalAmountText = label,
            smoothSpeed = speed,
            m_interpolation = 5f,
        });
        return carrier;
    });

    private static SceneObject Label(Scene scene, string name, SceneObject parent, out TextLabel label, bool rich = false)
    {
        SceneObject item = scene.CreateObject(name, parent);
        item.Add(new UiRect { Size = new Vector2(300f, 40f) });
        label = item.Add(new TextLabel { RichText = rich });
        return item;
    }

    private static UiRect Rect(Scene scene, string name, SceneObject? parent, Vector2 center, Vector2 size)
    {
        SceneObject item = scene.CreateObject(name, parent);
        return item.Add(new UiRect { Anchor = Vector2.Zero, Pivot = new Vector2(0.5f), Position = center, Size = size });
    }

    private static void Button(Scene scene, string name, SceneObject parent, Vector2 center, Behaviour target, string operation)
    {
        UiRect rect = Rect(scene, name, parent, center, new Vector2(240f, 100f));
        rect.SceneObject.Add(new Button()).Bind(target, operation);
    }

    private void Build(Scene scene)
    {
        // The game manager comes first, so its creation step hides the arena before anything in it wakes.
        SceneObject managerObject = scene.CreateObject("GameManager");
        GameManager manager = managerObject.Add(new GameManager());
        Manager = manager;

        SceneObject story = scene.CreateObject("Enviroment1");
        SceneObject camera1 = scene.CreateObject("Story camera", story);
        camera1.Add(new Camera());
        SceneObject camera2 = scene.CreateObject("Second camera", story);
        camera2.Add(new Camera());
        SceneObject boy = scene.CreateObject("Boy", story);
        Boy = boy.Add(new AnimationState().DefineBool("isFail").DefineBool("isPass"));
        SceneObject heroine = scene.CreateObject("Perla", story);
        heroine.Add(new AnimationState().DefineBool("isFail").DefineBool("isPass"));

        SceneObject canvas = scene.CreateObject("Level canvas");
        SceneObject bubble = scene.CreateObject("Bubble", canvas);
        Label(scene, "_DailugeText", bubble, out TextLabel dialogue);
        Label(scene, "_TitleText", canvas, out TextLabel title);
        UiRect fade = Rect(scene, "Fade", canvas, new Vector2(270f, 480f), new Vector2(540f, 960f));
        UiImage fadeImage = fade.SceneObject.Add(new UiImage());
        FadeImage = fade.SceneObject.Add(new ActivationCounter());
        SceneObject failPanel = scene.CreateObject("Level failed", canvas);
        SceneObject completedPanel = scene.CreateObject("Level completed", canvas);
        SceneObject moneyFx = scene.CreateObject("Money effect");

        SceneObject popups = scene.CreateObject("Pop-ups");
        Popups = popups.Add(new FloatingTextService());
        Popups.SetStyle(FloatingTextService.DefaultStyle, new FloatingTextStyle { DisplayText = ShowsAsPlusOne });

        // The arena.
        Arena = scene.CreateObject("Enviroment2");
        SceneObject puppetStart = scene.CreateObject("Puppet start", Arena);
        puppetStart.Transform.Position = PuppetStart;

        SceneObject ui = scene.CreateObject("Arena interface", Arena);
        SceneObject sliderA = Rect(scene, "Slider A", ui, new Vector2(150f, 100f), new Vector2(230f, 26f)).SceneObject;
        sliderA.Add(new UiImage { Filled = true });
        SceneObject sliderB = Rect(scene, "Slider B", ui, new Vector2(390f, 100f), new Vector2(230f, 26f)).SceneObject;
        sliderB.Add(new UiImage { Filled = true, FillDirection = FillDirection.RightToLeft });
        SceneObject happyIndicator = Rect(scene, "Happy indicator", ui, new Vector2(480f, 60f), new Vector2(40f, 40f)).SceneObject;
        Label(scene, "Happy count", happyIndicator, out _);
        SceneObject angryIndicator = Rect(scene, "Angry indicator", ui, new Vector2(520f, 60f), new Vector2(40f, 40f)).SceneObject;
        Label(scene, "Angry count", angryIndicator, out _);
        Label(scene, "DisplayMsg", ui, out TextLabel message);
        Label(scene, "DisplayCountDown", ui, out TextLabel countDown);
        Label(scene, "Clock", ui, out TextLabel clockText);
        Label(scene, "Last seconds", ui, out TextLabel lastSeconds);

        UiRect stickArea = Rect(scene, "Joystick", ui, new Vector2(270f, 672f), new Vector2(540f, 576f));
        Stick = stickArea.SceneObject.Add(new Joystick { DeadZone = 0f });

        // The panel is a plain object, so its buttons sit on the canvas itself.
        SceneObject shop = scene.CreateObject("Purchase panel", ui);

        SceneObject cameraObject = scene.CreateObject("Arena camera", Arena);
        cameraObject.Transform.Position = PuppetStart + new Vector3(0f, 30f, 0f);
        ArenaCamera = cameraObject.Add(new Camera { Orthographic = true });

        SceneObject controllerObject = scene.CreateObject("Controller", Arena);
        Controller = controllerObject.Add(new Enviroment2Controller(manager.Flow));
        Clock = scene.CreateObject("Clock", ui).Add(new GameTimer(manager.Flow) { timeText = clockText, countDownText = lastSeconds });

        Button(scene, "Add people", shop, AddPeopleButton, Controller, nameof(Enviroment2Controller.InstatiatePlayer));
        Button(scene, "Add time", shop, AddTimeButton, Controller, nameof(Enviroment2Controller.AddGameTime));
        Button(scene, "Tap to start", shop, TapToStartButton, Controller, nameof(Enviroment2Controller.tapToStart));

        BarA = MakeBar(scene, "Bar A", ItemKinds.Happy.BarTag!, BarAPosition);
        BarB = MakeBar(scene, "Bar B", ItemKinds.Angry.BarTag!, BarBPosition);

        SceneObject puppetObject = scene.CreateObject("Puppet", Arena);
        puppetObject.Add(TriggerVolume.Sphere(0.5f, isBody: true));
        Puppet = puppetObject.Add(new PubbetController
        {
            variableJoystick = Stick,
            startPosition = puppetStart.Transform,
            playerSpeed = Settings.PlayerSpeed,
        });
        cameraObject.Add(new CameraFollow { Target = puppetObject.Transform, Offset = new Vector3(0f, 30f, 0f) });

        Spawner = scene.CreateObject("Spawner", Arena).Add(new ProbsGenerate
        {
            hangryTemplate = AngryTemplate,
            smimeTemplates = HappyTemplate,
            generateNumber = Settings.GenerateNumber,
        });

        var marks = new SceneObject[Settings.CreationMarks];
        for (int i = 0; i < marks.Length; i++)
        {
            marks[i] = scene.CreateObject("Creation mark " + i, Arena);
            marks[i].Transform.Position = Marks[i % Marks.Length] + new Vector3(0f, 0f, 1.5f * (i / Marks.Length));
        }

        Controller.APointSlider1 = sliderA;
        Controller.BPointSlider2 = sliderB;
        Controller.iteamPanel = shop;
        Controller.sticCharacter = CarrierTemplate;
        Controller.levelCamera = cameraObject;
        Controller.JoyStic = stickArea.SceneObject;
        Controller.happyEmoji = happyIndicator;
        Controller.hangryEmoji = angryIndicator;
        Controller.instatiatePos = marks;
        Controller.startPosition = puppetStart.Transform;
        Controller.totalPrice = Settings.StoredMoney;
        Controller.DisplayMsg = message;
        Controller.DisplayCountDown = countDown;

        manager.TotalPlayer = new SceneObject?[Settings.CreationMarks];
        manager.bubbleSpeech = bubble;
        manager.levelFailPanel = failPanel;
        manager.levelCompletedPanel = completedPanel;
        manager.level1Canvas = canvas;
        manager.gCharacter = heroine;
        manager.bCharacter = boy;
        manager.moneyfx = moneyFx;
        manager._DailugeText = dialogue;
        manager._TitleText = title;
        manager.currentLevelNumber = 3;
        manager.MaxLimited = Settings.MaxLimited;
        manager.fadeImage = fadeImage;
        manager.camera1 = camera1;
        manager.camera2 = camera2;
        manager.enviroment1 = story;
        manager.enviroment2 = Arena;

        // The arena's tests play no story: one mark stands for every story mark the scene must supply.
        Transform storyMark = scene.CreateObject("Story mark", story).Transform;
        manager.camStartPose = manager.gMovePosiotn = manager.BoyMovePosition = manager.BoyMovePosition2 = storyMark;
        manager.NewBoyMovePosition = manager.camPosition2 = manager.camPosition3 = manager.camPosition5 = storyMark;
    }

    private BarController MakeBar(Scene scene, string name, string tag, Vector3 position)
    {
        SceneObject bar = scene.CreateObject(name, Arena);
        bar.Tag = tag;
        bar.Transform.Position = position;
        bar.Add(TriggerVolume.Box(BarSize));

        // Child 0 is the landing mark of the carriers' unloads.
        scene.CreateObject(name + " landing", bar);
        SceneObject arrival = scene.CreateObject(name + " arrival effect", bar);
        SceneObject start = scene.CreateObject(name + " flight start", Arena);
        start.Transform.Position = position + new Vector3(0f, 3f, 0f);
        SceneObject end = scene.CreateObject(name + " flight end", Arena);
        end.Transform.Position = position + new Vector3(12f, 6f, 0f);
        SceneObject label = scene.CreateObject(name + " label", bar);
        TextLabel text = label.Add(new TextLabel { RichText = true });
        label.Add(new WorldLabel { Offset = new Vector3(0f, 3f, 0f) });

        return bar.Add(new BarController(Manager.Flow)
        {
            startPositon = start.Transform,
            endPosition = end.Transform,
            startFx = arrival,
            targetTextDisplay = text,
        });
    }
}

/// <summary>Counts the activations of its object (a restarted effect shows up as one more), and may run something at each.</summary>
internal sealed class ActivationCounter : Behaviour
{
    public int Activations { get; private set; }

    public Action? OnActivated { get; set; }

    protected override void OnEnable()
    {
        Activations++;
        OnActivated?.Invoke();
    }
}

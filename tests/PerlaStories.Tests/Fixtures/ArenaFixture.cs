using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;
using PerlaStories.Game.story;
using PerlaStories.Game.visuals;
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
/// A small arena level, built by the game's own level builder with the settings' numbers and the places
/// below: a game manager whose level is none of the catalogue's (so the return to the story only sets its
/// latch) over a story set of bare stand-ins, and the real arena (controller, clock, interface, shop,
/// joystick, puppet, both bars, spawner and templates). The arena is the second environment: hidden when
/// the scene is created, shown by <see cref="EnterArena"/> as a story's hand-over does.
/// </summary>
/// <remarks>
/// Layout (world units): the spawner's area lies west of the bars; the puppet starts between the bars, just
/// east of the area, and the creation marks lie around it, so items spawned into the area never touch a
/// carrier standing at its mark.
/// </remarks>
internal sealed class ArenaFixture
{
    public const float Floor = 336.621f;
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
    }

    public HeadlessHost Host { get; }

    public ArenaSettings Settings { get; }

    public CaptureLogSink Log { get; }

    public Prefab HappyTemplate { get; private set; } = null!;

    public Prefab AngryTemplate { get; private set; } = null!;

    public Prefab CarrierTemplate => Controller.sticCharacter;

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
        WaitFor(() => Controller.totalPrice == Manager.Flow.Tuning.StageMoney, 2, "the reset's zoom to end and the stage money");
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

    // The level's numbers as the settings give them.
    private LevelTuning Tuning() => new()
    {
        MaxLimited = Settings.MaxLimited,
        GenerateNumber = Settings.GenerateNumber,
        StoredMoney = Settings.StoredMoney,
        PuppetSpeed = Settings.PlayerSpeed,
        CarrierSpeed = Settings.CarrierSpeed,
        CarrierAcceleration = 5f,
    };

    // The arena's places, and items that turn a quarter a second, float and breathe (or lie still).
    private ArenaPlan Plan() => new()
    {
        PuppetStart = PuppetStart,
        BarA = BarAPosition,
        BarB = BarBPosition,
        BarSize = BarSize.X,
        Walkable = null,
        ItemScale = 1f,
        Marks = [.. Enumerable.Range(0, Settings.CreationMarks).Select(i => Marks[i % Marks.Length] + new Vector3(0f, 0f, 1.5f * (i / Marks.Length)))],
        ItemAnimation = () => new AnimationScript
        {
            isAnimated = Settings.AnimatedItems,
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
        },
    };

    // The level built as the game builds one, with a story set of bare stand-ins: no story runs in it.
    private void Build(Scene scene)
    {
        var row = new LevelRow(-1, "arena fixture", Tuning(), new ReactionTable<object>(), static (_, _) => { });
        LevelBuilder.Build(scene, row, BareStorySet, Plan());

        Manager = scene.FindFirst<GameManager>()!;
        Arena = Manager.enviroment2;
        Controller = Arena.GetInChildren<Enviroment2Controller>()!;
        Clock = Arena.GetInChildren<GameTimer>()!;
        Puppet = Arena.GetInChildren<PubbetController>()!;
        Spawner = Arena.GetInChildren<ProbsGenerate>()!;
        HappyTemplate = Spawner.TemplateOf(ItemKinds.Happy);
        AngryTemplate = Spawner.TemplateOf(ItemKinds.Angry);
        Stick = Controller.JoyStic.Require<Joystick>();
        Stick.DeadZone = 0f;
        ArenaCamera = Controller.levelCamera.Require<Camera>();
        Popups = scene.FindFirst<FloatingTextService>()!;
        FadeImage = Manager.fadeImage.SceneObject.Add(new ActivationCounter());
        Boy = Manager.bCharacter.Require<AnimationState>();
        var bars = new List<BarController>();
        scene.FindAll(bars);
        BarA = bars.Single(b => b.SceneObject.Tag == ItemKinds.Happy.BarTag);
        BarB = bars.Single(b => b.SceneObject.Tag == ItemKinds.Angry.BarTag);
    }

    private static StorySet BareStorySet(Scene scene)
    {
        SceneObject story = scene.CreateObject("enviroment1");
        SceneObject Character(string name)
        {
            SceneObject character = scene.CreateObject(name, story);
            character.Add(new AnimationState().DefineBool(CharacterParameters.IsFail).DefineBool(CharacterParameters.IsPass));
            return character;
        }

        SceneObject heroine = Character("Perla");
        SceneObject boy = Character("Boy");
        SceneObject camera1 = scene.CreateObject("Story camera", story);
        camera1.Add(new Camera());
        SceneObject camera2 = scene.CreateObject("Second camera", story);
        camera2.Add(new Camera());

        // The arena's tests play no story: one mark stands for every story mark the scene must supply.
        Transform mark = scene.CreateObject("Story mark", story).Transform;
        var marks = new StoryMarks(mark, mark, mark, mark, mark, mark, mark, mark, mark, mark);
        return new StorySet(story, heroine, boy, camera1, camera2, marks, new Speakers(boy, []));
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

using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Game.sound;
using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>
/// The collection game's controller: resets the arena for every stage, sells carriers and playing
/// time, runs the start countdown, watches the two sliders and the clock for the end of the game,
/// writes the outcome into the game manager and moves the arena camera.
/// </summary>
public sealed partial class Enviroment2Controller : Behaviour
{
    /// <summary>The instruction shown for the countdown.</summary>
    public const string Instruction = "COLLECT RIGHT EMOJI FOR PERLA'S REACTION";

    /// <summary>Bar A's slider; its fill amount (0 to 1) is written by the reaction bars.</summary>
    public SceneObject APointSlider1 = null!;
    /// <summary>Bar B's slider, likewise.</summary>
    public SceneObject BPointSlider2 = null!;
    /// <summary>Kept as the scene sets it; nothing reads it.</summary>
    public SceneObject? cameraEndPose;
    /// <summary>The purchase panel, with the controls that buy carriers and time.</summary>
    public SceneObject iteamPanel = null!;
    /// <summary>The carrier template (the carrier's behaviour is the story).</summary>
    public Prefab sticCharacter = null!;
    /// <summary>Kept as the scene sets it; nothing reads it.</summary>
    public SceneObject? topPanel;
    /// <summary>The arena camera: an orthographic camera that also carries a smooth-follow behaviour.</summary>
    public SceneObject levelCamera = null!;
    /// <summary>The on-screen joystick.</summary>
    public SceneObject JoyStic = null!;

    // Private to the game; the scene fills them.
    internal SceneObject happyEmoji = null!;
    internal SceneObject hangryEmoji = null!;
    internal SceneObject[] instatiatePos = [];
    internal Transform? startPosition;

    /// <summary>Number of carriers bought in this level; also the number of the next carrier.</summary>
    public int instatiateNumber { get => flow.Shop.Carriers; set => flow.Shop.Carriers = value; }
    /// <summary>Happy emojis picked up in the current game.</summary>
    public int happyNumber { get => carried[ItemKinds.Happy.Index]; set => carried[ItemKinds.Happy.Index] = value; }
    /// <summary>Angry emojis picked up in the current game.</summary>
    public int hangryNumber { get => carried[ItemKinds.Angry.Index]; set => carried[ItemKinds.Angry.Index] = value; }
    /// <summary>The money.</summary>
    public int totalPrice { get => flow.Shop.Money; set => flow.Shop.Money = value; }
    /// <summary>Kept as the scene sets it; nothing reads it.</summary>
    public int timeCurrentPrice;
    /// <summary>The carrier price.</summary>
    public int peopleStratPrice { get => flow.Shop.CarrierPrice; set => flow.Shop.CarrierPrice = value; }
    /// <summary>The time price.</summary>
    public int timeStartPrice { get => flow.Shop.TimePrice; set => flow.Shop.TimePrice = value; }
    /// <summary>Steps left in the start countdown.</summary>
    public int CountDown = 3;
    /// <summary>Seconds of playing time per time level.</summary>
    public float startTime { get => flow.Shop.TimePerLevel; set => flow.Shop.TimePerLevel = value; }
    /// <summary>The game length in seconds; 0 means not yet set.</summary>
    public float gametimer { get => flow.Shop.PlayTime; set => flow.Shop.PlayTime = value; }
    /// <summary>The time level: the game length is timeLevel × startTime once time has been bought.</summary>
    public float timeLevel { get => flow.Shop.TimeLevel; set => flow.Shop.TimeLevel = value; }
    /// <summary>The game is running or has run since the last reset ("GO" has been shown).</summary>
    public bool isGameStart;
    /// <summary>The end of the game has been detected since the last reset.</summary>
    public bool isGameFinish;
    /// <summary>The instruction label.</summary>
    public TextLabel DisplayMsg = null!;
    /// <summary>The countdown label (3, 2, 1, then "GO").</summary>
    public TextLabel DisplayCountDown = null!;

    private readonly LevelFlow flow;

    // Emojis picked up in this game, by kind.
    private readonly int[] carried = new int[ItemKinds.Count];
    private Vector3 StartPoseCamera;
    private Vector3 StartPosition;

    // From a reset until its zoom ends the shop stays hidden: the completion step shows it with the
    // stage's money. TAP TO START takes effect only while the shop is up, once per visit.
    private bool opening;
    private bool shopOpen;

    private Action? resetCompleted;
    private Action? clearCountDown;
    private Action? levelFail;

    /// <summary>The controller of <paramref name="flow"/>'s arena: its shop fields are views of the level's shop.</summary>
    public Enviroment2Controller(LevelFlow flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        this.flow = flow;
    }

    /// <summary>True while the stage's shop is open: from the moment it shows with the stage's money until TAP TO START.</summary>
    public bool IsShopOpen => shopOpen;

    /// <summary>True once this game has ended with the clock run out: that decides the stage, and a bar that fills afterwards changes nothing.</summary>
    public bool EndedByTimeOut => flow.Outcome == StageOutcome.TimeOut;

    /// <summary>True while another carrier could still be bought in this level (a creation mark and a slot are left).</summary>
    public bool CanAddCarrier => instatiateNumber < instatiatePos.Length && instatiateNumber < GameManager.Shared.TotalPlayer.Length;

    /// <summary>The slider that shows the bar of <paramref name="kind"/>, or null for a kind that fills no bar.</summary>
    public SceneObject? SliderOf(ItemKind kind) =>
        ReferenceEquals(kind, ItemKinds.Happy) ? APointSlider1 : ReferenceEquals(kind, ItemKinds.Angry) ? BPointSlider2 : null;

    /// <summary>Emojis of <paramref name="kind"/> picked up in this game.</summary>
    public int CarriedOf(ItemKind kind) => carried[kind.Index];

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring)
    {
        wiring.RequireWith<UiImage>(APointSlider1);
        wiring.RequireWith<UiImage>(BPointSlider2);
        wiring.Require(iteamPanel);
        wiring.Require(sticCharacter);
        wiring.RequireWith<Camera>(levelCamera);
        wiring.RequireWith<CameraFollow>(levelCamera);
        wiring.Require(JoyStic);
        wiring.Require(happyEmoji);
        wiring.Require(hangryEmoji);
        wiring.Require(DisplayMsg);
        wiring.Require(DisplayCountDown);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        levelCamera.Require<Camera>().OrthographicSize = 10f;
        startTime = flow.Tuning.TimePerLevel;
        isGameStart = false;
        isGameFinish = false;
        happyNumber = 0;
        hangryNumber = 0;
        StartPosition = Transform.Position;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        if (!opening)
        {
            iteamPanel.SetActive(true);
            shopOpen = true;
        }

        timeLevel = 1f;
        StartPoseCamera = levelCamera.Transform.Position;
    }

    /// <summary>Prepares a fresh collection game: carriers, sliders, counters, then the zoom and the stage money.</summary>
    public void ResetLevel()
    {
        isGameStart = false;
        isGameFinish = false;
        flow.ClearOutcome();
        opening = true;
        shopOpen = false;
        iteamPanel.SetActive(false);
        flow.Returning = false;
        BarController bar = Scene.Require<BarController>();
        bar.HappyNummber = 0;
        bar.HangryNumber = 0;
        flow.ClearBars();
        for (int i = 0; i < ItemKinds.Count; i++)
        {
            if (SliderOf(ItemKinds.At(i)) is { } slider)
            {
                Fill(slider).FillAmount = 0f;
            }
        }

        Array.Clear(carried);
        DisplayMsg.Text = string.Empty;
        DisplayCountDown.Text = string.Empty;
        Sound.Play(GameSounds.ArenaMusic);

        // A number of the last seconds left by a game that ended with a full bar is not carried into this one.
        Scene.FindFirst<GameTimer>()?.ClearLastSeconds();
        if (instatiateNumber == 0)
        {
            InstatiatePlayer();
        }
        else
        {
            for (int i = 0; i < instatiateNumber; i++)
            {
                AddOldCharacter(i);
            }
        }

        resetCompleted ??= ResetCompleted;
        Tweens.OrthographicSize(ArenaCamera, 3f, 1f, resetCompleted);
    }

    /// <summary>Counts one happy emoji picked up.</summary>
    public void addHappyEmojis() => AddCarried(ItemKinds.Happy);

    /// <summary>Counts one angry emoji picked up.</summary>
    public void addHangryEmojis() => AddCarried(ItemKinds.Angry);

    /// <summary>Takes back one happy emoji from the count.</summary>
    public void subtractHappyEmojis() => SubtractCarried(ItemKinds.Happy);

    /// <summary>Takes back one angry emoji from the count.</summary>
    public void subtractHangryEmojis() => SubtractCarried(ItemKinds.Angry);

    /// <summary>Counts one emoji of <paramref name="kind"/> picked up.</summary>
    public void AddCarried(ItemKind kind)
    {
        carried[kind.Index]++;
        ShowCarried(kind);
    }

    /// <summary>Takes back one emoji of <paramref name="kind"/> from the count.</summary>
    public void SubtractCarried(ItemKind kind)
    {
        if (carried[kind.Index] <= 0)
        {
            return;
        }

        carried[kind.Index]--;
        ShowCarried(kind);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // Each kind's indicator shows while at least one of it has been picked up; the last full bar in
        // table order decides (both full in the same frame: bar B).
        ItemKind? full = null;
        for (int i = 0; i < ItemKinds.Count; i++)
        {
            ItemKind kind = ItemKinds.At(i);
            if (IndicatorOf(kind) is { } indicator)
            {
                int count = carried[i];
                if (count >= 1 && !indicator.ActiveSelf)
                {
                    indicator.SetActive(true);
                }
                else if (count <= 0 && indicator.ActiveSelf)
                {
                    indicator.SetActive(false);
                }
            }

            if (flow.IsFull(kind))
            {
                full = kind;
            }
        }

        GameTimer clock = Scene.Require<GameTimer>();
        if (full == null && clock.timerIsRunning)
        {
            return;
        }

        // The end is acted on once, in the frame it is first seen: one camera move, one LevelFail.
        if (isGameFinish)
        {
            return;
        }

        isGameFinish = true;

        // The stick is there only to play: from GO until the end.
        JoyStic.SetActive(false);
        if (!clock.timerIsRunning)
        {
            // The clock ran out first: the stage is failed, whatever a bar receives from now on.
            flow.Raise(StageOutcome.TimeOut);
            levelFail ??= () => GameManager.Shared.LevelFail();
            Tweens.OrthographicSize(ArenaCamera, 3.5f, 0.7f, levelFail);
            return;
        }

        levelCamera.Require<CameraFollow>().Enabled = false;
        Tweens.Move(levelCamera.Transform, StartPoseCamera, 2f);
        if (full != null)
        {
            flow.Raise(full.Outcome);
            Array.Clear(carried);
        }
    }

    /// <inheritdoc />
    protected override void OnDisable()
    {
        Log.Write("PrintOnDisable: script was disabled");
        GameManager? manager = GameManager.gameManager;
        for (int i = 0; i < instatiateNumber; i++)
        {
            Log.Write("Current Player Number " + NumberText.Of(i));
            Scene.Destroy(manager?.TotalPlayer[i]);
        }
    }

    private Camera ArenaCamera => levelCamera.Require<Camera>();

    private void ResetCompleted()
    {
        levelCamera.Require<CameraFollow>().Enabled = true;
        flow.OpenShop();
        Transform.Position = StartPosition;

        // The arena can be hidden before its opening zoom ends (a scene reload mid-zoom): the clock is
        // hidden with it and there is nothing to show the time on.
        Scene.FindFirst<GameTimer>()?.UpgradeTime();
        StartPoseCamera = levelCamera.Transform.Position;
        Tweens.OrthographicSize(ArenaCamera, 8f, 3f);

        // The controls are marked before the shop shows, so its first frame is already right.
        ShowCarrierOffer();
        opening = false;
        shopOpen = true;
        iteamPanel.SetActive(true);
    }

    private SceneObject? IndicatorOf(ItemKind kind) =>
        ReferenceEquals(kind, ItemKinds.Happy) ? happyEmoji : ReferenceEquals(kind, ItemKinds.Angry) ? hangryEmoji : null;

    private void ShowCarried(ItemKind kind)
    {
        if (IndicatorOf(kind) is { } indicator)
        {
            CounterLabel(indicator).Text = NumberText.Of(carried[kind.Index]);
        }
    }

    private static UiImage Fill(SceneObject slider) => slider.Require<UiImage>();

    private static TextLabel CounterLabel(SceneObject indicator) => indicator.GetChild(0).Require<TextLabel>();
}

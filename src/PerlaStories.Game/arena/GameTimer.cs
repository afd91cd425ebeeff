using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>The arena clock: counts the playing time down as "mm:ss", shows the last seconds, ends with "TIME OUT".</summary>
public sealed class GameTimer : Behaviour
{
    private readonly LevelFlow flow;

    /// <summary>The clock of <paramref name="flow"/>'s games: the time left is the level's.</summary>
    public GameTimer(LevelFlow flow)
    {
        ArgumentNullException.ThrowIfNull(flow);
        this.flow = flow;
    }

    /// <summary>Seconds of playing time left.</summary>
    public float timeRemaining { get => flow.TimeLeft; set => flow.TimeLeft = value; }
    /// <summary>The clock may count; false once the time is out.</summary>
    public bool timerIsRunning;
    /// <summary>The time label, "mm:ss".</summary>
    public TextLabel timeText = null!;
    /// <summary>The last-seconds label (3, 2, 1, 0, then "TIME OUT").</summary>
    public TextLabel countDownText = null!;

    // The clock label is written every frame; its text is only rebuilt when the shown time changes.
    private int shownMinutes = -1;
    private int shownSeconds = -1;

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(timeText);
        wiring.Require(countDownText);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        timeRemaining = flow.Tuning.TimePerLevel;
        timerIsRunning = true;
        ClearLastSeconds();
    }

    /// <summary>Empties the last-seconds label and shrinks it away.</summary>
    public void ClearLastSeconds()
    {
        countDownText.Text = string.Empty;
        countDownText.Transform.LocalScale = Vector3.Zero;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        Enviroment2Controller controller = Scene.Require<Enviroment2Controller>();
        if (!timerIsRunning || !controller.isGameStart || controller.isGameFinish)
        {
            return;
        }

        if (timeRemaining > 0f)
        {
            timeRemaining -= Time.DeltaTime;
            DisplayTime(timeRemaining);
            return;
        }

        Log.Write("Time has run out!");
        Tweens.Reveal(countDownText, "TIME OUT", 0.7f);
        timeRemaining = 0f;
        timerIsRunning = false;
    }

    /// <summary>Loads the game length into the clock and shows it.</summary>
    public void UpgradeTime()
    {
        float gametimer = flow.Shop.PlayTime;
        timeRemaining = gametimer;
        ClockText.Prepare(gametimer);
        int minutes = (int)MathF.Floor(gametimer / 60f);
        int seconds = (int)MathF.Floor(timeRemaining % 60f);
        ShowClock(minutes, seconds);
    }

    private void DisplayTime(float timeToDisplay)
    {
        timeToDisplay += 1f;
        int minutes = (int)MathF.Floor(timeToDisplay / 60f);
        int seconds = (int)MathF.Floor(timeToDisplay % 60f);
        ShowClock(minutes, seconds);
        if (minutes == 0 && seconds <= 3)
        {
            // A scale tween takes its first step, at its start value, in the frame that creates it, so a
            // new one every frame would hold the label at its size; it grows from each new number instead.
            string shown = NumberText.Of(seconds);
            if (!string.Equals(shown, countDownText.Text, StringComparison.Ordinal))
            {
                countDownText.Text = shown;
                Tweens.Scale(countDownText.Transform, Vector3.One, 0.3f);
                Sound.Play(sound.GameSounds.Tick);
            }
        }
    }

    private void ShowClock(int minutes, int seconds)
    {
        if (minutes == shownMinutes && seconds == shownSeconds && timeText.Text.Length > 0)
        {
            return;
        }

        shownMinutes = minutes;
        shownSeconds = seconds;
        timeText.Text = ClockText.Of(minutes, seconds);
    }
}

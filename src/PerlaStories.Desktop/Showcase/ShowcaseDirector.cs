/*
 * Drives the showcase from a single Update: it picks the view from the engine clock or from Hold,
 * calls Show once when the view changes, runs the arena's animation and scripted input while that
 * view is up, and cycles the bursts in every view. The scene builders must fill in the cameras,
 * canvases, bubble, sliders, clock, button and pop-up service before the first Update, since they
 * start as null and are used unchecked. Show resets viewStart and pressPhase, from which the
 * arena's script replays.
 */
using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.Showcase;

/// <summary>The three views of the showcase, shown in turn.</summary>
internal enum ShowcaseView
{
    /// <summary>The story set with the speech bubble.</summary>
    Story,

    /// <summary>The arena with the play interface.</summary>
    Arena,

    /// <summary>An outcome card over the story set.</summary>
    Panel,
}

/// <summary>
/// Runs the showcase: switches views every <see cref="ViewSeconds"/> (or holds one), types the bubble,
/// restarts bursts, shows pop-ups, fills the sliders, and presses the joystick and a button through the
/// same input feed the window uses.
/// </summary>
internal sealed class ShowcaseDirector : Behaviour
{
    /// <summary>
    /// Must stay above 4.2 s, when the arena script releases the button; a switch before that would
    /// reset the script without a PointerUp.
    /// </summary>
    public const float ViewSeconds = 6f;

    private const string Line = "<b>Perla:</b> He’s late again… <color=#EE4266>twenty minutes</color> — and not a single word!";

    /// <summary>
    /// Matches no view, so the first Update runs Show even when the view is Story, whose value is
    /// 0.
    /// </summary>
    private ShowcaseView shown = (ShowcaseView)(-1);
    private double viewStart;
    private double nextPopup;
    private int popupIndex;
    /// <summary>
    /// Step of the arena's input script: 0 waiting, 1 dragging the stick, 2 pausing, 3 holding the
    /// button, 4 done until Show resets it.
    /// </summary>
    private int pressPhase;

    /// <summary>
    /// Null cycles through the views. A value keeps one view up, so Show runs once and the arena's
    /// script plays once.
    /// </summary>
    public ShowcaseView? Hold { get; set; }

    public Camera StoryCamera { get; set; } = null!;

    public Camera ArenaCamera { get; set; } = null!;

    public SceneObject StoryCanvas { get; set; } = null!;

    public SceneObject ArenaCanvas { get; set; } = null!;

    public SceneObject PanelCanvas { get; set; } = null!;

    public SceneObject Bubble { get; set; } = null!;

    public TextLabel Dialogue { get; set; } = null!;

    public UiImage SliderA { get; set; } = null!;

    public UiImage SliderB { get; set; } = null!;

    public TextLabel Clock { get; set; } = null!;

    public Button AddPeopleButton { get; set; } = null!;

    public FloatingTextService Popups { get; set; } = null!;

    public List<SceneObject> Bursts { get; } = [];

    public List<Transform> PopupAnchors { get; } = [];

    /// <summary>
    /// Each object here needs a ShapeVisual; the first one pulses and the others stay unlit.
    /// </summary>
    public List<SceneObject> Zones { get; } = [];

    /// <summary>
    /// Order matters: ReactorsSet gives each of the first four a different reaction by index.
    /// </summary>
    public List<AnimationState> Reactors { get; } = [];

    public int Purchases { get; private set; }

    /// <summary>Bound to the ADD PEOPLE button.</summary>
    public void AddPeople() => Purchases++;

    protected override void Update()
    {
        double now = Engine.Time.Now;
        // At 13 s, 13 / 6 truncates to 2, which is Panel; a full round takes 18 s.
        ShowcaseView view = Hold ?? (ShowcaseView)((int)(now / ViewSeconds) % 3);
        if (view != shown)
        {
            Show(view, now);
        }

        float t = (float)(now - viewStart);
        if (view == ShowcaseView.Arena)
        {
            Arena(now, t);
        }

        // Bursts replay every 1.2 s by being shown again.
        for (int i = 0; i < Bursts.Count; i++)
        {
            // Each burst runs 0.4 s ahead of the one before it. At 1.0 s, burst 0 is at phase 1.0
            // and off, while burst 1 is at 0.2 and on.
            double phase = (now + (i * 0.4)) % 1.2;
            bool on = phase < 0.9;
            if (Bursts[i].ActiveSelf != on)
            {
                Bursts[i].SetActive(on);
            }
        }
    }

    private void Show(ShowcaseView view, double now)
    {
        shown = view;
        viewStart = now;
        pressPhase = 0;
        // The Panel view keeps the story camera in front, because its card lies over the story
        // set.
        StoryCamera.Depth = view == ShowcaseView.Arena ? 0f : 1f;
        ArenaCamera.Depth = view == ShowcaseView.Arena ? 1f : 0f;
        StoryCanvas.SetActive(view == ShowcaseView.Story);
        ArenaCanvas.SetActive(view == ShowcaseView.Arena);
        PanelCanvas.SetActive(view == ShowcaseView.Panel);
        if (view == ShowcaseView.Story)
        {
            // Set to zero first so that the bubble grows from nothing on each visit, not from the
            // full size the last tween left.
            Bubble.Transform.LocalScale = Vector3.Zero;
            Engine.Tweens.Scale(Bubble.Transform, Vector3.One, 0.35f);
            Engine.Tweens.Reveal(Dialogue, Line, 2.2f, ease: Ease.Linear);
        }

        if (view == ShowcaseView.Panel)
        {
            PanelCanvas.Transform.LocalScale = Vector3.Zero;
            Engine.Tweens.Scale(PanelCanvas.Transform, Vector3.One, 0.4f);
        }

        for (int i = 0; i < Reactors.Count; i++)
        {
            // Replays the reactions from the start each time the story set comes back.
            Reactors[i].Enabled = false;
            Reactors[i].Enabled = true;
        }

        ReactorsSet();
    }

    private void ReactorsSet()
    {
        // All or nothing: with fewer than four figures none is set, so the indexes below stay in
        // range.
        if (Reactors.Count < 4)
        {
            return;
        }

        Reactors[0].SetLayerWeight(2, 1f);
        Reactors[1].SetBool("isPass", true);
        Reactors[2].SetBool("isFail", true);
        Reactors[3].SetFloat("MoveSpeed", 1.4f);
    }

    private void Arena(double now, float t)
    {
        // Rises from 0.25 to 1 over four seconds and then stays. At 2 s it is 0.625, which puts
        // the second slider at about 0.28.
        float fill = 0.25f + (0.75f * Math.Clamp(t / 4f, 0f, 1f));
        SliderA.FillAmount = fill;
        SliderB.FillAmount = fill * 0.45f;
        // Stops at 0 when the view is held beyond 42 s, so the index stays within 0 to 42.
        int seconds = Math.Max(0, 42 - (int)t);
        Clock.Text = ClockTexts[seconds];

        for (int i = 0; i < Zones.Count; i++)
        {
            ShapeVisual zone = Zones[i].Get<ShapeVisual>()!;
            zone.Emission = i == 0 ? 0.25f + (0.25f * MathF.Sin((float)now * 5f)) : 0f;
        }

        if (now >= nextPopup && PopupAnchors.Count > 0)
        {
            nextPopup = now + 0.35;
            // Takes the anchors in turn. The index has already moved on when the colour is chosen,
            // so the first pop-up sees 1 and gets the second colour.
            Transform at = PopupAnchors[popupIndex++ % PopupAnchors.Count];
            Popups.Show("default", "default", at, popupIndex % 2 == 0 ? ShowcaseKit.Hex(0xFFD23F) : ShowcaseKit.Hex(0xEE4266));
        }

        // A person's input through the feed: drag the joystick, then hold a press on a button.
        InputFeed feed = Engine.InputFeed;
        var stickAt = new Vector2(270f, 640f);
        if (pressPhase == 0 && t > 0.2f)
        {
            feed.PointerDown(stickAt);
            pressPhase = 1;
        }
        else if (pressPhase == 1)
        {
            float a = t * 2.2f;
            // Circles the start point at a radius of 70. Canvas y grows downward, so the minus
            // sign makes the drag turn counter-clockwise on screen.
            feed.PointerMove(stickAt + (new Vector2(MathF.Cos(a), -MathF.Sin(a)) * 70f));
            if (t > 2.6f)
            {
                feed.PointerUp(stickAt);
                pressPhase = 2;
            }
        }
        else if (pressPhase == 2 && t > 2.8f)
        {
            feed.PointerDown(AddPeopleButton.Rect.CanvasRect.Center);
            pressPhase = 3;
        }
        else if (pressPhase == 3 && t > 4.2f)
        {
            feed.PointerUp(AddPeopleButton.Rect.CanvasRect.Center);
            pressPhase = 4;
        }
    }

    /// <summary>
    /// Built once, so the clock needs no new string on each frame; entry 7 is "00:07".
    /// </summary>
    private static readonly string[] ClockTexts = MakeClockTexts();

    private static string[] MakeClockTexts()
    {
        var texts = new string[61];
        for (int i = 0; i < texts.Length; i++)
        {
            texts[i] = $"00:{i:00}";
        }

        return texts;
    }
}

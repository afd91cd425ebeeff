/*
 * Turns the state of a running engine into timed captions that a frame loop collects as picture
 * moments. Two event handlers and the scans made by AfterFrame feed one list of pending beats,
 * which may be dated ahead so that an animation has time to show. The scans find changes by
 * comparing the scene with what the previous frame left in the fields. The loop therefore runs a
 * frame, calls AfterFrame, then calls TakeDue with the same game time. The engine is borrowed:
 * Dispose only detaches the handlers.
 */
using System.Globalization;
using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.ContactSheet;

/// <summary>A moment of a run worth a picture: when to take it and what to write under it.</summary>
internal readonly record struct Beat(double At, string Caption);

/// <summary>
/// Watches a running game for its beats, each to be pictured on the contact sheet: every new dialogue
/// line and title once typed out, every reaction of a story character, every camera switch or cut and
/// the closing zoom, the shop, the instruction, each number of the countdown, play every few seconds,
/// the last seconds and "TIME OUT", the full bar, the closing zoom of the arena and the panel. When
/// nothing has happened for a while it asks for a picture anyway, so walks and camera moves show too.
/// Call <see cref="AfterFrame"/> after every engine frame.
/// </summary>
internal sealed class BeatWatcher : IDisposable
{
    /// <summary>
    /// Game seconds since the last taken picture after which AfterFrame adds a filler beat.
    /// </summary>
    private const double Quiet = 2.5;
    private const double PlayEvery = 4.0;

    private readonly Engine engine;
    private readonly List<Beat> pending = [];
    /// <summary>
    /// Texts still being typed out, each with the string instance it had when its event came, so a
    /// later change of the label can be noticed.
    /// </summary>
    private readonly List<(TextLabel Label, string Text, string Caption, double Since)> typing = [];
    private readonly List<CharacterVisual> characters = [];
    /// <summary>
    /// Mood last seen for each animation state: 0 neither, 1 pass, 2 fail.
    /// </summary>
    private readonly Dictionary<AnimationState, int> moods = [];
    private readonly Action<TextLabel> onText;
    private readonly Action<Panel> onPanelShown;

    private Camera? lastCamera;
    private Vector3 lastCameraPosition;
    private float lastFieldOfView;
    private bool shopShown;
    private bool playing;
    private bool finished;
    private double nextPlayShot;
    private double finishedAt;
    private bool overviewShown;
    private double lastTaken;

    public BeatWatcher(Engine engine)
    {
        this.engine = engine;
        onText = OnText;
        onPanelShown = OnPanelShown;
        engine.Events.TextChanged += onText;
        engine.Events.PanelShown += onPanelShown;
    }

    /// <summary>Game time at which the level's panel was shown, or NaN.</summary>
    public double PanelAt { get; private set; } = double.NaN;

    /// <summary>Reads the scene after a frame and notes the beats it shows.</summary>
    public void AfterFrame()
    {
        Scene scene = engine.ActiveScene;
        double now = engine.Time.Now;
        WatchCamera(scene, now);
        WatchCharacters(scene, now);
        WatchArena(scene, now);
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = typing.Count - 1; i >= 0; i--)
        {
            (TextLabel label, string text, string caption, double since) = typing[i];
            // Compares instances, not characters: a label given another string drops its old entry
            // without a beat. Otherwise the entry becomes a beat once fully shown, or after 1.5 s
            // even if still typing.
            bool replaced = !ReferenceEquals(label.Text, text);
            if (replaced || label.IsFullyShown || now - since > 1.5)
            {
                typing.RemoveAt(i);
                if (!replaced)
                {
                    Add(now, caption);
                }
            }
        }

        // Comes after the scans so that a beat they just found, or one dated ahead, holds the
        // filler back. Once a panel has been shown there are no more fillers.
        if (pending.Count == 0 && typing.Count == 0 && now - lastTaken > Quiet && double.IsNaN(PanelAt))
        {
            Add(now, scene.FindFirst<Enviroment2Controller>() != null ? "arena" : "story");
        }
    }

    /// <summary>
    /// The beats due at game time <paramref name="now"/>, joined into one caption (null when none is due);
    /// taking them clears them.
    /// </summary>
    public string? TakeDue(double now)
    {
        string? caption = null;
        for (int i = 0; i < pending.Count; i++)
        {
            // The small tolerance keeps rounding in the summed frame times from delaying a beat by
            // a frame.
            if (pending[i].At > now + 1e-9)
            {
                continue;
            }

            // Captions join in the order they were added, not by their times.
            caption = caption == null ? pending[i].Caption : caption + " · " + pending[i].Caption;
            pending.RemoveAt(i);
            i--;
        }

        // A call that takes nothing leaves the quiet time running.
        if (caption != null)
        {
            lastTaken = now;
        }

        return caption;
    }

    public void Dispose()
    {
        engine.Events.TextChanged -= onText;
        engine.Events.PanelShown -= onPanelShown;
    }

    private void Add(double at, string caption)
    {
        // Drops a caption already pending within 0.25 s of the same moment. Beats already taken
        // are not compared, so the same caption can return later.
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Caption == caption && Math.Abs(pending[i].At - at) < 0.25)
            {
                return;
            }
        }

        pending.Add(new Beat(at, caption));
    }

    private void OnText(TextLabel label)
    {
        string text = label.Text;
        double now = engine.Time.Now;
        // Chooses by the label's trace name; empty text gives no beat. Typed texts wait in the
        // typing list, while the others are pictured 0.3 s later.
        switch (label.TraceName)
        {
            case "_DailugeText" when text.Length > 0:
                typing.Add((label, text, "line \u201C" + Plain(text) + "\u201D", now));
                break;
            case "_TitleText" when text.Length > 0:
                typing.Add((label, text, "title \u201C" + Plain(text) + "\u201D", now));
                break;
            case "DisplayMsg" when text.Length > 0:
                Add(now + 0.3, "instruction");
                break;
            case "DisplayCountDown" when text.Length > 0:
                Add(now + 0.3, "countdown " + text);
                break;
            case "countDownText" when text.Length > 0:
                // Up to two characters is a number such as "10"; anything longer, such as "TIME
                // OUT", is typed text and its own caption.
                if (text.Length > 2)
                {
                    typing.Add((label, text, text, now));
                }
                else
                {
                    Add(now + 0.3, "last seconds " + text);
                }

                break;
        }
    }

    private void OnPanelShown(Panel panel)
    {
        PanelAt = engine.Time.Now;
        // The 0.45 s delay must stay below the 0.6 s after PanelAt at which the frame loops stop,
        // or the panel would not be pictured.
        Add(PanelAt + 0.45, panel.TraceNote);
    }

    private void WatchCamera(Scene scene, double now)
    {
        Camera? camera = scene.VisibleCamera;
        if (camera == null)
        {
            // Forgetting the camera makes the next visible one count as a switch, even if it is
            // the same one.
            lastCamera = null;
            return;
        }

        Vector3 position = camera.Transform.Position;
        // Orthographic cameras are recorded as 0, so a change to a narrow perspective view on the
        // same camera is not taken for a zoom.
        float fieldOfView = camera.Orthographic ? 0f : camera.FieldOfView;
        if (!ReferenceEquals(camera, lastCamera))
        {
            // At most one camera beat a frame, the first case that matches. More than 0.75 units
            // in one frame is a cut; at 1/60 s a frame, moves up to 45 units a second stay below
            // that. A zoom counts only when crossing 8: from 9 to 7.5 does, from 7.5 to 6 does
            // not.
            Add(now, "camera " + camera.SceneObject.Name);
        }
        else if (Vector3.Distance(position, lastCameraPosition) > 0.75f)
        {
            Add(now, "camera cut");
        }
        else if (!camera.Orthographic && fieldOfView < 8f && lastFieldOfView >= 8f)
        {
            Add(now, "zoom in");
        }

        lastCamera = camera;
        lastCameraPosition = position;
        lastFieldOfView = fieldOfView;
    }

    private void WatchCharacters(Scene scene, double now)
    {
        scene.FindAll(characters, activeOnly: true);
        for (int i = 0; i < characters.Count; i++)
        {
            CharacterVisual character = characters[i];
            AnimationState? state = PoseSolver.StateOf(character);
            if (character.Simple || state == null)
            {
                continue;
            }

            // Fail wins when both flags are set.
            int mood = state.HasParameter(CharacterParameters.IsFail) && state.GetBool(CharacterParameters.IsFail) ? 2 : state.HasParameter(CharacterParameters.IsPass) && state.GetBool(CharacterParameters.IsPass) ? 1 : 0;
            // The first sight of a state only records its mood. A return to 0 gives no beat but is
            // stored, so the next reaction counts again.
            if (moods.TryGetValue(state, out int before) && before != mood && mood != 0)
            {
                Add(now + 0.6, state.SceneObject.Name + (mood == 1 ? " happy" : " angry"));
            }

            moods[state] = mood;
        }
    }

    private void WatchArena(Scene scene, double now)
    {
        Enviroment2Controller? arena = scene.FindFirst<Enviroment2Controller>();
        if (arena == null)
        {
            // Clears the flags so that the next arena starts afresh.
            shopShown = false;
            playing = false;
            finished = false;
            overviewShown = false;
            return;
        }

        bool shop = arena.iteamPanel.ActiveInHierarchy;
        if (shop && !shopShown)
        {
            // Two pictures of one opening; being 0.9 s apart, both pass the duplicate check in
            // Add.
            Add(now + 0.4, "shop");
            Add(now + 1.3, "shop");
        }

        shopShown = shop;
        bool play = arena.isGameStart && !arena.isGameFinish;
        if (play && !playing)
        {
            // Play starting at 20.0 is pictured at about 21, 25 and 29.
            nextPlayShot = now + 1.0;
        }

        playing = play;
        if (playing && now >= nextPlayShot)
        {
            Add(now, "play " + Clock(scene));
            nextPlayShot = now + PlayEvery;
        }

        // Acts only on the frame where the finish first shows, which is why finished is updated
        // after this block.
        if (arena.isGameFinish && !finished)
        {
            GameManager? manager = GameManager.gameManager;
            string end = manager is { isPass: true } ? "bar A full" : manager is { isFail: true } ? "bar B full" : "time up";
            Add(now, end);
            Add(now + 0.6, "closing");
            finishedAt = now;
            overviewShown = false;
        }

        finished = arena.isGameFinish;
        Camera arenaCamera = arena.levelCamera.Get<Camera>()!;
        // One overview for each finish, once the view has grown past 30, and not in the frame that
        // noticed the finish.
        if (finished && !overviewShown && arenaCamera.OrthographicSize > 30f && now > finishedAt)
        {
            overviewShown = true;
            Add(now, "overview");
        }
    }

    private static string Plain(string text)
    {
        var plain = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            int tag = RichText.TagLength(text, i);
            if (tag > 0)
            {
                // The loop's own i++ adds the last step: a tag of 3 characters at index 0 sets i
                // to 2, and reading goes on at 3.
                i += tag - 1;
                continue;
            }

            plain.Append(text[i]);
        }

        return plain.ToString();
    }

    private static string Clock(Scene scene)
    {
        GameTimer? timer = scene.FindFirst<GameTimer>();
        // Rounds to whole seconds, so 12.4 gives "12 s left".
        return timer == null ? string.Empty : timer.timeRemaining.ToString("0", CultureInfo.InvariantCulture) + " s left";
    }
}

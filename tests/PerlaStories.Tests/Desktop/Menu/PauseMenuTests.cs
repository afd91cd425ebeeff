/*
 * Drives a real office session through its input feed and checks the menu's focus, sliders,
 * buttons, pausing and saved settings. The constructor starts the session and plays six seconds of
 * game time, so each test begins in the middle of the story. Press sends key names, For advances
 * the game clock, and results are read from the menu, the engine, the settings file or the trace
 * lines the session reports. For needs a running clock, so while the menu is open the tests step
 * frames directly instead.
 */
using System.Numerics;
using PerlaStories.Desktop;
using PerlaStories.Desktop.Menu;
using PerlaStories.Desktop.Settings;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Menu;

/// <summary>The pause menu played through the engine's input, as a player at the keys, the pad or the mouse would.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string folder = Directory.CreateTempSubdirectory("perla-menu-").FullName;
    /// <summary>
    /// Filled by the session through trace.Add as it plays, starting in the constructor, so it
    /// already holds lines when a test begins.
    /// </summary>
    private readonly List<string> trace = [];
    private readonly GameSession session;

    public PauseMenuTests()
    {
        // The settings file lies in this test's new temporary folder, so the volumes start at
        // their defaults and no test sees another's changes.
        session = new GameSession(new GameOptions { StartScene = GameScenes.Office, Seed = 3, Trace = true }, null, trace.Add, SettingsStore.Open(SettingsFile, _ => { }));

        // Into the first line of the story, which types itself out.
        For(6.0);
    }

    private string SettingsFile => Path.Combine(folder, "settings.json");

    private PauseMenu Menu => session.Menu;

    private Engine Engine => session.Engine;

    /// <summary>
    /// The focus runs through seven controls and wraps: six presses of Down reach Quit, a seventh
    /// returns to Resume, and Up from Resume goes to Quit. A slider moves by 0.1 and stops at its
    /// ends, so three steps up from 0.8 give 1 and nine down give 0.
    /// </summary>
    public static TheoryData<string, MenuEntry, float, float, float> Steering => new()
    {
        // keys pressed after opening, focused control, then master, music and effects (defaults 0.8, 0.5, 0.8)
        { "Escape", MenuEntry.Resume, 0.8f, 0.5f, 0.8f },
        { "Escape Down", MenuEntry.RestartLevel, 0.8f, 0.5f, 0.8f },
        { "Escape Up", MenuEntry.Quit, 0.8f, 0.5f, 0.8f },
        { "Escape Down Down Down Down Down Down", MenuEntry.Quit, 0.8f, 0.5f, 0.8f },
        { "Escape Down Down Down Down Down Down Down", MenuEntry.Resume, 0.8f, 0.5f, 0.8f },
        { "Escape S S D", MenuEntry.Master, 0.9f, 0.5f, 0.8f },
        { "Escape S S D D D", MenuEntry.Master, 1f, 0.5f, 0.8f },
        { "PadStart PadDown PadDown PadDown PadLeft PadLeft", MenuEntry.Music, 0.8f, 0.3f, 0.8f },
        { "PadStart PadDown PadDown PadDown PadDown PadRight", MenuEntry.Effects, 0.8f, 0.5f, 0.9f },
        { "Escape Down Down Down Down Left Left Left Left Left Left Left Left Left", MenuEntry.Effects, 0.8f, 0.5f, 0f },

        // Left and right on a button change nothing.
        { "Escape Down Left Right", MenuEntry.RestartLevel, 0.8f, 0.5f, 0.8f },
    };

    /// <summary>
    /// The quit question opens with the focus on staying, so a second Enter stays; Left or Right
    /// must move to the other answer first. Quitting only raises QuitRequested and leaves the menu
    /// open, and closing the question does not close the menu.
    /// </summary>
    public static TheoryData<string, bool, bool, string> Activation => new()
    {
        // keys, still open, quit requested, the menu's last trace line
        { "Escape Escape", false, false, "menu close" },
        { "Escape Enter", false, false, "menu close" },
        { "Escape Space", false, false, "menu close" },
        { "PadStart PadStart", false, false, "menu close" },
        { "PadStart PadEast", false, false, "menu close" },
        { "PadStart PadSouth", false, false, "menu close" },
        { "Escape Down Enter", false, false, "menu close" },
        { "Escape Down Down Down Down Down Enter", true, false, "menu fullscreen" },
        { "Escape Up Enter", true, false, "menu quit?" },
        { "Escape Up Enter Escape", true, false, "menu stay" },
        { "Escape Up Enter Enter", true, false, "menu stay" },
        { "Escape Up Enter Left Enter", true, true, "menu quit" },
        { "PadStart PadUp PadSouth PadRight PadSouth", true, true, "menu quit" },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void Keys_and_the_pad_move_the_focus_and_the_sliders_and_the_volumes_are_kept_in_the_settings_file(string keys, MenuEntry focused, float master, float music, float effects)
    {
        Press(keys);

        Assert.True(Menu.IsOpen);
        Assert.Equal(focused, Menu.Focused);
        // The file is opened afresh, so the values must have been written to disk and not merely
        // changed in the running menu.
        GameSettings kept = SettingsStore.Open(SettingsFile, _ => { }).Current;
        Assert.Equal((master, music, effects), (kept.MasterVolume, kept.MusicVolume, kept.EffectsVolume));
    }

    [Theory]
    [MemberData(nameof(Activation))]
    public void Buttons_act_on_the_focused_control_and_Escape_Start_or_B_close_the_menu_or_the_question(string keys, bool open, bool quit, string last)
    {
        Press(keys);

        Assert.Equal(open, Menu.IsOpen);
        Assert.Equal(quit, Menu.QuitRequested);
        // The player's pause has to match the menu in each case, including while the question is
        // up.
        Assert.Equal(open, Engine.Time.PausedByPlayer);
        Assert.Equal(last, LastMenuLine());
    }

    [Fact]
    public void Restart_level_starts_the_level_over_and_the_game_goes_on()
    {
        // The constructor has already loaded the office once, so the loads are counted and
        // compared rather than merely looked for.
        int loads = trace.Count(line => line.EndsWith(" scene 2 office", StringComparison.Ordinal));
        Press("Escape Down Enter");
        For(0.1);

        Assert.Equal(loads + 1, trace.Count(line => line.EndsWith(" scene 2 office", StringComparison.Ordinal)));
        Assert.Contains(trace, line => line.EndsWith(" menu restart level", StringComparison.Ordinal));
        Assert.False(Engine.Time.Paused);
    }

    [Fact]
    public void While_open_the_game_clock_stands_still_and_a_timed_motion_sampled_mid_way_goes_on_from_there()
    {
        SceneObject mover = Engine.ActiveScene.CreateObject("mover");
        // Linear over one second to x = 10, so half a second in it should be near 5.
        Engine.Tweens.Move(mover.Transform, new Vector3(10f, 0f, 0f), 1f, ease: Ease.Linear);
        For(0.5);
        float halfway = mover.Transform.Position.X;
        Assert.InRange(halfway, 4.6f, 5.4f);

        // The frame that opens the menu still runs; from the next one on, nothing moves.
        Press("Escape");
        // Sampled again because the opening frame moved it a little further.
        halfway = mover.Transform.Position.X;
        double stopped = Engine.Time.Now;
        // Steps frames directly: For waits for Time.Now to advance and would not return while the
        // clock is stopped.
        for (int i = 0; i < 180; i++)
        {
            session.Frame(Frame);
        }

        Assert.Equal(stopped, Engine.Time.Now);
        Assert.Equal(halfway, mover.Transform.Position.X);

        Press("Escape");
        For(0.25);
        // A further quarter second adds 2.5 to the roughly 5 already covered; had the three paused
        // seconds counted, the motion would have ended at 10.
        Assert.InRange(mover.Transform.Position.X, 7f, 8.1f);
        Assert.Equal(stopped + 0.25, Engine.Time.Now, 0.02);
    }

    [Fact]
    public void The_pointer_focuses_drags_a_slider_and_presses_a_button_released_on_it()
    {
        Press("Escape");
        // Looked up after opening, since RectOf finds only controls that the menu is showing.
        Rect music = RectOf(MenuEntry.Music);
        Rect track = MenuLayout.TrackOf(music);
        Vector2 start = new(track.X + (track.Width * 0.5f), track.Y + 12f);

        Engine.InputFeed.PointerMove(start);
        session.Frame(Frame);
        // Moving over a control is enough to focus it; no button is down yet.
        Assert.Equal(MenuEntry.Music, Menu.Focused);

        Engine.InputFeed.PointerDown(start);
        session.Frame(Frame);
        Engine.InputFeed.PointerMove(new Vector2(track.X + (track.Width * 0.2f), start.Y));
        session.Frame(Frame);
        // The value is the pointer's share of the track's width: 0.2 of the way along gives 0.2,
        // wherever the drag began.
        Assert.Equal(0.2f, Menu.ValueOf(MenuEntry.Music), 3);

        // Past the end of the track the slider stops at its end.
        Engine.InputFeed.PointerUp(new Vector2(track.X - 80f, start.Y));
        session.Frame(Frame);
        // The release position counts too: 80 to the left of the track is held to 0, and that
        // value ends up in the settings.
        Assert.Equal(0f, Menu.Settings.Current.MusicVolume);
        Assert.Equal("menu music 0.00", LastMenuLine());

        // A press that leaves the button before its release does nothing; one released on it acts.
        Vector2 resume = RectOf(MenuEntry.Resume).Center;
        Engine.InputFeed.PointerDown(resume);
        session.Frame(Frame);
        // Released 200 below the button it was pressed on, so Resume must not act.
        Engine.InputFeed.PointerUp(resume + new Vector2(0f, 200f));
        session.Frame(Frame);
        Assert.True(Menu.IsOpen);
        // Press and release arrive before a single frame, and that must still count as a click.
        Engine.InputFeed.PointerDown(resume);
        Engine.InputFeed.PointerUp(resume);
        session.Frame(Frame);
        Assert.False(Menu.IsOpen);
    }

    [Fact]
    public void The_game_sees_no_input_while_the_menu_is_open_and_its_keys_work_again_once_it_closes()
    {
        // The office's shop: Space presses TAP TO START, unless the menu has it.
        For(30.0);
        // Confirms that the shop has been reached; without it the missing countdown below would
        // prove nothing.
        Assert.Contains(trace, line => line.EndsWith(" text ScoreText \"600\"", StringComparison.Ordinal));
        Press("Escape Space");
        Assert.False(Menu.IsOpen);
        For(1.5);
        // Space pressed Resume in the menu. Had the shop received it as well, the countdown would
        // have begun within these 1.5 seconds.
        Assert.DoesNotContain(trace, line => line.Contains("DisplayCountDown", StringComparison.Ordinal));

        Press("Space");
        For(1.5);
        Assert.Contains(trace, line => line.Contains("text DisplayCountDown \"3\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_recorded_run_that_uses_the_menu_replays_headless_to_the_same_trace_and_volumes()
    {
        // This test plays its own session, so the shared one is ended first. Dispose ends it again
        // afterwards, so GameSession.Dispose has to accept a second call.
        session.Dispose();
        string recording = Path.Combine(folder, "menu.rec");
        var recorded = new List<string>();
        var options = new GameOptions { StartScene = GameScenes.Office, Seed = 5, Trace = true, RecordFile = recording };
        // The block disposes the session before the recording is loaded, so the file is finished
        // by then.
        using (var played = new GameSession(options, null, recorded.Add, SettingsStore.Open(Path.Combine(folder, "played.json"), _ => { })))
        {
            // Inside this test the function's name hides the enum in expressions, which is why the
            // keys below are written as Platform.Key.
            void Key(Key key)
            {
                played.Engine.InputFeed.KeyDown(key);
                played.Frame(Frame);
                played.Engine.InputFeed.KeyUp(key);
                played.Frame(Frame);
            }

            for (int i = 0; i < 400; i++)
            {
                played.Frame(Frame);
            }

            // Three Downs reach Music, one Left takes it from 0.5 to 0.4, and PadStart closes the
            // menu.
            foreach (Key key in new[] { Platform.Key.Escape, Platform.Key.Down, Platform.Key.Down, Platform.Key.Down, Platform.Key.Left, Platform.Key.PadStart })
            {
                Key(key);
            }

            // Five more seconds of frames after the menu, so that a replay which drifted because
            // of the pause would show it in the trace.
            for (int i = 0; i < 300; i++)
            {
                played.Frame(Frame);
            }
        }

        Assert.True(Program.TryLoadReplay(recording, out Replay? replay, out string error), error);
        var replayed = new StringWriter();
        string replaySettings = Path.Combine(folder, "replayed.json");
        // Neither scene nor seed is given here, so they must come from the recording. The settings
        // file is a new one, so the 0.4 checked below can only result from the replayed menu
        // input.
        int code = HeadlessRun.Run(new GameOptions { Trace = true, SettingsFile = replaySettings }, replay, replayed);

        Assert.Equal(0, code);
        // Carriage returns are trimmed so that the platform's line ending does not affect the
        // comparison.
        Assert.Equal(recorded, replayed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.TrimEnd('\r')));
        Assert.Contains(recorded, line => line.EndsWith(" menu music down", StringComparison.Ordinal));
        Assert.Equal(0.4f, SettingsStore.Open(replaySettings, _ => { }).Current.MusicVolume);
    }

    /// <summary>
    /// The session ends before its folder is deleted, so that it no longer uses files there.
    /// </summary>
    public void Dispose()
    {
        session.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    // The last line the menu traced, without its time.
    private string LastMenuLine()
    {
        // Throws if the menu has traced nothing yet.
        string line = trace.Last(l => l.Contains(" menu ", StringComparison.Ordinal));
        // Cuts through the first space, which ends the time, leaving for example "menu close".
        return line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..];
    }

    private Rect RectOf(MenuEntry entry)
    {
        // Entries and Rects run in parallel: the control at index i is drawn in the rectangle at
        // index i.
        ReadOnlySpan<MenuEntry> entries = Menu.Entries;
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i] == entry)
            {
                return Menu.Rects[i];
            }
        }

        throw new InvalidOperationException(entry + " is not shown");
    }

    /// <summary>
    /// Takes Key names separated by single spaces; an unknown name throws. Each key is down for one
    /// frame and up for the next, so a name costs two frames and the same key twice in a row counts
    /// as two presses.
    /// </summary>
    private void Press(string keys)
    {
        foreach (string name in keys.Split(' '))
        {
            Key key = Enum.Parse<Key>(name);
            Engine.InputFeed.KeyDown(key);
            session.Frame(Frame);
            Engine.InputFeed.KeyUp(key);
            session.Frame(Frame);
        }
    }

    /// <summary>
    /// Measures game time, not frames, and can overshoot by up to one frame. Call it only while the
    /// clock runs, with the menu closed.
    /// </summary>
    private void For(double seconds)
    {
        double until = Engine.Time.Now + seconds;
        while (Engine.Time.Now < until)
        {
            session.Frame(Frame);
        }
    }
}

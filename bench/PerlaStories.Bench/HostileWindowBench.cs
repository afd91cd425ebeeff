/*
 * Runs a game session in a real window and then steps the same session without one until a level
 * panel is shown. GameWindow.Run calls HostileWindowRun before and after each frame: BeforeFrame
 * performs a step's action on its first frame, and AfterFrame checks the outcome, records a result
 * and moves on, or asks the window to close. ArenaChecks is shared by both phases, so its frame
 * count and findings span them. A separate watchdog thread with its own X connection maps the
 * window again when a minimise has stopped the frame loop. Results go into the table before a
 * failure is thrown, so the finished steps stay visible.
 */
using System.Diagnostics;
using PerlaStories.Desktop;
using PerlaStories.Desktop.Window;
using PerlaStories.Platform;

namespace PerlaStories.Bench;

/// <summary>
/// The real game in its window on the virtual screen, in the office's third arena, put through what a
/// desktop does to a window: resized to 1×1 and back, minimised and restored (or, with no window manager
/// to minimise it, its focus taken away and given back through X), and a 5 s stall of the frame loop.
/// It checks that frames keep coming and the canvas is drawn after each, that the game stays consistent
/// (nobody leaves the arena or jumps, every emoji is accounted for, each game ends once) and that nothing
/// throws; the level is then played to its end headless. A failed check fails the bench run.
/// </summary>
public static class HostileWindowBench
{
    private const string Name = "hostile window (office arena 3)";

    public static void Run(ResultTable table)
    {
        // Without a virtual screen the bench adds a row with the skip note and does not fail.
        if (!VirtualScreen.IsAvailable)
        {
            table.Add(Name, "resize, minimise, stall", VirtualScreen.SkipNote);
            return;
        }

        using GameSession session = ArenaPlay.OfficeAt(stage: 3, seed: 3);
        var checks = new ArenaChecks(session.Engine);
        // Created before the window because its constructor starts the watchdog; the finally below
        // stops it however the window ends.
        var run = new HostileWindowRun(session, checks);
        int exitCode;
        try
        {
            // AfterFrame is the close condition: the window runs until it returns true. Window
            // input is not fed to the game, since the session's autopilot plays from BeforeFrame.
            exitCode = GameWindow.Run(session.Engine, new WindowOptions
            {
                BeforeFrame = run.BeforeFrame,
                FeedWindowInput = false,
                RendererReady = run.Attach,
                ShouldClose = run.AfterFrame,
            });
        }
        catch (Exception e) when (e is not BenchFailedException)
        {
            // Gives an unexpected exception the game time at which it struck and keeps it as the
            // inner one; the bench's own failures pass through unchanged.
            throw new BenchFailedException($"{Name}: the window threw at {session.Engine.Time.Now:0.000} s: {e}", e);
        }
        finally
        {
            run.Dispose();
        }

        foreach ((string step, string result) in run.Results)
        {
            table.Add(Name, step, result);
        }

        if (exitCode != 0)
        {
            throw new BenchFailedException($"{Name}: the window exited with {exitCode}");
        }

        run.ThrowIfFailed();
        // Kept now because checks.Frames goes on counting in the headless loop; the difference is
        // reported as the headless frames.
        int windowFrames = checks.Frames;

        // The rest of the level, headless: the window's treatment must not show up later either.
        while (session.PanelShown == null)
        {
            // A limit in game seconds, so a level that cannot finish fails the bench instead of
            // looping for good.
            if (session.Engine.Time.Now > 900)
            {
                throw new BenchFailedException($"{Name}: the level did not end after the window closed");
            }

            session.Frame(1f / 60f);
            checks.Check();
        }

        checks.ThrowIfFailed();
        string panel = session.PanelShown;
        int finished = session.Engine.Analytics.GameFinishedCount;
        // PanelsShown covers the headless part too, because disposing the run does not unsubscribe
        // its handler. A second panel or a second end of the arena game is a failure even when the
        // level completes.
        if (panel != "level_completed" || finished != 1 || checks.ArenaEnds != 1 || run.PanelsShown != 1)
        {
            throw new BenchFailedException($"{Name}: the level ended as {panel} with {finished} game_finished, {checks.ArenaEnds} ends of the arena game after the window opened");
        }

        table.Add(Name, "consistency, window and rest of the level",
            $"{windowFrames} window frames, {checks.Frames - windowFrames} headless: nobody left the arena, largest step {checks.LargestStep:0.00} units, {checks.Emoji} emoji all accounted for; arena game ended once, one {panel}, one game_finished; nothing thrown",
            "consistent");
    }

    /// <summary>The steps, driven frame by frame from the window's callbacks.</summary>
    private sealed class HostileWindowRun : IDisposable
    {
        /// <summary>
        /// Counts the window's frames over all steps, not for each one. A run in which nothing has
        /// to be waited for needs about 450.
        /// </summary>
        private const int FrameBudget = 3000;
        /// <summary>
        /// At least 2% of the pixels must differ from the main colour for the canvas to count as
        /// drawn.
        /// </summary>
        private const double CanvasDrawnShare = 0.02;

        private readonly GameSession session;
        private readonly ArenaChecks checks;
        private readonly Stopwatch wall = Stopwatch.StartNew();
        private readonly nint display;
        private readonly List<(string Step, string Result)> results = [];
        private Desktop.Rendering.SceneRenderer? renderer;
        private Step step = Step.Play;
        /// <summary>
        /// It is 0 while BeforeFrame runs for the first time in a step, and AfterFrame raises it
        /// before its checks, which therefore count from 1.
        /// </summary>
        private int stepFrame;
        private double stepStart;
        private int smallestWidth = int.MaxValue;
        private int smallestHeight = int.MaxValue;
        private bool minimiseTook;
        /// <summary>
        /// NaN until the window has been hidden. Comparisons with NaN are false, so when the screen
        /// could not hide the window, the Restore step's test that game time has passed this value
        /// does not hold it up.
        /// </summary>
        private double hiddenAt = double.NaN;
        private double hiddenWall;
        private int unfocusedFrames;
        private double timeBeforeStall;
        private double stallWall;
        /// <summary>
        /// Written by the frame loop and read by the watchdog, hence the volatile access to it.
        /// </summary>
        private long lastFrameTicks = Stopwatch.GetTimestamp();
        private volatile bool mapWhenBlocked;
        private readonly Thread watchdog;
        private volatile bool disposed;

        public HostileWindowRun(GameSession session, ArenaChecks checks)
        {
            this.session = session;
            this.checks = checks;
            // Used by the frame loop only, and 0 when no connection could be opened. The run goes
            // on without it unless the focus has to be taken away.
            display = X11.Open();
            session.Engine.Events.PanelShown += _ => PanelsShown++;

            // A minimise that takes blocks the frame loop until the window is shown again: this restores it
            // from outside, as a person would, when no frame has come for a while.
            watchdog = new Thread(Watch) { IsBackground = true, Name = "window watchdog" };
            watchdog.Start();
        }

        /// <summary>
        /// The steps run in this order, except that Hidden is entered only when the minimise did
        /// not take.
        /// </summary>
        private enum Step
        {
            Play,
            Tiny,
            Back,
            Minimise,
            Hidden,
            Restore,
            Stall,
            Done,
        }

        public IReadOnlyList<(string Step, string Result)> Results => results;

        public int PanelsShown { get; private set; }

        private string? Failure { get; set; }

        public void Attach(Desktop.Rendering.SceneRenderer sceneRenderer) => renderer = sceneRenderer;

        /// <summary>
        /// The game's own inconsistencies are reported first, then a failed step. The last test
        /// catches a window that closed early without any failure being recorded.
        /// </summary>
        public void ThrowIfFailed()
        {
            checks.ThrowIfFailed();
            if (Failure != null)
            {
                throw new BenchFailedException($"{Name}: {Failure}");
            }

            if (step != Step.Done)
            {
                throw new BenchFailedException($"{Name}: the window closed at the step {step}");
            }
        }

        public void Dispose()
        {
            // The flag has to be set before the join, or the join would not return. The watchdog
            // sees it after its current sleep of 100 ms and closes its own connection.
            disposed = true;
            watchdog.Join();
            if (display != 0)
            {
                X11.Close(display);
            }
        }

        public void BeforeFrame(Engine engine)
        {
            // The autopilot runs on each frame, ahead of the early return, so play goes on
            // throughout the steps.
            session.Autopilot!.BeforeFrame(engine);
            if (stepFrame != 0)
            {
                return;
            }

            // The first frame of a step does its deed.
            switch (step)
            {
                case Step.Tiny:
                    Raylib_cs.Raylib.SetWindowSize(1, 1);
                    break;
                case Step.Back:
                    Raylib_cs.Raylib.SetWindowSize(540, 960);
                    break;
                case Step.Minimise:
                    // Set before the request, so the watchdog is already armed if the loop blocks
                    // straight after it.
                    mapWhenBlocked = true;
                    Raylib_cs.Raylib.MinimizeWindow();
                    break;
                case Step.Restore:
                    Raylib_cs.Raylib.RestoreWindow();
                    Raylib_cs.Raylib.SetWindowFocused();
                    break;
                case Step.Stall:
                    long start = Stopwatch.GetTimestamp();
                    // Sleeping inside the callback holds up the whole frame loop. The real length
                    // is measured because a sleep can overrun.
                    Thread.Sleep(5000);
                    stallWall = Stopwatch.GetElapsedTime(start).TotalSeconds;
                    break;
            }
        }

        public bool AfterFrame(Engine engine)
        {
            // Stamped on each frame, before any return, so the watchdog sees silence only when
            // frames really stop coming.
            Volatile.Write(ref lastFrameTicks, Stopwatch.GetTimestamp());
            checks.Check();
            // Also closes the window for a failure recorded at the end of the previous frame, as
            // an empty canvas is.
            if (checks.Failure != null || Failure != null)
            {
                return true;
            }

            if (checks.Frames > FrameBudget)
            {
                return Fail($"the steps did not finish within {FrameBudget} frames (stuck at {step})");
            }

            // The smallest size is tracked over all frames because a window manager may allow 1×1
            // only briefly or refuse it; the result reports what the window really got.
            smallestWidth = Math.Min(smallestWidth, Raylib_cs.Raylib.GetScreenWidth());
            smallestHeight = Math.Min(smallestHeight, Raylib_cs.Raylib.GetScreenHeight());
            stepFrame++;
            switch (step)
            {
                case Step.Play:
                    if (!Raylib_cs.Raylib.IsWindowFocused())
                    {
                        return Fail("the window has no focus at the start, so the game is paused");
                    }

                    // Next returns false for every step but Done, so moving on keeps the window
                    // open.
                    return stepFrame >= 60 && Next(Step.Tiny);

                case Step.Tiny:
                    if (stepFrame < 60)
                    {
                        return false;
                    }

                    results.Add(("resize to 1×1", $"window got {smallestWidth}×{smallestHeight}; 60 frames in {wall.Elapsed.TotalSeconds - stepStart:0.0} s"));
                    return Next(Step.Back);

                case Step.Back:
                    if (stepFrame < 30)
                    {
                        return false;
                    }

                    int width = Raylib_cs.Raylib.GetScreenWidth();
                    int height = Raylib_cs.Raylib.GetScreenHeight();
                    if (width != 540 || height != 960)
                    {
                        return Fail($"the window did not come back to 540×960 but is {width}×{height}");
                    }

                    results.Add(("and back to 540×960", $"30 frames later: {CanvasNote()}"));
                    // An empty canvas makes this false, which does not close the window yet; the
                    // recorded failure does so after the next frame.
                    return CanvasIsDrawn() && Next(Step.Minimise);

                case Step.Minimise:
                    if (Raylib_cs.Raylib.IsWindowMinimized())
                    {
                        // Minimised: the loop now waits for events until the watchdog maps the window again.
                        if (!minimiseTook)
                        {
                            // Only the first minimised frame sets the reference times, so later
                            // ones cannot shorten the measured span.
                            minimiseTook = true;
                            hiddenAt = engine.Time.Now;
                            hiddenWall = wall.Elapsed.TotalSeconds;
                        }

                        return false;
                    }

                    if (minimiseTook)
                    {
                        // Disarms the watchdog. Left on, it would raise the window during the 5 s
                        // stall, which exceeds its limit of 1.5 s.
                        mapWhenBlocked = false;
                        double moved = engine.Time.Now - hiddenAt;
                        // However long the loop waited, game time may advance by one capped frame
                        // at most; the small margin allows for rounding.
                        if (moved > GameTime.MaxFrameTime + 1e-6)
                        {
                            return Fail($"game time moved {moved:0.000} s while minimised");
                        }

                        results.Add(("minimise and restore", $"minimised by the window manager for {wall.Elapsed.TotalSeconds - hiddenWall:0.0} s (the loop waited), mapped again from outside; game time moved {moved:0.000} s"));
                        return Next(Step.Restore);
                    }

                    // The window manager acts on the request in its own time, so it gets 30 frames
                    // before the minimise counts as not taken.
                    if (stepFrame < 30)
                    {
                        return false;
                    }

                    // No window manager took the request: the window is hidden from the game the other way
                    // the window notices, by losing the focus (a real focus-out event from the X server).
                    mapWhenBlocked = false;
                    if (display == 0)
                    {
                        return Fail("the minimise did not take and there is no X connection to take the focus away");
                    }

                    X11.TakeFocusAway(display);
                    return Next(Step.Hidden);

                case Step.Hidden:
                    if (Raylib_cs.Raylib.IsWindowFocused())
                    {
                        if (stepFrame < 30)
                        {
                            return false;
                        }

                        // A window manager that neither minimises on request nor lets the focus go: this screen
                        // cannot hide the window, which says nothing about the game.
                        results.Add(("minimise and restore", "not done: this screen's window manager neither minimised the window nor let its focus go"));
                        return Next(Step.Restore);
                    }

                    // The first two unfocused frames see 0 and 1 and move the reference time
                    // along; from the third on, game time must stand still.
                    if (unfocusedFrames++ < 2)
                    {
                        // The window passes the change on at the start of the next frame.
                        hiddenAt = engine.Time.Now;
                        // Restarts the count of hidden frames. BeforeFrame sees 0 again, but it
                        // has no action for this step, so nothing is repeated.
                        stepFrame = 0;
                        return false;
                    }

                    // An exact comparison is right here: a paused clock is not advanced, so no
                    // rounding can creep in.
                    if (engine.Time.Now != hiddenAt)
                    {
                        return Fail($"game time ran on while hidden: {hiddenAt:0.000} → {engine.Time.Now:0.000}");
                    }

                    if (stepFrame < 120)
                    {
                        return false;
                    }

                    results.Add(("minimise and restore", $"minimise did not take (no window manager): focus taken away through X instead; {stepFrame} frames hidden, game time stood still"));
                    return Next(Step.Restore);

                case Step.Restore:
                    // The focus comes back through the X server after some frames, so its absence
                    // is a failure only from frame 60 on.
                    if (!Raylib_cs.Raylib.IsWindowFocused() || Raylib_cs.Raylib.IsWindowMinimized())
                    {
                        return stepFrame < 60 ? false : Fail("the window did not get the focus back");
                    }

                    // Waits for game time to pass the value noted while hidden, and gives up at
                    // frame 90. Having the focus alone does not prove that the game runs again.
                    if (engine.Time.Now <= hiddenAt)
                    {
                        return stepFrame < 90 ? false : Fail("game time did not run again after the restore");
                    }

                    if (stepFrame < 30)
                    {
                        return false;
                    }

                    results.Add(("shown again", $"focus back, game time runs; {CanvasNote()}"));
                    return CanvasIsDrawn() && Next(Step.Stall);

                case Step.Stall:
                    if (stepFrame == 1)
                    {
                        // The stall falls after this frame's clock reading: the next frame is the one that absorbs it.
                        timeBeforeStall = engine.Time.Now;
                        return false;
                    }

                    if (stepFrame == 2)
                    {
                        // The difference spans only the frame after the sleep. A step that took in
                        // the whole stall would show about 5 s here instead of at most
                        // GameTime.MaxFrameTime.
                        double advanced = engine.Time.Now - timeBeforeStall;
                        if (advanced > GameTime.MaxFrameTime + 1e-6)
                        {
                            return Fail($"a {stallWall:0.0} s stall moved game time by {advanced:0.000} s");
                        }

                        results.Add(("5 s stall of the frame loop", $"stalled {stallWall:0.0} s; game time moved {advanced:0.000} s over the frame after it"));
                        // Restarts the step's clock after the stall, so the 120 frames reported
                        // below are timed without the 5 s.
                        stepStart = wall.Elapsed.TotalSeconds;
                        return false;
                    }

                    if (stepFrame < 122)
                    {
                        return false;
                    }

                    results.Add(("after the stall", $"{stepFrame - 2} frames in {wall.Elapsed.TotalSeconds - stepStart:0.0} s; {CanvasNote()}"));
                    // Either outcome closes the window: Next returns true for Done, and an empty
                    // canvas has already recorded its failure.
                    return CanvasIsDrawn() ? Next(Step.Done) : true;

                default:
                    return true;
            }
        }

        /// <summary>
        /// Returns what AfterFrame should answer, true only for Done. Resetting the frame count is
        /// what makes BeforeFrame perform the new step's action on the next frame.
        /// </summary>
        private bool Next(Step next)
        {
            step = next;
            stepFrame = 0;
            stepStart = wall.Elapsed.TotalSeconds;
            return next == Step.Done;
        }

        /// <summary>
        /// Returns true so that a caller can record the failure and close the window in one
        /// statement.
        /// </summary>
        private bool Fail(string message)
        {
            Failure = $"{message} (step {step}, frame {stepFrame})";
            return true;
        }

        private double DrawnShare()
        {
            // Copies the canvas from the graphics card, so it must run on the window's thread
            // after Attach has supplied the renderer. The image is freed below because raylib
            // allocates it outside the garbage collector.
            Raylib_cs.Image canvas = Raylib_cs.Raylib.LoadImageFromTexture(renderer!.Target.Texture);
            double share = Pictures.DrawnShare(canvas);
            Raylib_cs.Raylib.UnloadImage(canvas);
            return share;
        }

        private string CanvasNote() => $"canvas drawn ({DrawnShare():0%} of pixels off its main colour)";

        private bool CanvasIsDrawn()
        {
            double share = DrawnShare();
            if (share < CanvasDrawnShare)
            {
                // The result of Fail is dropped on purpose: this method answers whether the canvas
                // is drawn, not whether to close.
                Fail($"the canvas is empty after the step ({share:0.0%} of pixels off its main colour)");
                return false;
            }

            return true;
        }

        private void Watch()
        {
            // A connection of its own keeps this thread off the one the frame loop uses. If it
            // cannot be opened, the loop below only waits to be disposed.
            nint own = X11.Open();
            try
            {
                while (!disposed)
                {
                    Thread.Sleep(100);
                    // Acts only while a minimise is pending and no frame has ended for 1.5 s, so
                    // the window stays hidden for at least about that long. The request is
                    // repeated after each sleep until a new frame refreshes the time stamp or the
                    // step disarms it.
                    if (own != 0 && mapWhenBlocked && Stopwatch.GetElapsedTime(Volatile.Read(ref lastFrameTicks)).TotalSeconds > 1.5)
                    {
                        nuint window = X11.FindWindow(own, "PerlaStories");
                        if (window != 0)
                        {
                            X11.MapRaised(own, window);
                        }
                    }
                }
            }
            finally
            {
                if (own != 0)
                {
                    X11.Close(own);
                }
            }
        }
    }
}

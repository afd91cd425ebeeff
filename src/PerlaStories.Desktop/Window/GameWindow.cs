using System.Diagnostics;
using System.Numerics;
using PerlaStories.Desktop.Interface;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Platform;
using Raylib_cs;

namespace PerlaStories.Desktop.Window;

/// <summary>
/// The desktop window that runs any engine: a resizable portrait window showing the 540×960 canvas
/// letterboxed, mouse and touch as the one pointer, the game's keys and a gamepad, focus and minimising
/// reported to the game (with a "Paused" sign while it is away), F11 or Alt+Enter for fullscreen, its
/// place remembered in the settings (the first window fitted to its monitor), screenshots at given game
/// times and an F3 statistics overlay. Escape is passed to the game as a key, which opens the pause menu
/// over it (drawn here); the window closes with its close button, the menu's Quit, or when the options say so.
/// </summary>
public static class GameWindow
{
    private static readonly Color BarColor = new(27, 29, 46, 255);

    /// <summary>
    /// Opens the window and runs <paramref name="engine"/> until the window closes. Exit code 0 when it
    /// was closed, 1 when a screenshot could not be saved, 2 when there is no display to open it on.
    /// </summary>
    public static int Run(Engine engine, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        string? problem = DisplayCheck.Problem();
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return DisplayCheck.NoDisplayExitCode;
        }

        // The fonts are rasterised while the window opens, which takes a while on its own; the textures
        // are painted once the first picture is out.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Task<RasterizedFonts> fonts = SceneRenderer.RasterizeFonts();
        NativeHeap.KeepFreedMemory();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        XDisplay.Release();
        try
        {
            Raylib.SetWindowMinSize(135, 240);
            Raylib.SetExitKey(KeyboardKey.Null);
            var habits = new WindowHabits(options.Settings, options.FitToMonitor);
            habits.Restore();
            ShowLaunchFrame();
            double launched = RunProbe.SinceStartMilliseconds();
            options.LaunchFrameShown?.Invoke();
            using var renderer = new SceneRenderer(new PreparedAssets(null, fonts.Result));
            options.RendererReady?.Invoke(renderer);
            try
            {
                return Loop(engine, options, renderer, habits, launched);
            }
            finally
            {
                habits.Remember();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The window's first frame, on the screen as soon as the window is: the whole window in the game's
    /// launch colour (the loading screen's backdrop), as a phone shows an app's launch colour while it
    /// starts. A clear alone: nothing to upload and no shader for the software renderer to compile first.
    /// The scene's own picture follows in the next frame, once the renderer is made.
    /// </summary>
    private static void ShowLaunchFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(WorldRenderer.ToColor(Game.GameInfo.LaunchColor));
        Raylib.EndDrawing();
    }

    private static int Loop(Engine engine, WindowOptions options, SceneRenderer renderer, WindowHabits habits, double launched)
    {
        var clock = new FrameClock();
        var pointer = new PointerTracker();
        var gamepad = new GamepadMap();
        var stats = new FrameStats { FirstFrameMilliseconds = launched };
        var overlay = new StatsOverlay(stats) { Visible = options.ShowStats };
        var paused = new PauseOverlay(engine);
        Menu.PauseMenu? menu = options.Menu;
        var menuView = new Menu.PauseMenuView();
        if (menu != null)
        {
            menu.ToggleFullscreen = habits.ToggleFullscreen;
        }

        Action<SceneRenderer> drawOverlays = r =>
        {
            if (menu is { IsOpen: true })
            {
                menuView.Draw(r, menu, habits.IsFullscreen);
            }
            else
            {
                paused.Draw(r);
            }

            overlay.DrawAction(r);
        };
        drawOverlays = options.Audio?.WithOverlay(drawOverlays) ?? drawOverlays;
        var shots = new ScreenshotQueue(options.Screenshots);
        var watch = Stopwatch.StartNew();
        bool shown = true;
        int exitCode = 0;
        bool deferredLoaded = false;
        Scene scene = engine.ActiveScene;
        var icon = new WindowIcon();

        while (!Raylib.WindowShouldClose() && !(options.QuitRequested?.Invoke() ?? false))
        {
            long frameStart = Stopwatch.GetTimestamp();
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();

            // Focus lost or minimised hides the game; the frame after it comes back has a normal length.
            bool nowShown = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
            if (nowShown != shown)
            {
                shown = nowShown;
                if (options.FeedWindowFocus)
                {
                    engine.SetGameShown(shown);
                }

                if (shown)
                {
                    clock.MarkResumed();
                }
                else
                {
                    pointer.Forget();
                    gamepad.Forget();
                    options.Audio?.ForgetPointer();
                }
            }

            float deltaTime = clock.Next(watch.Elapsed.TotalSeconds);
            var letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // Under the open menu the speaker takes no press: the menu has the sound's sliders.
            bool menuOpen = menu is { IsOpen: true };
            if (menuOpen)
            {
                options.Audio?.ForgetPointer();
            }

            bool speakerHolds = shown && !menuOpen && options.Audio != null && options.Audio.TakePointer(engine.ActiveScene.Ui, pointer.IsHeld, letterbox);
            if (shown && options.FeedWindowInput && !speakerHolds)
            {
                FeedPointer(engine.InputFeed, pointer, letterbox);
            }

            if (shown && (options.FeedWindowInput || options.FeedWindowKeys))
            {
                KeyMap.Feed(engine.InputFeed);
                gamepad.Feed(engine.InputFeed, GamepadReader.Read());
            }

            habits.Update();
            if (Raylib.IsKeyPressed(KeyboardKey.F3))
            {
                overlay.Visible = !overlay.Visible;
            }

            options.BeforeFrame?.Invoke(engine);
            if (options.FrameTime != null)
            {
                deltaTime = options.FrameTime(deltaTime);
            }

            long updateStart = Stopwatch.GetTimestamp();
            engine.Tick(deltaTime);
            if (!ReferenceEquals(engine.ActiveScene, scene))
            {
                // A scene was switched: what the last one made is let go at once, in the frame that pays
                // for the switch anyway. Play itself allocates nothing, so the collector would otherwise
                // wait for many levels' worth of scene building to fill its young generation, and the
                // window's memory would climb level by level all that while.
                scene = engine.ActiveScene;
                GC.Collect();
            }

            options.Audio?.Frame(deltaTime);
            long drawStart = Stopwatch.GetTimestamp();

            renderer.Draw(engine.ActiveScene, deltaTime, drawOverlays);
            Raylib.BeginDrawing();
            CanvasBlend.Present(renderer.Target.Texture, ToRectangle(letterbox), BarColor);
            long drawEnd = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();

            if (double.IsNaN(stats.FirstPictureMilliseconds))
            {
                stats.FirstPictureMilliseconds = RunProbe.SinceStartMilliseconds();

                // The frame rate is held from the second frame on: raylib would otherwise pad the first
                // frame out to a whole frame's time since the window opened before showing it.
                Raylib.SetTargetFPS(options.TargetFps);
            }
            else if (!deferredLoaded)
            {
                deferredLoaded = renderer.LoadDeferred();
                if (deferredLoaded)
                {
                    // The textures are on the GPU: their canvases and pixels are garbage.
                    renderer.Fonts.DropGlyphImages();
                    LoadingGarbage.GiveBack();
                }
            }
            else
            {
                icon.Update();
            }

            if (!shots.TakeDue(engine.Time.Now, renderer.Target))
            {
                exitCode = 1;
            }

            stats.LastDrawCalls = renderer.World.DrawCalls;
            stats.LastInstances = renderer.World.Instances;
            stats.LastPrimitives = renderer.Interface.Primitives + renderer.Text.GlyphDraws;
            long frameEnd = Stopwatch.GetTimestamp();
            if (options.RecordFrame?.Invoke(engine) ?? true)
            {
                stats.Record(
                Stopwatch.GetElapsedTime(frameStart, frameEnd).TotalMilliseconds,
                Stopwatch.GetElapsedTime(updateStart, drawStart).TotalMilliseconds,
                Stopwatch.GetElapsedTime(drawStart, drawEnd).TotalMilliseconds,
                GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
            }

            bool timeUp = options.CloseAtGameTime is { } end && engine.Time.Now >= end;
            if ((options.QuitAfterScreenshots && shots.IsDone) || (options.ShouldClose?.Invoke(engine) ?? false) || exitCode != 0
                || timeUp || (menu?.QuitRequested ?? false))
            {
                break;
            }
        }

        if (options.StatsReport != null)
        {
            stats.Report(options.StatsReport, warmup: 120);
        }

        return exitCode;
    }

    private static Rectangle ToRectangle(in Letterbox letterbox)
    {
        PerlaStories.Platform.Rect d = letterbox.Destination;
        return new Rectangle(d.X, d.Y, d.Width, d.Height);
    }

    private static void FeedPointer(InputFeed feed, PointerTracker pointer, in Letterbox letterbox)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        bool down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        Vector2 position = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        pointer.Update(feed, down, position, letterbox);
    }
}

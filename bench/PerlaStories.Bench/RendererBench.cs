using System.Diagnostics;
using PerlaStories.Desktop;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Desktop.Window;
using PerlaStories.Platform;
using Raylib_cs;

namespace PerlaStories.Bench;

/// <summary>
/// The renderer against bare raylib, in one process on the virtual screen: the real game in its window,
/// uncapped, in the office's third arena (autopilot <c>happy</c>, 5 carriers, every item out), timed frame
/// by frame (engine update, drawing, presenting); then its last frame captured as draw calls and replayed
/// by <see cref="FrameReplay"/> for as many frames. Game and replay take turns four times, each round
/// replaying its own last frame, so neither a drift of the machine nor the arena filling up favours one.
/// The target: the game's frame within 1.15× of the replay's.
/// </summary>
public static class RendererBench
{
    private const string BaseName = "renderer vs bare raylib (office arena 3";
    private const int Rounds = 4;
    private const int WarmupFrames = 180;
    private const int SettleFrames = 20;
    private const int MeasuredFrames = 150;

    public static void Run(ResultTable table)
    {
        Measure(table, 540, 960, "≤ 9 ms");
        Measure(table, 1080, 1920, "≤ 14 ms");
    }

    private static void Measure(ResultTable table, int width, int height, string frameTarget)
    {
        string name = $"{BaseName}, {width}×{height} window)";
        if (!VirtualScreen.IsAvailable)
        {
            table.Add(name, "game frame / replay frame", VirtualScreen.SkipNote, "≤ 1.15×");
            return;
        }

        using GameSession session = ArenaPlay.OfficeAt(stage: 3, seed: 1);
        var run = new Measurement();
        var windowStats = new StringWriter();
        int exitCode = GameWindow.Run(session.Engine, new WindowOptions
        {
            Width = width,
            Height = height,
            TargetFps = 0,
            BeforeFrame = session.Autopilot!.BeforeFrame,
            FeedWindowInput = false,
            RendererReady = run.Attach,
            ShouldClose = run.AfterFrame,
            RecordFrame = run.IsTimed,
            StatsReport = windowStats,
        });
        if (exitCode != 0 || run.Failure != null)
        {
            throw new BenchFailedException($"{name}: {run.Failure ?? "the window exited with " + exitCode}");
        }

        double game = Median(run.Game);
        double replay = Median(run.Replay);
        FrameCapture capture = run.Capture;
        table.Add(name, "scene", $"{run.CarriersSeen} carriers, {run.ItemsSeen} items ({run.ItemsLying} lying); window {run.WindowSize}");
        table.Add(name, "captured frames (one per round)", $"last: {capture.Groups.Count} instanced calls, {capture.InstanceCount} instances, {capture.Canvas.Count} 2D calls ({capture.GlyphCount} glyphs in text runs); instances by round {string.Join(", ", run.Instances)}");
        table.Add(name, "replay pictures against the game's", $"at most {run.PictureDifference:0.00%} of pixels differ", "≈ 0%");
        table.Add(name, $"game frame: median / p95 ({run.Game.Count} frames)", $"{game:0.00} / {Percentile(run.Game, 95):0.00} ms", frameTarget);
        table.Add(name, $"replay frame: median / p95 ({run.Replay.Count} frames)", $"{replay:0.00} / {Percentile(run.Replay, 95):0.00} ms");
        table.Add(name, "game frame / replay frame (medians)", $"{game / replay:0.00}×", "≤ 1.15×");
        table.Add(name, "game frame - replay frame (medians)", $"{game - replay:0.00} ms");

        // The window's own split of the same frames: engine update, and the CPU side of drawing (before presenting).
        string? split = windowStats.ToString().Split('\n').FirstOrDefault(l => l.StartsWith("update ms:", StringComparison.Ordinal));
        table.Add(name, "game frame, the window's own split", split?.Trim() ?? "-");
        table.Add(name, "replay frame, drawing before presenting", $"draw ms: median {Median(run.ReplayDraw):0.00}, p95 {Percentile(run.ReplayDraw, 95):0.00}");
    }

    private static double Median(List<double> values) => Percentile(values, 50);

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        double[] sorted = [.. values];
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The frame-by-frame plan: warm up, time the game, capture a frame, time its replay; twice.</summary>
    private sealed class Measurement
    {
        private SceneRenderer? renderer;
        private long last;
        private int frame;
        private int round;
        private int phaseStart = WarmupFrames;
        private bool capturing;

        public List<double> Game { get; } = [];

        public List<double> Replay { get; } = [];

        public List<double> ReplayDraw { get; } = [];

        public FrameCapture Capture { get; } = new();

        public string? Failure { get; private set; }

        public int CarriersSeen { get; private set; }

        public int ItemsSeen { get; private set; }

        public int ItemsLying { get; private set; }

        public string WindowSize { get; private set; } = "";

        public double PictureDifference { get; private set; }

        /// <summary>Instances of each round's captured frame.</summary>
        public List<int> Instances { get; } = [];

        public void Attach(SceneRenderer sceneRenderer) => renderer = sceneRenderer;

        /// <summary>Whether the frame being finished is one of the timed game frames (asked just before <see cref="AfterFrame"/>).</summary>
        public bool IsTimed(Engine engine) => !capturing && frame + 1 > phaseStart;

        /// <summary>Called after every drawn frame of the game; true closes the window.</summary>
        public bool AfterFrame(Engine engine)
        {
            long now = Stopwatch.GetTimestamp();
            double milliseconds = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
            frame++;
            if (!ArenaPlay.IsPlaying(engine))
            {
                Failure = $"the arena play ended after {frame} frames, before the measurement did";
                return true;
            }

            if (capturing)
            {
                // The frame just drawn was recorded (and is not counted: recording allocates).
                capturing = false;
                if (!Capture.IsComplete)
                {
                    Failure = "the renderer did not capture the frame";
                    return true;
                }

                // The replay must draw what the game drew, or the comparison says nothing.
                Image game = Raylib.LoadImageFromTexture(renderer!.Target.Texture);
                Raylib.ImageFlipVertical(ref game);
                Image replay = FrameReplay.Picture(Capture);
                PictureDifference = Math.Max(PictureDifference, Pictures.DifferingShare(game, replay));
                Instances.Add(Capture.InstanceCount);
                Raylib.UnloadImage(game);
                Raylib.UnloadImage(replay);
                return ReplayRound();
            }

            if (frame <= phaseStart)
            {
                return false;
            }

            Game.Add(milliseconds);
            if (frame < phaseStart + MeasuredFrames)
            {
                return false;
            }

            CarriersSeen = ArenaPlay.Carriers(engine);
            ItemsSeen = ArenaPlay.Items(engine);
            ItemsLying = ArenaPlay.LyingItems(engine);
            WindowSize = $"{Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()}";

            // Each round captures the frame that ends it: the arena fills up as play goes on (emoji pile up at
            // the bars), so an old frame would hold the game against less than it now draws.
            renderer!.Capture = Capture;
            capturing = true;
            return false;
        }

        private bool ReplayRound()
        {
            (double[] frames, double[] draws) = FrameReplay.Run(Capture, SettleFrames + MeasuredFrames);
            Replay.AddRange(frames.AsSpan(SettleFrames));
            ReplayDraw.AddRange(draws.AsSpan(SettleFrames));
            last = Stopwatch.GetTimestamp();
            round++;
            phaseStart = frame + SettleFrames;
            return round == Rounds;
        }
    }
}

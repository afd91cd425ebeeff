using System.Diagnostics;
using PerlaStories.Desktop;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Desktop.Window;
using PerlaStories.Platform;
using Raylib_cs;

namespace PerlaStories.Bench;

/// <summary>
/// The steady arena (<see cref="SteadyArena"/>) in the game's window at 540×960, uncapped, under whatever
/// renderer the display has (the software one under Xvfb): the frame time from one presented frame to the
/// next, after a warm-up. <c>crowd</c> runs the crowded case (50 carriers, 2,000 items; target 60 fps)
/// and the normal one (5 × 60); <c>scale</c> prints the table of carriers × items, each with the headless
/// instructions per frame (valgrind's count of the native build, when both are at hand) beside the window's
/// frame time. With <c>PERLASTORIES_BENCH_SHOTS</c> naming a folder, each window case leaves a picture of
/// its canvas there.
/// </summary>
public static class ArenaWindowBench
{
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 240;

    /// <summary>The environment variable naming a folder for a picture of each window case.</summary>
    public const string ShotsVariable = "PERLASTORIES_BENCH_SHOTS";

    public static void Run(ResultTable table)
    {
        Window(table, 50, 2000, "≤ 16.7 ms (60 fps)");
        Window(table, 5, 60, "no slower than before");
    }

    public static void RunScale(ResultTable table)
    {
        string? native = GameProcess.NativeExecutable;
        bool valgrind = native != null && Callgrind.IsAvailable;
        foreach (int carriers in new[] { 5, 20, 50 })
        {
            foreach (int items in new[] { 60, 200, 1000, 2000, 5000 })
            {
                string name = $"scale: {carriers} carriers × {items} items";
                string instructions = valgrind
                    ? $"{Callgrind.InstructionsPerArenaFrame(native!, carriers, items):N0}"
                    : "skipped: needs valgrind and the native build";
                table.Add(name, "headless instructions per frame (native, valgrind)", instructions);
                Window(table, carriers, items, "", name);
            }
        }
    }

    private static void Window(ResultTable table, int carriers, int items, string target, string? name = null)
    {
        name ??= $"arena window 540×960: {carriers} carriers, {items} items";
        if (!VirtualScreen.IsAvailable)
        {
            table.Add(name, "window frame: median / p95", VirtualScreen.SkipNote, target);
            return;
        }

        using SteadyArena arena = SteadyArena.Start(carriers, items);
        var run = new Measurement();
        var stats = new StringWriter();
        int exitCode = GameWindow.Run(arena.Engine, new WindowOptions
        {
            Width = 540,
            Height = 960,
            TargetFps = 0,
            BeforeFrame = arena.BeforeFrame,
            FeedWindowInput = false,
            FeedWindowFocus = false,
            FrameTime = _ => HeadlessHost.DefaultFrameTime,
            RendererReady = run.Attach,
            ShouldClose = run.AfterFrame,
            RecordFrame = run.IsTimed,
            StatsReport = stats,
        });
        if (exitCode != 0)
        {
            throw new BenchFailedException($"{name}: the window exited with {exitCode}");
        }

        run.Frames.Sort();
        double median = run.Frames[run.Frames.Count / 2];
        double p95 = run.Frames[Math.Min(run.Frames.Count - 1, (int)(run.Frames.Count * 0.95))];
        table.Add(name, $"window frame: median / p95 ({run.Frames.Count} frames)", $"{median:0.00} / {p95:0.00} ms", target);
        string? split = stats.ToString().Split('\n').FirstOrDefault(l => l.StartsWith("update ms:", StringComparison.Ordinal));
        table.Add(name, "the window's own split", split?.Trim() ?? "-");
        table.Add(name, "drawn in the last frame", $"{run.Instances} instances, {run.Vertices:N0} vertices");
        if (run.Shot != null)
        {
            table.Add(name, "picture", run.Shot);
        }
    }

    private sealed class Measurement
    {
        private SceneRenderer? renderer;
        private long last;
        private int frame;

        public List<double> Frames { get; } = new(MeasuredFrames);

        public string? Shot { get; private set; }

        public int Instances { get; private set; }

        public int Vertices { get; private set; }

        public void Attach(SceneRenderer sceneRenderer) => renderer = sceneRenderer;

        public bool IsTimed(Engine engine) => frame + 1 > WarmupFrames;

        public bool AfterFrame(Engine engine)
        {
            long now = Stopwatch.GetTimestamp();
            if (frame++ > WarmupFrames)
            {
                Frames.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            }

            last = now;
            if (frame < WarmupFrames + MeasuredFrames + 1)
            {
                return false;
            }

            Instances = renderer?.World.Instances ?? 0;
            Vertices = renderer?.World.Vertices ?? 0;
            string? folder = Environment.GetEnvironmentVariable(ShotsVariable);
            if (folder is { Length: > 0 } && renderer != null)
            {
                Directory.CreateDirectory(folder);
                Image picture = Raylib.LoadImageFromTexture(renderer.Target.Texture);
                Raylib.ImageFlipVertical(ref picture);
                Shot = Path.Combine(folder, $"arena-{ArenaPlay.Carriers(engine)}x{ArenaPlay.Items(engine)}.png");
                Raylib.ExportImage(picture, Shot);
                Raylib.UnloadImage(picture);
            }

            return true;
        }
    }
}

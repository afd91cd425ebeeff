using System.Globalization;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Desktop.Window;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.ContactSheet;

/// <summary>
/// <c>--frames DIR --from S --to S</c>: plays one branch with the autopilot in fixed 1/60 s frames (the
/// game times of <c>--headless</c> and of the contact sheet) and writes every frame between the two game
/// times as a numbered PNG of the canvas, with <c>index.txt</c> beside them: each frame's number, game
/// time and what happened in it (the trace's events and the contact sheet's beats), so a moment can be
/// looked at frame by frame. Needs a display, like the contact sheet.
/// </summary>
internal static class FramesRun
{
    /// <summary>Exit code 0 when every frame was written, 1 when one could not be, 2 without a display.</summary>
    public static int Run(GameOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        string folder = options.Frames ?? throw new ArgumentException("no frames folder", nameof(options));
        return HiddenCanvas.Run("PerlaStories frames", renderer => Play(options, folder, renderer, output));
    }

    private static int Play(GameOptions options, string folder, SceneRenderer renderer, TextWriter output)
    {
        var events = new List<string>();
        GameOptions traced = options with { Trace = true };
        using var session = new GameSession(traced, line => events.Add(WithoutTime(line)));
        using var beats = new BeatWatcher(session.Engine);
        Engine engine = session.Engine;
        Directory.CreateDirectory(folder);
        var index = new List<string> { "frame\tt\tevents" };
        double lastDrawn = 0;
        int written = 0;
        bool failed = false;
        float step = HeadlessHost.DefaultFrameTime;
        while (engine.Time.Now < options.FramesTo - 1e-9 && engine.Time.Now < options.MaxSeconds)
        {
            events.Clear();
            session.Frame(step);
            beats.AfterFrame();
            double now = engine.Time.Now;
            string? beat = beats.TakeDue(now);
            if (beat != null)
            {
                events.Add("beat: " + beat);
            }

            if (now < options.FramesFrom - 1e-9)
            {
                continue;
            }

            renderer.Draw(engine.ActiveScene, (float)Math.Max(now - lastDrawn, step), null);
            lastDrawn = now;
            string name = written.ToString("00000", CultureInfo.InvariantCulture) + ".png";
            if (!ScreenshotQueue.Save(Path.Combine(folder, name), renderer.Target))
            {
                failed = true;
                break;
            }

            index.Add(written.ToString("00000", CultureInfo.InvariantCulture) + "\t" + now.ToString("0.000", CultureInfo.InvariantCulture) + "\t" + string.Join(" · ", events));
            written++;
            if (!double.IsNaN(beats.PanelAt) && now > beats.PanelAt + 0.6)
            {
                break;
            }
        }

        string indexPath = Path.Combine(folder, "index.txt");
        byte[] indexText = System.Text.Encoding.UTF8.GetBytes(string.Join('\n', index) + "\n");
        if (!SafeFile.TryReplace(indexPath, stream => stream.Write(indexText), out string indexError))
        {
            Console.Error.WriteLine($"PerlaStories: --frames: could not write {indexPath}: {indexError}");
            return 1;
        }

        if (failed)
        {
            Console.Error.WriteLine($"PerlaStories: --frames: could not write frame {written.ToString(CultureInfo.InvariantCulture)} into {folder}");
            return 1;
        }

        output.WriteLine($"{folder}: {written.ToString(CultureInfo.InvariantCulture)} frames, t={options.FramesFrom.ToString("0.000", CultureInfo.InvariantCulture)} to {engine.Time.Now.ToString("0.000", CultureInfo.InvariantCulture)}");
        return 0;
    }

    // "t=37.700 text _TitleText \"\"" without its "t=37.700 ": the index has its own time column.
    private static string WithoutTime(string line)
    {
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        return line.StartsWith("t=", StringComparison.Ordinal) && space > 0 ? line[(space + 1)..] : line;
    }
}

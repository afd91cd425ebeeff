using System.Globalization;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Desktop.Window;
using PerlaStories.Platform;

namespace PerlaStories.Desktop.ContactSheet;

/// <summary>
/// <c>--contact-sheet DIR</c>: plays every branch of both stories with the autopilot in fixed 1/60 s
/// frames, draws the canvas at each beat the <see cref="BeatWatcher"/> finds, and writes one PNG a
/// branch into DIR (in a level that draws its story set at random, one a set, see <see cref="SetSeeds"/>):
/// the beats in a grid, each captioned with its game time and what happened. Given a
/// level and a plan it plays that branch only, and also writes each beat whole into DIR/BRANCH/. Needs
/// a display (a hidden window holds the drawing context); under a server run it with xvfb-run.
/// </summary>
internal static class ContactSheetRun
{
    private const double MaxSeconds = 400;

    /// <summary>Exit code 0 when every sheet was written, 1 when one could not be, 2 without a display.</summary>
    public static int Run(GameOptions options, TextWriter output) => Run(options, output, () => false);

    /// <summary>As <see cref="Run(GameOptions, TextWriter)"/>; <paramref name="quitRequested"/> true (a signal) stops it after the frame in hand.</summary>
    public static int Run(GameOptions options, TextWriter output, Func<bool> quitRequested)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        string folder = options.ContactSheet ?? throw new ArgumentException("no contact sheet folder", nameof(options));
        ulong seed = options.Seed ?? 1;
        IReadOnlyList<StoryBranch> branches = StoryBranch.All;
        bool single = options.StartScene != null && options.Autoplay != null;
        if (single)
        {
            string level = Game.scenes.GameScenes.CreateCatalog().TryGet(options.StartScene!.Value, out Platform.SceneCatalog.Entry entry) ? entry.Name : "level";
            string plan = string.Join(',', options.Autoplay!.Words).ToLowerInvariant();
            branches = [new StoryBranch(level, options.StartScene!.Value, plan)];
        }

        // Each branch of a level with more than one story set once for each set, each with its own seed.
        IReadOnlyList<BranchRun> runs = SetSeeds.Runs(branches, seed);
        return HiddenCanvas.Run("PerlaStories contact sheet", renderer =>
        {
            using var sheet = new SheetComposer(renderer);
            int exitCode = 0;
            foreach (BranchRun run in runs)
            {
                if (quitRequested())
                {
                    break;
                }

                StoryBranch branch = run.Branch;
                string path = Path.Combine(folder, run.FileName);
                string? frames = single ? Path.Combine(folder, Path.GetFileNameWithoutExtension(run.FileName)) : null;
                (int beats, double end, string? panel) = Play(branch, run.Seed, renderer, sheet, frames, quitRequested);
                if (quitRequested())
                {
                    break;
                }

                string set = run.Set == null ? string.Empty : "  set " + run.Set;
                string heading = $"{branch.Level}  {branch.Plan}  seed {run.Seed.ToString(CultureInfo.InvariantCulture)}{set}  {panel ?? "no panel"} at {end.ToString("0.0", CultureInfo.InvariantCulture)} s";
                if (!sheet.Write(path, heading))
                {
                    Console.Error.WriteLine($"PerlaStories: could not write the contact sheet {path}: {sheet.Problem}");
                    exitCode = 1;
                    continue;
                }

                output.WriteLine($"{path}: {beats.ToString(CultureInfo.InvariantCulture)} beats, {panel ?? "no panel"} at t={end.ToString("0.000", CultureInfo.InvariantCulture)}");
            }

            return exitCode;
        });
    }

    private static (int Beats, double End, string? Panel) Play(StoryBranch branch, ulong seed, SceneRenderer renderer, SheetComposer sheet, string? frames, Func<bool> quitRequested)
    {
        using var session = new GameSession(branch.Options(seed));
        using var beats = new BeatWatcher(session.Engine);
        Engine engine = session.Engine;
        double lastDrawn = 0;
        int taken = 0;
        while (engine.Time.Now < MaxSeconds && !quitRequested())
        {
            session.Frame(HeadlessHost.DefaultFrameTime);
            beats.AfterFrame();
            double now = engine.Time.Now;
            string? caption = beats.TakeDue(now);
            if (caption != null)
            {
                // Eased bars settle over the time since the last picture, as they would have on screen.
                renderer.Draw(engine.ActiveScene, (float)Math.Max(now - lastDrawn, HeadlessHost.DefaultFrameTime), null);
                lastDrawn = now;
                sheet.Add(renderer.Target, now, caption);
                if (frames != null)
                {
                    string name = taken.ToString("000", CultureInfo.InvariantCulture) + "-" + now.ToString("0.00", CultureInfo.InvariantCulture) + ".png";
                    ScreenshotQueue.Save(Path.Combine(frames, name), renderer.Target);
                }

                taken++;
            }

            if (!double.IsNaN(beats.PanelAt) && now > beats.PanelAt + 0.6)
            {
                break;
            }
        }

        return (taken, engine.Time.Now, session.PanelShown);
    }
}

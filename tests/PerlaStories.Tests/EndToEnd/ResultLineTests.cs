/*
 * Plays whole levels through GameSession with a fixed seed and an autopilot plan, then compares
 * the texts of the one ResultLine on show. PlayToPanel drives the frames until a panel is reported
 * and a little beyond, and Shown reads the panel, its line and the note about an earlier
 * completion. The second test also passes a ProgressStore on a temporary folder, which the
 * constructor's field creates and Dispose deletes for each test case.
 */
using PerlaStories.Desktop;
using PerlaStories.Desktop.Settings;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.presentation;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Tests.EndToEnd;

/// <summary>The line under each outcome panel's heading: how far the deciding bar got, the time left, a completion before.</summary>
public sealed class ResultLineTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string folder = Directory.CreateTempSubdirectory("perla-results-").FullName;

    [Theory]
    [InlineData(GameScenes.Dating, "angry,angry", "levelFailPanel", "Happy 0 / 6 · 00:19 left")]
    [InlineData(GameScenes.Office, "happy,happy,timeout", "levelFailPanel", "Happy 0 / 18 · Time ran out")]
    [InlineData(GameScenes.Dating, "happy,angry", "levelCompletedPanel", "Angry 12 / 12 · 00:47 left")]
    [InlineData(GameScenes.Office, "happy,happy,happy", "levelCompletedPanel", "Happy 18 / 18 · 00:35 left")]
    public void Each_panel_says_how_far_the_deciding_bar_got_and_the_time_left(int level, string plan, string panel, string line)
    {
        using var session = new GameSession(new GameOptions { StartScene = level, Seed = 1, Autoplay = AutopilotPlan.Parse(plan) });
        PlayToPanel(session, autopilot: true);
        Assert.Equal((panel, line, string.Empty), Shown(session.Engine.ActiveScene));
    }

    [Fact]
    public void A_level_completed_again_says_so_from_the_progress_file_beside_the_settings()
    {
        string settings = Path.Combine(folder, "settings.json");
        string? file = ProgressStore.PathBeside(settings);
        Assert.Equal(Path.Combine(folder, ProgressStore.FileName), file);
        var options = new GameOptions { StartScene = GameScenes.Dating, Seed = 1, Autoplay = AutopilotPlan.Parse("happy,angry") };
        var lines = new (string, string, string)[2];
        for (int run = 0; run < 2; run++)
        {
            // Each run opens the file afresh, as a new start of the game would.
            ProgressStore store = ProgressStore.Open(file, _ => { }, keep: true);
            // False on the first pass and true on the second: the completion has to reach the file
            // during the first session, because the second pass shares no store with it.
            Assert.Equal(run > 0, store.Progress.HasCompleted("dating"));
            using var session = new GameSession(options, null, store);
            PlayToPanel(session, autopilot: true);
            lines[run] = Shown(session.Engine.ActiveScene);
        }

        // The first completion must not count as its own predecessor, so the note is empty on the
        // first pass although that pass completes the level too.
        Assert.Equal([("levelCompletedPanel", "Angry 12 / 12 · 00:47 left", ""), ("levelCompletedPanel", "Angry 12 / 12 · 00:47 left", "Completed before")], lines);
        Assert.False(ProgressStore.Open(file, _ => { }, keep: false).Progress.HasCompleted("office"));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Gives up after 600 s of game time without failing by itself; the caller's look at the shown
    /// line then has to notice a missing panel. The 30 frames after the panel add half a second for
    /// it to settle, and they tick the engine directly, so the session's own per-frame work is left
    /// out.
    /// </summary>
    private static void PlayToPanel(GameSession session, bool autopilot)
    {
        while (session.PanelShown == null && session.Engine.Time.Now < 600)
        {
            if (autopilot)
            {
                session.Frame(Frame);
            }
            else
            {
                session.Engine.Tick(Frame);
            }
        }

        for (int i = 0; i < 30; i++)
        {
            session.Engine.Tick(Frame);
        }
    }

    /// <summary>
    /// Collects the lines of hidden panels as well, then insists that exactly one is active, so two
    /// panels shown together fail the test just as none does.
    /// </summary>
    private static (string Panel, string Line, string Before) Shown(Scene scene)
    {
        var lines = new List<ResultLine>();
        scene.FindAll(lines);
        ResultLine shown = Assert.Single(lines, l => l.SceneObject.ActiveInHierarchy);
        return (shown.completed ? "levelCompletedPanel" : "levelFailPanel", shown.label.Text, shown.before.Text);
    }
}

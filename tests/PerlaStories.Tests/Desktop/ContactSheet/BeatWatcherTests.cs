/*
 * Plays one branch of the story in a single session and checks the moments that BeatWatcher picks
 * for picturing. Each turn of the loop runs a frame, lets the watcher look at it with AfterFrame
 * and then asks TakeDue for a caption, in that order. A caption is stored with the game time and
 * the state of the dialogue label at that moment, and the assertions after the loop work on that
 * list.
 */
using PerlaStories.Desktop;
using PerlaStories.Desktop.ContactSheet;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.ContactSheet;

public class BeatWatcherTests
{
    [Fact]
    public void ABranchsBeats_HaveEveryLineTypedOut_TheCameraSwitches_TheShop_TheCountdown_TheEndAndThePanel()
    {
        StoryBranch branch = StoryBranch.All.Single(b => b.ToString() == "office angry");
        using var session = new GameSession(branch.Options(1));
        using var watcher = new BeatWatcher(session.Engine);
        var beats = new List<(double At, string Caption, int Visible, int Length)>();
        // PanelAt is NaN until there is a panel, so the run lasts until then and 0.6 s longer; the
        // 200 s assertion ends a run that gets none.
        while (double.IsNaN(watcher.PanelAt) || session.Engine.Time.Now < watcher.PanelAt + 0.6)
        {
            Assert.True(session.Engine.Time.Now < 200, "no panel");
            session.Frame(1f / 60f);
            watcher.AfterFrame();
            string? caption = watcher.TakeDue(session.Engine.Time.Now);
            if (caption != null)
            {
                TextLabel dialogue = Game.flow.GameManager.gameManager!._DailugeText;
                beats.Add((session.Engine.Time.Now, caption, dialogue.VisibleCharacters, dialogue.VisibleLength));
            }
        }

        foreach (string line in OfficeScene.Stage1)
        {
            // Pictured once the line is typed out whole.
            (double _, string _, int visible, int length) = Assert.Single(beats, b => b.Caption.Contains("line \u201C" + line, StringComparison.Ordinal));
            Assert.Equal(length, visible);
        }

        string all = string.Join("\n", beats.Select(b => b.Caption));
        foreach (string expected in new[] { "camera Camera3", "title \u201CHow will Perla react?\u201D", "zoom in", "shop", "instruction", "countdown 3", "countdown 2", "countdown 1", "countdown GO", "play", "bar B full", "overview", "Perla angry", "line \u201CI quit\u201D", "panel level_failed" })
        {
            Assert.Contains(expected, all, StringComparison.Ordinal);
        }

        Assert.Equal(beats.Count, beats.Select(b => b.At).Distinct().Count());
        // Zip pairs each beat with its successor, so only gaps between neighbours count, not the
        // time before the first beat.
        Assert.All(beats.Zip(beats.Skip(1)), pair => Assert.True(pair.Second.At - pair.First.At < 3.1, $"nothing pictured between {pair.First.At:0.00} and {pair.Second.At:0.00}"));
    }
}

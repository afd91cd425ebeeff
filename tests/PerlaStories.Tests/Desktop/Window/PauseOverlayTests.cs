/*
 * Plays a story branch to its outcome panel and checks that the band for the "Paused" text covers
 * no visible text. PauseOverlay.BandFor picks the band from the scene, so it is asked twice: while
 * the story types its lines and after the panel has come up. Two flags record that both situations
 * really occurred, since the checks inside the loops would otherwise pass by never running.
 */
using PerlaStories.Desktop;
using PerlaStories.Desktop.ContactSheet;
using PerlaStories.Desktop.Interface;
using PerlaStories.Desktop.Window;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Window;

public class PauseOverlayTests
{
    [Theory]
    [InlineData("office angry", "levelFailPanel heading")]
    [InlineData("dating happy,angry", "levelCompletedPanel heading")]
    public void Paused_LiesClearOfEveryTextOnTheCanvas_AnOutcomePanelsHeadingIncluded(string branch, string heading)
    {
        StoryBranch story = StoryBranch.All.Single(b => b.ToString() == branch);
        using var session = new GameSession(story.Options(1));
        Engine engine = session.Engine;
        // NaN means no panel yet. The loop tests for it explicitly because every comparison with
        // NaN is false; once the panel is seen, the run goes on for another 0.5 s.
        double panelAt = double.NaN;
        bool sawStory = false;
        while (double.IsNaN(panelAt) || engine.Time.Now < panelAt + 0.5)
        {
            Assert.True(engine.Time.Now < 200, "no panel");
            session.Frame(1f / 60f);
            if (double.IsNaN(panelAt) && session.PanelShown != null)
            {
                panelAt = engine.Time.Now;
            }

            // While the story types its lines, the band lies across the middle of the canvas.
            if (!sawStory && Game.flow.GameManager.gameManager is { } manager && manager._DailugeText.VisibleCharacters > 10)
            {
                sawStory = true;
                Assert.Equal(432f, PauseOverlay.BandFor(engine.ActiveScene).Y);
            }
        }

        engine.InputFeed.SetFocus(false);
        session.Frame(1f / 60f);
        Scene scene = engine.ActiveScene;
        Rect band = PauseOverlay.BandFor(scene);
        // The band's usual place, centred on the canvas: 432 + 96 / 2 = 480, half of 960.
        var middle = new Rect(0f, 432f, UiRect.CanvasWidth, 96f);
        bool headingSeen = false;
        foreach (UiRect rect in scene.Ui.DrawOrder)
        {
            if (!UiRenderer.IsDrawn(rect) || rect.SceneObject.Get<TextLabel>() is not { VisibleCharacters: > 0 })
            {
                continue;
            }

            Rect text = rect.CanvasRect;
            Assert.False(Overlaps(text, band), $"\"Paused\" at y {band.Y} lies over {rect.SceneObject.Name}");
            if (rect.SceneObject.Name == heading)
            {
                headingSeen = true;
                // Keeps the test meaningful: if the heading moved away from the middle, a band
                // that never gave way would pass too.
                Assert.True(Overlaps(text, middle), "the heading is no longer where the band used to collide with it");
            }
        }

        Assert.True(sawStory);
        Assert.True(headingSeen, $"{heading} was not drawn");
    }

    private static bool Overlaps(Rect a, Rect b) => Inspection.WorldLabelCheck.Overlaps(a, b, 0f);
}

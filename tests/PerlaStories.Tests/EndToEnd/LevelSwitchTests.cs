/*
 * Checks scene changes by reading the run's trace and the live GameManager. One test plays each
 * level until its clock runs out, taps a button of the failed panel and compares the scene lines
 * before and after the tap. The other names no scene, waits until the dating level is the active
 * one, then checks the log lines, activations, analytics events and title that the start left
 * behind.
 */
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;
using PerlaStories.Game.story;
using PerlaStories.Platform;

namespace PerlaStories.Tests.EndToEnd;

/// <summary>The panels' buttons and the start-up scene, on the real scenes.</summary>
public class LevelSwitchTests
{
    [Theory]
    [InlineData(GameScenes.Dating, nameof(GameManager.RestartLevel), "scene 1 dating")]
    [InlineData(GameScenes.Dating, nameof(GameManager.LoadNextLevel), "scene 2 office")]
    [InlineData(GameScenes.Office, nameof(GameManager.RestartLevel), "scene 2 office")]
    [InlineData(GameScenes.Office, nameof(GameManager.LoadNextLevel), "scene 1 dating")]
    public void The_panel_buttons_reload_the_level_or_go_to_the_other_one(int scene, string button, string loaded)
    {
        using GameRun run = GameRun.Start(scene, "timeout").UntilPanel();
        // Counted once the panel is up and before the tap, so the one extra line expected below
        // belongs to the button.
        int loadsBefore = run.Trace.Count(l => l.Contains(" scene ", StringComparison.Ordinal));
        run.For(0.5);

        run.Tap(button);
        run.For(0.2);

        Assert.Equal(loadsBefore + 1, run.Trace.Count(l => l.Contains(" scene ", StringComparison.Ordinal)));
        Assert.EndsWith(loaded, run.Trace.Last(l => l.Contains(" scene ", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.True(GameManager.gameManager.IsAlive());
        // The two conditions differ for level 1 and agree for level 2: Dating with RestartLevel is
        // true ^ false, so 1; Dating with LoadNextLevel is true ^ true, so 2; Office with
        // LoadNextLevel is false ^ true, so 1.
        Assert.Equal(scene == GameScenes.Dating ^ button == nameof(GameManager.LoadNextLevel) ? 1 : 2, GameManager.gameManager!.currentLevelNumber);
        Assert.False(GameManager.gameManager.levelFailPanel.ActiveSelf);
    }

    [Fact]
    public void The_start_up_scene_loads_the_dating_level_and_starts_the_social_sdk()
    {
        using GameRun run = GameRun.Start(null, null);
        run.Until(() => run.Engine.Scenes.ActiveSceneName == GameScenes.DatingName, 5, "the dating level");
        run.For(1.5);

        Assert.Equal(1, run.Count("log \"Initialize the Facebook SDK\""));
        Assert.Equal(1, run.Count("log \"Already initialized, signal an app activation App Event\""));
        Assert.Equal(2, run.Engine.Social.AppActivations);
        Assert.True(run.Engine.Social.IsInitialized);
        Assert.Equal(["game_started", "game_started level=1"], run.Engine.Analytics.Events.Select(e => e.Level == null ? "game_started" : "game_started level=" + e.Level));
        Assert.True(run.Saw("text _TitleText \"" + DatingData.LevelTitle + "\""));
    }
}

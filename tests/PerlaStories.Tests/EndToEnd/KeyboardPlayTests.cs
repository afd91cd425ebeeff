using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Tests.EndToEnd;

/// <summary>A level played from the keyboard alone: the shop, tap to start and the panel's buttons.</summary>
public class KeyboardPlayTests
{
    [Fact]
    public void The_shop_the_start_and_the_failed_panel_answer_their_keys_only_while_they_are_shown()
    {
        using GameRun run = GameRun.Start(GameScenes.Office, plan: null, seed: 2);

        // Before the shop opens, its keys do nothing.
        Press(run, Key.P);
        Assert.False(run.Saw("text IntatiateNumber \"2 People\""));

        run.Until(() => run.Saw("text ScoreText \"600\""), 40, "the shop's money");
        Press(run, Key.P);
        Assert.True(run.Saw("text IntatiateNumber \"2 People\""));
        Press(run, Key.T);
        Assert.True(run.Saw("text ScoreText \"200\""));

        Press(run, Key.Space);
        run.For(1.1);
        Assert.True(run.Saw("text DisplayCountDown \"3\""));

        // Nobody steers, so the clock runs out; the failed panel's main button is RESTART.
        run.UntilPanel(120);
        Assert.Equal("level_failed", run.Session.PanelShown);
        int loads = run.Count("scene 2 office");
        run.For(1.0);
        Press(run, Key.Enter);
        run.For(0.2);
        Assert.Equal(loads + 1, run.Count("scene 2 office"));
    }

    [Fact]
    public void N_goes_on_to_the_other_level_from_the_failed_panel()
    {
        using GameRun run = GameRun.Start(GameScenes.Office, "timeout", seed: 2);
        run.UntilPanel(200);
        run.For(1.0);

        Press(run, Key.N);
        run.For(0.2);

        Assert.True(run.Saw("scene 1 dating"));
    }

    private static void Press(GameRun run, Key key)
    {
        run.Engine.InputFeed.KeyDown(key);
        run.Session.Frame(1f / 60f);
        run.Engine.InputFeed.KeyUp(key);
        run.Session.Frame(1f / 60f);
    }
}

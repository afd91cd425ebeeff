/*
 * Plays levels with GameRun and samples what is visible around the arena. One test reads the stick
 * and the goal arrows in the shop, after GO and after the end; the other watches frame by frame
 * for title text over the arena. The waits follow the order of the level's phases, so they cannot
 * be rearranged.
 */
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;
using PerlaStories.Tests.EndToEnd;

namespace PerlaStories.Tests.presentation;

public class ShowDuringPlayTests
{
    [Fact]
    public void TheStickAndTheGoalArrows_ShowFromGoUntilTheEnd_Only()
    {
        using GameRun run = GameRun.Start(GameScenes.Dating, "happy", seed: 2);
        run.Until(() => run.Engine.ActiveScene.FindFirst<Enviroment2Controller>() != null, 40, "the arena");
        Enviroment2Controller arena = run.Engine.ActiveScene.FindFirst<Enviroment2Controller>()!;
        Joystick stick = arena.JoyStic.Get<Joystick>()!;
        var arrows = new List<EdgeArrow>();
        run.Engine.ActiveScene.FindAll(arrows);

        Assert.Equal(2, arrows.Count);
        run.Until(() => arena.iteamPanel.ActiveInHierarchy, 5, "the shop");
        // Lets a few frames pass after the shop appears, so that visibility is read once the
        // components have had time to react.
        run.For(0.1);
        Assert.False(stick.Visible, "the stick in the shop");
        Assert.All(arrows, a => Assert.False(a.Enabled));

        run.Until(() => arena.isGameStart, 30, "GO");
        run.For(0.05);
        Assert.True(stick.Visible, "the stick in play");
        Assert.All(arrows, a => Assert.True(a.Enabled));
        // One of the two arrows must point at the first bar; the other's target is left open.
        Assert.Contains(arrows, a => a.Target == run.Engine.ActiveScene.FindFirst<BarController>()!.Transform);

        run.Until(() => arena.isGameFinish, 60, "the end of the game");
        run.For(0.05);
        Assert.False(stick.Visible, "the stick after the end");
        Assert.All(arrows, a => Assert.False(a.Enabled));
    }

    [Fact]
    public void TheTitle_IsNotDrawnWhileTheArenaShows()
    {
        using GameRun run = GameRun.Start(GameScenes.Office, "timeout", seed: 2);
        run.Until(() => GameManager.gameManager.IsAlive(), 1, "the level");
        GameManager manager = GameManager.gameManager!;
        bool sawTitleOverArena = false;
        bool sawArena = false;
        run.Until(
            () =>
            {
                bool arena = manager.enviroment2.ActiveInHierarchy;
                sawArena |= arena;
                // An enabled label with no visible characters does not count, since it draws
                // nothing.
                sawTitleOverArena |= arena && manager._TitleText.Enabled && manager._TitleText.VisibleCharacters > 0;
                return sawArena && !manager._TitleText.Enabled && manager._TitleText.Text.Length == 0;
            },
            60,
            "the arena shown and the title cleared");

        Assert.False(sawTitleOverArena);
        // The title is hidden through its label, while its object stays active.
        Assert.True(manager._TitleText.SceneObject.ActiveInHierarchy);
    }
}

/*
 * Plays both stories and checks which character the speech bubble's tail has as its speaker. Each
 * test waits for an exact line in the dialogue label, lets 0.1 s pass for the tail to follow, and
 * compares Speaker with the manager's characters by reference. The waits must keep the story's
 * order, as each starts where the previous one ended.
 */
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;
using PerlaStories.Game.story;
using PerlaStories.Platform;
using PerlaStories.Tests.EndToEnd;

namespace PerlaStories.Tests.presentation;

public class SpeakerTailTests
{
    [Fact]
    public void TheTail_PointsAtWhoeverSaysTheLine()
    {
        using GameRun run = GameRun.Start(GameScenes.Office, "angry", seed: 3);
        run.Until(() => GameManager.gameManager.IsAlive(), 1, "the level");
        GameManager manager = GameManager.gameManager!;
        SpeechTail tail = manager.bubbleSpeech.Get<SpeechTail>()!;

        run.Until(() => manager._DailugeText.Text == OfficeScene.Stage1[1], 30, "the boss's second line");
        run.For(0.1);
        Assert.Same(manager.bCharacter, tail.Speaker);

        // The same tail has to change from bCharacter to gCharacter within one run, so a speaker
        // set only once would fail here.
        run.Until(() => manager._DailugeText.Text == OfficeData.Quit, 120, "Perla's \"I quit\"");
        run.For(0.1);
        Assert.Same(manager.gCharacter, tail.Speaker);
    }

    [Fact]
    public void InTheDatingStory_PerlaSpeaksFirstInStageTwo_ThenTheBoyfriend_AndTheTailStaysPutWhileTheBubbleIsEmpty()
    {
        using GameRun run = GameRun.Start(GameScenes.Dating, "happy", seed: 3);
        run.Until(() => GameManager.gameManager.IsAlive(), 1, "the level");
        GameManager manager = GameManager.gameManager!;
        SpeechTail tail = manager.bubbleSpeech.Get<SpeechTail>()!;

        run.Until(() => manager._DailugeText.Text == DatingScene.Stage2[0], 150, "Perla's greeting");
        run.For(0.1);
        Assert.Same(manager.gCharacter, tail.Speaker);
        run.Until(() => manager._DailugeText.Text == DatingScene.Stage2[1], 10, "the boyfriend's excuse");
        run.For(0.1);
        Assert.Same(manager.bCharacter, tail.Speaker);

        // The cut to him empties the bubble for a moment: the tail does not jump to the narrator and back.
        run.Until(() => manager._DailugeText.Text.Length == 0 && manager.bubbleSpeech.ActiveInHierarchy, 10, "the bubble emptied by the cut");
        run.For(0.1);
        // Confirms that the bubble is still empty after the wait; otherwise the next check could
        // be reading the speaker of a new line.
        Assert.Equal(string.Empty, manager._DailugeText.Text);
        Assert.Same(manager.bCharacter, tail.Speaker);
    }
}

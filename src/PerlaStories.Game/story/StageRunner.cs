using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Game.story;

/// <summary>
/// Plays a story's stages from the story's own data: the start, each line of a stage's dialogue, the
/// dialogue's close and the hand-over to the arena, and the return from the arena up to the stage's
/// reaction. Both stories run on it; where they differ, their <see cref="IStageScript"/> says so in
/// numbers or in a small step. Its delayed calls and sequences run on the story script.
/// </summary>
internal sealed class StageRunner
{
    /// <summary>The story script's operation that shows the next line, as its delayed call names it.</summary>
    public const string LoadLine = "loadlevelData";

    private readonly Behaviour story;
    private readonly IStageScript script;

    /// <summary>The runner of <paramref name="script"/>, whose calls and sequences run on <paramref name="story"/>.</summary>
    public StageRunner(Behaviour story, IStageScript script)
    {
        this.story = story;
        this.script = script;
    }

    private Tweens Tweens => story.Engine.Tweens;

    private static Camera StoryCamera => GameManager.Shared.camera1.Require<Camera>();

    /// <summary>Starts stage 1: the outcome is cleared and the first line comes later.</summary>
    public void Start()
    {
        GameManager manager = GameManager.Shared;
        manager.isPass = false;
        manager.isFail = false;
        story.Invoke(LoadLine, script.Timings.FirstLine);
    }

    /// <summary>Shows the current stage's line number squenceNumber and runs its sequence.</summary>
    public void ShowLine()
    {
        story.CancelInvoke(LoadLine);
        GameManager manager = GameManager.Shared;
        if (script.Timings.ClearsLabelFirst)
        {
            manager._DailugeText.Text = string.Empty;
        }

        string[]? lines = script.LinesOf(manager.levelNumber);
        if (lines == null)
        {
            return;
        }

        // A stage without lines goes straight to its closing steps.
        if (lines.Length == 0)
        {
            manager.squenceLegth = 0;
            story.StartSequence(CloseStage());
            return;
        }

        manager.bubbleSpeech.SetActive(true);
        manager.squenceLegth = lines.Length;
        Tweens.Reveal(manager._DailugeText, StoryMoves.Line(lines, manager.squenceNumber), 0.7f);
        story.StartSequence(LineSequence());
    }

    /// <summary>The sequence of one line; after the last line it closes the stage and hands over to the arena.</summary>
    public IEnumerator<Wait> LineSequence()
    {
        GameManager manager = GameManager.Shared;
        StageTimings timings = script.Timings;
        script.LineBegins();
        yield return Wait.Seconds(0.7f);

        manager.bubbleSpeech.SetActive(true);
        Tweens.Scale(manager.bubbleSpeech.Transform, Vector3.One, 0.6f);
        foreach (float hold in timings.LineHolds)
        {
            yield return Wait.Seconds(hold);
        }

        manager.squenceNumber++;
        if (timings.CutStage != 0 && manager.levelNumber == timings.CutStage && manager.squenceNumber == timings.CutAfterLine)
        {
            if (timings.GoalGrows == GoalGrowth.AtCut)
            {
                manager.MaxLimited *= manager.levelNumber;
            }

            script.Cut();
            yield return Wait.Seconds(timings.CutHold);
        }

        if (manager.squenceNumber != manager.squenceLegth)
        {
            yield return Wait.Seconds(timings.NextLine);
            Tweens.Reveal(manager._DailugeText, string.Empty, 0.3f);
            ShowLine();
            yield break;
        }

        if (timings.LastLineHold > 0f)
        {
            yield return Wait.Seconds(timings.LastLineHold);
        }

        IEnumerator<Wait> closing = CloseStage();
        while (closing.MoveNext())
        {
            yield return closing.Current;
        }
    }

    /// <summary>The hand-over to the collection game.</summary>
    public void HandOver()
    {
        GameManager manager = GameManager.Shared;
        manager.enviroment2.SetActive(true);
        AnimationState heroine = manager.gCharacter.Require<AnimationState>();
        heroine.SetLayerWeight(manager.levelNumber, 0f);
        manager.gCharacter.SetActive(false);
        manager.gCharacter.SetActive(true);
        heroine.SetLayerWeight(0, 1f);
        heroine.SetBool(CharacterParameters.IsFail, false);
        heroine.SetBool(CharacterParameters.IsPass, false);
        story.SceneObject.Scene.Require<arena.Enviroment2Controller>().ResetLevel();
    }

    /// <summary>The return from the arena: back to the story set, then the story's lead-in to the stage's reaction.</summary>
    public IEnumerator<Wait> Return()
    {
        GameManager manager = GameManager.Shared;
        script.ReturnBegins();
        yield return Wait.Seconds(0.3f);

        manager.enviroment2.SetActive(false);
        manager.enviroment1.SetActive(true);
        Tweens.FieldOfView(StoryCamera, 30f, 1f);
        yield return Wait.Seconds(0.01f);

        manager.fadeImage.SceneObject.SetActive(false);
        manager.bCharacter.Require<AnimationState>().SetLayerWeight(manager.levelNumber, 1f);
        manager.gCharacter.Require<AnimationState>().SetLayerWeight(manager.levelNumber, 1f);
        IEnumerator<Wait> leadIn = script.ReactionLeadIn();
        while (leadIn.MoveNext())
        {
            yield return leadIn.Current;
        }
    }

    // The dialogue's close: bubble away, the story's camera back, title, zoom, fade and the hand-over.
    private IEnumerator<Wait> CloseStage()
    {
        GameManager manager = GameManager.Shared;
        StageTimings timings = script.Timings;
        Tweens.Scale(manager.bubbleSpeech.Transform, Vector3.Zero, 0f);
        manager.bubbleSpeech.SetActive(false);
        script.DialogueCloses();
        if (timings.TitleDelay > 0f)
        {
            yield return Wait.Seconds(timings.TitleDelay);
        }

        string[] titles = script.Titles;
        Tweens.Reveal(manager._TitleText, titles.Length > 0 ? StoryMoves.Line(titles, 0) : string.Empty, 0.3f);
        yield return Wait.Seconds(1.3f);

        if (timings.GoalGrows == GoalGrowth.AtZoom)
        {
            manager.MaxLimited *= manager.levelNumber;
        }

        manager.bubbleSpeech.SetActive(false);
        Tweens.FieldOfView(StoryCamera, 2f, 0.7f);
        yield return Wait.Seconds(0.6f);

        manager.fadeImage.SceneObject.SetActive(true);
        yield return Wait.Seconds(0.2f);

        manager.isReturn = false;
        manager.isPass = false;
        manager.isFail = false;
        HandOver();
        yield return Wait.Seconds(0.3f);

        manager.fadeImage.SceneObject.SetActive(false);
        Tweens.Reveal(manager._TitleText, string.Empty, 0.1f);
    }
}

using PerlaStories.Game.flow;
using PerlaStories.Game.story;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>
/// The line under an outcome panel's heading, written each time the panel shows: the deciding bar's
/// icon and count and the time left or that it ran out; and under it whether the level was completed
/// before. A completed panel records the completion after it has read it.
/// </summary>
public sealed class ResultLine : Behaviour
{
    /// <summary>The line.</summary>
    public TextLabel label = null!;

    /// <summary>The quieter line under it: "Completed before", or nothing.</summary>
    public TextLabel before = null!;

    /// <summary>The deciding bar's icon beside it.</summary>
    public UiImage icon = null!;

    /// <summary>Where each stage's outcomes take the story.</summary>
    public IStoryOutline outline = null!;

    /// <summary>True on the level-completed panel.</summary>
    public bool completed;

    /// <inheritdoc />
    protected override void CheckWiring(Wiring wiring)
    {
        wiring.Require(label);
        wiring.Require(before);
        wiring.Require(icon);
        wiring.Require(outline);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        GameManager manager = GameManager.Shared;
        StageResult result = StageResult.Of(manager.Flow, outline);
        icon.Icon = result.Kind.Icon;
        label.Text = result.Line();
        before.Text = manager.Progress.HasCompleted(Scene.Name) ? StageResult.CompletedBefore : string.Empty;
        if (completed)
        {
            manager.Progress.Complete(Scene.Name);
        }
    }
}

using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>Marks a carrier's slot row: its children, in order, are the places in which the carrier stacks its emojis.</summary>
public sealed class EmojiController : Behaviour
{
    public SceneObject[] Emojis = [];
    public int emojiNumber;

    protected override void Start() => emojiNumber = Transform.ChildCount;
}

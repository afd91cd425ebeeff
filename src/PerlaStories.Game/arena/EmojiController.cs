using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>Marks a carrier's slot row: its children, in order, are the places in which the carrier stacks its emojis.</summary>
public sealed class EmojiController : Behaviour
{
    /// <summary>Kept as the scene sets it; nothing reads it.</summary>
    public SceneObject[] Emojis = [];
    /// <summary>Number of children of the slot-row object, recorded before the first frame.</summary>
    public int emojiNumber;

    /// <inheritdoc />
    protected override void Start() => emojiNumber = Transform.ChildCount;
}

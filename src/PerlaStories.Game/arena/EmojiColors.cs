using System.Numerics;

namespace PerlaStories.Game.arena;

/// <summary>The colours of the two kinds of emoji, for pop-ups and effects.</summary>
public static class EmojiColors
{
    /// <summary>Happy emoji yellow (#FFD23F).</summary>
    public static readonly Vector4 Happy = new(1f, 0.824f, 0.247f, 1f);

    /// <summary>Angry emoji red (#EE4266).</summary>
    public static readonly Vector4 Angry = new(0.933f, 0.259f, 0.4f, 1f);

    /// <summary>The colour of an item by its tag: "1" happy, anything else angry.</summary>
    public static Vector4 OfTag(string tag) => tag == "1" ? Happy : Angry;
}

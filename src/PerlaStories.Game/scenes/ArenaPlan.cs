using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Platform;

namespace PerlaStories.Game.scenes;

/// <summary>
/// Where the arena's parts stand and how its items move, for the arena builder: the level's own plan is
/// <see cref="Level"/>; a smaller arena (a test's) is the same build with other places.
/// </summary>
internal sealed record ArenaPlan
{
    /// <summary>Where the puppet starts.</summary>
    public required Vector3 PuppetStart { get; init; }

    /// <summary>Centre of bar A's floor.</summary>
    public required Vector3 BarA { get; init; }

    /// <summary>Centre of bar B's floor.</summary>
    public required Vector3 BarB { get; init; }

    /// <summary>Width and depth of a bar.</summary>
    public float BarSize { get; init; } = ArenaLayout.BarSize;

    /// <summary>The carriers' creation marks, in the order they are used; as many carriers as marks can be bought.</summary>
    public required Vector3[] Marks { get; init; }

    /// <summary>The ground the puppet and the carriers keep to, or null: no edge anywhere.</summary>
    public Func<WalkableArea>? Walkable { get; init; } = LevelGround;

    /// <summary>Size of an item as it is made.</summary>
    public float ItemScale { get; init; } = 0.75f;

    /// <summary>How a lying item turns, floats and breathes (a fresh behaviour for every item).</summary>
    public Func<AnimationScript> ItemAnimation { get; init; } = ArenaBuilder.EmojiAnimation;

    /// <summary>The level's arena.</summary>
    public static ArenaPlan Level { get; } = new()
    {
        PuppetStart = ArenaLayout.PuppetStart,
        BarA = ArenaLayout.Floor(ArenaLayout.BarX, ArenaLayout.BarAZ),
        BarB = ArenaLayout.Floor(ArenaLayout.BarX, ArenaLayout.BarBZ),
        Marks = LevelMarks(),
    };

    // The mat, half a unit in from its edges.
    private static WalkableArea LevelGround() =>
        new WalkableArea().AddRectangle(ArenaLayout.MinX + 0.5f, ArenaLayout.MinZ + 0.5f, ArenaLayout.MaxX - 0.5f, ArenaLayout.MaxZ - 0.5f);

    // Two rows of four just behind the puppet's start.
    private static Vector3[] LevelMarks()
    {
        var marks = new Vector3[8];
        for (int i = 0; i < marks.Length; i++)
        {
            float x = ArenaLayout.PuppetStart.X + 1.6f + (i / 4 * 1.2f);
            float z = ArenaLayout.CenterZ + (((i % 4) - 1.5f) * 1.3f);
            marks[i] = ArenaLayout.Floor(x, z);
        }

        return marks;
    }
}

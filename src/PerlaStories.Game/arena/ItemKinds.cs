using PerlaStories.Game.flow;
using PerlaStories.Game.presentation;
using PerlaStories.Game.scenes;
using PerlaStories.Game.visuals;

namespace PerlaStories.Game.arena;

/// <summary>
/// The kinds of emoji item, the one table that the spawner, the carriers, the bars, the controller's
/// counters, the interface and the autopilot read: happy items fill bar A ("APoint") toward the happy
/// reaction, angry ones bar B ("BPoint") toward the angry one.
/// </summary>
public static class ItemKinds
{
    /// <summary>The happy emoji, tagged "1".</summary>
    public static readonly ItemKind Happy = new()
    {
        Index = 0,
        Name = "happy",
        Tag = "1",
        Face = FaceKind.Happy,
        Color = Palette.HappyFace,
        Icon = Icons.Happy,
        BarTag = "APoint",
        Outcome = StageOutcome.Happy,
        PopUpFirst = true,
    };

    /// <summary>The angry emoji, tagged "2".</summary>
    public static readonly ItemKind Angry = new()
    {
        Index = 1,
        Name = "angry",
        Tag = "2",
        Face = FaceKind.Angry,
        Color = Palette.AngryFace,
        Icon = Icons.Angry,
        BarTag = "BPoint",
        Outcome = StageOutcome.Angry,
    };

    // Read by index on the frame's paths: an array walks without an enumerator.
    private static readonly ItemKind[] Rows = [Happy, Angry];

    /// <summary>Every kind, in table order (each at its <see cref="ItemKind.Index"/>).</summary>
    public static IReadOnlyList<ItemKind> All => Rows;

    /// <summary>Number of kinds.</summary>
    public static int Count => Rows.Length;

    /// <summary>The kind at <paramref name="index"/>.</summary>
    public static ItemKind At(int index) => Rows[index];

    /// <summary>The kind an item tagged <paramref name="tag"/> is, or null for an object that is no item.</summary>
    public static ItemKind? OfTag(string tag)
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            if (Rows[i].Tag == tag)
            {
                return Rows[i];
            }
        }

        return null;
    }

    /// <summary>The kind whose full bar decides <paramref name="outcome"/>, or null for an outcome no bar decides.</summary>
    public static ItemKind? Deciding(StageOutcome outcome)
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            if (Rows[i].BarTag != null && Rows[i].Outcome == outcome)
            {
                return Rows[i];
            }
        }

        return null;
    }

    /// <summary>The kind that the bar tagged <paramref name="barTag"/> fills, or null for an object that is no bar.</summary>
    public static ItemKind? OfBar(string barTag)
    {
        for (int i = 0; i < Rows.Length; i++)
        {
            if (Rows[i].BarTag == barTag)
            {
                return Rows[i];
            }
        }

        return null;
    }
}

using System.Numerics;
using PerlaStories.Game.flow;
using PerlaStories.Game.visuals;

namespace PerlaStories.Game.arena;

/// <summary>
/// One kind of emoji item, a row of <see cref="ItemKinds"/>. <see cref="Index"/> is its place in the
/// table, by which every per-kind count is kept.
/// </summary>
public sealed record ItemKind
{
    /// <summary>Place in the table, from 0.</summary>
    public required int Index { get; init; }

    /// <summary>Lower-case name, for people ("happy").</summary>
    public required string Name { get; init; }

    /// <summary>The scene tag of its items ("1").</summary>
    public required string Tag { get; init; }

    /// <summary>The face its items and its bar's sign are drawn with.</summary>
    public required FaceKind Face { get; init; }

    /// <summary>The colour of its faces and of its pop-ups.</summary>
    public required Vector4 Color { get; init; }

    /// <summary>The icon the interface shows for it.</summary>
    public required string Icon { get; init; }

    /// <summary>The scene tag of the bar it fills ("APoint"), or null: it fills no bar.</summary>
    public string? BarTag { get; init; }

    /// <summary>The outcome a full bar of it decides.</summary>
    public StageOutcome Outcome { get; init; }

    /// <summary>Whether a pick-up shows its pop-up before the replacement item is made, or after it.</summary>
    public bool PopUpFirst { get; init; }
}

using PerlaStories.Game.arena;

namespace PerlaStories.Tests.Fixtures;

/// <summary>The item kinds by short names, for tests that list many items.</summary>
internal static class TestKinds
{
    public static ItemKind Happy => ItemKinds.Happy;

    public static ItemKind Angry => ItemKinds.Angry;

    /// <summary>The kind of an item tagged <paramref name="tag"/>; fails for a tag no kind has.</summary>
    public static ItemKind KindOf(string tag) => ItemKinds.OfTag(tag) ?? throw new ArgumentException($"no item kind is tagged '{tag}'", nameof(tag));
}

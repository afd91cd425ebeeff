/*
 * Checks how the spawner fills the arena with items: one scatter in the first frame after the
 * arena is entered, and single replacements on request. Each test creates an arena with its own
 * GenerateNumber, which counts items per kind, enters it and steps the host before looking. Items
 * gathers the results, and several checks rely on it listing them in order of creation, newest
 * last.
 */
using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.arena;

public sealed class ProbsGenerateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheFirstFrame_ScattersTheAngryItemsFirst_ThenTheHappyOnes_AllInsideTheArea()
    {
        ArenaFixture arena = ArenaFixture.Create(host, new ArenaSettings { GenerateNumber = 5, AnimatedItems = false });
        // Creating the arena scatters nothing yet; the items appear once it is entered and a frame
        // has run.
        Assert.Empty(Items(arena));

        arena.EnterArena();
        host.Step();

        List<SceneObject> items = Items(arena);
        Assert.Equal(["2", "2", "2", "2", "2", "1", "1", "1", "1", "1"], items.Select(i => i.Tag));
        foreach (SceneObject item in items)
        {
            Vector3 at = item.Transform.Position;
            // Compared without a tolerance, because the height is a fixed value and only x and z
            // are drawn.
            Assert.Equal(336.621f, at.Y);
            Assert.InRange(at.X, -19885.9f, -19859.14f);
            Assert.InRange(at.Z, -773.02f, -748.02f);
            Assert.Equal(Quaternion.Identity, item.Transform.Rotation);
            Assert.Null(item.Transform.Parent);
        }

        // Scattered, not piled up.
        Assert.Equal(items.Count, items.Select(i => i.Transform.Position).Distinct().Count());
    }

    [Fact]
    public void ManyDraws_CoverTheAreaToItsEdges_AndNeverLeaveIt()
    {
        ArenaFixture arena = ArenaFixture.Create(host, new ArenaSettings { GenerateNumber = 400, AnimatedItems = false });
        arena.EnterArena();
        host.Step();

        List<SceneObject> items = Items(arena);
        Assert.Equal(800, items.Count);
        float minX = items.Min(i => i.Transform.Position.X);
        float maxX = items.Max(i => i.Transform.Position.X);
        float minZ = items.Min(i => i.Transform.Position.Z);
        float maxZ = items.Max(i => i.Transform.Position.Z);
        // Each band at an edge is about 2 units wide, some 7 to 8 per cent of the area's 25 to 27,
        // so 800 evenly spread draws practically cannot all miss one.
        Assert.InRange(minX, -19885.9f, -19884f);
        Assert.InRange(maxX, -19861f, -19859.14f);
        Assert.InRange(minZ, -773.02f, -771f);
        Assert.InRange(maxZ, -750f, -748.02f);
    }

    [Theory]
    [InlineData(true, "1")]
    [InlineData(false, "2")]
    public void AReplacementCall_CreatesExactlyOneItemOfItsKind(bool happy, string tag)
    {
        ArenaFixture arena = ArenaFixture.Create(host, new ArenaSettings { GenerateNumber = 2 });
        arena.EnterArena();
        host.Step();
        // Counted after the first scatter, so the difference below belongs to the replacement
        // alone.
        int objects = arena.Scene.LiveObjectCount;

        if (happy)
        {
            arena.Spawner.Happyemojis();
        }
        else
        {
            arena.Spawner.HangryEmoji();
        }

        List<SceneObject> items = Items(arena);
        Assert.Equal(Quaternion.Identity, items[^1].Transform.Rotation);
        // Two of each kind make 4, and the replacement makes 5, of which 3 are of its kind.
        Assert.Equal(5, items.Count);
        Assert.Equal(tag, items[^1].Tag);
        Assert.Equal(3, items.Count(i => i.Tag == tag));
        Assert.Equal(336.621f, items[^1].Transform.Position.Y);
        Assert.InRange(items[^1].Transform.Position.X, -19885.9f, -19859.14f);
        Assert.InRange(items[^1].Transform.Position.Z, -773.02f, -748.02f);
        Assert.Equal(objects + 2, arena.Scene.LiveObjectCount); // the item and its one child
    }

    [Fact]
    public void ShowingTheArenaAgain_AddsNoSecondSet()
    {
        ArenaFixture arena = ArenaFixture.Create(host, new ArenaSettings { GenerateNumber = 3 });
        arena.EnterArena();
        host.Step();

        arena.LeaveArena();
        host.Step();
        arena.EnterArena();
        host.RunFor(1.5);

        // Three of each kind make 6; a scatter on every activation would give 12.
        Assert.Equal(6, Items(arena).Count);
    }

    [Fact]
    public void NoGenerateNumber_ScattersNothing()
    {
        // A negative count must pass as nothing to create, without an error.
        ArenaFixture arena = ArenaFixture.Create(host, new ArenaSettings { GenerateNumber = -1 });
        arena.EnterArena();
        host.Step();

        Assert.Empty(Items(arena));
    }

    private static List<SceneObject> Items(ArenaFixture arena)
    {
        // Items of both kinds are recognised by their AnimationScript component, so tags stay free
        // to be checked by the tests.
        var items = new List<AnimationScript>();
        arena.Scene.FindAll(items);
        return [.. items.Select(i => i.SceneObject)];
    }
}

/*
 * Checks GameRandom's float and integer ranges over many draws, and that equal seeds repeat the
 * same sequence.
 */
using PerlaStories.Platform;

namespace PerlaStories.Tests.Core;

public class GameRandomTests
{
    [Fact]
    public void Float_ranges_include_both_bounds_in_either_order()
    {
        var random = new GameRandom(11);
        for (int i = 0; i < 100_000; i++)
        {
            // The larger bound comes first here, so the draw must cope with reversed bounds.
            float x = random.Range(-19859.14f, -19885.9f);
            Assert.InRange(x, -19885.9f, -19859.14f);
            float u = random.Range(0f, 0.1f);
            Assert.InRange(u, 0f, 0.1f);
        }

        Assert.Equal(3f, random.Range(3f, 3f));
    }

    [Fact]
    public void Integer_ranges_exclude_the_upper_bound_and_reach_every_value()
    {
        var random = new GameRandom(5);
        // Ten slots for nine values, so that slot 0 can show the value below the range was not
        // drawn.
        var seen = new int[10];
        for (int i = 0; i < 90_000; i++)
        {
            int draw = random.Range(1, 10);
            Assert.InRange(draw, 1, 9);
            seen[draw]++;
        }

        Assert.Equal(0, seen[0]);
        for (int value = 1; value <= 9; value++)
        {
            // 90,000 draws over 9 values average 10,000 each, with a tenth allowed either way.
            Assert.InRange(seen[value], 9_000, 11_000);
        }

        // An empty range gives its bound instead of failing.
        Assert.Equal(4, random.Range(4, 4));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Value, b.Value);
        }
    }
}

/*
 * Samples burst particles at chosen ages to check that they fly outward, that coins rise and that
 * a burst ends, without drawing anything.
 */
using PerlaStories.Desktop.Rendering;
using PerlaStories.Game.visuals;

namespace PerlaStories.Tests.Desktop.Rendering;

public class ParticleMathTests
{
    [Theory]
    [InlineData(BurstKind.Puff)]
    [InlineData(BurstKind.Coins)]
    [InlineData(BurstKind.Sparkle)]
    public void Particles_SpreadFromTheCentre_AndAreGoneAtTheEnd(BurstKind kind)
    {
        ParticleMath.Particle(kind, 3, 1, 0.05f, 0.8f, out var early, out _, out _);
        Assert.True(ParticleMath.Particle(kind, 3, 1, 0.5f, 0.8f, out var late, out float size, out _));

        Assert.True(late.Length() > early.Length());
        Assert.True(size > 0f);
        // An age equal to the duration, 0.8 of 0.8, already counts as over, so Particle answers
        // false.
        Assert.False(ParticleMath.Particle(kind, 3, 1, 0.8f, 0.8f, out _, out _, out _));
    }

    [Fact]
    public void Coins_Rise()
    {
        for (int i = 0; i < 10; i++)
        {
            ParticleMath.Particle(BurstKind.Coins, i, 2, 0.6f, 0.9f, out var offset, out _, out _);
            Assert.True(offset.Y > 0.3f);
        }
    }
}

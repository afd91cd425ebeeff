/*
 * Checks the texture code that counts mip levels and packs them into one byte array, largest
 * first.
 */
using PerlaStories.Desktop.Rendering;

namespace PerlaStories.Tests.Desktop.Rendering;

public class MipChainTests
{
    /// <summary>
    /// One level for the full size and one for each halving of the longer side: 512 by 256 halves 9
    /// times, giving 10.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(128, 128, 8)]
    [InlineData(512, 256, 10)]
    public void Levels_run_down_to_one_pixel(int width, int height, int levels) =>
        Assert.Equal(levels, TextureSet.MipLevels(width, height));

    [Fact]
    public void Each_smaller_level_is_the_mean_of_the_pixels_above_it()
    {
        // A 4x2 picture: left half black, right half white, alpha everywhere 200.
        byte[] level0 = new byte[4 * 2 * 4];
        for (int y = 0; y < 2; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                int i = ((y * 4) + x) * 4;
                byte v = x < 2 ? (byte)0 : (byte)255;
                level0[i] = v;
                level0[i + 1] = v;
                level0[i + 2] = v;
                level0[i + 3] = 200;
            }
        }

        byte[] chain = TextureSet.MipChain(level0, 4, 2);

        Assert.Equal((4 * 2 * 4) + (2 * 1 * 4) + (1 * 1 * 4), chain.Length);
        Assert.Equal(level0, chain[..32]);
        Assert.Equal([0, 0, 0, 200, 255, 255, 255, 200], chain[32..40]);
        // The mean of 0 and 255 is 127.5 and comes out as 128. The three levels start at bytes 0,
        // 32 and 40.
        Assert.Equal([128, 128, 128, 200], chain[40..44]);
    }
}

/*
 * Pins how gray-and-alpha byte pairs become one coverage byte per pixel, and when the conversion
 * refuses.
 */
using PerlaStories.Desktop.Interface;

namespace PerlaStories.Tests.Desktop.Interface;

public class CoverageAtlasTests
{
    /// <summary>
    /// The second case has grays 255 and 254: one gray off white refuses the whole image. The third
    /// shows that black is refused even at alpha 0.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 255, 0, 255, 128, 255, 255 }, true, new byte[] { 0, 128, 255 })]
    [InlineData(new byte[] { 255, 7, 254, 9 }, false, null)]
    [InlineData(new byte[] { 0, 0 }, false, null)]
    [InlineData(new byte[0], true, new byte[0])]
    public void Coverage_is_each_pixels_alpha_while_every_gray_is_white(byte[] grayAlpha, bool taken, byte[]? coverage)
    {
        byte[] into = new byte[grayAlpha.Length / 2];
        Assert.Equal(taken, CoverageAtlas.TryTakeCoverage(grayAlpha, into));
        if (taken)
        {
            Assert.Equal(coverage, into);
        }
    }

    /// <summary>
    /// Four bytes are two pixels, so three coverage bytes do not match.
    /// </summary>
    [Fact]
    public void A_coverage_buffer_of_the_wrong_size_is_refused() =>
        Assert.Throws<ArgumentException>(() => CoverageAtlas.TryTakeCoverage(new byte[4], new byte[3]));
}

/*
 * Prints the regular and bold widths of sample interface texts at three font sizes, and asserts
 * nothing, so its result is the test output.
 */
using PerlaStories.Desktop.Interface;
using Xunit.Abstractions;

namespace PerlaStories.Tests.Scratch;

public sealed class MeasureTests(ITestOutputHelper output)
{
    [Fact]
    public void Widths()
    {
        IGlyphMetrics m = FontSet.MeasureWithoutWindow();
        foreach (string t in new[] { "Happy 16 / 18 · Time ran out", "Happy 16 / 18 · 00:23 left · completed before", "Happy 18 / 18 · 01:05 left · first time", "Angry 3 / 18 · Time ran out · not completed yet", "Drag to move", "Stand still here to unload", "makes Perla happy", "RETRY STAGE", "Completed before" })
        {
            foreach (float size in new[] { 20f, 24f, 26f })
            {
                // The width is the plain sum of the single glyph advances, so no adjustment
                // between neighbouring letters enters it; the output rounds it to whole units.
                float w = 0;
                foreach (char c in t) { w += m.Advance(c, false, size); }
                float wb = 0;
                foreach (char c in t) { wb += m.Advance(c, true, size); }
                output.WriteLine($"{t} @{size}: {w:0} / bold {wb:0}");
            }
        }
    }
}

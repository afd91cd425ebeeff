using Raylib_cs;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// The game's fonts at the sizes the first frame needs, rasterised without a window: each size's glyphs
/// (<see cref="Fonts"/>, without their texture yet) and the atlas picture that becomes the texture.
/// </summary>
internal sealed record RasterizedFonts(string[] Files, int[] Codepoints, Font[,] Fonts, Image[,] Atlases);

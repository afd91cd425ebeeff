using Raylib_cs;

namespace PerlaStories.Desktop.Interface;

/// <summary>
/// The game's fonts at the sizes the first frame needs, rasterised without a window: each size's glyphs
/// (<see cref="Fonts"/>, without their texture yet) and the atlas picture that becomes the texture, with the
/// files' bytes (<see cref="FileData"/>) for the sizes made later.
/// </summary>
internal sealed record RasterizedFonts(byte[][] FileData, int[] Codepoints, Font[,] Fonts, Image[,] Atlases);

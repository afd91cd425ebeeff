using PerlaStories.Desktop.Interface;

namespace PerlaStories.Desktop.Rendering;

/// <summary>What the renderer's start needs made without a window: the painted textures and the rasterised fonts.</summary>
internal sealed record PreparedAssets(PaintedPixels Painted, RasterizedFonts Fonts);

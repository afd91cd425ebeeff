using PerlaStories.Desktop.Interface;

namespace PerlaStories.Desktop.Rendering;

/// <summary>What the renderer's start needs made without a window: the textures being painted and the rasterised fonts.</summary>
internal sealed record PreparedAssets(Task<PaintedPixels> Painting, RasterizedFonts Fonts);

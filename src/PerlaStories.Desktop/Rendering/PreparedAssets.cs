using PerlaStories.Desktop.Interface;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// What the renderer's start needs made without a window: the rasterised fonts, and the textures being
/// painted, or null to have the renderer paint them once its first picture is out.
/// </summary>
internal sealed record PreparedAssets(Task<PaintedPixels>? Painting, RasterizedFonts Fonts);

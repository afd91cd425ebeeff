using Raylib_cs;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// How everything is blended into the canvas picture: colours as raylib's alpha blending mixes them, and
/// coverage added up, so the canvas stays opaque wherever something opaque lies below. Raylib's own mode
/// multiplies the coverage in as well, which left every translucent drawing (a bar zone, the stick, a
/// slider track) see-through in the finished canvas: the window then showed the bar colour through it,
/// darker than the screenshots.
/// </summary>
internal static class CanvasBlend
{
    private const int One = 1;
    private const int SourceAlpha = 0x0302;
    private const int OneMinusSourceAlpha = 0x0303;
    private const int Add = 0x8006;

    /// <summary>Starts blending into the canvas (inside its texture mode).</summary>
    public static void Begin()
    {
        Rlgl.SetBlendFactorsSeparate(SourceAlpha, OneMinusSourceAlpha, One, OneMinusSourceAlpha, Add, Add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Back to raylib's own blending.</summary>
    public static void End() => Raylib.EndBlendMode();

    /// <summary>
    /// Draws the opaque canvas into the window where <paramref name="destination"/> says, copied as it is:
    /// nothing of the window below is read, and the window is cleared to <paramref name="bars"/> only where
    /// the picture leaves bars.
    /// </summary>
    public static void Present(Texture2D canvas, Rectangle destination, Color bars)
    {
        if (destination.X > 0f || destination.Y > 0f || destination.Width < Raylib.GetScreenWidth() || destination.Height < Raylib.GetScreenHeight())
        {
            Raylib.ClearBackground(bars);
        }

        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(canvas, new Rectangle(0f, 0f, canvas.Width, -canvas.Height), destination, System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }
}

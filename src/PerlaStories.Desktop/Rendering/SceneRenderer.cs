using PerlaStories.Desktop.Interface;
using PerlaStories.Platform;
using Raylib_cs;

namespace PerlaStories.Desktop.Rendering;

/// <summary>
/// Draws a scene into the 540×960 canvas texture: the 3D pass from the visible camera, then the world
/// labels and pop-ups, then the canvas interface. Owns every GPU resource, made once.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private readonly DrawList drawList = new();
    private readonly WorldCollector collector = new();
    private Scene? lastScene;

    public SceneRenderer(PreparedAssets prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        Target = Raylib.LoadRenderTexture((int)UiRect.CanvasWidth, (int)UiRect.CanvasHeight);
        Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
        Textures = new TextureSet(prepared.Painting);
        Fonts = new FontSet(prepared.Fonts);
        Text = new TextPainter(Fonts);
        World = new WorldRenderer(Textures);
        Interface = new UiRenderer(Textures, Text);
        WorldText = new WorldTextRenderer(Text);
    }

    /// <summary>
    /// Rasterises the fonts on a worker (no window needed): started before the window opens, which takes a
    /// while on its own, and handed to the renderer once it has.
    /// </summary>
    public static Task<RasterizedFonts> RasterizeFonts() => Task.Run(static () => FontSet.Rasterize(GameFonts.Folder));

    /// <summary>Everything made at once, for a renderer that needs it all before its first picture.</summary>
    public static Task<PreparedAssets> Prepare()
    {
        Task<RasterizedFonts> fonts = RasterizeFonts();
        Task<PaintedPixels> painting = Task.Run(TextureSet.Paint);
        return fonts.ContinueWith(done => new PreparedAssets(painting, done.Result), TaskScheduler.Default);
    }

    /// <summary>
    /// Makes what the first frame could do without (the world's meshes and shader, the largest font size,
    /// the textures it does not show); call once it is out. The textures are painted on workers from then
    /// on, unless they were handed over being painted: painted while the window opens, the workers' fresh
    /// memory slowed the opening down by a tenth, and painted beside the first picture, it came about 6 ms
    /// later; the loading screen shows none of them. Returns false while they are being painted: call
    /// again on a later frame, which then uploads them, until it returns true. With <paramref name="wait"/>
    /// it waits for the painting instead.
    /// </summary>
    public bool LoadDeferred(bool wait = false)
    {
        Fonts.LoadDeferred();
        World.Load();
        Textures.StartPainting();
        if (!wait && !Textures.IsPainted)
        {
            return false;
        }

        Textures.UploadAll();
        return true;
    }

    /// <summary>The canvas picture.</summary>
    public RenderTexture2D Target { get; }

    public TextureSet Textures { get; }

    public FontSet Fonts { get; }

    public TextPainter Text { get; }

    public WorldRenderer World { get; }

    public UiRenderer Interface { get; }

    public WorldTextRenderer WorldText { get; }

    /// <summary>
    /// When set, the next frame's draw calls are recorded into it (then this goes back to null): what a
    /// bench replays to compare the renderer with bare raylib.
    /// </summary>
    public FrameCapture? Capture { get; set; }

    /// <summary>Instances in the last frame's world pass.</summary>
    public int Instances => drawList.InstanceCount;

    /// <summary>
    /// Draws <paramref name="scene"/> into <see cref="Target"/>; <paramref name="overlay"/> (may be null) draws
    /// last, over everything.
    /// </summary>
    public void Draw(Scene scene, float deltaTime, Action<SceneRenderer>? overlay)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!ReferenceEquals(scene, lastScene))
        {
            lastScene = scene;
            Text.Clear();
            Interface.Clear();
            WorldText.Clear();
        }

        Text.ResetCounters();
        Camera? camera = scene.VisibleCamera;
        drawList.View = camera != null ? new ViewVolume(camera, (float)Target.Texture.Width / Target.Texture.Height) : null;
        collector.Collect(scene, camera, drawList);
        FrameCapture? capture = Capture;
        if (capture != null)
        {
            Capture = null;
            capture.Begin();
            Attach(capture);
        }

        Raylib.BeginTextureMode(Target);
        CanvasBlend.Begin();
        World.Draw(camera, drawList);
        if (camera != null)
        {
            WorldText.Draw(scene, camera, deltaTime);
        }

        Interface.Draw(scene, deltaTime);
        overlay?.Invoke(this);
        CanvasBlend.End();
        Raylib.EndTextureMode();
        if (capture != null)
        {
            Attach(null);
            capture.End();
        }
    }

    private void Attach(FrameCapture? capture)
    {
        World.Capture = capture;
        WorldText.Capture = capture;
        Interface.Capture = capture;
        Text.Capture = capture;
    }

    public void Dispose()
    {
        World.Dispose();
        Fonts.Dispose();
        Textures.Dispose();
        Raylib.UnloadRenderTexture(Target);
    }
}

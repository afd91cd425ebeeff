using PerlaStories.Desktop.Interface;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// The look checks of one run, frame by frame, without a window: the camera (near plane, close-ups of
/// limbs), limbs through bodies and across faces, canvas texts that do not fit, world labels over each
/// other, the stick outside play, the cuts between story and arena and the framing of story shots. Text is measured with the game's own font files.
/// </summary>
internal sealed class LookInspector
{
    private readonly FrameBodies bodies = new();
    private readonly CameraCheck camera = new();
    private readonly LimbCheck limbs = new();
    private readonly TextFitCheck text;
    private readonly WorldLabelCheck labels;
    private readonly StickCheck stick = new();
    private readonly TransitionCheck transition = new();
    private readonly ShotCheck shot = new();
    private readonly CanvasCoverCheck cover = new();
    private readonly TextContrastCheck contrast = new();
    private readonly ArenaShotCheck arenaShot = new();
    private readonly FurnitureCheck furniture = new();
    private readonly ArenaHudCheck hud = new();
    private readonly BarSignCheck barSign = new();
    private readonly LessonCheck lesson = new();

    /// <summary>Checks measuring text with <paramref name="metrics"/> (the game's fonts, read without a window).</summary>
    internal LookInspector(IGlyphMetrics metrics)
    {
        var layouts = new LabelLayouts(metrics);
        text = new TextFitCheck(layouts);
        labels = new WorldLabelCheck(layouts);
    }

    /// <summary>Checks measuring text with the game's own fonts, beside the executable.</summary>
    public static LookInspector WithGameFonts() => new(FontSet.MeasureWithoutWindow());

    /// <summary>Inspects the frame just run; <paramref name="deltaTime"/> is its length. Adds what is wrong to <paramref name="into"/>.</summary>
    public void Inspect(Scene scene, float deltaTime, List<Finding> into)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(into);
        double now = scene.Engine.Time.Now;
        Camera? view = scene.VisibleCamera;
        bodies.Build(scene, now);
        camera.Inspect(view, bodies, now, into);
        limbs.Inspect(view, bodies, now, into);
        text.Inspect(scene, now, into);
        labels.Inspect(scene, view, deltaTime, now, into);
        stick.Inspect(scene, now, into);
        transition.Inspect(scene, view, now, into);
        shot.Inspect(scene, view, bodies, now, into);
        cover.Inspect(scene, now, into);
        contrast.Inspect(scene, now, into);
        arenaShot.Inspect(scene, view, now, into);
        furniture.Inspect(scene, view, bodies, now, into);
        hud.Inspect(scene, view, labels.PopUps, now, into);
        barSign.Inspect(scene, view, labels.Labels, now, into);
        lesson.Inspect(scene, view, labels.Labels, now, into);
    }
}

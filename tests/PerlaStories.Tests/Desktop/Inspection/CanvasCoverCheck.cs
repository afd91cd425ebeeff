using PerlaStories.Desktop.Interface;
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// What the story's canvas puts over the picture: the speech bubble is never drawn empty, and a panel's
/// dim, whenever it is drawn, covers the whole canvas (it never pops in as a small grey box while its
/// card grows in).
/// </summary>
internal sealed class CanvasCoverCheck
{
    public const string Name = "canvas cover";

    private readonly List<Panel> panels = [];

    public void Inspect(Scene scene, double now, List<Finding> into)
    {
        GameManager? manager = GameManager.gameManager;
        if (manager.IsAlive() && manager!.bubbleSpeech.Get<UiRect>() is { } bubble && UiRenderer.IsDrawn(bubble)
            && bubble.SceneObject.Get<UiImage>() is { Enabled: true, Color.W: > 0.05f } && bubble.CanvasScale.X > 0.3f
            && manager._DailugeText.VisibleCharacters == 0)
        {
            into.Add(new Finding(Name, now, $"the speech bubble is drawn empty (at scale {bubble.CanvasScale.X:0.00})"));
        }

        scene.FindAll(panels, activeOnly: true);
        foreach (Panel panel in panels)
        {
            for (int i = 0; i < panel.Transform.ChildCount; i++)
            {
                Transform child = panel.Transform.GetChild(i);
                UiRect? rect = child.SceneObject.Get<UiRect>();
                if (rect is { BlocksPointer: true } && UiRenderer.IsDrawn(rect) && child.SceneObject.Get<UiImage>() is { Enabled: true, Color.W: > 0.02f }
                    && !PictureCover.CoversCanvas(rect.CanvasRect))
                {
                    Rect area = rect.CanvasRect;
                    into.Add(new Finding(Name, now, $"{child.SceneObject.Name} is drawn as a {area.Width:0}×{area.Height:0} box at ({area.X:0.0}, {area.Y:0.0}), not over the whole canvas"));
                }
            }
        }
    }
}

using System.Numerics;
using PerlaStories.Desktop.Rendering;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>
/// The arena's closing shot after a full bar (the camera glides back to where it started, the bar's
/// emojis fly off, then the camera zooms out) frames what happens: once the glide is over, some emoji is
/// in the picture, not only empty floor.
/// </summary>
internal sealed class ArenaShotCheck
{
    public const string Name = "arena shot";

    /// <summary>The glide back to the start takes this long (seconds).</summary>
    public const double Glide = 2.0;

    private readonly List<AnimationScript> items = [];
    private double finishedAt = double.NaN;

    public void Inspect(Scene scene, Camera? camera, double now, List<Finding> into)
    {
        Enviroment2Controller? arena = scene.FindFirst<Enviroment2Controller>();
        if (arena == null || !arena.isGameFinish || GameManager.gameManager is not { } manager || !(manager.isPass || manager.isFail))
        {
            finishedAt = double.NaN;
            return;
        }

        if (double.IsNaN(finishedAt))
        {
            finishedAt = now;
        }

        if (camera == null || !camera.Orthographic || camera.OrthographicSize > 8f || now - finishedAt < Glide + 0.05)
        {
            return;
        }

        scene.FindAll(items, activeOnly: true);
        foreach (AnimationScript item in items)
        {
            if (RenderSpace.TryProject(camera, item.Transform.Position, out Vector2 at, out _)
                && at.X > 20f && at.X < UiRect.CanvasWidth - 20f && at.Y > 20f && at.Y < UiRect.CanvasHeight - 20f)
            {
                return;
            }
        }

        into.Add(new Finding(Name, now, $"the closing shot frames no emoji ({items.Count} in the arena), only floor"));
    }
}

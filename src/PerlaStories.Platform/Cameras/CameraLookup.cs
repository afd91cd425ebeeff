namespace PerlaStories.Platform;

/// <summary>Which of a scene's cameras is seen, and which is the main one.</summary>
internal static class CameraLookup
{
    /// <summary>The active camera with the highest depth (later ones win ties).</summary>
    public static Camera? Visible(List<Behaviour>? cameras) => Deepest(cameras, mainOnly: false);

    /// <summary>Among active cameras tagged <see cref="Camera.MainCameraTag"/>, the one with the highest depth.</summary>
    public static Camera? Main(List<Behaviour>? cameras) => Deepest(cameras, mainOnly: true);

    private static Camera? Deepest(List<Behaviour>? cameras, bool mainOnly)
    {
        if (cameras == null)
        {
            return null;
        }

        Camera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i] is Camera camera && camera.IsActiveAndEnabled && (!mainOnly || camera.SceneObject.Tag == Camera.MainCameraTag)
                && (best == null || camera.Depth >= best.Depth))
            {
                best = camera;
            }
        }

        return best;
    }
}

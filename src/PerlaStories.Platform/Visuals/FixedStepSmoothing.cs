using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// Marks an object that moves in fixed steps (50 a second) so the renderer draws it, and everything
/// below it, between its last two fixed-step positions: smooth at 60 frames a second or any other
/// rate. Attach it before the behaviours that move the object, so it sees each step's start.
/// </summary>
public sealed class FixedStepSmoothing : Behaviour
{
    private Vector3 previous;
    private bool fresh = true;

    /// <summary>Where to draw the object relative to where it is, for the frame's fixed-step fraction.</summary>
    public Vector3 RenderOffset(float alpha)
    {
        if (fresh)
        {
            return Vector3.Zero;
        }

        Vector3 now = Transform.Position;
        return (previous - now) * (1f - Math.Clamp(alpha, 0f, 1f));
    }

    /// <summary>The offset of the nearest smoothed object at or above <paramref name="transform"/>, or zero.</summary>
    public static Vector3 OffsetFor(Transform transform, float alpha)
    {
        for (Transform? t = transform; t != null; t = t.Parent)
        {
            FixedStepSmoothing? smoothing = t.SceneObject.Get<FixedStepSmoothing>();
            if (smoothing != null)
            {
                return smoothing.IsActiveAndEnabled ? smoothing.RenderOffset(alpha) : Vector3.Zero;
            }
        }

        return Vector3.Zero;
    }

    /// <inheritdoc />
    protected override void OnEnable() => fresh = true;

    /// <inheritdoc />
    protected override void FixedUpdate()
    {
        // A jump between steps (placed on its start mark, warped) is drawn where it lands.
        previous = Transform.Position;
        fresh = false;
    }
}

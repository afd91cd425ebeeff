using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>Keeps a sign or label turned the way the main camera looks, keeping its own tilt.</summary>
public sealed class Billboard : Behaviour
{
    /// <inheritdoc />
    protected override void LateUpdate()
    {
        Camera? main = Scene.MainCamera;
        if (main == null)
        {
            return;
        }

        Vector3 cameraForward = main.Transform.Forward;
        var direction = new Vector3(cameraForward.X, Transform.Forward.Y, cameraForward.Z);
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Transform.LookAlong(Vector3.Normalize(direction));
    }
}

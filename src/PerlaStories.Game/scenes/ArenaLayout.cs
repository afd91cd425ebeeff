using System.Numerics;

namespace PerlaStories.Game.scenes;

/// <summary>
/// Where the arena lies: under the emoji spawner's fixed area, with the two bars just below it on the
/// screen and the puppet starting between them. Stick up walks toward −x (screen up), right toward +z.
/// </summary>
internal static class ArenaLayout
{
    public const float FloorY = 336.221f;
    public const float MinX = -19888.5f;
    public const float MaxX = -19848.5f;
    public const float MinZ = -776.5f;
    public const float MaxZ = -744.5f;
    public const float CenterZ = -760.52f;
    public const float BarX = -19854.2f;
    public const float BarAZ = -766.6f;
    public const float BarBZ = -754.44f;
    public const float BarSize = 4.6f;

    /// <summary>Arena camera: looking down at 55 degrees toward −x, so +z is screen right.</summary>
    public static readonly Vector3 CameraEuler = new(55f, -90f, 0f);

    public static readonly Vector3 PuppetStart = new(-19853.6f, FloorY, CenterZ);

    /// <summary>Offset of the following arena camera from the puppet: 30 units back along its view.</summary>
    public static Vector3 CameraOffset
    {
        get
        {
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, Platform.Rotations.FromEuler(CameraEuler));
            return -forward * 30f;
        }
    }

    public static Vector3 Floor(float x, float z, float lift = 0f) => new(x, FloorY + lift, z);
}

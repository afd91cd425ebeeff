using PerlaStories.Desktop.Rendering;
using PerlaStories.Game.visuals;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Desktop.Inspection;

/// <summary>The story characters of a frame as the renderer poses and draws them (the arena's simple figures are left out).</summary>
internal sealed class FrameBodies
{
    private readonly List<CharacterVisual> visuals = [];
    private readonly List<CharacterBody> pool = [];
    private readonly List<CharacterBody> bodies = [];

    /// <summary>The bodies of the drawn story characters.</summary>
    public IReadOnlyList<CharacterBody> Bodies => bodies;

    /// <summary>Poses every drawn story character of <paramref name="scene"/> at game time <paramref name="now"/>.</summary>
    public void Build(Scene scene, double now)
    {
        bodies.Clear();
        scene.FindAll(visuals, activeOnly: true);
        for (int i = 0; i < visuals.Count; i++)
        {
            CharacterVisual visual = visuals[i];
            if (!visual.Enabled || visual.Simple || IsShrunk(visual.Transform))
            {
                continue;
            }

            if (pool.Count <= bodies.Count)
            {
                pool.Add(new CharacterBody());
            }

            CharacterBody body = pool[bodies.Count];
            body.Build(visual, now);
            bodies.Add(body);
        }
    }

    /// <summary>A short name of a body's character.</summary>
    public static string NameOf(CharacterBody body) =>
        body.Visual == null ? "?" : (PoseSolver.StateOf(body.Visual)?.SceneObject ?? body.Visual.SceneObject).Name;

    private static bool IsShrunk(Transform transform)
    {
        System.Numerics.Vector3 s = transform.LossyScale;
        return MathF.Abs(s.X) <= 1e-5f || MathF.Abs(s.Y) <= 1e-5f || MathF.Abs(s.Z) <= 1e-5f;
    }
}

namespace PerlaStories.Game.visuals;

/// <summary>Faces the renderer paints on spheres and signs.</summary>
public enum FaceKind
{
    /// <summary>Round eyes and a wide smile (the happy emoji).</summary>
    Happy,

    /// <summary>Slanted brows and a frown, with a darker outline (the angry emoji).</summary>
    Angry,
}

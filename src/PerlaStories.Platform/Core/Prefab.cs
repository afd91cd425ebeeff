namespace PerlaStories.Platform;

/// <summary>
/// A template: a named factory that builds a fresh object tree in a scene. Copies are made with
/// <see cref="Scene.Instantiate"/>, which places the root and then wakes the whole tree.
/// </summary>
public sealed class Prefab
{
    private readonly Func<Scene, SceneObject> build;

    /// <summary>A template called <paramref name="name"/> built by <paramref name="build"/>.</summary>
    public Prefab(string name, Func<Scene, SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    /// <summary>The template's name.</summary>
    public string Name { get; }

    internal SceneObject Build(Scene scene)
    {
        SceneObject root = build(scene);
        if (root.Scene != scene)
        {
            throw new InvalidOperationException($"Template '{Name}' built its object in another scene.");
        }

        return root;
    }
}

using System.Diagnostics.CodeAnalysis;

namespace PerlaStories.Platform;

/// <summary>
/// The explicit test for references that may point to destroyed objects or to objects of a scene
/// that has been unloaded: such references read as empty.
/// </summary>
public static class Liveness
{
    /// <summary>True for an object that exists in a loaded scene.</summary>
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? sceneObject) =>
        sceneObject != null && !sceneObject.IsDestroyed && sceneObject.Scene.IsLoaded;

    /// <summary>True for a behaviour whose object exists in a loaded scene.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Behaviour? behaviour) =>
        behaviour != null && behaviour.IsAttached && behaviour.SceneObject.IsAlive();

    /// <summary>True for a transform whose object exists in a loaded scene.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) =>
        transform != null && transform.SceneObject.IsAlive();
}

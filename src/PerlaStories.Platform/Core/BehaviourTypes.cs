using System.Collections.Concurrent;
using System.Reflection;

namespace PerlaStories.Platform;

/// <summary>Which frame callbacks a behaviour class overrides.</summary>
[Flags]
internal enum FrameCallbackKinds
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

/// <summary>
/// What the scene needs to know of a behaviour class, found once per class: the frame callbacks it
/// overrides (only those are walked each frame) and the types it can be looked up by (its classes up to
/// <see cref="Behaviour"/> and its interfaces). The only place that reads behaviour classes by reflection.
/// </summary>
internal static class BehaviourTypes
{
    private static readonly ConcurrentDictionary<Type, Info> Cache = new();

    /// <summary>The facts about <paramref name="type"/>.</summary>
    public static Info Of(Type type) => Cache.GetOrAdd(type, Scan);

    private static Info Scan(Type type)
    {
        FrameCallbackKinds callbacks = FrameCallbackKinds.None;
        if (Overrides(type, "Update"))
        {
            callbacks |= FrameCallbackKinds.Update;
        }

        if (Overrides(type, "FixedUpdate"))
        {
            callbacks |= FrameCallbackKinds.FixedUpdate;
        }

        if (Overrides(type, "LateUpdate"))
        {
            callbacks |= FrameCallbackKinds.LateUpdate;
        }

        var keys = new List<Type>();
        for (Type? level = type; level != null && level != typeof(Behaviour); level = level.BaseType)
        {
            keys.Add(level);
        }

        keys.AddRange(type.GetInterfaces());
        return new Info(callbacks, [.. keys]);
    }

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return info != null && info.GetBaseDefinition().DeclaringType == typeof(Behaviour) && info.DeclaringType != typeof(Behaviour);
    }

    /// <summary>A behaviour class's frame callbacks and lookup types.</summary>
    internal sealed record Info(FrameCallbackKinds Callbacks, Type[] LookupTypes);
}

namespace PerlaStories.Platform;

/// <summary>
/// The behaviours of a scene by the types they can be looked up by, each list in scene order: what
/// "the scene's instance of a class" (or of an interface its behaviours implement) is found in.
/// </summary>
internal sealed class BehaviourIndex
{
    private readonly Dictionary<Type, List<Behaviour>> byType = [];

    public void Add(Behaviour behaviour, Type[] lookupTypes)
    {
        foreach (Type type in lookupTypes)
        {
            if (!byType.TryGetValue(type, out List<Behaviour>? list))
            {
                list = [];
                byType.Add(type, list);
            }

            list.Add(behaviour);
        }
    }

    public List<Behaviour>? ListOf(Type type) => byType.TryGetValue(type, out List<Behaviour>? list) ? list : null;

    /// <summary>The first live behaviour of <typeparamref name="T"/> on an active object, in scene order.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        if (!byType.TryGetValue(typeof(T), out List<Behaviour>? list))
        {
            return null;
        }

        for (int i = 0; i < list.Count; i++)
        {
            Behaviour candidate = list[i];
            if (!candidate.IsDestroyed && candidate.SceneObject.ActiveInHierarchy)
            {
                return (T)(object)candidate;
            }
        }

        return null;
    }

    /// <summary>Every live behaviour of <typeparamref name="T"/> (only those on active objects with <paramref name="activeOnly"/>), in scene order.</summary>
    public void FindAll<T>(List<T> into, bool activeOnly)
        where T : class
    {
        into.Clear();
        if (!byType.TryGetValue(typeof(T), out List<Behaviour>? list))
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            Behaviour candidate = list[i];
            if (!candidate.IsDestroyed && (!activeOnly || candidate.SceneObject.ActiveInHierarchy))
            {
                into.Add((T)(object)candidate);
            }
        }
    }

    public void RemoveDestroyed()
    {
        foreach (List<Behaviour> list in byType.Values)
        {
            list.RemoveAll(static b => b.IsDestroyed);
        }
    }

    public void Clear() => byType.Clear();
}

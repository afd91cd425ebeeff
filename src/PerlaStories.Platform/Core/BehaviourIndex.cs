namespace PerlaStories.Platform;

/// <summary>
/// The behaviours of a scene by the types they can be looked up by, each list in scene order: what
/// "the scene's instance of a class" (or of an interface its behaviours implement) is found in.
/// </summary>
internal sealed class BehaviourIndex
{
    private readonly Dictionary<Type, List<Behaviour>> byType = [];

    // The same lists by a number each lookup type gets once for the process: a lookup by type argument
    // reads an array instead of hashing the type.
    private List<Behaviour>?[] byNumber = new List<Behaviour>?[64];

    public void Add(Behaviour behaviour, Type[] lookupTypes)
    {
        foreach (Type type in lookupTypes)
        {
            if (!byType.TryGetValue(type, out List<Behaviour>? list))
            {
                list = [];
                byType.Add(type, list);
                int number = TypeNumbers.Of(type);
                if (number >= byNumber.Length)
                {
                    Array.Resize(ref byNumber, Math.Max(number + 1, byNumber.Length * 2));
                }

                byNumber[number] = list;
            }

            list.Add(behaviour);
        }
    }

    public List<Behaviour>? ListOf(Type type) => byType.TryGetValue(type, out List<Behaviour>? list) ? list : null;

    private List<Behaviour>? ListOf<T>()
    {
        int number = TypeNumber<T>.Value;
        List<Behaviour>?[] lists = byNumber;
        return number < lists.Length ? lists[number] : null;
    }

    /// <summary>The first live behaviour of <typeparamref name="T"/> on an active object, in scene order.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        List<Behaviour>? list = ListOf<T>();
        if (list == null)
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
        List<Behaviour>? list = ListOf<T>();
        if (list == null)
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

    public void Clear()
    {
        byType.Clear();
        Array.Clear(byNumber);
    }

    /// <summary>The numbers of the lookup types, handed out once for the process.</summary>
    private static class TypeNumbers
    {
        private static readonly Dictionary<Type, int> Numbers = [];

        public static int Of(Type type)
        {
            lock (Numbers)
            {
                if (!Numbers.TryGetValue(type, out int number))
                {
                    number = Numbers.Count;
                    Numbers.Add(type, number);
                }

                return number;
            }
        }
    }

    private static class TypeNumber<T>
    {
        public static readonly int Value = TypeNumbers.Of(typeof(T));
    }
}

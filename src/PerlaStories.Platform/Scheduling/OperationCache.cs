/*
 * Finds a void method without parameters by name through reflection once per class and name, then
 * serves the delegate from a concurrent dictionary. Resolve tries the cache first and falls back
 * to Create, which searches the class and its bases and has Make build the delegate. A failed
 * search throws and leaves nothing cached.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace PerlaStories.Platform;

/// <summary>
/// Turns "the operation named X of this behaviour class" into a cached open delegate, so calls by
/// name cost a dictionary lookup and no allocation.
/// </summary>
internal static class OperationCache
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Behaviour>> Cache = new();
    private static readonly MethodInfo MakeMethod = typeof(OperationCache).GetMethod(nameof(Make), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Action<Behaviour> Resolve(Type type, string operation)
    {
        if (Cache.TryGetValue((type, operation), out Action<Behaviour>? found))
        {
            return found;
        }

        return Cache.GetOrAdd((type, operation), static key => Create(key.Type, key.Name));
    }

    private static Action<Behaviour> Create(Type type, string operation)
    {
        // Walks up one class at a time because reflection on a derived class does not return the
        // private methods of its bases; the most derived match wins.
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            MethodInfo? method = t.GetMethod(
                operation,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                Type.EmptyTypes);
            if (method != null && method.ReturnType == typeof(void))
            {
                return (Action<Behaviour>)MakeMethod.MakeGenericMethod(t).Invoke(null, [method])!;
            }
        }

        throw new MissingMethodException($"{type.Name} has no operation '{operation}' without arguments.");
    }

    /// <summary>
    /// Generic because a delegate typed to the declaring class needs T, known only at run time; the
    /// returned lambda casts the behaviour to it.
    /// </summary>
    private static Action<Behaviour> Make<T>(MethodInfo method)
        where T : Behaviour
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), method);
        return behaviour => call((T)behaviour);
    }
}

using System.Collections.Concurrent;
using System.ComponentModel;

namespace PerlaStories.Platform;

/// <summary>
/// Every behaviour class the engine can run, registered by the code the behaviour class generator writes
/// into each project (a module initializer, run as the project's code is first used).
/// </summary>
public static class BehaviourClasses
{
    private static readonly ConcurrentDictionary<Type, BehaviourClass> Classes = new();

    /// <summary>Registers <paramref name="behaviourClass"/>; called by generated code only.</summary>
    [EditorBrowsable(EditorBrowsableState.Never)]
    public static void Register(BehaviourClass behaviourClass)
    {
        ArgumentNullException.ThrowIfNull(behaviourClass);
        Classes[behaviourClass.Type] = behaviourClass;
    }

    /// <summary>
    /// What is known of <paramref name="type"/>; fails naming it when its project was compiled without the
    /// generator.
    /// </summary>
    public static BehaviourClass Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Classes.TryGetValue(type, out BehaviourClass? found)
            ? found
            : throw new InvalidOperationException(
                $"Behaviour class {type.FullName} is not registered: its project must run the behaviour class generator (PerlaStories.Generators as an analyzer).");
    }
}

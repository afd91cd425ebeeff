namespace PerlaStories.Platform;

/// <summary>
/// What the engine knows of one behaviour class, written when the game is compiled (every project that
/// declares behaviours runs the behaviour class generator): the frame callbacks it overrides, the types it
/// can be looked up by (its classes up to <see cref="Behaviour"/> and its interfaces) and its operations.
/// Nothing of a behaviour class is read at run time.
/// </summary>
public sealed class BehaviourClass
{
    private readonly Dictionary<string, BehaviourOperation> operations;

    /// <summary>Describes <paramref name="type"/>.</summary>
    public BehaviourClass(Type type, FrameCallbackKinds callbacks, Type[] lookupTypes, BehaviourOperation[] operations)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(lookupTypes);
        ArgumentNullException.ThrowIfNull(operations);
        Type = type;
        Callbacks = callbacks;
        LookupTypeArray = lookupTypes;
        this.operations = new Dictionary<string, BehaviourOperation>(operations.Length, StringComparer.Ordinal);
        foreach (BehaviourOperation operation in operations)
        {
            this.operations.Add(operation.Name, operation);
        }
    }

    /// <summary>The class.</summary>
    public Type Type { get; }

    /// <summary>The frame callbacks it overrides.</summary>
    public FrameCallbackKinds Callbacks { get; }

    /// <summary>The types a scene finds its behaviours by.</summary>
    public IReadOnlyList<Type> LookupTypes => LookupTypeArray;

    internal Type[] LookupTypeArray { get; }

    /// <summary>Its operations by name (its own and those it inherits).</summary>
    public IReadOnlyCollection<string> OperationNames => operations.Keys;

    /// <summary>
    /// The call of the operation named <paramref name="name"/>; with <paramref name="publicOnly"/> only a
    /// public one. Fails with a message naming the class and the operation when it has none.
    /// </summary>
    public Action<Behaviour> Operation(string name, bool publicOnly)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (operations.TryGetValue(name, out BehaviourOperation? operation) && (operation.IsPublic || !publicOnly))
        {
            return operation.Call;
        }

        throw new MissingMethodException(publicOnly
            ? $"{Type.Name} has no public operation '{name}' without arguments."
            : $"{Type.Name} has no operation '{name}' without arguments.");
    }
}

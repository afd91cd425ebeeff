namespace PerlaStories.Platform;

/// <summary>
/// A node of the scene graph: name, tag, own active flag, transform and attached behaviours.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Behaviour> behaviours = [];

    internal SceneObject(Scene scene, string name, int id)
    {
        Scene = scene;
        Name = name;
        Id = id;
        Transform = new Transform(this);
    }

    /// <summary>Display and lookup name.</summary>
    public string Name { get; set; }

    /// <summary>Tag by which game code recognises the object ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The scene that owns the object.</summary>
    public Scene Scene { get; }

    /// <summary>Position, rotation, scale and hierarchy.</summary>
    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Attached behaviours in the order they were added.</summary>
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>Creation order within the scene: "scene order".</summary>
    internal int Id { get; }

    internal bool IsDestroyed { get; private set; }

    internal bool IsMarkedForDestroy { get; set; }

    /// <summary>Whether a <see cref="UiRect"/> is attached: the object takes part in the canvas draw order.</summary>
    internal bool HasUiRect { get; set; }

    /// <summary>Sets the own active flag; activation and deactivation cascade to the children.</summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value || IsDestroyed)
        {
            return;
        }

        ActiveSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Attaches a behaviour; its creation step runs at once when the object is live and active.</summary>
    public T Add<T>(T behaviour)
        where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (behaviour.IsAttached)
        {
            throw new InvalidOperationException("A behaviour belongs to one scene object only.");
        }

        behaviour.Attach(this);
        behaviours.Add(behaviour);
        Scene.Register(behaviour);
        if (Scene.CallbacksLive)
        {
            // Added to a live scene outside a build: its wiring is checked now, as a build's would be.
            Scene.CheckWiring(behaviour);
            if (ActiveInHierarchy)
            {
                behaviour.HandleObjectActivated();
            }
        }

        return behaviour;
    }

    /// <summary>Attaches a new behaviour of type <typeparamref name="T"/>.</summary>
    public T Add<T>()
        where T : Behaviour, new() => Add(new T());

    /// <summary>The first attached behaviour of type <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>()
        where T : class
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// The first attached behaviour of type <typeparamref name="T"/>, which the caller cannot work without:
    /// fails with a message naming this object and the type when there is none.
    /// </summary>
    public T Require<T>()
        where T : class =>
        Get<T>() ?? throw new MissingWiringException($"'{Name}' has no {typeof(T).Name}");

    /// <summary>The first behaviour of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetInChildren<T>()
        where T : class
    {
        T? own = Get<T>();
        if (own != null)
        {
            return own;
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            T? found = Transform.GetChild(i).SceneObject.GetInChildren<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Child object number <paramref name="index"/>.</summary>
    public SceneObject GetChild(int index) => Transform.GetChild(index).SceneObject;

    /// <inheritdoc />
    public override string ToString() => Name;

    internal void RefreshActiveInHierarchy()
    {
        Transform? parent = Transform.Parent;
        bool now = !IsDestroyed && ActiveSelf && (parent == null || parent.SceneObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy)
        {
            return;
        }

        ActiveInHierarchy = now;
        Scene.OnActiveChanged(this);
        if (Scene.CallbacksLive)
        {
            if (now)
            {
                ActivateBehaviours();
            }
            else
            {
                DeactivateBehaviours();
            }
        }

        // Callbacks may have re-parented or toggled things: children re-read their state themselves.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.RefreshActiveInHierarchy();
        }
    }

    internal void ActivateBehaviours()
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (!ActiveInHierarchy)
            {
                return;
            }

            behaviours[i].HandleObjectActivated();
        }
    }

    internal void DeactivateBehaviours()
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            behaviours[i].HandleObjectDeactivated();
        }
    }

    internal void CallDestroyed()
    {
        for (int i = 0; i < behaviours.Count; i++)
        {
            behaviours[i].HandleDestroyed();
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        ActiveInHierarchy = false;
        for (int i = 0; i < behaviours.Count; i++)
        {
            behaviours[i].MarkDestroyed();
        }
    }
}

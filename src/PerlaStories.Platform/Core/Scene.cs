using System.Numerics;

namespace PerlaStories.Platform;

/// <summary>
/// The objects of one loaded scene, in creation order ("scene order"), with the lists the engine
/// walks each frame and the lookup of the scene's instance of a behaviour class.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> objects = [];
    private readonly List<SceneObject> roots = [];
    private readonly FrameCallbacks callbacks = new();
    private readonly BehaviourIndex index = new();
    private readonly List<SceneObject> pendingDestroy = [];
    private readonly List<SceneObject> buildScratch = [];
    private readonly Wiring wiring = new();
    private int buildDepth;
    private int buildStartIndex;
    private int deadBehaviours;
    private int deadObjects;
    private int nextId;

    internal Scene(Engine engine, string name, int buildIndex)
    {
        Engine = engine;
        Name = name;
        BuildIndex = buildIndex;
        Ui = new UiSystem(this);
        Triggers = new TriggerWorld();
        Navigation = new NavWorld();
    }

    /// <summary>The engine that runs the scene.</summary>
    public Engine Engine { get; }

    /// <summary>The scene's name, as in the scene catalogue.</summary>
    public string Name { get; }

    /// <summary>The scene's build index, or -1 for a scene made outside the catalogue.</summary>
    public int BuildIndex { get; }

    /// <summary>The scene's trigger volumes and the overlaps between them.</summary>
    public TriggerWorld Triggers { get; }

    /// <summary>The scene's navigation agents and walkable area.</summary>
    public NavWorld Navigation { get; }

    /// <summary>False once the scene has been unloaded; its objects then read as not alive.</summary>
    public bool IsLoaded { get; private set; } = true;

    /// <summary>Every object, in creation order (destroyed ones are removed at the end of the frame).</summary>
    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Objects without a parent, in order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Number of objects that have not been destroyed.</summary>
    public int LiveObjectCount => objects.Count - deadObjects;

    /// <summary>The scene's interface: draw order of the canvas objects and pointer routing.</summary>
    public UiSystem Ui { get; }

    /// <summary>Changes whenever an interface object is added, moved, shown, hidden or destroyed.</summary>
    internal int UiVersion { get; private set; }

    internal bool IsLive { get; private set; }

    internal bool CallbacksLive => IsLive && buildDepth == 0 && IsLoaded;

    /// <summary>The active camera with the highest depth: the one whose picture is seen (later objects win ties).</summary>
    public Camera? VisibleCamera => CameraLookup.Visible(ListOf(typeof(Camera)));

    /// <summary>The main camera: among active cameras tagged "MainCamera", the one with the highest depth.</summary>
    public Camera? MainCamera => CameraLookup.Main(ListOf(typeof(Camera)));

    /// <summary>Creates an object (a root, or a child of <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        EnsureLoaded();
        var created = new SceneObject(this, name, nextId++);
        objects.Add(created);
        roots.Add(created);
        if (parent != null)
        {
            created.Transform.SetParent(parent.Transform, keepWorld: false);
        }

        return created;
    }

    /// <summary>
    /// Builds objects without running callbacks; when the outermost build ends, every object it created
    /// that is active in the hierarchy gets its creation and activation steps, in creation order.
    /// </summary>
    public BuildScope BeginBuild()
    {
        EnsureLoaded();
        if (buildDepth == 0)
        {
            buildStartIndex = objects.Count;
        }

        buildDepth++;
        return new BuildScope(this);
    }

    /// <summary>Creates a copy of <paramref name="prefab"/> at <paramref name="position"/> with identity rotation.</summary>
    public SceneObject Instantiate(Prefab prefab, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        SceneObject root;
        using (BeginBuild())
        {
            root = prefab.Build(this);
            root.Transform.LocalPosition = position;
            root.Transform.LocalRotation = Quaternion.Identity;
        }

        return root;
    }

    /// <summary>Marks an object (and everything below it) for destruction at the end of the frame.</summary>
    public void Destroy(SceneObject? target)
    {
        if (target == null || target.IsDestroyed || target.IsMarkedForDestroy || target.Scene != this)
        {
            return;
        }

        target.IsMarkedForDestroy = true;
        pendingDestroy.Add(target);
    }

    /// <summary>
    /// The scene's instance of <typeparamref name="T"/> (a behaviour class, or an interface behaviours
    /// implement): the first one, in scene order, on an active object.
    /// </summary>
    public T? FindFirst<T>()
        where T : class => index.FindFirst<T>();

    /// <summary>Every live behaviour of type <typeparamref name="T"/>, active or not, in scene order.</summary>
    public void FindAll<T>(List<T> into, bool activeOnly = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        index.FindAll(into, activeOnly);
    }

    /// <summary>
    /// The scene's instance of <typeparamref name="T"/>, which the caller cannot work without: fails with a
    /// message naming the scene and the type when no active one exists.
    /// </summary>
    public T Require<T>()
        where T : class =>
        FindFirst<T>() ?? throw new MissingWiringException($"Scene '{Name}' has no active {typeof(T).Name}");

    /// <summary>The first live object with this name, in scene order, or null.</summary>
    public SceneObject? Find(string name)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            if (!objects[i].IsDestroyed && objects[i].Name == name)
            {
                return objects[i];
            }
        }

        return null;
    }

    internal void Register(Behaviour behaviour)
    {
        if (behaviour is UiRect)
        {
            behaviour.SceneObject.HasUiRect = true;
            UiVersion++;
        }

        BehaviourClass type = BehaviourClasses.Of(behaviour.GetType());
        callbacks.Add(behaviour, type.Callbacks);
        index.Add(behaviour, type.LookupTypeArray);
    }

    internal List<Behaviour>? ListOf(Type type) => index.ListOf(type);

    internal void QueueStart(Behaviour behaviour) => callbacks.QueueStart(behaviour);

    internal void OnParentChanged(SceneObject changed, bool isRoot)
    {
        if (HoldsUi(changed))
        {
            UiVersion++;
        }

        if (isRoot)
        {
            roots.Add(changed);
        }
        else
        {
            roots.Remove(changed);
        }
    }

    internal void OnActiveChanged(SceneObject changed)
    {
        if (changed.HasUiRect)
        {
            UiVersion++;
        }
    }

    internal void EndBuild()
    {
        buildDepth--;
        if (buildDepth > 0 || !IsLive)
        {
            return;
        }

        WakeCreatedSince(buildStartIndex);
    }

    /// <summary>Makes the scene live: creation and activation steps of every active object, in scene order.</summary>
    internal void GoLive()
    {
        if (IsLive)
        {
            return;
        }

        IsLive = true;
        WakeCreatedSince(0);
    }

    internal void RunStarts() => callbacks.RunStarts();

    internal void RunFixedUpdate() => callbacks.RunFixedUpdate();

    internal void RunUpdate() => callbacks.RunUpdate();

    internal void RunLateUpdate() => callbacks.RunLateUpdate();

    internal void CheckWiring(Behaviour behaviour) => wiring.Check(this, behaviour);

    private void WakeCreatedSince(int startIndex)
    {
        // Every part the build made is checked before any creation step runs.
        wiring.Check(this, objects, startIndex);

        // Index loop: creation steps may create further objects, which are woken by their own build.
        int end = objects.Count;
        for (int i = startIndex; i < end && i < objects.Count; i++)
        {
            SceneObject item = objects[i];
            if (!item.IsDestroyed && item.ActiveInHierarchy)
            {
                item.ActivateBehaviours();
            }
        }
    }

    private void EnsureLoaded()
    {
        if (!IsLoaded)
        {
            throw new InvalidOperationException($"Scene '{Name}' has been unloaded.");
        }
    }

    /// <summary>Scope of a build; disposing it ends the build.</summary>
    public readonly struct BuildScope : IDisposable
    {
        private readonly Scene scene;

        internal BuildScope(Scene scene) => this.scene = scene;

        /// <inheritdoc />
        public void Dispose() => scene.EndBuild();
    }
}

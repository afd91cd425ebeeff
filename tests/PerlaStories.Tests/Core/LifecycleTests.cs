/*
 * Pins down the life of scene objects and their behaviours: when each callback comes, how activity
 * passes from parent to child, when destruction takes effect, and what lookups, prefabs and scene
 * loads leave behind. A Probe notes its callbacks by name in Calls, and the tests compare that
 * list before and after HeadlessHost.Step or RunFor moves the frames on. Some effects are
 * immediate, such as Awake on activation, while others wait for the step, such as Start and
 * destruction, so where a test places its steps is part of what it checks.
 */
using PerlaStories.Platform;

namespace PerlaStories.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Scene_load_wakes_active_objects_in_scene_order_and_leaves_inactive_ones_for_their_first_activation()
    {
        using var host = new HeadlessHost();
        Probe first = null!;
        Probe hidden = null!;
        Probe child = null!;
        SceneObject hiddenObject = null!;
        host.Engine.LoadScene("fixture", scene =>
        {
            first = scene.CreateObject("first").Add(new Probe());
            hiddenObject = scene.CreateObject("hidden");
            hidden = hiddenObject.Add(new Probe());
            child = scene.CreateObject("child", hiddenObject).Add(new Probe());
            // The objects are hidden while the scene is still being built. Waking comes after this
            // callback, so neither the parent's probe nor the child's has been called.
            hiddenObject.SetActive(false);
        });

        // Start is missing on purpose: it waits for the next frame.
        Assert.Equal(["Awake", "OnEnable"], first.Calls);
        Assert.Empty(hidden.Calls);
        Assert.Empty(child.Calls);

        host.Step();
        Assert.Empty(hidden.Calls);

        hiddenObject.SetActive(true);
        // Both callbacks come within SetActive itself, with no step in between, and the next line
        // shows that the child follows its parent.
        Assert.Equal(["Awake", "OnEnable"], hidden.Calls);
        Assert.Equal(["Awake", "OnEnable"], child.Calls);

        host.Step();
        // Start is the third call, right after the two from the activation and so ahead of any
        // frame callback.
        Assert.Equal("Start", hidden.Calls[2]);
        Assert.Contains("Update", hidden.Calls);
    }

    [Fact]
    public void A_creation_step_that_hides_a_later_object_keeps_that_object_asleep()
    {
        using var host = new HeadlessHost();
        Probe later = null!;
        SceneObject laterObject = null!;
        host.Engine.LoadScene("fixture", scene =>
        {
            SceneObject manager = scene.CreateObject("manager");
            laterObject = scene.CreateObject("later");
            later = laterObject.Add(new Probe());
            // The manager stands earlier in the scene and wakes first, so its Awake switches the
            // later object off before that one's turn.
            manager.Add(new Hider { Target = laterObject });
        });

        Assert.Empty(later.Calls);
        Assert.False(laterObject.ActiveInHierarchy);
    }

    [Fact]
    public void Activation_and_deactivation_cascade_to_children_on_every_change()
    {
        using var host = new HeadlessHost();
        SceneObject parent = host.Scene.CreateObject("parent");
        SceneObject child = host.Scene.CreateObject("child", parent);
        Probe probe = child.Add(new Probe());
        host.Step();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // Only the effective state changes: the child's own flag stays set, which is how it comes
        // back with its parent.
        Assert.True(child.ActiveSelf);
        host.Step();
        // Taken after a step spent hidden, so the expected 1 is the update from the very first
        // step alone.
        int updatesWhileHidden = probe.Count("Update");

        parent.SetActive(true);
        host.Step();

        Assert.Equal(1, updatesWhileHidden);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], probe.Calls.Take(4));
        Assert.Equal(1, probe.Count("OnDisable"));
        // Coming back repeats OnEnable only; Awake and Start stay at one call for the behaviour's
        // whole life.
        Assert.Equal(2, probe.Count("OnEnable"));
        Assert.Equal(1, probe.Count("Awake"));
        Assert.Equal(1, probe.Count("Start"));
    }

    [Fact]
    public void Reparenting_under_a_hidden_parent_deactivates_the_object()
    {
        using var host = new HeadlessHost();
        SceneObject hiddenParent = host.Scene.CreateObject("hidden parent");
        hiddenParent.SetActive(false);
        SceneObject item = host.Scene.CreateObject("item");
        Probe probe = item.Add(new Probe());

        item.Transform.SetParent(hiddenParent.Transform);

        Assert.False(item.ActiveInHierarchy);
        // There is no step in this test: adding to an active object wakes the probe at once, and
        // the move under the hidden parent disables it at once.
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], probe.Calls);
    }

    [Fact]
    public void Disabling_stops_frame_callbacks_but_keeps_delayed_calls_and_sequences()
    {
        using var host = new HeadlessHost();
        Probe probe = host.Scene.CreateObject("probe").Add(new Probe());
        var counter = new Counter();
        probe.SceneObject.Add(counter);
        host.Step();
        // The method to call is given by name and is due half a second later, which falls after
        // the behaviour has been disabled.
        probe.Invoke(nameof(Probe.Ping), 0.5f);
        counter.StartSequence(counter.CountEveryTenth());

        probe.Enabled = false;
        counter.Enabled = false;
        // Clears what the first step recorded, so that the checks below see only calls made while
        // disabled.
        probe.Calls.Clear();
        host.RunFor(1.0);

        Assert.DoesNotContain("Update", probe.Calls);
        Assert.DoesNotContain("FixedUpdate", probe.Calls);
        Assert.Single(probe.Calls, c => c.StartsWith("Ping@", StringComparison.Ordinal));
        // One second of waits of 0.1 s gives about ten steps; one either way allows for waits
        // ending on whole frames.
        Assert.InRange(counter.Steps, 9, 11);
    }

    [Fact]
    public void Destroying_ends_sequences_and_delayed_calls_at_the_end_of_the_frame()
    {
        using var host = new HeadlessHost();
        SceneObject item = host.Scene.CreateObject("item");
        Probe probe = item.Add(new Probe());
        var counter = item.Add(new Counter());
        host.Step();
        probe.Invoke(nameof(Probe.Ping), 0.5f);
        counter.StartSequence(counter.CountEveryTenth());

        host.Scene.Destroy(item);
        // Destroy only marks the object; it stays alive until the frame has been stepped.
        Assert.True(item.IsAlive());
        host.Step();
        Assert.False(item.IsAlive());
        Assert.False(probe.IsAlive());
        // Taken once the object is gone, so any later step would come from a sequence that
        // outlived its owner.
        int steps = counter.Steps;
        host.RunFor(1.0);

        Assert.Equal(steps, counter.Steps);
        Assert.DoesNotContain(probe.Calls, c => c.StartsWith("Ping@", StringComparison.Ordinal));
        Assert.Equal("OnDestroy", probe.Calls[^1]);
        // The pending call is removed from the queue, not merely skipped when it falls due.
        Assert.Equal(0, host.Engine.DelayedCalls.PendingCount);
        Assert.Null(host.Scene.Find("item"));
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_the_scene_lookup_skips_them()
    {
        using var host = new HeadlessHost();
        SceneObject parent = host.Scene.CreateObject("parent");
        Probe childProbe = host.Scene.CreateObject("child", parent).Add(new Probe());
        Probe other = host.Scene.CreateObject("other").Add(new Probe());
        // The child is found first while it lives, so the lookup after the destruction has to pass
        // over it.
        Assert.Same(childProbe, host.Scene.FindFirst<Probe>());

        host.Scene.Destroy(parent);
        host.Step();

        Assert.False(childProbe.IsAlive());
        Assert.Same(other, host.Scene.FindFirst<Probe>());
    }

    [Fact]
    public void Scene_lookup_finds_the_first_active_instance_in_scene_order()
    {
        using var host = new HeadlessHost();
        SceneObject first = host.Scene.CreateObject("first");
        Probe firstProbe = first.Add(new Probe());
        Probe secondProbe = host.Scene.CreateObject("second").Add(new Probe());

        Assert.Same(firstProbe, host.Scene.FindFirst<Probe>());
        first.SetActive(false);
        Assert.Same(secondProbe, host.Scene.FindFirst<Probe>());
    }

    [Fact]
    public void Scene_lookup_by_an_interface_finds_the_first_active_implementer_of_any_class()
    {
        using var host = new HeadlessHost();
        SceneObject first = host.Scene.CreateObject("first");
        Narrator early = first.Add(new Narrator());
        SceneObject between = host.Scene.CreateObject("between");
        // A behaviour without the interface stands between the two, so the search must go by type
        // and not by place.
        between.Add(new Probe());
        OtherNarrator late = host.Scene.CreateObject("late").Add(new OtherNarrator());

        Assert.Same(early, host.Scene.FindFirst<INarrator>());
        first.SetActive(false);
        Assert.Same(late, host.Scene.FindFirst<INarrator>());
        var all = new List<INarrator>();
        host.Scene.FindAll(all);
        // FindAll also returns the narrator on the switched-off object, whereas FindFirst passed
        // over it.
        Assert.Equal([early, late], all);
    }

    [Fact]
    public void Instantiate_builds_a_fresh_tree_at_the_position_with_identity_rotation_and_wakes_it_with_its_fields_set()
    {
        using var host = new HeadlessHost();
        var template = new Prefab("carrier", scene =>
        {
            SceneObject root = scene.CreateObject("carrier");
            // The template's root is turned by 90 degrees so that the identity rotation checked
            // below can only come from Instantiate.
            root.Transform.LocalRotation = Rotations.FromEuler(0, 90, 0);
            SceneObject slot = scene.CreateObject("slot", root);
            slot.Transform.LocalPosition = new System.Numerics.Vector3(0, 2, 0);
            root.Add(new Hider { Target = slot });
            return root;
        });

        SceneObject a = host.Scene.Instantiate(template, new System.Numerics.Vector3(5, 0, 1));
        SceneObject b = host.Scene.Instantiate(template, new System.Numerics.Vector3(-5, 0, 1));

        Assert.NotSame(a, b);
        Assert.Equal(new System.Numerics.Vector3(5, 0, 1), a.Transform.Position);
        Assert.Equal(System.Numerics.Quaternion.Identity, a.Transform.Rotation);
        // The slot keeps its local offset under the placed root: (-5, 0, 1) + (0, 2, 0) = (-5, 2,
        // 1).
        Assert.Equal(new System.Numerics.Vector3(-5, 2, 1), b.GetChild(0).Transform.Position);
        // The Hider's Awake has switched the slot off, which it could do only if Target was set
        // before it woke.
        Assert.False(a.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void A_loaded_scene_replaces_every_object_and_old_references_read_as_not_alive()
    {
        var catalog = new SceneCatalog()
            .Add(0, "one", scene => scene.CreateObject("a").Add(new Probe()))
            .Add(1, "two", scene => scene.CreateObject("b").Add(new Probe()));
        using var host = new HeadlessHost(new EngineOptions { Catalog = catalog });
        host.Load(0);
        host.Step();
        Probe old = host.Scene.FindFirst<Probe>()!;

        host.Engine.Scenes.LoadScene("two");
        // Asking for a scene does not load it yet; the old one lives on until the step.
        Assert.True(old.IsAlive());
        host.Step();

        Assert.False(old.IsAlive());
        // The frame callbacks are filtered out, leaving only the one-time events in their order.
        Assert.Equal(["Awake", "OnEnable", "Start", "OnDisable", "OnDestroy"], old.Calls.Where(c => c is not "Update" and not "FixedUpdate" and not "LateUpdate"));
        Assert.Equal("two", host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(1, host.Scene.LiveObjectCount);
    }

    [Fact]
    public void A_new_engine_on_the_thread_shuts_down_the_one_left_behind()
    {
        // Left without disposal on purpose: creating the second engine on the same thread has to
        // shut this one down.
        var first = new Engine();
        SceneObject leftBehind = first.ActiveScene.CreateObject("left behind");
        using var second = new Engine();

        Assert.False(leftBehind.IsAlive());
    }

    /// <summary>
    /// Switches its target off as it wakes, which tests use to see whether waking happened and in
    /// what order; without a target it does nothing.
    /// </summary>
    internal sealed class Hider : Behaviour
    {
        public SceneObject? Target { get; init; }

        protected override void Awake() => Target?.SetActive(false);
    }

    internal sealed class Counter : Behaviour
    {
        public int Steps { get; private set; }

        /// <summary>
        /// Runs without end, so only the destruction of its owner stops it. The wait comes before
        /// the count, so the first step falls after 0.1 s and not at the start.
        /// </summary>
        public IEnumerator<Wait> CountEveryTenth()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                Steps++;
            }
        }
    }
}

public class ClassWideReferenceTests
{
    [Fact]
    public void After_a_scene_load_a_class_wide_reference_into_the_old_scene_reads_as_empty_and_the_new_instance_takes_it()
    {
        var catalog = new SceneCatalog()
            .Add(1, "dating", scene => scene.CreateObject("manager").Add(new Singleton()))
            .Add(2, "office", scene => scene.CreateObject("manager").Add(new Singleton()));
        using var host = new HeadlessHost(new EngineOptions { Catalog = catalog });
        host.Load(1);
        // Kept so that the old instance can be told from the new one after the load.
        Singleton first = Singleton.Instance!;

        host.Engine.Scenes.LoadScene(2);
        host.Step();

        Assert.False(first.IsAlive());
        Assert.NotSame(first, Singleton.Instance);
        Assert.True(Singleton.Instance.IsAlive());
    }

    internal sealed class Singleton : Behaviour
    {
        /// <summary>
        /// The field is per thread and outlives a scene load, so after one it may still point at a
        /// destroyed behaviour.
        /// </summary>
        [ThreadStatic]
        private static Singleton? instance;

        public static Singleton? Instance => instance;

        protected override void Awake()
        {
            // Takes the place only when the field is empty or holds a destroyed instance; a living
            // one is kept. The new scene's manager can take over because the old one is already
            // dead when it wakes.
            if (!instance.IsAlive())
            {
                instance = this;
            }
        }
    }
}

/// <summary>
/// Has no members: it exists so that two otherwise unrelated behaviours can be looked up by a
/// common type.
/// </summary>
internal interface INarrator;

internal sealed class Narrator : Behaviour, INarrator;

internal sealed class OtherNarrator : Behaviour, INarrator;

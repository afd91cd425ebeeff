/*
 * Checks that missing references are reported by object and field name, both when a behaviour
 * joins a scene and when code asks for a part later. The nested Wired behaviour declares its needs
 * in CheckWiring and notes whether Awake ran. Its Optional reference is left out of that check, so
 * it can fail only at the moment of use.
 */
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.Core;

public class WiringTests
{
    [Fact]
    public void A_scene_built_without_a_required_part_fails_before_any_creation_step_naming_each_object_and_field()
    {
        // Load throws, so the behaviours are caught here while the scene is being built, to be
        // examined after the failure.
        var built = new List<Wired>();
        var catalog = new SceneCatalog().Add(1, "yard", scene =>
        {
            built.Add(scene.CreateObject("Gate").Add(new Wired { Target = scene.CreateObject("Post") }));
            built.Add(scene.CreateObject("Hut").Add(new Wired()));
            built.Add(scene.CreateObject("Shed").Add(new Wired { Target = scene.CreateObject("Post 2"), Camera = scene.CreateObject("No camera") }));
        });
        using var host = new HeadlessHost(new EngineOptions { Catalog = catalog });

        var failure = Assert.Throws<MissingWiringException>(() => host.Load(1));

        // One exception gathers the faults of the whole scene in creation order. Shed differs from
        // the others: its Camera reference is set, but the object it names carries no Camera
        // component.
        Assert.Equal(
            "Scene 'yard' is missing wiring: Wired on 'Gate': Camera is not set; Wired on 'Hut': Target is not set, Camera is not set; Wired on 'Shed': Camera ('No camera') has no Camera",
            failure.Message);
        Assert.DoesNotContain(built, wired => wired.Awakened);
    }

    [Fact]
    public void A_template_copy_and_a_behaviour_added_to_a_live_scene_are_checked_too()
    {
        using var host = new HeadlessHost();
        var template = new Prefab("carrier", scene =>
        {
            SceneObject root = scene.CreateObject("Carrier");
            root.Add(new Wired { Target = root });
            return root;
        });

        var fromTemplate = Assert.Throws<MissingWiringException>(() => host.Scene.Instantiate(template, default));
        Assert.Contains("Wired on 'Carrier': Camera is not set", fromTemplate.Message, StringComparison.Ordinal);

        SceneObject camera = host.Scene.CreateObject("Camera");
        camera.Add(new Camera());
        // A fully wired behaviour joins the live scene without an exception, which shows that the
        // check does not simply refuse late additions.
        host.Scene.CreateObject("Complete").Add(new Wired { Target = camera, Camera = camera });
        var added = Assert.Throws<MissingWiringException>(() => host.Scene.CreateObject("Late").Add(new Wired { Camera = camera }));
        Assert.Contains("Wired on 'Late': Target is not set", added.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void At_the_moment_of_use_a_missing_reference_or_part_fails_by_name()
    {
        using var host = new HeadlessHost();
        SceneObject holder = host.Scene.CreateObject("Holder");
        // Target and Camera are given so that Add passes the wiring check; Optional stays null for
        // the first assertion.
        Wired wired = holder.Add(new Wired { Target = holder, Camera = host.Scene.CreateObject("Camera").Also(c => c.Add(new Camera())) });

        Assert.Equal("Wired on 'Holder': Optional is not set", Assert.Throws<MissingWiringException>(wired.UseOptional).Message);
        Assert.Equal("'Holder' has no Camera", Assert.Throws<MissingWiringException>(() => holder.Require<Camera>()).Message);
        Assert.Equal("Scene 'Empty' has no active Probe", Assert.Throws<MissingWiringException>(() => host.Scene.Require<Probe>()).Message);
    }

    internal sealed class Wired : Behaviour
    {
        public bool Awakened { get; private set; }

        public SceneObject? Target { get; init; }

        public SceneObject? Camera { get; init; }

        public SceneObject? Optional { get; init; }

        /// <summary>
        /// Required throws on null before SetActive is reached, so the failure carries the field's
        /// name instead of being a bare null reference.
        /// </summary>
        public void UseOptional() => Required(Optional).SetActive(false);

        protected override void CheckWiring(Wiring wiring)
        {
            wiring.Require(Target);
            // Asks for more than a set reference: the object must also carry a Camera component.
            wiring.RequireWith<Platform.Camera>(Camera);
        }

        protected override void Awake() => Awakened = true;
    }
}

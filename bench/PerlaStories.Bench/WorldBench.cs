/*
 * Fills an arena with items, bars, a wandering puppet and carriers that chase it, and measures
 * what a simulation step costs. The crowd keeps itself busy: the puppet's movement flag starts and
 * stops the carriers, carriers touching items cause pick-ups, and each item returns at a random
 * place after a countdown. Measurement goes in two rounds over the same scene: first whole host
 * steps, then the same kind of step driven by hand, to split time and allocation between
 * behaviours, navigation and triggers. The second round carries on from the state the first one
 * left.
 */
using System.Diagnostics;
using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Platform;

namespace PerlaStories.Bench;

/// <summary>
/// The arena at full crowd: 300 trigger volumes (267 items lying about, 2 bars, the puppet and 30
/// carriers as bodies) and 30 carriers walking after a wandering puppet in the 26.76 × 25 arena,
/// picking items up (an item switches its volume off and comes back elsewhere 0.7 s later),
/// 10,000 fixed steps.
/// </summary>
public static class WorldBench
{
    private const float MinX = -19885.9f;
    private const float MaxX = -19859.14f;
    private const float MinZ = -773.02f;
    private const float MaxZ = -748.02f;
    private const float Floor = 336.621f;
    private const int Carriers = 30;
    /// <summary>
    /// With 30 carriers, 2 bars and the puppet this makes 300 volumes. The row name in Run spells
    /// out 300 and 30, so it must follow any change here.
    /// </summary>
    private const int Items = 267;
    private const int Steps = 10_000;

    public static void Run(ResultTable table)
    {
        const string Name = "world: 300 trigger volumes, 30 agents";
        using var host = new HeadlessHost(new EngineOptions { Seed = 5 }, GameTime.FixedStep);
        Puppet puppet = Build(host.Scene);
        Scene scene = host.Scene;

        // A long warm-up: the code reaches its final compiled form, and the pair and event lists their peak size.
        FrameStats stats = FrameStats.Measure(() => host.Step(), warmup: 5000, frames: Steps);
        table.Add(Name, "mean fixed step (whole frame)", $"{stats.MeanMicros:0.0} µs");
        table.Add(Name, "p99 fixed step", $"{stats.Percentile(99):0.0} µs");
        table.Add(Name, "allocated per fixed step", $"{stats.BytesPerFrame:0.##} B", "0 B");
        // Read before the second loop, so the pick-ups made there are not in this figure.
        table.Add(Name, "pick-ups / overlaps now", $"{puppet.PickUps} / {scene.Triggers.OverlapCount}");

        // The two passes on their own, in the same running arena.
        double navigation = 0;
        double triggers = 0;
        long behaviourBytes = 0;
        long navigationBytes = 0;
        long triggerBytes = 0;
        GameTime time = host.Engine.Time;
        for (int i = 0; i < Steps; i++)
        {
            // The hand-driven step keeps a fixed order: enter fixed time, behaviours, navigation,
            // triggers, leave. Behaviours set the agents' destinations before navigation moves
            // them, and triggers then test the new positions.
            time.EnterFixedStep();
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.RunFixedUpdate();
            long afterBehaviours = GC.GetAllocatedBytesForCurrentThread();
            // Taken after the allocation reading, so that call is not timed as navigation. The
            // behaviours are measured for allocation only.
            long start = Stopwatch.GetTimestamp();
            scene.Navigation.Step(GameTime.FixedStep);
            long middle = Stopwatch.GetTimestamp();
            long afterNavigation = GC.GetAllocatedBytesForCurrentThread();
            scene.Triggers.Step();
            long end = Stopwatch.GetTimestamp();
            long afterTriggers = GC.GetAllocatedBytesForCurrentThread();
            time.LeaveFixedStep();
            navigation += middle - start;
            triggers += end - middle;
            behaviourBytes += afterBehaviours - before;
            navigationBytes += afterNavigation - afterBehaviours;
            triggerBytes += afterTriggers - afterNavigation;
        }

        // Turns a tick total into mean microseconds per step. With 1,000,000,000 ticks a second, a
        // total of 250,000,000 ticks is 0.25 s, or 25 µs for each of the 10,000 steps.
        double toMicros = 1_000_000.0 / Stopwatch.Frequency / Steps;
        table.Add(Name, "navigation pass", $"{navigation * toMicros:0.0} µs");
        table.Add(Name, "trigger pass (with event delivery)", $"{triggers * toMicros:0.0} µs");
        table.Add(Name, "allocated per step: behaviours / navigation / triggers", $"{(double)behaviourBytes / Steps:0.##} / {(double)navigationBytes / Steps:0.##} / {(double)triggerBytes / Steps:0.##} B", "0 B");
    }

    private static Puppet Build(Scene scene)
    {
        scene.Navigation.Area = new WalkableArea().AddRectangle(MinX, MinZ, MaxX, MaxZ);
        // The layout draws from its own generator with a constant seed. Items draw before
        // carriers, so changing the number of items also shifts where every carrier starts.
        var random = new GameRandom(11);
        Puppet puppet;
        using (scene.BeginBuild())
        {
            for (int i = 0; i < 2; i++)
            {
                SceneObject bar = scene.CreateObject(i == 0 ? "bar A" : "bar B");
                bar.Tag = ItemKinds.At(i).BarTag!;
                bar.Transform.Position = new Vector3(MinX + 4f + (i * 18f), Floor, MaxZ - 4f);
                bar.Add(TriggerVolume.Box(new Vector3(5f, 2f, 5f)));
            }

            for (int i = 0; i < Items; i++)
            {
                SceneObject item = scene.CreateObject("item " + i);
                // Kinds alternate: 134 items of kind 0 and 133 of kind 1.
                item.Tag = ItemKinds.At(i % 2).Tag;
                item.Transform.Position = new Vector3(random.Range(MinX, MaxX), Floor, random.Range(MinZ, MaxZ));
                item.Add(TriggerVolume.Sphere(0.35f));
                item.Add(new Item());
            }

            SceneObject puppetObject = scene.CreateObject("puppet");
            puppetObject.Transform.Position = new Vector3((MinX + MaxX) / 2f, Floor, (MinZ + MaxZ) / 2f);
            puppetObject.Add(TriggerVolume.Sphere(0.5f, isBody: true));
            // The puppet has to exist before the carriers, whose Puppet property is required at
            // creation.
            puppet = puppetObject.Add(new Puppet());

            for (int i = 0; i < Carriers; i++)
            {
                SceneObject carrier = scene.CreateObject("carrier " + i);
                carrier.Tag = JoystickPlayerExample.CarrierTag;
                carrier.Transform.Position = new Vector3(random.Range(MinX, MaxX), Floor, random.Range(MinZ, MaxZ));
                carrier.Add(new NavAgent { Speed = 3f, Acceleration = 8f, Radius = 0.4f, StoppingDistance = 0.3f });
                carrier.Add(TriggerVolume.Sphere(0.5f, isBody: true));
                carrier.Add(new Carrier { Puppet = puppet });
            }
        }

        return puppet;
    }

    /// <summary>Walks from waypoint to waypoint like a steered puppet, standing still now and then.</summary>
    internal sealed class Puppet : Behaviour
    {
        private Vector3 waypoint;
        private int standing;

        public bool IsMoving { get; private set; }

        public int PickUps { get; set; }

        /// <summary>
        /// Starting at its own waypoint, the puppet counts as arrived in its first fixed update and
        /// draws a real target there.
        /// </summary>
        protected override void Start() => waypoint = Transform.Position;

        protected override void FixedUpdate()
        {
            if (standing > 0)
            {
                standing--;
                IsMoving = false;
                return;
            }

            Vector3 to = waypoint - Transform.Position;
            // Only the distance on the ground counts, and the puppet keeps its height.
            to.Y = 0f;
            float step = 2f * Time.DeltaTime;
            if (to.Length() <= step)
            {
                waypoint = new Vector3(Random.Range(MinX, MaxX), Floor, Random.Range(MinZ, MaxZ));
                // A pause is 50 fixed updates. IsMoving turns false in the first of them, not
                // here, and without a pause it stays true through the change of waypoint.
                standing = Random.Range(0, 3) == 0 ? 50 : 0;
                return;
            }

            IsMoving = true;
            Transform.LookAlong(to);
            // The direction cannot have zero length here, since the arrival test above has already
            // returned for it; normalising is therefore well defined.
            Transform.Position += Vector3.Normalize(to) * step;
        }
    }

    /// <summary>Follows the puppet while it walks and stops when it stands, as the game's carriers do.</summary>
    internal sealed class Carrier : Behaviour
    {
        private NavAgent? agent;

        public required Puppet Puppet { get; init; }

        protected override void Start() => agent = SceneObject.Get<NavAgent>();

        protected override void FixedUpdate()
        {
            Vector3 target = Puppet.Transform.Position;
            if (Puppet.IsMoving)
            {
                agent!.IsStopped = false;
                // Set again in every step because the puppet, the target, keeps moving.
                agent.SetDestination(target);
                Transform.LookAt(target);
            }
            else
            {
                agent!.IsStopped = true;
            }
        }
    }

    /// <summary>Picked up by a carrier: its volume goes off, and it comes back elsewhere 0.7 s later.</summary>
    internal sealed class Item : Behaviour
    {
        private TriggerVolume? volume;
        private int away;

        protected override void Awake() => volume = SceneObject.Get<TriggerVolume>();

        protected override void FixedUpdate()
        {
            // The first test keeps the counter at 0 while the item is lying out, so the return
            // runs once, on the step from 1 to 0.
            if (away > 0 && --away == 0)
            {
                // Moved before the volume is switched on, so the item does not become touchable at
                // the place where it was picked up.
                Transform.Position = new Vector3(Random.Range(MinX, MaxX), Floor, Random.Range(MinZ, MaxZ));
                volume!.Enabled = true;
            }
        }

        protected override void OnTriggerEnter(SceneObject other)
        {
            // The tag test ignores the puppet, which is a body too but gets no carrier tag in
            // Build. Testing away counts an item once even if a second carrier's event arrives
            // while it is gone.
            if (other.Tag == JoystickPlayerExample.CarrierTag && away == 0)
            {
                volume!.Enabled = false;
                // Counted down once per fixed update: 35 updates for 0.7 s means steps of 0.02 s,
                // so another step length would change the delay.
                away = 35;
                Scene.FindFirst<Puppet>()!.PickUps++;
            }
        }
    }
}

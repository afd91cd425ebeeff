using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Physics;

public sealed class TriggerWorldTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = [];
    /// <summary>
    /// Serves as the recorders' clock. It is raised by StepFixed alone, so stepping the host
    /// directly leaves the numbers in the log behind.
    /// </summary>
    private int fixedSteps;

    private Scene Scene => host.Scene;

    public void Dispose() => host.Dispose();

    [Fact]
    public void BodyCrossingAnItem_EntersAndExitsOnce_BothObjectsHearIt()
    {
        // Spheres of 0.5 touch while the centres are at most 1 apart: from x = -1 to x = 1.
        Ball("item", Vector3.Zero, 0.5f, isBody: false);
        SceneObject body = Ball("body", new Vector3(-3f, 0f, 0f), 0.5f, isBody: true);
        // After step n the body is at -3 + 0.25n: x = -1 at step 8, where touching counts as
        // entering, x = 1 at step 16, still touching, and 1.25 at step 17, the exit. Steps of 0.25
        // are exact in binary, so rounding cannot shift these numbers.
        body.Add(new Mover { Step = new Vector3(0.25f, 0f, 0f) });

        StepFixed(24);

        Assert.Equal(
            ["item enter body @8", "body enter item @8", "item exit body @17", "body exit item @17"],
            log);
        Assert.Equal(0, Scene.Triggers.OverlapCount);
    }

    [Fact]
    public void EventsOfOneStep_ComeExitsFirst_ThenEnters_InTheOrderVolumesWereSwitchedOn()
    {
        SceneObject first = Ball("first", new Vector3(0f, 0f, 0f), 0.5f, isBody: false);
        Ball("second", new Vector3(10f, 0f, 0f), 0.5f, isBody: false);
        SceneObject walkerA = Ball("walkerA", new Vector3(10f, 0f, 0f), 0.5f, isBody: true);
        SceneObject walkerB = Ball("walkerB", new Vector3(0f, 0f, 0f), 0.5f, isBody: true);
        StepFixed(1);
        // Pairs are ordered by their earlier volume, not by the walker: first was created before
        // second, so its pair leads even though walkerA is older than walkerB. Within a pair the
        // earlier volume hears first.
        Assert.Equal(
            ["first enter walkerB @1", "walkerB enter first @1", "second enter walkerA @1", "walkerA enter second @1"],
            log);

        log.Clear();
        // One step ends both old pairs and begins a new one. The new pair involves first, the
        // oldest volume, yet its enter must wait until second's exits have been reported.
        walkerA.Transform.Position = first.Transform.Position;
        walkerB.Transform.Position = new Vector3(-20f, 0f, 0f);
        StepFixed(1);

        Assert.Equal(
            [
                "first exit walkerB @2", "walkerB exit first @2",
                "second exit walkerA @2", "walkerA exit second @2",
                "first enter walkerA @2", "walkerA enter first @2",
            ],
            log);
    }

    [Fact]
    public void SwitchingAVolumeOff_EndsItsPairWithoutExit_AndSwitchingItOnEntersAgainOnce()
    {
        SceneObject item = Ball("item", Vector3.Zero, 0.5f, isBody: false);
        Ball("body", new Vector3(0.5f, 0f, 0f), 0.5f, isBody: true);
        TriggerVolume volume = item.Get<TriggerVolume>()!;
        StepFixed(3);
        Assert.Equal(["item enter body @1", "body enter item @1"], log);

        log.Clear();
        volume.Enabled = false;
        // These silent steps still count: three before and three now, so the enter after switching
        // on comes at step 7, and the exit after three more at step 10.
        StepFixed(3);
        Assert.Empty(log);
        Assert.Equal(0, Scene.Triggers.OverlapCount);

        // Switched on again, the item is now the later volume of the pair and hears second.
        volume.Enabled = true;
        StepFixed(3);
        Assert.Equal(["body enter item @7", "item enter body @7"], log);

        log.Clear();
        item.Transform.Position = new Vector3(0f, 0f, 5f);
        StepFixed(3);
        Assert.Equal(["body exit item @10", "item exit body @10"], log);
    }

    /// <summary>
    /// Each case ends an overlap by removing one side rather than by moving it apart, and no exit
    /// may be heard by either side, not even by the one that stays.
    /// </summary>
    [Theory]
    [InlineData("switch off", "item")]
    [InlineData("deactivate", "item")]
    [InlineData("deactivate parent", "item")]
    [InlineData("destroy", "item")]
    [InlineData("destroy parent", "body")]
    [InlineData("deactivate", "body")]
    [InlineData("re-parent under inactive", "body")]
    public void LeavingMidOverlap_EndsThePairSilently(string action, string who)
    {
        // The holders exist for the actions on a parent: Apply reaches for the target's parent,
        // which has to be there.
        SceneObject itemHolder = Scene.CreateObject("item holder");
        SceneObject bodyHolder = Scene.CreateObject("body holder");
        SceneObject item = Ball("item", Vector3.Zero, 0.5f, isBody: false, parent: itemHolder);
        SceneObject body = Ball("body", new Vector3(0.2f, 0f, 0f), 0.5f, isBody: true, parent: bodyHolder);
        SceneObject target = who == "item" ? item : body;
        StepFixed(2);
        // Drops the enter lines of the first step, so whatever is in the log afterwards was caused
        // by the action.
        log.Clear();

        Apply(action, target);
        StepFixed(2);
        host.Step(GameTime.FixedStep);

        // Nothing more is heard, though the two no longer overlap for the world, and nothing breaks.
        Assert.Empty(log);
        Assert.Equal(0, Scene.Triggers.OverlapCount);
    }

    [Theory]
    [InlineData("switch off")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("re-parent under inactive")]
    public void ACallbackThatTakesTheItemAway_StopsTheRestOfThatStepsEventsForIt(string action)
    {
        // Two carriers reach one item in the same step: the item's own enter callback removes it
        // from the world, as a pick-up does, so the second carrier never touches it.
        SceneObject item = Ball("item", Vector3.Zero, 0.5f, isBody: false);
        SceneObject shelf = Scene.CreateObject("shelf");
        shelf.SetActive(false);
        // Runs inside the trigger events of step 1. The shelf is created and switched off
        // beforehand, so this case does nothing but re-parent the item during the callback.
        item.Get<Recorder>()!.OnEnter = _ =>
        {
            if (action == "re-parent under inactive")
            {
                item.Transform.SetParent(shelf.Transform);
            }
            else
            {
                Apply(action, item);
            }
        };
        Ball("carrierA", new Vector3(0.3f, 0f, 0f), 0.5f, isBody: true);
        Ball("carrierB", new Vector3(-0.3f, 0f, 0f), 0.5f, isBody: true);

        StepFixed(3);

        // The item hears carrierA and vanishes in that callback, so carrierA's own half of the
        // pair is dropped along with the whole pair with carrierB. The carriers, 0.6 apart, still
        // meet each other as bodies. Two further steps add no exit.
        Assert.Equal(["item enter carrierA @1", "carrierA enter carrierB @1", "carrierB enter carrierA @1"], log);
    }

    [Fact]
    public void RestingVolumes_NeverMeetEachOther_OnlyABodyMeetsThem()
    {
        // The three resting volumes overlap one another from the start, so the empty log comes
        // from none of them being a body, not from distance.
        Ball("itemA", Vector3.Zero, 0.5f, isBody: false);
        Ball("itemB", new Vector3(0.1f, 0f, 0f), 0.5f, isBody: false);
        Box("bar", Vector3.Zero, new Vector3(4f, 1f, 4f), isBody: false);
        StepFixed(2);
        Assert.Empty(log);

        // The puppet is 0.8 from itemA and 0.7 from itemB, both under the 1.0 at which they touch,
        // and its centre lies inside the bar. Two steps have already passed, hence step 3.
        Ball("puppet", new Vector3(0.8f, 0f, 0f), 0.5f, isBody: true);
        StepFixed(1);
        Assert.Equal(["itemA enter puppet @3", "puppet enter itemA @3", "itemB enter puppet @3", "puppet enter itemB @3", "bar enter puppet @3", "puppet enter bar @3"], log);
    }

    [Fact]
    public void TriggerEvents_ReachDisabledBehaviours_AndArriveWithinTheStepThatMadeTheContact()
    {
        // The Recorder is disabled, not the volume: the item still takes part in contacts, and its
        // callback must still run.
        Ball("item", Vector3.Zero, 0.5f, isBody: false).Get<Recorder>()!.Enabled = false;
        SceneObject body = Ball("body", new Vector3(5f, 0f, 0f), 0.5f, isBody: true);
        body.Add(new Teleport { AtStep = 4, To = Vector3.Zero });

        StepFixed(6);

        Assert.Equal(["item enter body @4", "body enter item @4"], log);
    }

    [Fact]
    public void AnAgentWalkingIntoAnItem_IsReportedInTheSameFixedStep()
    {
        // At 1 unit/s the walker's centre passes x = -1, where the two spheres touch, in step 101.
        Ball("item", Vector3.Zero, 0.5f, isBody: false);
        SceneObject walker = Ball("walker", new Vector3(-3.01f, 0f, 0f), 0.5f, isBody: true);
        // The expected step needs full speed from the outset, so zero acceleration has to mean no
        // ramp. From -3.01 to -1 is 2.01 units, or 100.5 steps of 0.02 s; ending between two steps
        // keeps rounding from moving the contact to a neighbouring one.
        NavAgent agent = walker.Add(new NavAgent { Speed = 1f, Acceleration = 0f });
        agent.SetDestination(new Vector3(5f, 0f, 0f));

        StepFixed(105);

        Assert.Equal(["item enter walker @101", "walker enter item @101"], log);
    }

    /// <summary>
    /// The values are the body's shape, x, z and yaw, then the target's shape, yaw, scale and
    /// centre x, then whether they touch. For example, a sphere at 1.6 misses a straight box, whose
    /// face ends at 1 (1 + 0.5 = 1.5), but meets one turned by 45°, whose corner reaches 1.414. At
    /// (1.2, 1.2) the corner is 0.28 away and touches; at (1.4, 1.4) it is 0.57 away and does not.
    /// </summary>
    [Theory]
    // Sphere of radius 0.5 against a 2×2×2 box: faces, the rounded corner, turned boxes.
    [InlineData("sphere", 1.49f, 0f, 0f, "box", 0f, 1f, 0f, true)]
    [InlineData("sphere", 1.6f, 0f, 0f, "box", 0f, 1f, 0f, false)]
    [InlineData("sphere", 1.6f, 0f, 0f, "box", 45f, 1f, 0f, true)]
    [InlineData("sphere", 1.2f, 1.2f, 0f, "box", 0f, 1f, 0f, true)]
    [InlineData("sphere", 1.4f, 1.4f, 0f, "box", 0f, 1f, 0f, false)]
    [InlineData("sphere", 1.4f, 1.4f, 0f, "box", 45f, 1f, 0f, false)]
    [InlineData("sphere", 2.4f, 0f, 0f, "box", 0f, 2f, 0f, true)]
    // The centre offset lies in the object's space: turned 90° about y, +x becomes -z.
    [InlineData("sphere", 0f, -2.4f, 0f, "box", 90f, 1f, 1f, true)]
    [InlineData("sphere", 2.4f, 0f, 0f, "box", 90f, 1f, 1f, false)]
    // A unit box against the 2×2×2 box: oriented, not by bounding boxes.
    [InlineData("box", 1.6f, 0f, 45f, "box", 0f, 1f, 0f, true)]
    [InlineData("box", 1.6f, 0f, 0f, "box", 0f, 1f, 0f, false)]
    [InlineData("box", 1.6f, 1.6f, 45f, "box", 0f, 1f, 0f, false)]
    [InlineData("box", 1.3f, 1.3f, 45f, "box", 0f, 1f, 0f, true)]
    // Sphere of radius 0.5 against a sphere of radius 1, scaled by its object.
    [InlineData("sphere", 1.49f, 0f, 0f, "sphere", 0f, 1f, 0f, true)]
    [InlineData("sphere", 2.4f, 0f, 0f, "sphere", 0f, 2f, 0f, true)]
    [InlineData("sphere", 2.6f, 0f, 0f, "sphere", 0f, 2f, 0f, false)]
    public void Contact_FollowsTheShapes(string bodyShape, float bodyX, float bodyZ, float bodyYaw, string targetShape, float targetYaw, float targetScale, float targetCenterX, bool touching)
    {
        SceneObject target = Scene.CreateObject("target");
        target.Transform.Rotation = Rotations.FromEuler(0f, targetYaw, 0f);
        target.Transform.LocalScale = new Vector3(targetScale);
        var center = new Vector3(targetCenterX, 0f, 0f);
        TriggerVolume targetVolume = target.Add(targetShape == "box" ? TriggerVolume.Box(new Vector3(2f), center: center) : TriggerVolume.Sphere(1f, center: center));
        // The target alone gets a Recorder, which is why a contact gives one line below and not
        // two.
        target.Add(new Recorder { Lines = log, Clock = () => fixedSteps });

        SceneObject body = Scene.CreateObject("body");
        body.Transform.Position = new Vector3(bodyX, 0f, bodyZ);
        body.Transform.Rotation = Rotations.FromEuler(0f, bodyYaw, 0f);
        TriggerVolume bodyVolume = body.Add(bodyShape == "box" ? TriggerVolume.Box(Vector3.One, isBody: true) : TriggerVolume.Sphere(0.5f, isBody: true));

        StepFixed(1);

        // The answer to a direct query and the events must agree, so a case fails if either
        // disagrees with the expected contact.
        Assert.Equal(touching, Scene.Triggers.AreOverlapping(targetVolume, bodyVolume));
        Assert.Equal(touching ? ["target enter body @1"] : [], log);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    [InlineData(6f)]
    public void ManyBodiesAmongManyItems_FindTheSamePairsAsTestingEveryPair(float cellSize)
    {
        Scene.Triggers.CellSize = cellSize;

        // The grid must neither miss nor invent a pair, whatever the sizes and cell boundaries; the
        // largest boxes span too many cells for the grid and are tested apart.
        var random = new GameRandom(7);
        var items = new List<TriggerVolume>();
        var bodies = new List<TriggerVolume>();
        for (int i = 0; i < 150; i++)
        {
            SceneObject item = Scene.CreateObject("item" + i);
            item.Transform.Position = new Vector3(random.Range(-19885.9f, -19859.14f), 336.621f, random.Range(-773.02f, -748.02f));
            // Every tenth item is a box of up to 14 by 14, the rest small spheres, so one field
            // mixes volumes within a single cell with volumes across many.
            items.Add(item.Add(i % 10 == 0 ? TriggerVolume.Box(new Vector3(random.Range(0.2f, 14f), 1f, random.Range(0.2f, 14f))) : TriggerVolume.Sphere(random.Range(0.1f, 0.6f))));
        }

        for (int i = 0; i < 40; i++)
        {
            SceneObject body = Scene.CreateObject("body" + i);
            // Heights vary by half a unit either way and the bodies are turned below, so a search
            // that compared only x and z or ignored rotation would give different pairs.
            body.Transform.Position = new Vector3(random.Range(-19885.9f, -19859.14f), 336.621f + random.Range(-0.5f, 0.5f), random.Range(-773.02f, -748.02f));
            body.Transform.Rotation = Rotations.FromEuler(0f, random.Range(0f, 90f), 0f);
            bodies.Add(body.Add(i % 4 == 0 ? TriggerVolume.Box(new Vector3(random.Range(0.3f, 2f)), isBody: true) : TriggerVolume.Sphere(random.Range(0.2f, 1.5f), isBody: true)));
        }

        StepFixed(1);

        // Counts pairs with at least one body: 40 · 150 with items and 40 · 39 / 2 among bodies,
        // 6780 in all. Two items are not compared, because resting volumes do not meet.
        int expected = 0;
        for (int b = 0; b < bodies.Count; b++)
        {
            for (int i = 0; i < items.Count; i++)
            {
                expected += CheckPair(bodies[b], items[i]);
            }

            for (int other = b + 1; other < bodies.Count; other++)
            {
                expected += CheckPair(bodies[b], bodies[other]);
            }
        }

        // Guards against a field so sparse that the comparison would pass without testing
        // anything.
        Assert.True(expected > 20, $"the fixture should make many contacts, made {expected}");
        // CheckPair looks at pairs one by one; the total also catches a pair reported twice or one
        // between two items.
        Assert.Equal(expected, Scene.Triggers.OverlapCount);
    }

    private int CheckPair(TriggerVolume a, TriggerVolume b)
    {
        bool brute = BruteOverlap(a, b);
        Assert.True(brute == Scene.Triggers.AreOverlapping(a, b), $"{a.SceneObject.Name} and {b.SceneObject.Name}: expected overlap {brute}");
        return brute ? 1 : 0;
    }

    /// <summary>
    /// Spheres are solved exactly and two boxes by sampling the first one. Pass the body first: its
    /// sides are at most 2, so the lattice points lie at most 2 / 24, about 0.083, apart, whereas a
    /// 14-wide item would be sampled far more coarsely.
    /// </summary>
    private static bool BruteOverlap(TriggerVolume a, TriggerVolume b)
    {
        // Independent check by sampling: a point of one shape inside the other, fine enough for these sizes.
        (Vector3 ca, Quaternion qa, Vector3 ha, bool sa) = Describe(a);
        (Vector3 cb, Quaternion qb, Vector3 hb, bool sb) = Describe(b);
        if (sa && sb)
        {
            return Vector3.Distance(ca, cb) <= ha.X + hb.X;
        }

        if (sa != sb)
        {
            (Vector3 sphere, float radius) = sa ? (ca, ha.X) : (cb, hb.X);
            (Vector3 box, Quaternion rotation, Vector3 half) = sa ? (cb, qb, hb) : (ca, qa, ha);
            // In the box's own space the box is axis-aligned, so clamping the sphere's centre to
            // the half sizes gives the nearest point of the box. A centre inside is its own
            // nearest point, at distance 0, and counts as overlapping.
            Vector3 local = Vector3.Transform(sphere - box, Quaternion.Inverse(rotation));
            return Vector3.Distance(local, Vector3.Clamp(local, -half, half)) <= radius;
        }

        // Box against box: a dense lattice of points of the first box, inside the second?
        const int N = 24;
        for (int x = 0; x <= N; x++)
        {
            for (int y = 0; y <= N; y++)
            {
                for (int z = 0; z <= N; z++)
                {
                    // Maps 0..24 to -1..1 on each axis, then scales by the half size: x = 0 is one
                    // face, 12 the middle and 24 the opposite face, so faces and corners are
                    // sampled too.
                    Vector3 local = new Vector3((2f * x / N) - 1f, (2f * y / N) - 1f, (2f * z / N) - 1f) * ha;
                    Vector3 world = ca + Vector3.Transform(local, qa);
                    Vector3 inB = Vector3.Transform(world - cb, Quaternion.Inverse(qb));
                    if (MathF.Abs(inB.X) <= hb.X && MathF.Abs(inB.Y) <= hb.Y && MathF.Abs(inB.Z) <= hb.Z)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Works the world shape out from the public properties, apart from the code under test. A
    /// sphere stays round under uneven scale by taking the largest axis: radius 0.5 at scale (1, 2,
    /// 1) becomes 1. Its radius fills all three components of Half, and BruteOverlap reads X. The
    /// absolute scale keeps mirrored objects from getting negative sizes.
    /// </summary>
    private static (Vector3 Center, Quaternion Rotation, Vector3 Half, bool IsSphere) Describe(TriggerVolume volume)
    {
        Transform t = volume.Transform;
        Vector3 center = t.TransformPoint(volume.Center);
        Vector3 scale = Vector3.Abs(t.LossyScale);
        return volume.Shape == TriggerShape.Sphere
            ? (center, t.Rotation, new Vector3(volume.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))), true)
            : (center, t.Rotation, volume.Size * 0.5f * scale, false);
    }

    /// <summary>
    /// Carries out the action named in a test's inline data. The two parent actions need a target
    /// that has a parent. An unknown name throws, so a misspelt case fails instead of passing with
    /// nothing done.
    /// </summary>
    private void Apply(string action, SceneObject target)
    {
        switch (action)
        {
            case "switch off":
                target.Get<TriggerVolume>()!.Enabled = false;
                break;
            case "deactivate":
                target.SetActive(false);
                break;
            case "deactivate parent":
                target.Transform.Parent!.SceneObject.SetActive(false);
                break;
            case "destroy":
                Scene.Destroy(target);
                break;
            case "destroy parent":
                Scene.Destroy(target.Transform.Parent!.SceneObject);
                break;
            case "re-parent under inactive":
                SceneObject shelf = Scene.CreateObject("shelf");
                shelf.SetActive(false);
                target.Transform.SetParent(shelf.Transform);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(action), action, "unknown action");
        }
    }

    /// <summary>
    /// Runs one crossing twice, with item poses written every step and with poses left waiting, and
    /// demands identical logs down to step numbers and order.
    /// </summary>
    [Theory]
    [InlineData(12, 1)]
    [InlineData(400, 12)] // enough to go through the grid
    public void Drifting_items_whose_poses_wait_to_be_read_meet_bodies_as_items_moved_every_step_do(int items, int bodies)
    {
        List<string> moved = CrossDriftingField(items, bodies, deferred: false, out _);
        List<string> waiting = CrossDriftingField(items, bodies, deferred: true, out int farSettles);

        // Without any contact the two logs would be equal but prove nothing.
        Assert.NotEmpty(moved);
        Assert.Equal(moved, waiting);

        // Items no body ever came near were never worked out by the trigger pass.
        Assert.Equal(0, farSettles);
    }

    // A row of bodies walks across a field of slowly drifting items, some of them far off its way.
    private List<string> CrossDriftingField(int items, int bodies, bool deferred, out int farSettles)
    {
        // A host of its own for each run, so both start from the same empty scene and nothing
        // carries over between them.
        using var field = new HeadlessHost();
        var lines = new List<string>();
        int steps = 0;
        var drifters = new List<Drifter>();
        for (int i = 0; i < items; i++)
        {
            SceneObject item = field.Scene.CreateObject("item " + i);
            bool far = i % 3 == 0;
            // Items stand in rows of 20. Every third one is shifted to z = 80 and beyond, while
            // the bodies start at z between -3 and 5.8 and gain only 1.6 over 400 steps, so none
            // comes near the far items.
            item.Transform.Position = new Vector3(-19870f + (i % 20 * 0.9f), 336f, (far ? 80f : -2f) + (i / 20 * 0.7f));
            item.Add(TriggerVolume.Sphere(0.4f));
            item.Add(new Recorder { Lines = lines, Clock = () => steps });
            drifters.Add(item.Add(new Drifter { Deferred = deferred, Step = new Vector3(0.0031f * ((i % 5) - 2), 0f, 0.0027f), Far = far }));
        }

        for (int b = 0; b < bodies; b++)
        {
            SceneObject body = field.Scene.CreateObject("body " + b);
            body.Transform.Position = new Vector3(-19875f, 336f, -3f + (b * 0.8f));
            body.Add(TriggerVolume.Sphere(0.35f, isBody: true));
            body.Add(new Recorder { Lines = lines, Clock = () => steps });
            // 400 steps of 0.07 carry a body 28 units along x, from before the first column of
            // items to past the last.
            body.Add(new Mover { Step = new Vector3(0.07f, 0f, 0.004f) });
        }

        for (int i = 0; i < 400; i++)
        {
            // Raised before the step, as in StepFixed, because the recorders read this variable
            // while the step runs.
            steps++;
            field.Step(GameTime.FixedStep);
        }

        farSettles = drifters.Where(d => d.Far).Sum(d => d.Settles);
        return lines;
    }

    /// <summary>
    /// Position is set in world space after the parent is given. The Recorder's clock is a function
    /// and not a number, so it reads the step count at the moment of the callback.
    /// </summary>
    private SceneObject Ball(string name, Vector3 position, float radius, bool isBody, SceneObject? parent = null)
    {
        SceneObject created = Scene.CreateObject(name, parent);
        created.Transform.Position = position;
        created.Add(TriggerVolume.Sphere(radius, isBody));
        created.Add(new Recorder { Lines = log, Clock = () => fixedSteps });
        return created;
    }

    private SceneObject Box(string name, Vector3 position, Vector3 size, bool isBody)
    {
        SceneObject created = Scene.CreateObject(name);
        created.Transform.Position = position;
        created.Add(TriggerVolume.Box(size, isBody));
        created.Add(new Recorder { Lines = log, Clock = () => fixedSteps });
        return created;
    }

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    private void StepFixed(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            fixedSteps++;
            host.Step(GameTime.FixedStep);
        }
    }

    internal sealed class Recorder : Behaviour
    {
        public required List<string> Lines { get; init; }

        public required Func<int> Clock { get; init; }

        public Action<SceneObject>? OnEnter { get; set; }

        protected override void OnTriggerEnter(SceneObject other)
        {
            Lines.Add($"{SceneObject.Name} enter {other.Name} @{Clock()}");
            // Comes after the line is written, so the entry stands even if the callback destroys
            // or deactivates this very object.
            OnEnter?.Invoke(other);
        }

        protected override void OnTriggerExit(SceneObject other) => Lines.Add($"{SceneObject.Name} exit {other.Name} @{Clock()}");
    }

    internal sealed class Mover : Behaviour
    {
        public Vector3 Step { get; init; }

        protected override void FixedUpdate() => Transform.Position += Step;
    }

    /// <summary>
    /// Moves its object by a small step every fixed step: at once, or deferred, writing the pose only when
    /// it is read (and vouching for a box round where it lay, for at most 16 steps).
    /// </summary>
    internal sealed class Drifter : Behaviour, IDeferredPose
    {
        private const int Horizon = 16;
        /// <summary>
        /// Steps the object should have moved so far; settledAt is how many of them are already in
        /// settledPosition. The difference is what Settle still owes, and settledAt does not pass
        /// taken.
        /// </summary>
        private int taken;
        private int settledAt;
        private Vector3 settledPosition;

        public bool Deferred { get; init; }

        public Vector3 Step { get; init; }

        public bool Far { get; init; }

        /// <summary>
        /// True while the drifter settles itself, so that Settles counts the calls made by others.
        /// </summary>
        private bool own;

        /// <summary>How often something else (the trigger pass) had the pose worked out.</summary>
        public int Settles { get; private set; }

        public void Settle(Transform transform)
        {
            Settles += own ? 0 : 1;

            // Adds the steps one at a time, because the pose must equal that of an item moved
            // every step, rounding included. Near x = -19870 floats are about 0.00195 apart, so
            // adding 0.0031 really moves 0.0039: sixteen additions give 0.0625, while one addition
            // of 16 · 0.0031 would give about 0.049.
            for (; settledAt < taken; settledAt++)
            {
                settledPosition += Step;
            }

            transform.LocalPosition = settledPosition;
        }

        public bool TryReach(Transform transform, out Vector3 min, out Vector3 max, out float largestScale)
        {
            // The box must hold every place the item can be while it waits. For a step of 0.0031
            // the reach is 16 · 1.01 · 0.0031 + 0.01, about 0.060; at most 15 steps are owed once
            // FixedUpdate is done, and rounded up they make 0.0586, so the margins are needed. It
            // works in local space with scale 1 and ignores Step.Y, which suits unparented,
            // unscaled items drifting level.
            var reach = new Vector3(Horizon * 1.01f * MathF.Max(MathF.Abs(Step.X), MathF.Abs(Step.Z)) + 0.01f);
            min = settledPosition - reach;
            max = settledPosition + reach;
            largestScale = 1f;
            return true;
        }

        protected override void FixedUpdate()
        {
            if (!Deferred)
            {
                Transform.LocalPosition += Step;
                return;
            }

            // False on the first step and after something else has had the pose settled; the
            // drifter then has to start afresh from the pose that was written.
            bool waiting = ReferenceEquals(Transform.Deferred, this);
            taken++;
            if (!waiting)
            {
                // The step being taken now is still owed, so the count starts one behind: the pose
                // read below does not contain it yet.
                settledAt = taken - 1;
                settledPosition = Transform.LocalPosition;
                Transform.Defer(this);
            }
            else if (taken - settledAt >= Horizon)
            {
                // At 16 owed steps the promised box is about to run out, so the drifter writes its
                // own pose and defers again from there. The flag keeps this call out of Settles,
                // which the far items must leave at 0.
                own = true;
                Transform.Settle();
                own = false;
                Transform.Defer(this);
            }
        }
    }

    internal sealed class Teleport : Behaviour
    {
        private int steps;

        public int AtStep { get; init; }

        public Vector3 To { get; init; }

        protected override void FixedUpdate()
        {
            // Counts before comparing, so the first FixedUpdate is step 1, in line with the log's
            // numbers. The equality makes the jump happen once, and the object is free to move
            // afterwards.
            if (++steps == AtStep)
            {
                Transform.Position = To;
            }
        }
    }
}

/*
 * Runs the carriers of the arena on a headless host and checks how they follow the puppet, take
 * items into their slots and hand them to a bar while the puppet stands in it. A test gets a
 * running arena from Playing, sets the scene with Load, PlacePuppet or HoldStick, and then
 * advances simulated time with Step, RunFor or WaitFor before it reads the results. Items, slots,
 * counters, labels and pop-ups are checked together, because one unload touches them all. The
 * order matters: references to stored items must be taken before an unload empties the slots.
 */
using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

using static PerlaStories.Tests.Fixtures.TestKinds;

namespace PerlaStories.Tests.arena;

public sealed class JoystickPlayerExampleTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every test and every theory
    /// row has its own host, which Dispose ends.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Carriers_FollowTheWalkingPuppet_FacingIt_AndStopWhenItStands()
    {
        // A puppet faster than its carriers, so they are still on their way when it stops.
        ArenaFixture arena = Playing(new ArenaSettings { PlayerSpeed = 8f });
        // The arena starts with one carrier, so two more calls give the three that are checked
        // below.
        arena.Controller.InstatiatePlayer();
        arena.Controller.InstatiatePlayer();
        host.Step();
        List<JoystickPlayerExample> carriers = arena.Carriers;
        Assert.Equal(3, carriers.Count);
        Vector3[] before = [.. carriers.Select(c => c.Transform.Position)];

        arena.HoldStick(new Vector2(0f, -1f)); // east, away from the items' area
        // The carriers gather speed over several frames, so they need this time to get from a
        // standstill to the 5.5 to 6 checked below.
        host.RunFor(1.5);

        Vector3 puppet = arena.Puppet.Transform.Position;
        for (int i = 0; i < carriers.Count; i++)
        {
            JoystickPlayerExample carrier = carriers[i];
            NavAgent agent = carrier.SceneObject.Get<NavAgent>()!;
            Assert.False(agent.IsStopped);
            Assert.Equal(puppet.X, agent.Destination.X, 0.1f);
            Assert.InRange(carrier.m_currentV, 5.5f, 6f);
            Assert.Equal(carrier.m_currentV, carrier.SceneObject.Get<AnimationState>()!.GetFloat("MoveSpeed"));
            Assert.True(carrier.Transform.Position.X > before[i].X + 2f, $"carrier {i} did not walk after the puppet");
            // Both vectors have length 1, so their dot product is the cosine of the angle between
            // them; above 0.99 means the carrier looks less than about 8 degrees past the puppet.
            Vector3 toPuppet = Vector3.Normalize(puppet - carrier.Transform.Position);
            Assert.True(Vector3.Dot(toPuppet, carrier.Transform.Forward) > 0.99f, $"carrier {i} does not face the puppet");
        }

        arena.ReleaseStick();
        host.RunFor(0.1);
        foreach (JoystickPlayerExample carrier in carriers)
        {
            Assert.True(carrier.SceneObject.Get<NavAgent>()!.IsStopped);
            Assert.Equal(0f, carrier.m_currentV);
            Assert.Equal(0f, carrier.SceneObject.Get<AnimationState>()!.GetFloat("MoveSpeed"));
        }

        // Leaves the agents time to come fully to rest before the positions are recorded; a last
        // glide would otherwise count against the 0.05 allowed below.
        host.RunFor(0.2);
        Vector3[] resting = [.. carriers.Select(c => c.Transform.Position)];
        host.RunFor(1);
        for (int i = 0; i < carriers.Count; i++)
        {
            Assert.True(Vector3.Distance(resting[i], carriers[i].Transform.Position) < 0.05f, $"carrier {i} kept walking");
        }

        // Following again starts from a standstill.
        arena.HoldStick(new Vector2(0f, -1f));
        host.Step();
        // The lower bound shows that the carrier sets off in this very frame, the upper one that
        // it did not resume at its earlier speed of nearly 6.
        Assert.InRange(carriers[0].m_currentV, 0.01f, 2f);
    }

    [Fact]
    public void ThePuppetStandingOutsideTheBars_LetsTheCarriersKeepTheirItems()
    {
        ArenaFixture arena = Playing();
        JoystickPlayerExample carrier = arena.Carriers[0];
        arena.Load(carrier, Happy, Angry);

        // At one unload about every 0.2 s, two seconds would empty the store many times over, so
        // the items stay because of where the puppet stands and not for lack of time.
        host.RunFor(2);

        Assert.False(arena.Puppet.isMove);
        Assert.Equal(2, carrier.minCapacity);
        Assert.Equal("2/6", carrier.totalAmountText.Text);
        Assert.Equal(0, arena.BarA.totalNumber + arena.BarB.totalNumber);
    }

    [Fact]
    public void StandingInBarA_UnloadsTopFirst_AboutEveryFifthOfASecond_HappyAndAngryAlike()
    {
        ArenaFixture arena = Playing();
        JoystickPlayerExample carrier = arena.Carriers[0];
        arena.Load(carrier, Happy, Angry, Happy);
        // Copies the references out of slots 0 to 2 now, since unloading sets the slots to null.
        SceneObject?[] stored = [.. carrier.attachedEmoji.Take(3)];
        Assert.Equal("3/6", carrier.totalAmountText.Text);

        arena.PlacePuppet(ArenaFixture.BarAPosition);
        double stoodStill = host.Time;
        // The first entry carries the moment the puppet was placed, so the first interval below
        // measures the wait before the first unload.
        var labels = new List<(double Time, string Text)> { (stoodStill, carrier.totalAmountText.Text) };
        // The condition doubles as a recorder: whenever it is evaluated and the label has changed,
        // it notes the new text with the current time, and it ends the wait once the store is
        // empty.
        arena.WaitFor(
            () =>
            {
                string text = carrier.totalAmountText.Text;
                if (labels.Count == 0 || labels[^1].Text != text)
                {
                    labels.Add((host.Time, text));
                }

                return carrier.minCapacity == 0;
            },
            3,
            "the carrier to empty its store");
        // The count reaches 0 before the last item has necessarily come down, so its flight gets
        // time to end before parents, positions and scales are read.
        host.RunFor(1.5);

        Assert.Equal(["3/6", "2/6", "1/6", "0/6"], labels.Select(l => l.Text));
        for (int i = 1; i < labels.Count; i++)
        {
            Assert.InRange(labels[i].Time - labels[i - 1].Time, 0.19, 0.26);
        }

        // The last item loaded leaves first: slots 0, 1, 2 arrive in the bar as 2, 1, 0.
        Assert.Equal([stored[2], stored[1], stored[0]], arena.BarA.totalEmojis.Take(3));
        Assert.Equal(3, arena.BarA.totalNumber);
        Assert.Equal(2, arena.BarA.HappyNummber);
        Assert.Equal(1, arena.BarA.HangryNumber);
        Assert.All(stored, e => Assert.Same(arena.BarA.Transform, e!.Transform.Parent));
        Assert.All(carrier.attachedEmoji, Assert.Null);
        Assert.Equal(0.2f, arena.SliderA.FillAmount, 1e-6f);

        // Each lands within 0.477 of the landing mark, at its height, shrunk to 0.6.
        Vector3 mark = arena.BarA.SceneObject.GetChild(0).Transform.Position;
        foreach (SceneObject? item in stored)
        {
            Vector3 at = item!.Transform.Position;
            Assert.InRange(at.X, mark.X - 0.48f, mark.X + 0.48f);
            Assert.InRange(at.Z, mark.Z - 0.48f, mark.Z + 0.48f);
            Assert.Equal(mark.Y, at.Y, 1e-3f);
            Assert.Equal(0.6f, item.Transform.LocalScale.X, 1e-4f);
        }
    }

    [Fact]
    public void WalkingOffWhileUnloading_LetsTheCallAlreadyScheduledUnloadOneMore_AndNoneAfter()
    {
        ArenaFixture arena = Playing();
        JoystickPlayerExample carrier = arena.Carriers[0];
        arena.Load(carrier, Happy, Happy, Happy, Happy);
        arena.PlacePuppet(ArenaFixture.BarBPosition);
        // Returns as soon as the count drops from 4 to 3, when the next unload is already
        // scheduled. That one still runs after the puppet sets off, so the count ends at 2 and the
        // bar holds 2.
        arena.WaitFor(() => carrier.minCapacity == 3, 1, "the first unload");

        arena.HoldStick(new Vector2(1f, 0f));
        host.RunFor(1.5);

        Assert.True(arena.Puppet.isMove);
        Assert.Equal(2, carrier.minCapacity);
        Assert.Equal(2, arena.BarB.totalNumber);
    }

    [Fact]
    public void WhenTheGameFinishes_ACarrierUnloadsAtMostOneMore_AndStops()
    {
        // A low limit makes the bar fill, and the game finish, while the carrier still has items
        // to unload.
        ArenaFixture arena = Playing(new ArenaSettings { MaxLimited = 2f });
        JoystickPlayerExample carrier = arena.Carriers[0];
        arena.Load(carrier, Happy, Happy, Happy, Happy, Happy);
        arena.PlacePuppet(ArenaFixture.BarAPosition);

        arena.WaitFor(() => arena.Controller.isGameFinish, 2, "bar A to fill");
        int loadAtFinish = carrier.minCapacity;
        host.RunFor(2);

        Assert.False(carrier.Enabled);
        // Whether one more unload was pending when the finish was seen depends on timing, so both
        // outcomes are accepted.
        Assert.InRange(carrier.minCapacity, loadAtFinish - 1, loadAtFinish);
        // No item is lost or counted twice: what left the store of five is in the bar.
        Assert.Equal(5 - carrier.minCapacity, arena.BarA.totalNumber);
        Assert.True(carrier.minCapacity >= 2, "the carrier went on unloading after the finish");
    }

    [Fact]
    public void UnloadingAnEmptyStore_ShowsFull_AndChangesNothingElse()
    {
        ArenaFixture arena = Playing();
        JoystickPlayerExample carrier = arena.Carriers[0];
        arena.PlacePuppet(ArenaFixture.BarAPosition);

        // Called directly, because the store is empty and the guarded case is the call itself. It
        // writes "FULL" in capitals, unlike the "Full" of a store that has just taken its sixth
        // item, and the comparison is case-sensitive.
        carrier.SubtractToStore();
        host.RunFor(1);

        Assert.Equal("FULL", carrier.totalAmountText.Text);
        Assert.Equal(0, carrier.minCapacity);
        Assert.Equal(0, arena.BarA.totalNumber);
        Assert.Same(carrier.endPos.GetChild(0), carrier.targetPosEmoji);
    }

    [Fact]
    public void TheSixthItem_ShowsFull_AndMakesSlotSixTheTarget()
    {
        ArenaFixture arena = Playing();
        JoystickPlayerExample carrier = arena.Carriers[0];
        Assert.Equal("0/6", carrier.totalAmountText.Text);

        arena.Load(carrier, Happy, Angry, Happy, Angry, Happy);
        Assert.Equal("5/6", carrier.totalAmountText.Text);
        Assert.Same(carrier.endPos.GetChild(5), carrier.targetPosEmoji);
        arena.Load(carrier, Angry);

        Assert.Equal("Full", carrier.totalAmountText.Text);
        // The target's index equals the number of items held, so a full store of six points at
        // child 6, and endPos needs at least seven children.
        Assert.Same(carrier.endPos.GetChild(6), carrier.targetPosEmoji);
        Assert.Equal(3, arena.Controller.happyNumber);
        Assert.Equal(3, arena.Controller.hangryNumber);
    }

    [Theory]
    [InlineData("1", 1)] // a happy pick-up shows its pop-up before the replacement is made
    [InlineData("2", 0)] // an angry one after
    public void APickUp_IsCounted_ReplacedOnce_AndPopsUpAtTheCarrier(string tag, int popUpsWhenReplaced)
    {
        ArenaFixture arena = Playing();
        JoystickPlayerExample carrier = arena.Carriers[0];
        // Starts at -1 so that a template that never ran cannot be mistaken for one that ran with
        // 0 pop-ups showing.
        int seen = -1;
        int replacements = 0;
        // The delegate runs at the moment the replacement is created, so the number of pop-ups it
        // reads there reveals which of the two steps came first.
        var watch = new Prefab("watched replacement", scene =>
        {
            seen = arena.Popups.Popups.Count;
            replacements++;
            return scene.CreateObject("replacement");
        });
        // Swapped only after Playing has returned, so the counter sees just the items created from
        // here on.
        if (tag == "1")
        {
            arena.Spawner.smimeTemplates = watch;
        }
        else
        {
            arena.Spawner.hangryTemplate = watch;
        }

        arena.Load(carrier, KindOf(tag));

        Assert.Equal(1, replacements);
        Assert.Equal(popUpsWhenReplaced, seen);
        Assert.Equal(tag == "1" ? 1 : 0, arena.Controller.happyNumber);
        Assert.Equal(tag == "2" ? 1 : 0, arena.Controller.hangryNumber);
        FloatingTextPopup popUp = Assert.Single(arena.Popups.Popups);
        Assert.Equal(ArenaFixture.ShowsAsPlusOne, popUp.Text);
        Assert.Equal(KindOf(tag).Color, popUp.Color);
    }

    [Fact]
    public void AnUnload_PopsUpAtTheLandingMark_InTheColourOfTheItem_AndRestartsTheBarsEffect()
    {
        ArenaFixture arena = Playing();
        JoystickPlayerExample carrier = arena.Carriers[0];
        arena.Load(carrier, Angry);
        host.RunFor(1); // the pick-up's pop-up fades
        Assert.Empty(arena.Popups.Popups);
        var effect = arena.BarA.startFx.Add(new ActivationCounter());

        arena.PlacePuppet(ArenaFixture.BarAPosition);
        // Waits for the pop-up itself instead of a fixed time, because it fades within a second
        // and could be missed.
        arena.WaitFor(() => arena.Popups.Popups.Count == 1, 1, "the unload's pop-up");

        FloatingTextPopup popUp = arena.Popups.Popups[0];
        Assert.Equal(ArenaFixture.ShowsAsPlusOne, popUp.Text);
        Assert.Equal(ItemKinds.Angry.Color, popUp.Color);
        Assert.Equal(arena.BarA.SceneObject.GetChild(0).Transform.Position.X, popUp.Position.X, 1e-3f);
        Assert.Equal(1, effect.Activations);
        Assert.True(arena.BarA.startFx.ActiveSelf);
    }

    [Fact]
    public void AnItemRefusedByAFullBar_DropsLooseAtTheBar_WithoutAPlusOne()
    {
        // The bar takes no more than 200 items here, while the limit of 500 stays out of reach, so
        // the game does not finish and the carrier still tries to unload.
        ArenaFixture arena = Playing(new ArenaSettings { MaxLimited = 500f, AnimatedItems = false });
        for (int i = 0; i < 200; i++)
        {
            arena.BarA.AddEmojis(arena.NewItem(Angry, ArenaFixture.BarAPosition));
        }

        JoystickPlayerExample carrier = arena.Carriers[0];
        arena.Load(carrier, Happy);
        host.RunFor(1); // the pick-up's pop-up fades
        SceneObject item = carrier.attachedEmoji[0]!;
        var effect = arena.BarA.startFx.Add(new ActivationCounter());

        arena.PlacePuppet(ArenaFixture.BarAPosition);
        host.RunFor(2);

        Assert.Equal(0, carrier.minCapacity);
        Assert.Equal("0/6", carrier.totalAmountText.Text);
        Assert.All(carrier.attachedEmoji, Assert.Null);
        Assert.Equal(200, arena.BarA.totalNumber);
        // The bar was filled with angry items alone, so a happy count of 0 proves that the refused
        // happy one was not counted.
        Assert.Equal(0, arena.BarA.HappyNummber);
        Assert.Null(item.Transform.Parent);
        Vector3 mark = arena.BarA.SceneObject.GetChild(0).Transform.Position;
        // An item may land up to 0.48 off the mark on each axis, which makes at most about 0.68
        // along the diagonal.
        Assert.True(Vector3.Distance(mark, item.Transform.Position) < 0.7f, $"at {item.Transform.Position}");
        Assert.Empty(arena.Popups.Popups);
        Assert.Equal(0, effect.Activations);
    }

    [Fact]
    public void UnloadsAndPickUpsOverlapping_HandEveryItemToTheBarExactlyOnce()
    {
        // At most 24 dropped and 3 loaded items can reach the bar, so a limit of 100 keeps the
        // game from finishing midway.
        ArenaFixture arena = Playing(new ArenaSettings { MaxLimited = 100f, AnimatedItems = false });
        JoystickPlayerExample carrier = arena.Carriers[0];
        arena.Load(carrier, Happy, Angry, Happy);
        arena.PlacePuppet(ArenaFixture.BarAPosition);

        // New items keep landing while earlier ones are unloaded: landings fall inside unloads' first 0.1 s.
        var dropped = new List<SceneObject>();
        for (int i = 0; i < 24; i++)
        {
            dropped.Add(arena.NewItem(i % 3 == 0 ? Angry : Happy, carrier.Transform.Position));
            // The pauses cycle through 0.07 to 0.11 s, so the drops drift against the unload
            // rhythm of about 0.2 s and meet it at different points.
            host.RunFor(0.07 + (0.01 * (i % 5)));
        }

        // An empty store is not enough, since an item can still be in flight; the running
        // sequences must have ended too.
        arena.WaitFor(() => carrier.minCapacity == 0 && arena.Scene.Engine.Sequences.RunningCount == 0, 10, "every pick-up and unload to end");

        // Admitted items were made children of a slot, then of the bar; refused ones still lie where they were dropped.
        List<SceneObject> admitted = [.. dropped.Where(d => d.Transform.Parent != null)];
        SceneObject?[] received = [.. arena.BarA.totalEmojis.Take(arena.BarA.totalNumber)];
        // Keeps the checks below from passing on a run in which hardly any pick-up overlapped an
        // unload.
        Assert.True(admitted.Count >= 12, $"only {admitted.Count} of the items were picked up");
        Assert.Equal(admitted.Count + 3, arena.BarA.totalNumber);
        Assert.Equal(received.Length, received.Distinct().Count());
        Assert.All(admitted, a => Assert.Contains(a, received));
        Assert.All(received, r => Assert.Same(arena.BarA.Transform, r!.Transform.Parent));
        Assert.Equal(arena.BarA.totalNumber, arena.BarA.HappyNummber + arena.BarA.HangryNumber);
        Assert.All(carrier.attachedEmoji, Assert.Null);
    }

    /// <summary>
    /// Each test calls this itself rather than sharing a setup, because the settings must be in
    /// place before play starts.
    /// </summary>
    private ArenaFixture Playing(ArenaSettings? settings = null)
    {
        ArenaFixture arena = ArenaFixture.Create(host, settings);
        arena.Play();
        return arena;
    }
}

/*
 * Checks AnimationScript through an item's whole life: its idle bob, pulse and spin, its pick-up
 * by a carrier, and its flight from a bar that ends in the return to the story. The idle tests use
 * a still item with one motion switched on. The pick-up tests start play, drop items on the
 * carrier's position and follow them by time. The flight tests turn idle animation off, so that an
 * item moves only by its flight, and watch the camera, the manager and the fade image.
 */
using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

using static PerlaStories.Tests.Fixtures.TestKinds;

namespace PerlaStories.Tests.arena;

public sealed class AnimationScriptTests
{
    // ---- Idle animation -------------------------------------------------------------------------

    [Theory]
    // Frame times and phase lengths that give four frames a phase. The engine holds a frame to at
    // most 0.1 s, so a steady 0.125 s frame cannot be run; 0.0625 s against 0.25 s is the same case.
    [InlineData(0.0625f, 0.25f)]
    [InlineData(0.03125f, 0.125f)]
    [InlineData(0.1f, 0.4f)]
    [InlineData(0.0625f, 0.2f)] // a phase lasts its rate plus the overshoot of its last frame
    public void TheBob_RunsPlusMinusMinusPlus_SwingingAboutOnePhaseAboveAndBelowItsStart(float frame, float rate)
    {
        using var host = new HeadlessHost(frameTime: frame);
        ArenaFixture arena = ArenaFixture.Create(host);
        AnimationScript item = StillItem(arena, Vector3.Zero);
        item.isFloating = true;
        item.floatSpeed = 0.1f;
        item.floatRate = rate;

        var offsets = new List<float>();
        for (int phase = 0; phase < 7; phase++)
        {
            // Position is read only after each fourth frame, when a phase has just ended, so every
            // sample is a turning point or a pass through the start.
            for (int f = 0; f < 4; f++)
            {
                host.Step();
            }

            offsets.Add(item.Transform.Position.Z);
        }

        // The bob moves floatSpeed per frame, not per second: 4 × 0.1 = 0.4 at each of the frame
        // times. The phases go up, down, down, up, up, down, down, which gives 0.4, 0, −0.4, 0,
        // 0.4, 0, −0.4.
        Assert.Equal([0.4f, 0f, -0.4f, 0f, 0.4f, 0f, -0.4f], offsets, new Tolerance(1e-5f));
        Assert.Equal(0f, item.Transform.Position.X);
        Assert.Equal(0f, item.Transform.Position.Y);
    }

    [Theory]
    // scaleSpeed × frame time of 1 or more snaps to the target in one frame; less goes part of the way.
    [InlineData(60f, 1f)]
    [InlineData(100f, 1f)]
    [InlineData(30f, 0.5f)]
    public void ThePulse_ApproachesItsTarget_ByScaleSpeedTimesFrameTime(float scaleSpeed, float share)
    {
        using var host = new HeadlessHost();
        ArenaFixture arena = ArenaFixture.Create(host);
        AnimationScript item = StillItem(arena, Vector3.Zero);
        item.isScaling = true;
        item.scaleSpeed = scaleSpeed;
        item.scaleRate = 0.05f;
        item.startScale = new Vector3(0.8f);
        item.endScale = new Vector3(1.2f);

        host.Step();
        // From scale 1 toward 1.2. Speed 60 at 1/60 s covers the whole 0.2, speed 100 is held to
        // the same share of 1, and speed 30 covers half and gives 1.1.
        Assert.Equal(1f + (0.2f * share), item.Transform.LocalScale.X, 1e-6f);

        // After the phase (3 frames at 1/60 s) the target turns to the start scale.
        host.Step();
        host.Step();
        Vector3 before = item.Transform.LocalScale;
        host.Step();
        // At half share the scale runs 1.1, 1.15, 1.175, and the fourth frame then heads for 0.8
        // and gives 0.9875.
        Vector3 expected = before + ((new Vector3(0.8f) - before) * share);
        Assert.True(Vector3.Distance(expected, item.Transform.LocalScale) < 1e-5f, $"scale {item.Transform.LocalScale}, expected {expected}");
    }

    [Fact]
    public void TheSpin_TurnsAboutTheItemsOwnAxes_AndNothingMovesOnceTheAnimationIsOff()
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        ArenaFixture arena = ArenaFixture.Create(host);
        AnimationScript item = StillItem(arena, Vector3.Zero);
        item.isRotating = true;
        item.rotationAngle = new Vector3(0f, 90f, 0f);
        item.rotationSpeed = 2f;

        host.RunFor(0.5);
        // 90 degrees × speed 2 × 0.5 s is a quarter turn about Y, which takes forward from Z to X.
        Assert.True(Vector3.Distance(Vector3.UnitX, item.Transform.Forward) < 1e-4f, $"faces {item.Transform.Forward}");

        // The bob and pulse are switched on while the spin stays on, so isAnimated is the only
        // thing that can hold all three still.
        item.isFloating = true;
        item.isScaling = true;
        item.floatSpeed = 0.1f;
        item.floatRate = 0.2f;
        item.scaleSpeed = 10f;
        item.endScale = new Vector3(2f);
        item.isAnimated = false;
        Quaternion turned = item.Transform.Rotation;
        host.RunFor(1);

        Assert.Equal(turned, item.Transform.Rotation);
        Assert.Equal(Vector3.Zero, item.Transform.Position);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
    }

    // ---- Pick-up -------------------------------------------------------------------------------

    [Fact]
    public void APickUp_HopsAndPops_ThenLandsOnTheTargetSlot_AndIsStoredAfterSevenTenths()
    {
        using var host = new HeadlessHost();
        ArenaFixture arena = Playing(host);
        JoystickPlayerExample carrier = arena.Carriers[0];
        var puff = carrier.puffFx.Add(new ActivationCounter());
        Transform slot0 = carrier.endPos.GetChild(0).Transform;
        SceneObject item = arena.NewItem(Happy, carrier.Transform.Position);
        AnimationScript script = item.Get<AnimationScript>()!;

        // isAnimated going false is the sign of the touch, and the times below count from here.
        arena.WaitFor(() => !script.isAnimated, 0.1, "the carrier to touch the item");
        double touched = host.Time;
        Vector3 touchedAt = item.Transform.Position;
        // With its trigger off, the item cannot be touched a second time during the pick-up.
        Assert.False(item.Get<TriggerVolume>()!.Enabled);

        // A hop of 3 while shrinking to 0.9 (0.2 s), a pop to 1.5 (0.2 s), then onto the slot.
        float smallest = float.MaxValue;
        float largest = float.MinValue;
        // The condition also samples the scale as the run goes on, since the 0.9 and 1.5 extremes
        // fall between the moments checked afterwards.
        host.RunUntil(
            () =>
            {
                smallest = MathF.Min(smallest, item.Transform.LocalScale.X);
                largest = MathF.Max(largest, item.Transform.LocalScale.X);
                return host.Time >= touched + 0.3;
            },
            1,
            "the middle of the pop");
        Assert.Equal(touchedAt.Y + 3f, item.Transform.Position.Y, 1e-3f);
        Assert.Equal(touchedAt.X, item.Transform.Position.X, 1e-3f);
        // Up to 0.4 s the item has no parent and does not follow the carrier, which is why losing
        // the carrier this early leaves the item behind.
        Assert.Null(item.Transform.Parent);
        // Measured while the item lies in the arena's space: on the slot its scale is the slot row's.
        host.RunUntil(
            () =>
            {
                if (item.Transform.Parent == null)
                {
                    largest = MathF.Max(largest, item.Transform.LocalScale.X);
                }

                return item.Transform.Parent != null;
            },
            1,
            "the item to be put on the slot");
        // The hop and the pop take 0.2 s each, and up to a frame is allowed because changes are
        // seen only at frame ends.
        Assert.InRange(host.Time - touched, 0.4 - 1e-3, 0.4 + host.FrameTime + 1e-3);
        Assert.Equal(0.9f, smallest, 0.01f);
        Assert.Equal(1.5f, largest, 0.01f);
        Assert.Same(slot0, item.Transform.Parent);
        // Being the slot's child is not yet being stored: the count goes up only on landing, 0.3 s
        // later.
        Assert.Equal(0, carrier.minCapacity);

        // The carrier is carried off meanwhile: the item lands where its slot is now.
        carrier.Transform.Position += new Vector3(3f, 0f, 0f);
        arena.WaitFor(() => carrier.minCapacity == 1, 0.5, "the item to be stored");

        Assert.InRange(host.Time - touched, 0.7 - 1e-3, 0.7 + host.FrameTime + 1e-3);
        Assert.True(Vector3.Distance(slot0.Position, item.Transform.Position) < 1e-3f, $"at {item.Transform.Position}, slot at {slot0.Position}");
        Assert.Equal(1f, item.Transform.LocalScale.X, 1e-4f); // the slot row's size
        Assert.Same(item, carrier.attachedEmoji[0]);
        // Storing moves the target on to the next free slot, here from child 0 to child 1.
        Assert.Same(carrier.endPos.GetChild(1), carrier.targetPosEmoji);
        Assert.Equal(1, puff.Activations);

        // It rides on with the carrier.
        carrier.Transform.Position += new Vector3(0f, 0f, 2f);
        host.Step();
        Assert.True(Vector3.Distance(slot0.Position, item.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void ACarrierHoldingFive_TakesTwoItemsTouchedAtOnce_IntoOneSlot_AndShowsFull()
    {
        using var host = new HeadlessHost();
        ArenaFixture arena = Playing(host);
        JoystickPlayerExample carrier = arena.Carriers[0];
        // Five is the highest count that still admits a touch; a carrier with six ignores it.
        arena.Load(carrier, Happy, Happy, Angry, Happy, Angry);

        SceneObject first = arena.NewItem(Happy, carrier.Transform.Position);
        SceneObject second = arena.NewItem(Angry, carrier.Transform.Position);
        arena.WaitFor(() => carrier.minCapacity == 7, 1.5, "both items to be stored");

        Transform slot5 = carrier.endPos.GetChild(5).Transform;
        // Both share slot 5 because the target moves on only when an item is stored, and neither
        // was stored when the other was given its place. The stored list still keeps them apart,
        // in the order they were made.
        Assert.Same(slot5, first.Transform.Parent);
        Assert.Same(slot5, second.Transform.Parent);
        Assert.Equal([first, second], carrier.attachedEmoji.Skip(5).Take(2));
        Assert.Equal("Full", carrier.totalAmountText.Text);
        // The count, not the slots in use, decides the next target, so slot 6 is passed over.
        Assert.Same(carrier.endPos.GetChild(7), carrier.targetPosEmoji);
    }

    [Fact]
    public void ACarrierHoldingSix_IgnoresATouch_AndTheItemKeepsAnimating()
    {
        using var host = new HeadlessHost();
        ArenaFixture arena = Playing(host);
        JoystickPlayerExample carrier = arena.Carriers[0];
        arena.Load(carrier, Happy, Happy, Happy, Happy, Happy, Happy);

        SceneObject item = arena.NewItem(Angry, carrier.Transform.Position);
        host.Step();
        Quaternion facing = item.Transform.Rotation;
        host.RunFor(1);

        AnimationScript script = item.Get<AnimationScript>()!;
        Assert.True(script.isAnimated);
        Assert.True(item.Get<TriggerVolume>()!.Enabled);
        Assert.NotEqual(facing, item.Transform.Rotation);
        Assert.Null(item.Transform.Parent);
        Assert.Equal(6, carrier.minCapacity);
        // The controller's two totals still add up to the six loaded items, so the ignored touch
        // was not counted either.
        Assert.Equal(6, arena.Controller.happyNumber + arena.Controller.hangryNumber);
    }

    [Fact]
    public void TouchesThatWouldOverfillTheStore_AreNotAdmitted_CountingThePickUpsInFlight()
    {
        using var host = new HeadlessHost();
        ArenaFixture arena = Playing(host);
        JoystickPlayerExample carrier = arena.Carriers[0];
        arena.Load(carrier, Happy, Happy, Happy, Happy, Happy);

        // Eight at once onto a carrier holding five: seven fill the store to its twelve slots.
        var items = new List<SceneObject>();
        // All eight touch while the stored count is still five, so that count alone would let each
        // one in. Pick-ups under way have to be added: 5 + 7 = 12, and the eighth is refused.
        for (int i = 0; i < 8; i++)
        {
            items.Add(arena.NewItem(i % 2 == 0 ? Angry : Happy, carrier.Transform.Position));
        }

        arena.WaitFor(() => carrier.minCapacity == 12, 1.5, "the store to fill");
        // A further second shows that the refused item is not taken later, though it still lies on
        // the carrier.
        host.RunFor(1);

        Assert.Equal(12, carrier.minCapacity);
        Assert.All(carrier.attachedEmoji, Assert.NotNull);
        // With twelve stored, the target is child 12, one past the last filled slot, so endPos
        // needs that extra child.
        Assert.Same(carrier.endPos.GetChild(12), carrier.targetPosEmoji);
        SceneObject left = Assert.Single(items, i => i.Transform.Parent == null);
        // Touches are admitted in the order the items were made, so the last one is left over.
        Assert.Same(items[^1], left);
        Assert.True(left.Get<AnimationScript>()!.isAnimated);
        Assert.True(left.Get<TriggerVolume>()!.Enabled);
    }

    [Fact]
    public void AnItemWhoseCarrierGoesBeforeItIsOnTheSlot_ReturnsToTheArena_AvailableAgain()
    {
        using var host = new HeadlessHost();
        ArenaFixture arena = Playing(host);
        JoystickPlayerExample carrier = arena.Carriers[0];
        Vector3 lying = carrier.Transform.Position;
        SceneObject item = arena.NewItem(Happy, lying);
        AnimationScript script = item.Get<AnimationScript>()!;
        arena.WaitFor(() => !script.isAnimated, 0.1, "the touch");
        Vector3 touchedAt = item.Transform.Position;
        // 0.2 s is well before the item joins the slot at 0.4 s, so it is still free when the
        // carrier goes.
        host.RunFor(0.2);

        arena.LeaveArena();
        host.RunFor(1);

        Assert.True(item.IsAlive());
        // Leaving the arena destroys the carrier, so the item has to end its pick-up without it.
        Assert.False(carrier.IsAlive());
        Assert.Null(item.Transform.Parent);
        Assert.True(Vector3.Distance(touchedAt, item.Transform.Position) < 0.2f, $"at {item.Transform.Position}"); // bobbing again
        Assert.True(script.isAnimated);
        Assert.True(item.Get<TriggerVolume>()!.Enabled);

        // Another carrier can pick it up now.
        arena.EnterArena();
        // Entering again makes a new carrier, and the old reference must not be used after this.
        arena.WaitFor(() => arena.Carriers.Count == 1, 0.1, "the carrier to be made again");
        arena.Carriers[0].Transform.Position = item.Transform.Position;
        arena.WaitFor(() => arena.Carriers[0].minCapacity == 1, 1.5, "the returned item to be picked up again");
    }

    [Theory]
    [InlineData("1", 0.2)] // still on its hop: the item itself goes back
    [InlineData("2", 0.55)] // already the slot's child: it goes with the carrier, and the arena gets a new one
    public void TheArenaKeepsItsItems_WhenTheArenaIsHiddenDuringAPickUp(string tag, double hiddenAfter)
    {
        using var host = new HeadlessHost();
        ArenaFixture arena = Playing(host, new ArenaSettings { GenerateNumber = 4 });
        Assert.Equal(4, arena.AvailableItems(KindOf(tag)));
        JoystickPlayerExample carrier = arena.Carriers[0];
        SceneObject item = arena.NewItem(KindOf(tag), carrier.Transform.Position);
        host.Step();
        // The fifth item is touched within this one frame and stops counting as available, which
        // brings the number back to 4.
        Assert.Equal(4, arena.AvailableItems(KindOf(tag)));

        host.RunFor(hiddenAfter);
        arena.LeaveArena();
        host.RunFor(1);

        // Both ways end at five: the item comes back itself, or a new one of its kind takes its
        // place. The other kind stays at 4.
        Assert.Equal(5, arena.AvailableItems(KindOf(tag)));
        Assert.Equal(4, arena.AvailableItems(tag == "1" ? Angry : Happy));
        // 0.4 s is when the item becomes the slot's child, and from then on it is destroyed along
        // with the carrier.
        Assert.Equal(hiddenAfter < 0.4, item.IsAlive());
    }

    // ---- Delivery flight -----------------------------------------------------------------------

    public static TheoryData<string> IgnoredFlights => ["no start mark", "no end mark", "destroyed end mark", "item switched off", "no active bar"];

    [Theory]
    [MemberData(nameof(IgnoredFlights))]
    public void StartTranslate_StartsNothing_WithoutBothMarks_ForAnItemSwitchedOff_OrWithoutAnActiveBar(string missing)
    {
        using var host = new HeadlessHost();
        // Idle animation is off so that the exact position check below fails only if a flight has
        // moved the item.
        ArenaFixture arena = ArenaFixture.Create(host, new ArenaSettings { AnimatedItems = false });
        arena.EnterArena();
        host.Step();
        SceneObject item = arena.NewItem(Happy, ArenaFixture.PuppetStart);
        Transform? start = arena.BarA.startPositon;
        Transform? end = arena.BarA.endPosition;
        switch (missing)
        {
            case "no start mark":
                start = null;
                break;
            case "no end mark":
                end = null;
                break;
            case "destroyed end mark":
                arena.Scene.Destroy(end!.SceneObject);
                // Lets the destruction take effect, so that startTranslate gets a reference to a
                // mark that is really gone.
                host.Step();
                break;
            case "item switched off":
                item.SetActive(false);
                break;
            default:
                arena.BarA.SceneObject.SetActive(false);
                arena.BarB.SceneObject.SetActive(false);
                break;
        }

        item.Get<AnimationScript>()!.startTranslate(start, end);
        // For the item that was switched off, this shows that the refused flight was not merely
        // put off until activation.
        item.SetActive(true);
        // Longer than the 2.67 s or so from the start of a flight to the return, so one started by
        // mistake would show in the checks.
        host.RunFor(3);

        Assert.Equal(ArenaFixture.PuppetStart, item.Transform.Position);
        Assert.NotEqual(100f, arena.ArenaCamera.OrthographicSize);
        Assert.False(arena.Manager.isReturn);
    }

    [Theory]
    [InlineData("APoint")]
    [InlineData("BPoint")] // the first bar is empty: 0 of 0 handed on, so bar B's flight zooms too
    public void TheLastFlight_ZoomsTheArenaCameraOutTo100_AndReturnsToTheStoryOnce(string barTag)
    {
        using var host = new HeadlessHost();
        // With a limit of 1, a single emoji is all the bar has to hand on, so its flight is also
        // the last.
        ArenaFixture arena = Playing(host, new ArenaSettings { MaxLimited = 1f, AnimatedItems = false });
        BarController bar = barTag == "APoint" ? arena.BarA : arena.BarB;
        SceneObject emoji = arena.NewItem(barTag == "APoint" ? Happy : Angry, bar.Transform.Position);
        int restarts = arena.Boy.Restarts;

        bar.AddEmojis(emoji);
        arena.WaitFor(() => bar.currentTransferNumber == 1, 0.5, "the bar to hand its emoji on");
        double handed = host.Time;

        // The second leg starts in the frame the first one ends, from a hair before the start mark.
        host.RunUntilTime(handed + 0.3);
        // The first leg takes 0.3 s to the start mark and the second 0.6 s to the end mark, which
        // it must reach exactly by 0.9 s.
        Assert.True(Vector3.Distance(bar.startPositon.Position, emoji.Transform.Position) < 0.02f);
        host.RunUntilTime(handed + 0.9);
        Assert.Equal(bar.endPosition.Position, emoji.Transform.Position);
        host.RunUntilTime(handed + 1.9);
        Assert.False(arena.Manager.isReturn);
        // A second after landing the camera has not zoomed out yet; that and the return come only
        // in the time left.
        Assert.True(arena.ArenaCamera.OrthographicSize < 10f);

        arena.WaitFor(() => arena.Manager.isReturn, 1, "the return to the story");
        // The sum is 2.67 s after the hand-on, with up to two frames of delay allowed.
        Assert.InRange(host.Time - handed, 0.9 + 1.07 + 0.7, 0.9 + 1.07 + 0.7 + (2 * host.FrameTime));
        Assert.Equal(100f, arena.ArenaCamera.OrthographicSize);
        // The bar decides the outcome: bar A's last flight counts as a pass and bar B's as a fail.
        Assert.True(arena.Manager.isPass == (barTag == "APoint"));
        Assert.True(arena.Manager.isFail == (barTag == "BPoint"));
        // Gives a second return time to happen, so the counts below show that the return came just
        // once.
        host.RunFor(2);
        Assert.Equal(1, arena.FadeImage.Activations);
        Assert.Equal(restarts + 1, arena.Boy.Restarts);
        Assert.Equal(bar.endPosition.Position, emoji.Transform.Position);
    }

    [Theory]
    // Three emojis are handed on within 0.9 s, so every one's flight ends after the last hand-on and calls
    // the return. Letting each call act (by clearing the latch at each) counts them; left alone, one acts.
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void EveryFlightEndingAfterTheBarHasHandedAllOn_CallsTheReturn_WhichActsOnce(bool letEveryCallAct, int acting)
    {
        using var host = new HeadlessHost();
        ArenaFixture arena = Playing(host, new ArenaSettings { MaxLimited = 3f, AnimatedItems = false });
        if (letEveryCallAct)
        {
            // Clears the latch as each return shows the fade image, so the next flight's call is
            // not turned away and can be counted.
            arena.FadeImage.OnActivated = () => arena.Manager.isReturn = false;
        }

        int restarts = arena.Boy.Restarts;
        for (int i = 0; i < 3; i++)
        {
            arena.BarA.AddEmojis(arena.NewItem(Happy, ArenaFixture.BarAPosition));
        }

        // Covers handing on three emojis, within 0.9 s, and the 2.67 s or so that the last flight
        // needs up to its return.
        host.RunFor(5);

        Assert.Equal(acting, arena.FadeImage.Activations);
        Assert.Equal(restarts + acting, arena.Boy.Restarts);
        Assert.Equal(100f, arena.ArenaCamera.OrthographicSize);
    }

    /// <summary>
    /// Starts play, which the tests need before they read Carriers[0]. Null settings are passed on
    /// to Create as they are.
    /// </summary>
    private static ArenaFixture Playing(HeadlessHost host, ArenaSettings? settings = null)
    {
        ArenaFixture arena = ArenaFixture.Create(host, settings);
        arena.Play();
        return arena;
    }

    // An item lying still away from the arena, its idle animation on but every part of it off.
    private static AnimationScript StillItem(ArenaFixture arena, Vector3 at)
    {
        AnimationScript item = arena.NewItem(Happy, at).Get<AnimationScript>()!;
        item.isAnimated = true;
        item.isRotating = false;
        item.isFloating = false;
        item.isScaling = false;
        return item;
    }

    /// <summary>
    /// Compares floats within a fixed distance, the limit itself included. Nearness cannot be
    /// expressed as a hash, so each value gets the same one, which keeps the rule that equal values
    /// share a hash.
    /// </summary>
    private sealed class Tolerance(float within) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= within;

        public int GetHashCode(float obj) => 0;
    }
}

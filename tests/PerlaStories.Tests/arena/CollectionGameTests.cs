/*
 * Plays one game from the shop through countdown, collecting and handing on to the return to the
 * story, checking the state after each stage. The test drives the arena by button taps and the
 * joystick, and waits on conditions with time limits because the game advances only as the host
 * runs. PlayUntilBarAIsFull is the player: on each pass it reads the carriers and the bar again,
 * then chooses between collecting and unloading, and NearestHappyItem picks its next target.
 */
using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

using static PerlaStories.Tests.Fixtures.TestKinds;

namespace PerlaStories.Tests.arena;

/// <summary>A whole collection game on the fixture arena, played through the controls a player uses.</summary>
public sealed class CollectionGameTests : IDisposable
{
    /// <summary>
    /// In seconds of the host's clock, not of real time.
    /// </summary>
    private const double GameTimeLimit = 90;

    /// <summary>
    /// The fixed seed makes the engine's random choices repeat from run to run.
    /// </summary>
    private readonly HeadlessHost host = new(new EngineOptions { Seed = 7 });
    private readonly ArenaFixture arena;

    public CollectionGameTests()
    {
        arena = ArenaFixture.Create(host, new ArenaSettings
        {
            MaxLimited = 5f,
            GenerateNumber = 10,
            PlayerSpeed = 4f,
            CarrierSpeed = 7f,
        });
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Shop_Start_CollectIntoBarA_HandOn_Fly_AndReturnToTheStoryOnce()
    {
        // Read before the arena is entered, so the check at the end counts only the restarts this
        // game causes.
        int boyRestarts = arena.Boy.Restarts;

        // The hand-over: the arena appears with its first carrier, then the shop with the stage money.
        arena.EnterArena();
        arena.WaitFor(() => arena.Controller.totalPrice == 600, 2, "the stage money");
        Assert.True(arena.Controller.iteamPanel.ActiveSelf);
        Assert.Equal(10, arena.AvailableItems(Happy));
        Assert.Equal(10, arena.AvailableItems(Angry));

        arena.Tap(ArenaFixture.AddPeopleButton);
        arena.Tap(ArenaFixture.AddTimeButton);
        Assert.Equal(2, arena.Carriers.Count);
        // The two purchases cost 400 together and leave 200.
        Assert.Equal(600 - 150 - 250, arena.Controller.totalPrice);
        Assert.Equal("01:00", arena.Clock.timeText.Text);

        // Tap to start: the countdown, then GO and the joystick.
        arena.Tap(ArenaFixture.TapToStartButton);
        Assert.False(arena.Controller.iteamPanel.ActiveSelf);
        Assert.False(arena.Controller.JoyStic.ActiveSelf);
        var countdown = new List<string>();
        arena.WaitFor(
            () =>
            {
                string text = arena.Controller.DisplayCountDown.Text;
                // Keeps a text only when it differs from the last one kept, so each stage appears
                // once however many frames it lasts; the empty label before the 3 is the first
                // entry.
                if (countdown.Count == 0 || countdown[^1] != text)
                {
                    countdown.Add(text);
                }

                return arena.Controller.isGameStart;
            },
            4,
            "the countdown's GO");
        Assert.Equal(["", "3", "2", "1", "GO"], countdown);
        Assert.True(arena.Controller.JoyStic.ActiveSelf);

        double go = host.Time;
        PlayUntilBarAIsFull();
        // The slider fills as soon as the emoji is added, but the controller notices it in a frame
        // step, hence the short wait.
        arena.WaitFor(() => arena.Controller.isGameFinish, 0.5, "the controller to see bar A full");
        Assert.True(host.Time - go > 3, "bar A was full too soon to have been played for");
        Assert.True(arena.Manager.isPass);
        Assert.False(arena.Manager.isFail);
        Assert.Equal(1f, arena.SliderA.FillAmount);
        Assert.True(arena.Clock.timerIsRunning, "the clock ran out before bar A was full");
        arena.ReleaseStick();

        // Both bars hand everything on; the last flight zooms the arena camera out and returns to the story.
        arena.WaitFor(() => arena.Manager.isReturn, 10, "the return to the story");
        arena.WaitFor(() => arena.ArenaCamera.OrthographicSize == 100f, 1, "the zoom to end");
        // Three more seconds give a second return the chance to happen, so that the fade and
        // restart counts below really show a single one.
        host.RunFor(3);

        BarController barA = arena.BarA;
        // Carriers may unload more than the five needed, so the count is a lower bound.
        Assert.True(barA.HappyNummber >= 5);
        Assert.Equal(barA.totalNumber, barA.currentTransferNumber);
        Assert.Equal(arena.BarB.totalNumber, arena.BarB.currentTransferNumber);
        for (int i = 0; i < barA.totalNumber; i++)
        {
            SceneObject emoji = barA.totalEmojis[i]!;
            Assert.Same(barA.Transform, emoji.Transform.Parent);
            Assert.False(emoji.GetChild(0).ActiveSelf);
            Assert.Equal(barA.endPosition.Position, emoji.Transform.Position);
        }

        Assert.True(arena.Manager.isReturn);
        Assert.True(arena.Manager.isPass);
        Assert.Equal(1, arena.FadeImage.Activations);
        Assert.Equal(boyRestarts + 1, arena.Boy.Restarts);
        Assert.False(arena.Manager.levelFailPanel.ActiveSelf);
        Assert.False(arena.Log.Contains("Time has run out!"));
    }

    // A simple player: walks through the nearest happy item until the carriers hold enough, or are nearly
    // full, then walks into bar A and stands there while they unload.
    private void PlayUntilBarAIsFull()
    {
        // The loop ends on this only while the host's clock moves, so a pass that takes no branch
        // advancing time would never time out.
        double limit = host.Time + GameTimeLimit;
        Vector2 lastDirection = new(0f, 1f);
        while (arena.SliderA.FillAmount < 1f)
        {
            if (host.Time > limit)
            {
                throw new TimeoutException($"Bar A was not full after {GameTimeLimit} s of play: {arena.BarA.HappyNummber} happy emojis in it.");
            }

            List<JoystickPlayerExample> carriers = arena.Carriers;
            int carriedHappy = 0;
            int room = 0;
            foreach (JoystickPlayerExample carrier in carriers)
            {
                // A carrier counts as holding six; the clamp keeps one with more from reducing the
                // room of the others.
                room += Math.Max(0, 6 - carrier.minCapacity);
                for (int i = 0; i < carrier.minCapacity; i++)
                {
                    if (carrier.attachedEmoji[i]!.Tag == "1")
                    {
                        carriedHappy++;
                    }
                }
            }

            // Three happy emojis carried and two in the bar make 5, enough for the limit of 5. Two
            // carriers with five items each leave room for 1 + 1 = 2, so they unload whatever they
            // carry, since angry items take up room too.
            bool unload = carriedHappy + arena.BarA.HappyNummber >= arena.Settings.MaxLimited || room <= 2;
            if (unload)
            {
                // Taken as the sign that the puppet stands in bar A; until it is set, the player
                // keeps steering there.
                if (arena.Puppet.isHappy)
                {
                    arena.ReleaseStick();
                    arena.WaitFor(
                        () => arena.SliderA.FillAmount >= 1f || arena.Carriers.TrueForAll(c => c.minCapacity == 0),
                        6,
                        "the carriers to unload into bar A");
                    continue;
                }

                arena.SteerToward(ArenaFixture.BarAPosition);
                continue;
            }

            SceneObject? item = NearestHappyItem();
            if (item == null)
            {
                // With nothing to collect, a frame must still pass, or the scene would stay the
                // same and the loop would spin.
                host.Step();
                continue;
            }

            Vector3 to = item.Transform.Position - arena.Puppet.Transform.Position;
            // The stick's axes are turned against the world's: its x follows world z and its y
            // follows minus world x. An item at (-2, 0, 1) from the puppet gives (1, 2).
            var flat = new Vector2(to.Z, -to.X);
            // The distance check also keeps a zero vector, which cannot be normalized, away from
            // Normalize.
            if (flat.Length() > 1f)
            {
                lastDirection = Vector2.Normalize(flat);
            }

            // Close by, it keeps its line and walks over the item, so the carriers behind it cross it too.
            arena.HoldStick(lastDirection);
        }
    }

    /// <summary>
    /// Returns the closest active item tagged 1 that is still animated and has its trigger enabled,
    /// or null when there is none.
    /// </summary>
    private SceneObject? NearestHappyItem()
    {
        var items = new List<AnimationScript>();
        arena.Scene.FindAll(items, activeOnly: true);
        SceneObject? nearest = null;
        float best = float.MaxValue;
        Vector3 puppet = arena.Puppet.Transform.Position;
        foreach (AnimationScript item in items)
        {
            if (item.SceneObject.Tag != "1" || !item.isAnimated || !item.SceneObject.Get<TriggerVolume>()!.Enabled)
            {
                continue;
            }

            // Squared distances order the items just as true ones do, without the square root; on
            // a tie the item found first stays.
            float distance = Vector3.DistanceSquared(puppet, item.Transform.Position);
            if (distance < best)
            {
                best = distance;
                nearest = item.SceneObject;
            }
        }

        return nearest;
    }
}

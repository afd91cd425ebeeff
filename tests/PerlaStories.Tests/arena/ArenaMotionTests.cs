/*
 * Checks when each timed motion of the arena starts, how long it lasts and where it ends. Every
 * entry of the dictionary plays a level up to its motion, then returns a start time on the host's
 * clock together with a TimedMotion that holds the duration, a reader for the current value and
 * one for the end value. The single theory runs once per dictionary key, builds a fresh host, runs
 * the entry's setup and lets the motion check itself against that start.
 */
using System.Numerics;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;
using static PerlaStories.Tests.Fixtures.TestKinds;
using static PerlaStories.Tests.Fixtures.TimedMotion;

namespace PerlaStories.Tests.arena;

/// <summary>The arena's timed motions (camera zooms and glides, the clock's labels, the delivery flight), each checked by its duration and easing.</summary>
public class ArenaMotionTests
{
    // On 0.01 s frames every wait and tween of the arena starts and ends on a frame.
    private const float Frame = 0.01f;

    // Each sets up a level, runs it to the frame that starts the motion (or up to it) and gives the start and the motion.
    private static readonly Dictionary<string, Func<HeadlessHost, (double Start, TimedMotion Motion)>> Motions = new()
    {
        ["the reset zooms the arena camera in to 3"] = host =>
        {
            FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100 });
            level.EnterArena();
            return (host.Time, Size(level.ArenaCamera, 3f, 1f));
        },
        ["the shop widens the arena camera to 8"] = host =>
        {
            FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100 });
            level.EnterArena();
            // The start lies one second ahead of the host's clock: the setup stops right after
            // entering, and the widening is expected only then.
            return (host.Time + 1.0, Size(level.ArenaCamera, 8f, 3f));
        },
        ["TAP TO START zooms the arena camera to 7"] = host =>
        {
            FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100 });
            level.OpenShop(host);
            // Widening to 8 takes 3 s, as the case above checks, so this run gives it that long
            // before the tap begins the next zoom.
            host.RunFor(3);
            level.Controller.tapToStart();
            return (host.Time, Size(level.ArenaCamera, 7f, 1f));
        },
        ["a full bar glides the arena camera home"] = host =>
        {
            FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100 });
            level.OpenShop(host);
            // Vector3 is a value type, so this keeps the position from before the game starts,
            // however the camera moves later.
            Vector3 home = level.ArenaCamera.Transform.Position;
            level.StartGame(host);
            // Moving the puppet and running half a second comes before the bar is filled; with the
            // camera still at home the glide would have no distance to measure.
            level.Puppet.Transform.Position += new Vector3(-3f, 0f, 2f);
            host.RunFor(0.5);
            level.FillBar(Happy);
            host.Step();
            Transform camera = level.ArenaCamera.Transform;
            return (host.Time, new TimedMotion("the arena camera gliding home", 2f, () => Of(camera.Position), () => Of(home)));
        },
        ["a last-seconds number grows in"] = host =>
        {
            FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100, GameLength = 4f });
            level.OpenShop(host);
            level.StartGame(host);
            TextLabel label = level.Clock.countDownText;
            host.RunUntil(() => label.Text == "3", 4, "the last seconds");
            return (host.Time, new TimedMotion("the last-seconds label's scale", 0.3f, () => Of(label.Transform.LocalScale), () => Of(Vector3.One)));
        },
        ["TIME OUT is typed"] = host =>
        {
            FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100, GameLength = 2f });
            level.OpenShop(host);
            level.StartGame(host);
            host.RunUntil(() => !level.Clock.timerIsRunning, 3, "the clock to run out");
            TextLabel label = level.Clock.countDownText;
            // TIME OUT has eight characters with its space, so the motion gets eight steps over
            // 0.7 s, and is complete when the typed share reaches 1.
            return (host.Time, new TimedMotion("TIME OUT typed", 0.7f, () => Typed(label), () => Of(1f), Steps: "TIME OUT".Length));
        },
        ["a time-out zooms the arena camera to 3.5"] = host =>
        {
            FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100, GameLength = 2f });
            level.OpenShop(host);
            level.StartGame(host);
            host.RunUntil(() => level.Controller.isGameFinish, 3, "the end of the game");
            return (host.Time, Size(level.ArenaCamera, 3.5f, 0.7f));
        },
        ["a delivered emoji flies up to its bar's start mark"] = host =>
        {
            (ArenaFixture arena, SceneObject emoji, double handed) = Delivering(host);
            return (handed, Flies(emoji, arena.BarA.startPositon, 0.3f));
        },
        ["a delivered emoji flies on to its bar's end mark"] = host =>
        {
            (ArenaFixture arena, SceneObject emoji, double handed) = Delivering(host);
            // The second leg starts where the first ends, 0.3 s after the hand-over, and so ends
            // 0.9 s after it.
            return (handed + 0.3, Flies(emoji, arena.BarA.endPosition, 0.6f));
        },
        ["the last flight zooms the arena camera out to 100"] = host =>
        {
            (ArenaFixture arena, _, double handed) = Delivering(host);
            // Both legs (0.3 + 0.6) and a pause of 1.07 s put the start 1.97 s after the
            // hand-over.
            return (handed + 0.3 + 0.6 + 1.07, Size(arena.ArenaCamera, 100f, 0.7f));
        },
    };

    /// <summary>
    /// Built from the dictionary's keys, so a new entry there becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> Names => [.. Motions.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_motion_of_the_arena_takes_its_time(string motion)
    {
        using var host = new HeadlessHost(frameTime: Frame);
        (double start, TimedMotion timed) = Motions[motion](host);
        timed.Check(host, start);
    }

    /// <summary>
    /// The camera's size is read anew on each call, while the target stays the constant passed in.
    /// </summary>
    private static TimedMotion Size(Camera camera, float size, float seconds) =>
        new(camera.SceneObject.Name + " size", seconds, () => Of(camera.OrthographicSize), () => Of(size));

    private static TimedMotion Flies(SceneObject emoji, Transform mark, float seconds) =>
        new(emoji.Name + " to " + mark.SceneObject.Name, seconds, () => Of(emoji.Transform.Position), () => Of(mark.Position));

    // One emoji in bar A, which it fills; returns the time the bar handed it on.
    private static (ArenaFixture Arena, SceneObject Emoji, double Handed) Delivering(HeadlessHost host)
    {
        // With a limit of 1 a single emoji gives a fill of 1 / 1 × 1 = 1, enough to start the
        // handing on.
        ArenaFixture arena = ArenaFixture.Create(host, new ArenaSettings { MaxLimited = 1f, AnimatedItems = false });
        arena.Play();
        SceneObject emoji = arena.NewItem(Happy, arena.BarA.Transform.Position);
        arena.BarA.AddEmojis(emoji);
        arena.WaitFor(() => arena.BarA.currentTransferNumber == 1, 0.5, "the bar to hand its emoji on");
        return (arena, emoji, host.Time);
    }
}

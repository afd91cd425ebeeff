using System.Numerics;
using PerlaStories.Game.autopilot;
using PerlaStories.Game.flow;
using PerlaStories.Game.presentation;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Tests.presentation;

public sealed class StoryFastForwardTests
{
    private const float Frame = 1f / 60f;

    public static TheoryData<string> Holds => new() { "Space", "Enter", "PadSouth", "pointer" };

    [Theory]
    [MemberData(nameof(Holds))]
    public void Held_the_whole_level_the_story_runs_at_three_times_and_the_arena_and_panel_at_their_own_pace(string hold)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 3, Catalog = GameScenes.CreateCatalog() });
        var autopilot = new Autopilot(AutopilotPlan.Parse("happy,angry"));
        host.Load(GameScenes.Dating);
        Press(host, hold);
        int hurried = 0;
        int arenaFrames = 0;
        int panelFrames = 0;
        bool wasOn = false;
        bool testHolds = hold == "pointer";
        while (panelFrames < 60 && host.Time < 300)
        {
            // The autopilot plays the arena through the pointer; the test holds it only while the story plays.
            bool arena = GameManager.gameManager is { } shown && shown.enviroment2.ActiveSelf;
            if (hold == "pointer" && arena && testHolds)
            {
                host.Input.PointerUp(new Vector2(270f, 600f));
                testHolds = false;
            }
            else if (hold == "pointer" && !arena && !testHolds && !host.Engine.Input.Pointer.Held)
            {
                host.Input.PointerDown(new Vector2(270f, 600f));
                testHolds = true;
            }

            if (arena || hold != "pointer")
            {
                autopilot.BeforeFrame(host.Engine);
            }

            double before = host.Time;
            host.Step(Frame);

            // Each frame runs at the pace decided after the one before.
            Assert.Equal(Frame * (wasOn ? StoryFastForward.Speed : 1f), host.Time - before, 1e-6);
            GameManager manager = GameManager.Shared;
            StoryFastForward hurry = host.Scene.Require<StoryFastForward>();
            bool panel = manager.levelFailPanel.ActiveSelf || manager.levelCompletedPanel.ActiveSelf;
            arena = manager.enviroment2.ActiveSelf;
            arenaFrames += arena && !panel ? 1 : 0;
            panelFrames += panel ? 1 : 0;
            if (arena || panel)
            {
                // Never with the arena shown (its shop, countdown and play) nor a panel up, from the frame that shows them.
                Assert.False(hurry.IsOn, $"hurried at t={host.Time:0.000}");
            }
            else if (manager.levelNumber >= 1 && IsHeld(host, hold))
            {
                Assert.True(hurry.IsOn, $"not hurried at t={host.Time:0.000}");
            }

            // The mark shows exactly while the next frame runs faster.
            Assert.Equal(hurry.IsOn, host.Engine.Time.SpeedUp == StoryFastForward.Speed);
            Assert.Equal(hurry.IsOn, hurry.mark.ActiveInHierarchy);
            hurried += hurry.IsOn ? 1 : 0;
            wasOn = hurry.IsOn;
        }

        Assert.True(hurried > 300 && arenaFrames > 600 && panelFrames == 60, $"hurried {hurried}, arena {arenaFrames}, panel {panelFrames} frames");
        Assert.True(GameManager.Shared.levelCompletedPanel.ActiveSelf);
    }

    [Fact]
    public void Let_go_the_story_goes_back_to_its_own_pace_at_once()
    {
        using HeadlessHost host = OfficeHeldFrom(2.0);
        double before = host.Time;
        host.Step(Frame);
        Assert.Equal(Frame * 3, host.Time - before, 1e-6);

        host.Input.KeyUp(Key.Space);
        host.Step(Frame);
        before = host.Time;
        host.Step(Frame);
        Assert.Equal(Frame, host.Time - before, 1e-6);
        Assert.False(host.Scene.Require<StoryFastForward>().mark.ActiveInHierarchy);
    }

    [Fact]
    public void Hurried_the_typing_and_the_title_stand_mid_way_where_they_stand_at_that_game_time_a_third_of_the_frames_sooner()
    {
        // The office's opening (the title, the first lines typing, the waits between) played twice:
        // at its own pace, and held from 1 s on. Hurried, each frame takes three frames' game time, and what
        // moves stands exactly where it stood at that game time unhurried: the clock runs faster, nothing skips.
        var paced = new Dictionary<long, (Vector3 Camera, Quaternion Turn, int Typed, int Title)>();
        using (var host = new HeadlessHost(new EngineOptions { Seed = 3, Catalog = GameScenes.CreateCatalog() }))
        {
            host.Load(GameScenes.Office);
            while (host.Time < 14.0)
            {
                host.Step(Frame);
                paced[Tick(host.Time)] = Pose(host);
            }
        }

        using HeadlessHost hurried = OfficeHeldFrom(1.0);
        double from = hurried.Time;
        int midTyping = 0;
        for (int frame = 1; hurried.Time < 13.5; frame++)
        {
            hurried.Step(Frame);
            Assert.Equal(from + (frame * Frame * 3f), hurried.Time, 1e-4);
            (Vector3 Camera, Quaternion Turn, int Typed, int Title) now = Pose(hurried);
            Assert.True(paced.TryGetValue(Tick(hurried.Time), out var then), $"no unhurried frame at t={hurried.Time:0.0000}");
            Assert.True(Vector3.Distance(then.Camera, now.Camera) < 1e-3f && MathF.Abs(Quaternion.Dot(then.Turn, now.Turn)) > 0.99999f, $"camera off at t={hurried.Time:0.000}");
            Assert.Equal((then.Typed, then.Title), (now.Typed, now.Title));
            TextLabel line = GameManager.Shared._DailugeText;
            midTyping += now.Typed > 0 && now.Typed < line.VisibleLength ? 1 : 0;
        }

        Assert.True(midTyping > 5, $"sampled {midTyping} frames mid-line");
    }

    // The office played to <paramref name="seconds"/>, then Space held down for a frame.
    private static HeadlessHost OfficeHeldFrom(double seconds)
    {
        var host = new HeadlessHost(new EngineOptions { Seed = 3, Catalog = GameScenes.CreateCatalog() });
        host.Load(GameScenes.Office);
        host.RunFor(seconds);
        host.Input.KeyDown(Key.Space);
        host.Step(Frame);
        return host;
    }

    // Game time to the tenth of a millisecond, to match frames of the two runs.
    private static long Tick(double time) => (long)Math.Round(time * 10000.0);

    private static (Vector3 Camera, Quaternion Turn, int Typed, int Title) Pose(HeadlessHost host)
    {
        GameManager manager = GameManager.Shared;
        Transform camera = manager.camera1.Transform;
        Transform boy = manager.bCharacter.Transform;
        return (camera.Position + boy.Position + manager.gCharacter.Transform.Position, camera.Rotation, manager._DailugeText.VisibleCharacters, manager._TitleText.VisibleCharacters);
    }

    private static bool IsHeld(HeadlessHost host, string hold) =>
        hold == "pointer" ? host.Engine.Input.Pointer.Held : host.Engine.Input.KeyHeld(Enum.Parse<Key>(hold));

    private static void Press(HeadlessHost host, string hold)
    {
        switch (hold)
        {
            case "pointer":
                host.Input.PointerDown(new Vector2(270f, 600f));
                break;
            default:
                host.Input.KeyDown(Enum.Parse<Key>(hold));
                break;
        }
    }
}

/*
 * Plays the arena's real levels through LevelDriver and checks that its phases neither overlap nor
 * repeat. A test waits for a visit, opens the shop, starts the game and then watches the
 * controller, the clock and what is on screen frame by frame. The cases aim at the edges between
 * phases: taps at the wrong time, keys held across a change, and a bar that fills as the clock
 * stops. The order of calls matters, because each step waits for a state that the one before it
 * leads to.
 */
using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.scenes;
using PerlaStories.Platform;

namespace PerlaStories.Tests.EndToEnd;

/// <summary>
/// Each visit of the arena goes shop, countdown, play, hand-back once, whatever the player presses and
/// whenever: played by hand on the real levels.
/// </summary>
public class ArenaPhaseTests
{
    [Theory]
    [InlineData(GameScenes.Dating, 1)]
    [InlineData(GameScenes.Office, 1)]
    [InlineData(GameScenes.Office, 2)]
    public void Taps_at_the_shop_from_the_first_frame_of_a_visit_start_one_countdown_and_the_shop_is_only_seen_with_the_stage_money(int scene, int stage)
    {
        using var level = new LevelDriver(scene);
        level.UntilVisit(1);
        // Plays through the stages before the one under test; for stage 1 the loop does nothing.
        for (int s = 1; s < stage; s++)
        {
            level.PassStage(s);
        }

        // Both places are looked up once, before the loop, so that the taps keep landing there
        // whether or not the buttons are shown at that moment.
        Vector2 start = level.ButtonPlace(nameof(Enviroment2Controller.tapToStart));
        Vector2 buyTime = level.ButtonPlace(nameof(Enviroment2Controller.AddGameTime));
        TextLabel money = FindMoney(level);
        var countdown = new List<string>();
        // Starts from the text the label already has, so the list holds only changes made during
        // this visit.
        string lastCount = level.Controller.DisplayCountDown.Text;
        float clockAtGo = float.NaN;
        double goAt = double.NaN;
        int frame = 0;

        // Taps at TAP TO START and ADD TIME every few frames, from the first frame of the visit to well into play.
        while (double.IsNaN(goAt) || level.Time < goAt + 4)
        {
            frame++;
            // Each button is tapped every 8 frames, the two of them 4 frames apart, so taps fall
            // in every phase.
            if (frame % 8 == 0)
            {
                level.TapAt(start);
            }
            else if (frame % 8 == 4)
            {
                level.TapAt(buyTime);
            }
            else
            {
                level.Host.Step();
            }

            Enviroment2Controller controller = level.Controller;
            bool counting = controller.IsInvoking("startTiming");
            // Either sign of the shop triggers the checks, so money that appears a frame before or
            // after the rest of the shop is caught.
            if (money.SceneObject.ActiveInHierarchy || level.ShopShown)
            {
                Assert.True(level.ShopShown, $"t={level.Time:0.000}: the money is shown without the shop");
                // The label must agree with the controller in every frame the shop is seen, and
                // the sum must be that of the stage, from 1 to 600, not one left from before.
                Assert.True(controller.totalPrice <= 600 && controller.totalPrice > 0 && money.Text == Digits(controller.totalPrice),
                    $"t={level.Time:0.000}: the shop shows {money.Text} (money {controller.totalPrice})");
                Assert.False(counting || controller.isGameStart, $"t={level.Time:0.000}: the shop is shown during the countdown or play");
            }

            Assert.Equal(controller.isGameStart && !controller.isGameFinish, level.StickShown);
            if (controller.DisplayCountDown.Text != lastCount)
            {
                lastCount = controller.DisplayCountDown.Text;
                countdown.Add(lastCount);
            }

            if (controller.isGameStart && double.IsNaN(goAt))
            {
                goAt = level.Time;
                // Read in the first frame of play. From here the clock may only fall, so time
                // bought by a late tap on ADD TIME would show as a rise.
                clockAtGo = level.Clock.timeRemaining;
            }

            if (controller.isGameStart)
            {
                Assert.True(level.Clock.timeRemaining <= clockAtGo, $"t={level.Time:0.000}: the clock went up to {level.Clock.timeRemaining} during play");
            }
        }

        // A second countdown started by another tap would add a second "3" or break the order.
        Assert.Equal(["3", "2", "1", "GO", ""], countdown);
        // After 4 s of play at least 3.5 s must be gone, which leaves half a second of slack.
        Assert.True(level.Clock.timeRemaining < clockAtGo - 3.5f, "the clock runs in play");
    }

    [Fact]
    public void In_the_shop_and_countdown_of_stage_2_neither_keys_nor_the_stick_move_the_puppet_and_in_play_they_do()
    {
        using var level = new LevelDriver(GameScenes.Office);
        level.UntilVisit(1);
        level.PassStage(1);

        // Every later check measures from this place, so movement in any phase adds up and cannot
        // go unnoticed.
        Vector3 home = level.Puppet.Transform.Position;
        // W goes down before the shop opens and stays down into it, so a key held across the
        // change of phase is covered as well as one pressed inside it.
        level.Host.Input.KeyDown(Key.W);
        level.Host.RunFor(1.5);
        level.UntilShopOpen();
        level.Host.RunFor(1);
        level.Host.Input.KeyUp(Key.W);
        Vector2 stick = new(270f, 880f);
        level.Host.Input.PointerDown(stick);
        level.Host.Step();
        level.Host.Input.PointerMove(stick + new Vector2(80f, 0f));
        level.Host.RunFor(1);
        level.Host.Input.PointerUp(stick + new Vector2(80f, 0f));
        level.Host.Step();
        AssertStill("in the shop");

        level.TapAt(level.ButtonPlace(nameof(Enviroment2Controller.tapToStart)));
        // D is never released: the hold that must do nothing in the countdown is the one that has
        // to walk the puppet once play begins.
        level.Host.Input.KeyDown(Key.D);
        level.Host.RunUntil(
            () =>
            {
                // Checked inside the condition and before isGameStart is read, so it runs each
                // time the condition is evaluated, the last time included.
                AssertStill("in the countdown");
                return level.Controller.isGameStart;
            },
            4,
            "GO");

        level.Host.RunFor(1);
        Assert.True(Vector3.Distance(home, level.Puppet.Transform.Position) > 2f, "the keys walk the puppet in play");

        // Still means more than standing in place: the stick is hidden, no active carrier holds
        // anything and both bars are empty, so nothing was collected or delivered either.
        void AssertStill(string when)
        {
            Assert.True(Vector3.Distance(home, level.Puppet.Transform.Position) < 1e-4f, $"the puppet walked {when} to {level.Puppet.Transform.Position}");
            Assert.False(level.StickShown && !level.Controller.isGameStart, $"the stick is shown {when}");
            var carriers = new List<JoystickPlayerExample>();
            level.Scene.FindAll(carriers, activeOnly: true);
            Assert.All(carriers, c => Assert.Equal(0, c.minCapacity));
            Assert.Equal(0f, level.Controller.APointSlider1.Get<UiImage>()!.FillAmount);
            Assert.Equal(0f, level.Controller.BPointSlider2.Get<UiImage>()!.FillAmount);
        }
    }

    /// <summary>When, against the clock's last frames, a bar becomes full.</summary>
    public enum FillMoment
    {
        /// <summary>In the last frame the clock counts: the full bar is seen first.</summary>
        LastCountingFrame,

        /// <summary>Just before the frame in which the clock runs out: the end check sees both at once.</summary>
        WithTheTimeOut,

        /// <summary>In the frame in which the clock ran out, after the end check saw it.</summary>
        AfterTheTimeOut,
    }

    /// <summary>
    /// The three moments lie within a few frames of each other, on both sides of the clock's end,
    /// and each must lead to a single outcome: passed in the first, failed in the other two.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.Dating, FillMoment.LastCountingFrame)]
    [InlineData(GameScenes.Dating, FillMoment.WithTheTimeOut)]
    [InlineData(GameScenes.Dating, FillMoment.AfterTheTimeOut)]
    [InlineData(GameScenes.Office, FillMoment.WithTheTimeOut)]
    [InlineData(GameScenes.Office, FillMoment.AfterTheTimeOut)]
    public void A_stage_has_one_outcome_when_a_bar_fills_as_the_clock_stops(int scene, FillMoment moment)
    {
        using var level = new LevelDriver(scene);
        level.UntilVisit(1);
        level.UntilShopOpen();
        level.StartGame();
        GameTimer clock = level.Clock;
        switch (moment)
        {
            case FillMoment.LastCountingFrame:
                // Less than one and a half frames remain, so the bar fills while the clock still
                // has time left.
                level.Host.RunUntil(() => clock.timeRemaining < 1.5f / 60f, 31, "the clock's last frame");
                break;
            case FillMoment.WithTheTimeOut:
                level.Host.RunUntil(() => clock.timeRemaining <= 0f, 31, "the clock to reach 0");
                // The time has reached 0 but the timer has not yet noticed, so the full bar and
                // the time-out are both there for the next frame.
                Assert.True(clock.timerIsRunning);
                break;
            default:
                level.Host.RunUntil(() => !clock.timerIsRunning, 31, "the clock to run out");
                // The controller has already ended the stage here, so the bar fills too late.
                Assert.True(level.Controller.isGameFinish);
                break;
        }

        level.FillBar(ItemKinds.Happy);
        // Long enough for a second, wrong outcome to follow the first one and be seen.
        level.Host.RunFor(15);

        if (moment == FillMoment.LastCountingFrame)
        {
            // The full bar won: the level goes on to stage 2 without a panel or a finished event,
            // and the timer is still marked as running because it was stopped by the win and not
            // by reaching 0.
            Assert.Empty(level.Panels);
            Assert.Equal(0, level.GameFinishedEvents);
            Assert.True(clock.timerIsRunning, "the clock never ran out");
            Assert.Equal(2, level.Manager.levelNumber);
            return;
        }

        // The time-out won: one panel, one event, and the level number stays at 1. None of the
        // three result flags may be set, or the story would also go on as if the stage had been
        // decided.
        Assert.Equal(["level_failed"], level.Panels);
        Assert.Equal(1, level.GameFinishedEvents);
        Assert.Equal(1, level.Manager.levelNumber);
        Assert.False(level.Manager.isPass || level.Manager.isFail || level.Manager.isReturn, "the time-out decided the stage");
        Assert.True(level.ArenaShown, "the level fails in the arena");
        var bars = new List<BarController>();
        level.Scene.FindAll(bars);
        // The late fill must not stay behind as a transfer still under way.
        Assert.All(bars, bar => Assert.Equal(0, bar.currentTransferNumber));
    }

    [Fact]
    public void A_bar_filled_in_the_last_seconds_leaves_no_number_on_screen_for_the_next_visit()
    {
        using var level = new LevelDriver(GameScenes.Office);
        level.UntilVisit(1);
        level.UntilShopOpen();
        level.StartGame();
        level.Host.RunUntil(() => level.Clock.timeRemaining < 1.5f, 31, "the last seconds");
        TextLabel lastSeconds = level.Clock.countDownText;
        // The label rounds up: with just under 1.5 s left it shows 2. This is the number that
        // could be left on screen when the bar ends the stage early.
        Assert.Equal("2", lastSeconds.Text);

        level.FillBar(ItemKinds.Happy);
        level.UntilVisit(2);

        level.UntilShopOpen();
        level.StartGame();
        // Goes 2 s into the next play, when the clock is far from its last seconds and the label
        // has no reason to show anything.
        level.Host.RunFor(2);
        Assert.Equal(string.Empty, lastSeconds.Text);
        // The label is the one taken in the first visit; it must be empty and also shrunk to
        // nothing.
        Assert.Equal(Vector3.Zero, lastSeconds.Transform.LocalScale);
    }

    private static string Digits(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Searches hidden objects too, since the label is wanted before the shop is shown. The scene
    /// must hold a ScoreText with a TextLabel on the same object, and the first one found is used.
    /// </summary>
    private static TextLabel FindMoney(LevelDriver level)
    {
        var labels = new List<ScoreText>();
        level.Scene.FindAll(labels);
        return labels[0].SceneObject.Get<TextLabel>()!;
    }
}

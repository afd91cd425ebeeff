/*
 * Plays the arena level in a headless engine and checks what the controller does with money,
 * carriers, game time, the start countdown, the counters and the end of a game. Each test creates
 * its own host, builds a level on it from a FlowSetup, and then moves through the stages in order:
 * enter the arena or open the shop, start the game, fill a bar or let the clock run out. Calls on
 * the controller act at once, while zooms, labels and the end of a game need host time, so the
 * tests step or run the host before reading those. Leaving the arena and entering it again begins
 * the next stage with the same controller, which is how purchases are shown to last.
 */
using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Game.flow;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.arena;

/// <summary>
/// Numbers the tests share: the first carrier costs 100, the first extra time 250, a game lasts 30
/// s before any time is bought, and the money stands at 600 once the opening zoom has ended,
/// whatever was stored before.
/// </summary>
public class Enviroment2ControllerTests
{
    /// <summary>
    /// Each price is the previous one times 1.5 with the fraction dropped: 225 gives 337.5 and so
    /// 337, which gives 505.5 and so 505. Time goes from 250 to 375, then 562.5 becomes 562 and
    /// that leads to 843. Truncating at each step matters, because the next price grows from the
    /// truncated one.
    /// </summary>
    [Fact]
    public void Carrier_and_time_prices_grow_by_half_truncated()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 0 });
        level.OpenShop(host);
        Enviroment2Controller controller = level.Controller;
        // Set after the shop has opened, since the opening itself sets the money to 600. The seven
        // purchases cost 1,999 together, so none of them is refused for lack of money.
        controller.totalPrice = 100_000;
        var carrierPrices = new List<int>();
        var timePrices = new List<int>();

        for (int i = 0; i < 4; i++)
        {
            controller.InstatiatePlayer();
            carrierPrices.Add(controller.peopleStratPrice);
        }

        for (int i = 0; i < 3; i++)
        {
            controller.AddGameTime();
            timePrices.Add(controller.timeStartPrice);
        }

        Assert.Equal([150, 225, 337, 505], carrierPrices);
        Assert.Equal([375, 562, 843], timePrices);
        // A purchase costs the price that stood before it, so the last prices listed, 505 and 843,
        // have not been paid.
        Assert.Equal(100_000 - 100 - 150 - 225 - 337 - 250 - 375 - 562, controller.totalPrice);
    }

    /// <summary>
    /// The two purchases compare differently: a carrier needs money of at least its price, extra
    /// time needs strictly more than its price.
    /// </summary>
    [Fact]
    public void Money_equal_to_the_price_buys_a_carrier_but_not_time()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 0 });
        level.OpenShop(host);
        Enviroment2Controller controller = level.Controller;

        controller.totalPrice = 100;
        controller.InstatiatePlayer();
        Assert.Equal(0, controller.totalPrice);
        Assert.Equal(1, controller.instatiateNumber);

        // Exactly 250 is refused, and a refusal must leave the money, the price, the level and the
        // game length as they were.
        controller.totalPrice = 250;
        controller.AddGameTime();
        Assert.Equal(250, controller.totalPrice);
        Assert.Equal(250, controller.timeStartPrice);
        Assert.Equal(1f, controller.timeLevel);
        Assert.Equal(30f, controller.gametimer);

        // One coin above the price is enough: 251 - 250 leaves 1, and the level goes from 1 to 2.
        controller.totalPrice = 251;
        controller.AddGameTime();
        Assert.Equal(1, controller.totalPrice);
        Assert.Equal(2f, controller.timeLevel);
    }

    /// <summary>
    /// The reset buys one carrier at most: 99 is too little, 100 is just enough, and 450 would
    /// cover the next price of 150 as well but still yields a single carrier.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100)]
    [InlineData(99, 0, 100)]
    [InlineData(100, 1, 150)]
    [InlineData(450, 1, 150)]
    public void The_first_reset_buys_the_first_carrier_with_the_money_stored_in_the_scene(int stored, int carriers, int priceAfter)
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = stored });
        Enviroment2Controller controller = level.Controller;
        // Taken before the arena is entered, so that the comparison further down covers the
        // reset's own purchase, which must not set off the money effect.
        int effects = level.Parts.MoneyEffect.Activations;

        // No frame runs between entering and the checks, so the purchase is part of entering. With
        // 450 stored, 350 is left at this point.
        level.EnterArena();
        Assert.Equal(carriers, controller.instatiateNumber);
        Assert.Equal(stored - (carriers * 100), controller.totalPrice);
        // The end of the zoom replaces what is left with 600, so the 350 from the last case is not
        // added to it.
        host.RunFor(FlowFixture.ResetZoomSeconds);

        Assert.Equal(priceAfter, controller.peopleStratPrice);
        Assert.Equal(600, controller.totalPrice);
        Assert.Equal(effects, level.Parts.MoneyEffect.Activations);
        // Destroyed objects may still be listed in the scene, hence the check that they are alive
        // as well as tagged.
        Assert.Equal(carriers, level.Scene.Objects.Count(o => o.Tag == JoystickPlayerExample.CarrierTag && o.IsAlive()));
        if (carriers == 1)
        {
            SceneObject carrier = level.Manager.TotalPlayer[0]!;
            Assert.Equal(level.Marks[0].Transform.Position, carrier.Transform.Position);
            Assert.Equal(Quaternion.Identity, carrier.Transform.Rotation);
        }
    }

    /// <summary>
    /// With nothing stored the reset buys no carrier, so the first call here is the first carrier
    /// and stays without the effect. The second carrier and the extra time restart it once each,
    /// and together the three cost 100 + 150 + 250 = 500 of the 600.
    /// </summary>
    [Fact]
    public void Every_purchase_after_the_first_carrier_restarts_the_money_effect()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 0 });
        level.OpenShop(host);
        ActivationCounter effect = level.Parts.MoneyEffect;
        int before = effect.Activations;

        level.Controller.InstatiatePlayer();
        Assert.Equal(before, effect.Activations);
        level.Controller.InstatiatePlayer();
        level.Controller.AddGameTime();
        Assert.Equal(before + 2, effect.Activations);

        // Without money both purchases are refused, and a refused purchase must not play the
        // effect.
        level.Controller.totalPrice = 0;
        level.Controller.InstatiatePlayer();
        level.Controller.AddGameTime();
        Assert.Equal(before + 2, effect.Activations);
    }

    /// <summary>
    /// The stored 100 goes on the first carrier at the reset and leaves 0, so finding 600 at the
    /// end proves that the zoom's completion still ran although the arena was hidden half a second
    /// into it.
    /// </summary>
    [Fact]
    public void Hiding_the_arena_before_the_opening_zoom_ends_leaves_the_zoom_to_finish_quietly()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100 });
        level.EnterArena();
        host.RunFor(0.5);

        level.LeaveArena();
        host.RunFor(1);

        Assert.Equal(600, level.Controller.totalPrice);
    }

    /// <summary>
    /// The stored 100 pays for the first carrier and the shop's 600 for two more at 150 and 225, so
    /// the price stands at 337 when the arena is hidden. The count and the price must outlive the
    /// carriers themselves, because the next reset rebuilds from the count.
    /// </summary>
    [Fact]
    public void Hiding_the_arena_destroys_the_carriers_and_the_next_reset_recreates_them_at_their_marks_for_free()
    {
        using var host = new HeadlessHost();
        var log = new CaptureLogSink();
        host.Engine.Log.AddSink(log);
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100 });
        level.OpenShop(host);
        Enviroment2Controller controller = level.Controller;
        controller.InstatiatePlayer();
        controller.InstatiatePlayer();
        // A copy of the slots, so that the check below looks at the old carriers even if the
        // manager's own array is changed in the meantime.
        SceneObject?[] firstCarriers = [.. level.Manager.TotalPlayer];

        level.LeaveArena();
        host.Step();
        Assert.All(firstCarriers.Take(3), c => Assert.False(c.IsAlive()));
        // The order matters: the disabling is logged first, then the carriers by slot from 0.
        // Other log lines are filtered out and may come in between.
        Assert.Equal(
            ["PrintOnDisable: script was disabled", "Current Player Number 0", "Current Player Number 1", "Current Player Number 2"],
            log.Entries.Select(e => e.Line).Where(l => l.StartsWith("PrintOnDisable", StringComparison.Ordinal) || l.StartsWith("Current Player", StringComparison.Ordinal)));

        // The carriers come back without a purchase: no coins (the money effect, shown again with the
        // arena, is not restarted).
        int coins = level.CoinsHeard;
        level.EnterArena();
        host.RunFor(FlowFixture.ResetZoomSeconds);

        // Had the reset bought the carriers again, the price would have moved past 337. The money
        // is back at 600 because the zoom has ended, not because anything was refunded.
        Assert.Equal(3, controller.instatiateNumber);
        Assert.Equal(337, controller.peopleStratPrice);
        Assert.Equal(600, controller.totalPrice);
        Assert.Equal(coins, level.CoinsHeard);
        for (int i = 0; i < 3; i++)
        {
            SceneObject carrier = level.Manager.TotalPlayer[i]!;
            Assert.True(carrier.IsAlive());
            Assert.Equal(level.Marks[i].Transform.Position, carrier.Transform.Position);
        }

        // Counting over the whole scene catches duplicates that the three slots alone would not
        // reveal.
        Assert.Equal(3, level.Scene.Objects.Count(o => o.Tag == JoystickPlayerExample.CarrierTag && o.IsAlive()));
    }

    /// <summary>
    /// The limit is the smaller of the marks and the slots, so both cases stop at two carriers, one
    /// from the reset and one bought.
    /// </summary>
    [Theory]
    [InlineData(2, 6)]
    [InlineData(6, 2)]
    public void A_carrier_beyond_the_marks_or_the_slots_is_refused_without_payment_and_the_control_shows_it(int marks, int slots)
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100, Marks = marks, CarrierSlots = slots });
        level.OpenShop(host);
        Enviroment2Controller controller = level.Controller;
        Assert.True(level.BuyCarrier.Interactable);
        Assert.Equal(ButtonLook.Normal, level.BuyCarrier.Look);

        // The second carrier costs 150 and leaves 450 of the 600. It also reaches the limit, so
        // the button must switch off right away, without a frame in between.
        controller.InstatiatePlayer();
        Assert.Equal(2, controller.instatiateNumber);
        Assert.False(level.BuyCarrier.Interactable);
        Assert.Equal(ButtonLook.Disabled, level.BuyCarrier.Look);
        int effects = level.Parts.MoneyEffect.Activations;

        // The 450 left would cover the next price of 225, so this refusal comes from the missing
        // place and not from the money. Calling the controller directly bypasses the disabled
        // button and shows that the method guards itself.
        controller.InstatiatePlayer();

        Assert.Equal(2, controller.instatiateNumber);
        Assert.Equal(450, controller.totalPrice);
        Assert.Equal(225, controller.peopleStratPrice);
        Assert.Equal(effects, level.Parts.MoneyEffect.Activations);
        Assert.Equal(2, level.Scene.Objects.Count(o => o.Tag == JoystickPlayerExample.CarrierTag && o.IsAlive()));

        // The limit still holds at the next stage, so the reopened shop must show the button
        // disabled from the start.
        level.LeaveArena();
        host.Step();
        level.OpenShop(host);
        Assert.False(level.BuyCarrier.Interactable);
    }

    /// <summary>
    /// The game length is 30 s times the time level: 30 at level 1, 60 after one purchase and 90 at
    /// level 3. The clock's label follows each purchase at once, without a frame step.
    /// </summary>
    [Fact]
    public void Buying_time_lengthens_the_game_by_30_seconds_a_level_and_the_next_stage_keeps_it()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 0 });
        level.OpenShop(host);
        Enviroment2Controller controller = level.Controller;
        Assert.Equal("00:30", level.Clock.timeText.Text);

        controller.AddGameTime();
        Assert.Equal("01:00", level.Clock.timeText.Text);
        Assert.Equal(350, controller.totalPrice);
        // The first purchase leaves 600 - 250 = 350, which is below the next price of 375, so the
        // money is raised to let the second one through.
        controller.totalPrice = 400;
        controller.AddGameTime();
        Assert.Equal("01:30", level.Clock.timeText.Text);
        Assert.Equal(90f, controller.gametimer);
        Assert.Equal(3f, controller.timeLevel);

        level.LeaveArena();
        host.Step();
        level.OpenShop(host);

        // The controller keeps the bought length through the hiding, and the clock is loaded from
        // it again when the shop reopens.
        Assert.Equal(90f, controller.gametimer);
        Assert.Equal("01:30", level.Clock.timeText.Text);
        Assert.Equal(90f, level.Clock.timeRemaining);
    }

    /// <summary>
    /// Records each change of the countdown label with its time since the tap, then compares the
    /// texts and the times separately.
    /// </summary>
    [Fact]
    public void The_countdown_shows_3_2_1_and_GO_a_second_apart_and_GO_starts_the_game()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 0 });
        level.OpenShop(host);
        Enviroment2Controller controller = level.Controller;
        var changes = new List<(double At, string Text)>();
        string shown = level.CountDown.Text;

        controller.tapToStart();
        double tap = host.Time;
        // The tap closes the shop at once but keeps the joystick hidden, so the player cannot move
        // before GO.
        Assert.False(level.PurchasePanel.ActiveSelf);
        Assert.False(level.Joystick.ActiveSelf);
        Assert.Equal(Enviroment2Controller.Instruction, level.Instruction.Text);
        while (host.Time < tap + 4.2)
        {
            host.Step();
            if (level.CountDown.Text != shown)
            {
                shown = level.CountDown.Text;
                changes.Add((host.Time - tap, shown));
                // The game counts as started from GO on, and stays so when the label is cleared a
                // second later. The joystick must appear with it.
                Assert.Equal(shown == "GO" || shown.Length == 0, controller.isGameStart);
                Assert.Equal(controller.isGameStart, level.Joystick.ActiveSelf);
            }
        }

        Assert.Equal(["3", "2", "1", "GO", ""], changes.Select(c => c.Text));
        double[] expected = [0.01, 1.01, 2.01, 3.01, 4.01];
        // A change can only be seen after a frame has run, so it may be noticed up to one frame
        // late. The tiny extra margin absorbs rounding in the summed frame times.
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.InRange(changes[i].At, expected[i] - 1e-6, expected[i] + HeadlessHost.DefaultFrameTime + 1e-6);
        }

        Assert.Equal(0, level.Instruction.VisibleCharacters);
        // Nothing was stored and nothing bought, so the game has started without a single carrier.
        Assert.Equal(0, controller.instatiateNumber);
        Assert.Equal(7f, level.ArenaCamera.OrthographicSize, 0.001f);
    }

    /// <summary>
    /// Two zooms compete for the same camera: the shop's widening, which is still running at the
    /// tap, and the tap's own zoom to 7. The later one has to win for good.
    /// </summary>
    [Fact]
    public void An_early_tap_zooms_the_arena_camera_to_7_and_it_stays_there_while_the_shops_widening_would_still_run()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100 });
        level.OpenShop(host);
        host.RunFor(0.5);
        Camera camera = level.ArenaCamera;

        level.Controller.tapToStart();
        double tap = host.Time;
        float from = camera.OrthographicSize;
        host.RunFor(0.5);
        // Halfway through its one second the zoom has covered three quarters of the way, as a
        // quadratic ease-out does: 1 - 0.5 * 0.5 = 0.75.
        Assert.Equal(from + ((7f - from) * 0.75f), camera.OrthographicSize, 0.05f);

        // The shop's 3 s widening toward 8 is replaced by the tap's zoom: it does not pull the camera back.
        var after = new List<float>();
        while (host.Time < tap + 4.5)
        {
            host.Step();
            // Sampling begins just after the tap's zoom has ended and goes on until 4.5 s after
            // the tap, well past the moment the 3 s widening would have finished.
            if (host.Time > tap + 1.02)
            {
                after.Add(camera.OrthographicSize);
            }
        }

        Assert.All(after, size => Assert.Equal(7f, size, 0.001f));
    }

    /// <summary>
    /// Tries the tap in two wrong moments, before the shop is up and during play, and checks that
    /// neither disturbs what is already under way.
    /// </summary>
    [Fact]
    public void Tapping_to_start_takes_effect_only_while_the_shop_is_up_once_per_visit()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100 });
        Enviroment2Controller controller = level.Controller;
        level.EnterArena();
        host.RunFor(0.5);

        // During the opening zoom the shop is not up yet: the tap is ignored and the zoom still opens the shop.
        controller.tapToStart();
        Assert.False(controller.IsInvoking("startTiming"));
        Assert.False(level.PurchasePanel.ActiveSelf);
        // Brings the time since entering to 1.1 s, enough for the opening zoom to end and show the
        // shop.
        host.RunFor(0.6);
        Assert.True(level.PurchasePanel.ActiveSelf);
        Assert.Equal(string.Empty, level.Instruction.Text);

        level.StartGame(host);
        host.RunFor(2);
        float left = level.Clock.timeRemaining;

        // A second tap in play neither brings the countdown back nor reloads the clock.
        controller.tapToStart();
        host.RunFor(1.5);
        Assert.False(controller.IsInvoking("startTiming"));
        Assert.False(level.PurchasePanel.ActiveSelf);
        Assert.True(level.Joystick.ActiveSelf);
        Assert.Equal(string.Empty, level.CountDown.Text);
        // The clock must have gone down by the 1.5 s just played, give or take a tenth. A reload
        // would have put it back to the full 30 s.
        Assert.InRange(level.Clock.timeRemaining, left - 1.6f, left - 1.4f);
    }

    // Emojis the bars hold of their own kinds (the goal is 5), and the outcome.
    public static TheoryData<int, int, bool, bool> Fills => new()
    {
        { 5, 0, true, false },
        { 4, 5, false, true },
        { 5, 5, false, true },
    };

    /// <summary>
    /// Four emojis are one short of the goal, so the second case is decided by the angry bar alone.
    /// When both bars are full, the angry one takes precedence and the level is failed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void A_full_bar_ends_the_game_with_its_outcome_and_glides_the_camera_home(int happy, int angry, bool isPass, bool isFail)
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100 });
        level.OpenShop(host);
        // The camera's place while the shop is open is the home it must return to, so it is read
        // before the game starts and the camera begins to follow.
        Vector3 home = level.ArenaCamera.Transform.Position;
        level.StartGame(host);
        level.Controller.addHappyEmojis();
        level.Controller.addHangryEmojis();
        level.Puppet.Transform.Position += new Vector3(-3f, 0f, 2f);
        host.RunFor(0.5);
        Assert.NotEqual(home, level.ArenaCamera.Transform.Position);
        GameManager manager = level.Manager;
        // Both flags start out as the opposite of the expected result, so the test passes only if
        // the end of the game writes both of them.
        manager.isPass = !isPass;
        manager.isFail = !isFail;

        level.Manager.Flow.Deliver(ItemKinds.Happy, happy);
        level.Manager.Flow.Deliver(ItemKinds.Angry, angry);
        host.Step();

        Assert.True(level.Controller.isGameFinish);
        Assert.Equal(isPass, manager.isPass);
        Assert.Equal(isFail, manager.isFail);
        // Both counters were raised to 1 above, so zero here shows that the end of the game
        // cleared them.
        Assert.Equal(0, level.Controller.happyNumber);
        Assert.Equal(0, level.Controller.hangryNumber);
        Assert.False(level.Follow.Enabled);
        Assert.True(level.Clock.timerIsRunning);

        // The puppet stays where it was moved to, so the camera can come home only with the
        // following switched off.
        host.RunFor(2);
        Assert.True(Vector3.Distance(home, level.ArenaCamera.Transform.Position) < 1e-3f, "the arena camera should be back where the shop opened");
        Assert.DoesNotContain(host.Engine.Analytics.Events, e => e.Kind == AnalyticsEventKind.GameFinished);
    }

    /// <summary>
    /// The slider is just a picture of the bar: drawn full by hand it ends nothing, and four emojis
    /// delivered stay below the goal of five.
    /// </summary>
    [Fact]
    public void A_slider_drawn_full_decides_nothing_the_level_decides_from_its_bars()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100 });
        level.OpenShop(host);
        level.StartGame(host);
        level.SliderA.FillAmount = 1f;
        level.Manager.Flow.Deliver(ItemKinds.Angry, 4);
        host.RunFor(0.2);
        Assert.False(level.Controller.isGameFinish);

        level.Manager.Flow.Deliver(ItemKinds.Angry, 5);
        host.Step();
        Assert.True(level.Controller.isGameFinish);
        Assert.Equal(StageOutcome.Angry, level.Manager.Flow.Outcome);
    }

    [Fact]
    public void The_end_of_a_game_is_acted_on_in_the_frame_it_is_first_seen_only()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100 });
        level.OpenShop(host);
        level.StartGame(host);
        level.FillBar(ItemKinds.Happy);
        host.Step();

        // The bar stays full while its emojis fly off; later pick-ups and outcome changes are left alone.
        level.Controller.addHappyEmojis();
        level.Manager.isPass = false;
        host.RunFor(0.5);

        // If the end were handled again in a later frame, the counter would be back at 0 and
        // isPass true again, as the full happy bar still calls for.
        Assert.Equal(1, level.Controller.happyNumber);
        Assert.False(level.Manager.isPass);
    }

    /// <summary>
    /// Follows the order of a time-out: the clock stops, the camera zooms for 0.7 s, and then the
    /// level-failed panel appears.
    /// </summary>
    [Fact]
    public void A_time_out_fails_the_level_once_after_the_zoom_without_an_outcome()
    {
        using var host = new HeadlessHost();
        var log = new CaptureLogSink();
        host.Engine.Log.AddSink(log);
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100 });
        level.OpenShop(host);
        level.StartGame(host);

        host.RunUntil(() => !level.Clock.timerIsRunning, 31, "the clock to run out");
        double timeOut = host.Time;
        host.RunUntil(() => level.Parts.LevelFailPanel.ActiveSelf, 1.5, "the level-failed panel");
        double failed = host.Time;
        // The extra seconds give a repeated message, panel or event the time to show up before the
        // counts below are taken.
        host.RunFor(5);

        Assert.InRange(failed - timeOut, 0.7 - 1e-6, 0.7 + (2 * HeadlessHost.DefaultFrameTime));
        Assert.Equal(3.5f, level.ArenaCamera.OrthographicSize, 0.001f);
        Assert.Equal(1, log.Count("Time has run out!"));
        Assert.Equal("TIME OUT", level.Clock.countDownText.Text);
        // Assert.Single requires exactly one such event and returns it for the comparison.
        Assert.Equal(new AnalyticsEvent(AnalyticsEventKind.GameFinished, null, false, 70f), Assert.Single(host.Engine.Analytics.Events, e => e.Kind == AnalyticsEventKind.GameFinished));
        // A time-out sets neither flag, so isGameFinish is what tells that the game is over.
        Assert.False(level.Manager.isPass);
        Assert.False(level.Manager.isFail);
        Assert.True(level.Controller.isGameFinish);
    }

    /// <summary>
    /// The counters change at once, but the labels and the visibility of the indicators follow in
    /// the next frame, hence the step before each round of checks.
    /// </summary>
    [Fact]
    public void The_counters_show_on_their_indicators_and_do_not_go_below_zero()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100 });
        level.OpenShop(host);
        Enviroment2Controller controller = level.Controller;
        TextLabel happyLabel = level.HappyIndicator.GetChild(0).Get<TextLabel>()!;
        TextLabel angryLabel = level.AngryIndicator.GetChild(0).Get<TextLabel>()!;
        host.Step();
        Assert.False(level.HappyIndicator.ActiveSelf);
        Assert.False(level.AngryIndicator.ActiveSelf);

        controller.addHappyEmojis();
        controller.addHappyEmojis();
        controller.addHangryEmojis();
        host.Step();
        Assert.Equal(("2", "1"), (happyLabel.Text, angryLabel.Text));
        Assert.True(level.HappyIndicator.ActiveSelf);
        Assert.True(level.AngryIndicator.ActiveSelf);

        // The second angry subtraction starts from 0 and must leave it there. An indicator is
        // shown while its count is above zero, so the angry one hides although its label reads 0.
        controller.subtractHappyEmojis();
        controller.subtractHangryEmojis();
        controller.subtractHangryEmojis();
        host.Step();
        Assert.Equal((1, 0), (controller.happyNumber, controller.hangryNumber));
        Assert.Equal(("1", "0"), (happyLabel.Text, angryLabel.Text));
        Assert.True(level.HappyIndicator.ActiveSelf);
        Assert.False(level.AngryIndicator.ActiveSelf);
    }

    /// <summary>
    /// Puts as much state as possible out of its resting value, then calls the reset directly. No
    /// frame runs afterwards, so everything has to be cleared within the call itself.
    /// </summary>
    [Fact]
    public void A_reset_clears_the_game_the_outcome_the_bar_counts_and_the_labels()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100 });
        level.OpenShop(host);
        level.StartGame(host);
        level.Controller.addHappyEmojis();
        level.FillBar(ItemKinds.Angry);
        host.Step();
        level.Bar.HappyNummber = 4;
        level.Bar.HangryNumber = 3;
        level.Manager.isReturn = true;
        // Added after the step above, because the frame that ends the game zeroes the counters
        // itself and would hide a reset that forgot them.
        level.Controller.addHangryEmojis();

        level.Controller.ResetLevel();

        Assert.False(level.Controller.isGameStart);
        Assert.False(level.Controller.isGameFinish);
        Assert.False(level.Manager.isReturn || level.Manager.isPass || level.Manager.isFail);
        Assert.Equal((0, 0), (level.Bar.HappyNummber, level.Bar.HangryNumber));
        Assert.Equal((0f, 0f), (level.SliderA.FillAmount, level.SliderB.FillAmount));
        Assert.False(level.Manager.Flow.AnyBarFull);
        Assert.Equal((0, 0), (level.Controller.happyNumber, level.Controller.hangryNumber));
        Assert.Equal((string.Empty, string.Empty), (level.Instruction.Text, level.CountDown.Text));
    }
}

/*
 * Checks the game clock inside a running arena level: what its two labels show, when it counts,
 * and how it stops. The clock takes its length from the controller's game time, waits until the
 * game starts, and loses the frame time in each step until it reaches zero. Each test therefore
 * opens the shop and starts the game before it expects the clock to move, and drives the time
 * through the host.
 */
using System.Numerics;
using PerlaStories.Game.arena;
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.arena;

public class GameTimerTests
{
    /// <summary>
    /// The number shown is the whole seconds, rounded down, plus one: 12.4 gives 13, and 59.5 gives
    /// 60, written as 01:00. Rounding is toward minus infinity, so -0.005 becomes -1 and shows 0.
    /// The separate label stays empty at 3.05 and has taken over by 2.5.
    /// </summary>
    [Theory]
    [InlineData(12.4f, "00:13", "")]
    [InlineData(59.5f, "01:00", "")]
    [InlineData(3.05f, "00:04", "")]
    [InlineData(2.5f, "00:03", "3")]
    [InlineData(1.5f, "00:02", "2")]
    [InlineData(0.5f, "00:01", "1")]
    [InlineData(-0.005f, "00:00", "0")]
    public void The_clock_shows_one_more_than_the_whole_seconds_left_and_the_last_seconds_apart(float leftAfterFrame, string clock, string lastSeconds)
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100 });
        level.OpenShop(host);
        level.StartGame(host);
        GameTimer timer = level.Clock;

        // One frame is added in advance because the step below takes it off again.
        timer.timeRemaining = leftAfterFrame + HeadlessHost.DefaultFrameTime;
        host.Step();

        Assert.Equal(leftAfterFrame, timer.timeRemaining, 0.0001f);
        Assert.Equal(clock, timer.timeText.Text);
        Assert.Equal(lastSeconds, timer.countDownText.Text);
        if (lastSeconds.Length == 0)
        {
            Assert.Equal(Vector3.Zero, timer.countDownText.Transform.LocalScale);
        }
        else
        {
            // The label grows from nothing to full size, so it gets a moment before its scale is
            // read.
            host.RunFor(0.3);
            Assert.Equal(Vector3.One, timer.countDownText.Transform.LocalScale);
        }
    }

    [Fact]
    public void The_clock_waits_for_GO_and_counts_the_game_length_down_to_TIME_OUT_once()
    {
        using var host = new HeadlessHost();
        var log = new CaptureLogSink();
        host.Engine.Log.AddSink(log);
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100, GameLength = 4f });
        level.OpenShop(host);
        GameTimer timer = level.Clock;
        host.RunFor(1);
        // A second has passed without GO, so the clock still holds its full length.
        Assert.Equal(4f, timer.timeRemaining);
        Assert.Equal("00:04", timer.timeText.Text);

        level.StartGame(host);
        double go = host.Time;
        host.Step();
        // Just under 4 s are left by now, and 3 whole seconds plus one still read as 4.
        Assert.Equal("00:04", timer.timeText.Text);
        var lastSeconds = new List<string>();
        while (timer.timerIsRunning)
        {
            Assert.True(host.Time < go + 5, "the clock should have run out 4 s after GO");
            host.Step();
            if (lastSeconds.Count == 0 || lastSeconds[^1] != timer.countDownText.Text)
            {
                lastSeconds.Add(timer.countDownText.Text);
            }
        }

        Assert.Equal(go + 4, host.Time, 0.05);
        Assert.Equal(0f, timer.timeRemaining);
        // Whether a frame shows 0 before the end depends on how the frame times add up, so that
        // text is left out of the comparison.
        Assert.Equal(["3", "2", "1", "TIME OUT"], lastSeconds.SkipWhile(t => t.Length == 0).Where(t => t != "0"));
        // TIME OUT is typed out: no character is visible at first and all are after 0.7 s.
        Assert.Equal(0, timer.countDownText.VisibleCharacters);
        host.RunFor(0.7);
        Assert.True(timer.countDownText.IsFullyShown);
        host.RunFor(3);
        Assert.Equal(1, log.Count("Time has run out!"));
        Assert.False(timer.timerIsRunning);
    }

    [Fact]
    public void A_stopped_clock_takes_a_new_length_but_never_counts_again()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100, GameLength = 1f });
        level.OpenShop(host);
        level.StartGame(host);
        host.RunUntil(() => !level.Clock.timerIsRunning, 2, "the clock to run out");

        // Loads a fresh 30 s and clears the finished flag, so neither an empty clock nor the flag
        // explains why it stands still.
        level.Controller.gametimer = 30f;
        level.Clock.UpgradeTime();
        level.Controller.isGameFinish = false;
        host.RunFor(1);

        Assert.Equal(30f, level.Clock.timeRemaining);
        Assert.Equal("00:30", level.Clock.timeText.Text);
    }

    [Fact]
    public void The_last_seconds_shown_when_a_bar_fills_stay_until_the_next_reset_clears_them()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100, GameLength = 3f });
        level.OpenShop(host);
        level.StartGame(host);
        // The label changes to 2 when just under 2 s are left.
        host.RunUntil(() => level.Clock.countDownText.Text == "2", 3, "the last-seconds label to show 2");
        level.FillBar(ItemKinds.Happy);
        host.RunFor(0.5);
        float left = level.Clock.timeRemaining;
        Assert.InRange(left, 1f, 2f);
        Assert.Equal("2", level.Clock.countDownText.Text);

        level.LeaveArena();
        host.Step();
        level.EnterArena();
        // Checked without a frame in between, so entering the arena itself must clear the label.
        // The later check shows that it does not come back.
        Assert.Equal(string.Empty, level.Clock.countDownText.Text);
        Assert.Equal(Vector3.Zero, level.Clock.countDownText.Transform.LocalScale);
        host.RunFor(2);

        Assert.Equal(string.Empty, level.Clock.countDownText.Text);
        Assert.Equal(Vector3.Zero, level.Clock.countDownText.Transform.LocalScale);
        Assert.Equal("00:03", level.Clock.timeText.Text);
    }
}

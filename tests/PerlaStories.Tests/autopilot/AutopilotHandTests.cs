/*
 * Drives an AutopilotHand in an empty scene and reads what it did from the engine's pointer, as an
 * offset from the stick's resting point. Each turn of a loop steers first and steps the host
 * after, so the offset read belongs to the frame just played. One test times how long a change of
 * direction takes to reach the stick; the other measures how far the heading strays during a
 * minute of steady steering.
 */
using System.Numerics;
using PerlaStories.Game.autopilot;
using PerlaStories.Platform;

namespace PerlaStories.Tests.autopilot;

public class AutopilotHandTests
{
    /// <summary>
    /// Screen y grows downward, so pushing the stick up gives an offset with a negative Y.
    /// </summary>
    private static readonly Vector2 StickHome = new(270f, 720f);

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]
    public void The_stick_turns_a_reaction_time_after_the_decision(float lag)
    {
        using var host = new HeadlessHost();
        host.Engine.LoadScene("empty", _ => { });
        var hand = new AutopilotHand(lag, 0f, null);
        double turnedAt = double.NaN;
        double decidedAt = double.NaN;

        // Walk toward +z (stick right) for a second, then toward -x (stick up).
        while (host.Time < 2.0)
        {
            bool up = host.Time >= 1.0;
            if (up && double.IsNaN(decidedAt))
            {
                decidedAt = host.Time;
            }

            hand.Steer(host.Engine, up ? new Vector2(-1f, 0f) : new Vector2(0f, 1f));
            host.Step();
            Vector2 offset = host.Engine.Input.Pointer.Position - StickHome;
            if (up && double.IsNaN(turnedAt) && offset.Y < -40f)
            {
                turnedAt = host.Time;
            }
        }

        Assert.True(host.Engine.Input.Pointer.Held);
        // The turn is seen after a whole step, hence the slack: with a lag of 0.3 it must show
        // between 0.3 s and 0.3 s plus one and a half frames.
        Assert.InRange(turnedAt - decidedAt, lag, lag + (1.5 * HeadlessHost.DefaultFrameTime));
    }

    [Fact]
    public void An_unsteady_hand_wanders_off_the_way_by_about_its_wobble_and_a_steady_one_not_at_all()
    {
        float Spread(float wobble)
        {
            using var host = new HeadlessHost();
            host.Engine.LoadScene("empty", _ => { });
            var hand = new AutopilotHand(0f, wobble, wobble > 0f ? new GameRandom(11) : null);
            double squares = 0;
            int samples = 0;
            while (host.Time < 60.0)
            {
                hand.Steer(host.Engine, new Vector2(0f, 1f));
                host.Step();
                Vector2 offset = host.Engine.Input.Pointer.Position - StickHome;
                // The first second is not sampled, so the initial press does not count.
                if (host.Time > 1.0)
                {
                    // Straight right is 0 degrees, so the angle is itself the error.
                    float degrees = MathF.Atan2(-offset.Y, offset.X) * 180f / MathF.PI;
                    squares += degrees * degrees;
                    samples++;
                }
            }

            return (float)Math.Sqrt(squares / samples);
        }

        Assert.Equal(0f, Spread(0f), 3);
        Assert.InRange(Spread(22f), 14f, 30f);
    }
}

using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.autopilot;

/// <summary>
/// The autopilot's hand on the screen: it taps buttons where they are and holds the floating stick toward
/// a way on the floor. A clumsy hand does what it was told a reaction time late and steers unsteadily.
/// </summary>
internal sealed class AutopilotHand
{
    private static readonly Vector2 StickHome = new(270f, 720f);

    // A stick offset a little short of the stick's range, as a thumb holds it.
    private const float Reach = 80f;

    // Wishes of the last second or so: enough for any reaction time below that at 60 frames a second.
    private const int Remembered = 128;

    private readonly float lag;
    private readonly float wobble;
    private readonly GameRandom? random;
    private readonly double[] wishedAt = new double[Remembered];
    private readonly Vector2[] wishes = new Vector2[Remembered];
    private int newest = -1;
    private int count;
    private float error;
    private double lastStep = double.NaN;
    private bool stickHeld;
    private bool clickHeld;
    private Vector2 clickAt;
    private int waitFrames;

    /// <summary>A hand that acts <paramref name="lag"/> seconds late and steers off by about <paramref name="wobble"/> degrees, drawn from <paramref name="random"/>.</summary>
    public AutopilotHand(float lag, float wobble, GameRandom? random)
    {
        this.lag = lag;
        this.wobble = wobble * MathF.PI / 180f;
        this.random = random;
    }

    /// <summary>Seconds between a decision and the hand acting on it.</summary>
    public float Lag => lag;

    /// <summary>Buttons pressed so far.</summary>
    public int Presses { get; private set; }

    /// <summary>Releases a tap from the frame before and waits a few frames after it; true while it does.</summary>
    public bool Busy(Engine engine)
    {
        // A press the engine no longer holds was cancelled (the window lost the focus): press again when needed.
        if (stickHeld && !engine.Input.Pointer.Held)
        {
            stickHeld = false;
        }

        if (clickHeld)
        {
            engine.InputFeed.PointerUp(clickAt);
            clickHeld = false;
            waitFrames = 3;
            return true;
        }

        if (waitFrames > 0)
        {
            waitFrames--;
            return true;
        }

        return false;
    }

    /// <summary>Presses <paramref name="button"/> at the centre of its place on the screen (released next frame).</summary>
    public bool Press(Engine engine, Button? button)
    {
        if (button == null)
        {
            return false;
        }

        clickAt = button.Rect.CanvasRect.Center;
        engine.InputFeed.PointerDown(clickAt);
        clickHeld = true;
        Presses++;
        return true;
    }

    /// <summary>Wants the puppet to walk along <paramref name="way"/> on the floor (x, z), or to stand when it is zero.</summary>
    public void Steer(Engine engine, Vector2 way)
    {
        Remember(engine.Time.Now, way.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(way));
        Vector2 acting = Recall(engine.Time.Now - lag);
        Wobble(engine.Time.Now);
        InputFeed input = engine.InputFeed;
        if (acting == Vector2.Zero)
        {
            LetGo(input);
            return;
        }

        if (!stickHeld)
        {
            input.PointerDown(StickHome);
            stickHeld = true;
            return;
        }

        if (error != 0f)
        {
            (float sin, float cos) = MathF.SinCos(error);
            acting = new Vector2((acting.X * cos) - (acting.Y * sin), (acting.X * sin) + (acting.Y * cos));
        }

        // Stick right walks toward +z and stick up toward −x: the screen offset is (z, x) of the way.
        input.PointerMove(StickHome + (new Vector2(acting.Y, acting.X) * Reach));
    }

    /// <summary>Lets go of the stick at once and forgets what it was about to do.</summary>
    public void Release(Engine engine)
    {
        count = 0;
        LetGo(engine.InputFeed);
    }

    private void LetGo(InputFeed input)
    {
        if (stickHeld)
        {
            input.PointerUp(StickHome);
            stickHeld = false;
        }
    }

    private void Remember(double now, Vector2 way)
    {
        newest = (newest + 1) % Remembered;
        wishedAt[newest] = now;
        wishes[newest] = way;
        count = Math.Min(count + 1, Remembered);
    }

    // The newest wish made at or before the given time, or the oldest one remembered.
    private Vector2 Recall(double time)
    {
        for (int i = 0; i < count; i++)
        {
            int slot = (newest - i + Remembered) % Remembered;
            if (wishedAt[slot] <= time + 1e-9)
            {
                return wishes[slot];
            }
        }

        return count == 0 ? Vector2.Zero : wishes[(newest - count + 1 + Remembered) % Remembered];
    }

    // The steering error drifts: pulled back toward straight within about half a second, pushed off at random.
    private void Wobble(double now)
    {
        if (random == null || wobble <= 0f)
        {
            return;
        }

        float dt = double.IsNaN(lastStep) ? 0f : (float)Math.Clamp(now - lastStep, 0.0, 0.1);
        lastStep = now;
        const float settle = 0.5f;
        float push = random.Range(-1f, 1f) + random.Range(-1f, 1f) + random.Range(-1f, 1f);
        error += (-error * dt / settle) + (wobble * MathF.Sqrt(2f * dt / settle) * push);
    }
}

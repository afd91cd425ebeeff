using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>
/// The spin, bob and pulse of lying emoji items, worked out once for every item that moves alike. Items
/// made together (the arena's whole first scattering comes in one frame) start in the same pose with the
/// same settings, take their steps in the same frames with the same frame times, and so stay in step to
/// the last bit: their rotation, scale, timers and bob are one and the same, and only where they lie
/// differs. An item follows a motion while it matches it and leaves it (taking its state along) as soon as
/// it stops lying, is switched off or is changed from outside; a motion nobody follows is simply dropped.
/// </summary>
internal sealed class ItemMotion
{
    private State current;
    private State previous;

    // The last frame's turn and its rotation: the turn is the same every frame of steady play, so its
    // sine and cosine are worked out once, not every frame.
    private Vector3 lastTurn = new(float.NaN);
    private Quaternion lastTurnRotation = Quaternion.Identity;

    /// <summary>A motion whose state is <paramref name="state"/>, as of the step taken in <paramref name="frame"/>.</summary>
    public ItemMotion(in Settings settings, in State state, long frame)
    {
        Setting = settings;
        current = state;
        previous = state;
        Frame = frame;
        PreviousFrame = frame;
    }

    /// <summary>How the items turn, float and breathe.</summary>
    public readonly Settings Setting;

    /// <summary>The frame of the last step.</summary>
    public long Frame { get; private set; }

    /// <summary>The frame of the step before it (the state an item is at until it takes the last step too).</summary>
    public long PreviousFrame { get; private set; }

    /// <summary>The state after the last step.</summary>
    public ref readonly State Current => ref current;

    /// <summary>The state before the last step.</summary>
    public ref readonly State Previous => ref previous;

    /// <summary>What the last step moved an item by (nothing when the items do not float).</summary>
    public Vector3 Bob { get; private set; }

    /// <summary>The state an item that has taken its steps up to <paramref name="frame"/> is in, or false for one that fell behind.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryStateAt(long frame, out State state)
    {
        state = frame == Frame ? current : previous;
        return frame == Frame || frame == PreviousFrame;
    }

    /// <summary>
    /// Whether an item that has taken the motion's steps up to <paramref name="at"/>, about to take the step
    /// of <paramref name="frame"/>, is in step with it and exactly as the motion left it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Holds(long at, long frame, Quaternion rotation, Vector3 scale, float floatSpeed)
    {
        bool stepped = Frame == frame;
        if (at != (stepped ? PreviousFrame : Frame))
        {
            return false;
        }

        ref readonly State s = ref stepped ? ref previous : ref current;
        return Vector128.EqualsAll(s.Rotation.AsVector128().AsInt32(), rotation.AsVector128().AsInt32())
            && Vector128.EqualsAll(s.Scale.AsVector128().AsInt32(), scale.AsVector128().AsInt32())
            && BitConverter.SingleToInt32Bits(s.FloatSpeed) == BitConverter.SingleToInt32Bits(floatSpeed);
    }

    /// <summary>Takes the step of <paramref name="frame"/>, of <paramref name="dt"/> seconds, unless it is taken already.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Advance(long frame, float dt)
    {
        if (frame != Frame)
        {
            StepOn(frame, dt);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StepOn(long frame, float dt)
    {
        previous = current;
        PreviousFrame = Frame;
        Frame = frame;
        Step(dt);
    }

    // One frame step of the pose, in the parent's space (a lying item has none): the spin about its own
    // axes, the bob along its own forward (added to where each item lies) and the pulse. Worked on the
    // values and kept once: the same arithmetic as turning, moving and scaling the transform one by one.
    private void Step(float dt)
    {
        ref readonly Settings s = ref Setting;
        ref State state = ref current;
        if (s.IsRotating)
        {
            Vector3 turn = s.RotationAngle * s.RotationSpeed * dt;
            if (!SameBits(turn, lastTurn))
            {
                lastTurn = turn;
                lastTurnRotation = Rotations.FromEuler(turn);
            }

            state.Rotation = Rotations.Unit(state.Rotation * lastTurnRotation);
        }

        if (s.IsFloating)
        {
            state.FloatTimer += dt;
            Bob = Vector3.Transform(Vector3.UnitZ, state.Rotation) * state.FloatSpeed;
            if (state.GoingUp && state.FloatTimer >= s.FloatRate)
            {
                state.FloatTimer = 0f;
                state.GoingUp = false;
                state.FloatSpeed = -state.FloatSpeed;
            }

            if (!state.GoingUp && state.FloatTimer >= s.FloatRate)
            {
                state.FloatTimer = 0f;
                state.GoingUp = true;
            }
        }

        if (s.IsScaling)
        {
            state.ScaleTimer += dt;
            Vector3 target = state.ScalingUp ? s.EndScale : s.StartScale;
            float t = Math.Clamp(s.ScaleSpeed * dt, 0f, 1f);
            state.Scale += (target - state.Scale) * t;
            if (state.ScaleTimer >= s.ScaleRate)
            {
                state.ScaleTimer = 0f;
                state.ScalingUp = !state.ScalingUp;
            }
        }
    }

    /// <summary>Equal to the last bit, so that what is worked out for one is exactly the other's (a signed zero too).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>Equal to the last bit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>How an item turns, floats and breathes: what the motion never changes.</summary>
    public readonly record struct Settings(
        bool IsRotating,
        bool IsFloating,
        bool IsScaling,
        Vector3 RotationAngle,
        float RotationSpeed,
        float FloatRate,
        Vector3 StartScale,
        Vector3 EndScale,
        float ScaleSpeed,
        float ScaleRate)
    {
        /// <summary>The same settings to the last bit.</summary>
        public bool Matches(in Settings other) =>
            IsRotating == other.IsRotating && IsFloating == other.IsFloating && IsScaling == other.IsScaling
            && SameBits(RotationAngle, other.RotationAngle) && SameBits(RotationSpeed, other.RotationSpeed)
            && SameBits(FloatRate, other.FloatRate) && SameBits(StartScale, other.StartScale) && SameBits(EndScale, other.EndScale)
            && SameBits(ScaleSpeed, other.ScaleSpeed) && SameBits(ScaleRate, other.ScaleRate);
    }

    /// <summary>What a step changes, but where the item lies.</summary>
    public struct State
    {
        public Quaternion Rotation;
        public Vector3 Scale;
        public float FloatSpeed;
        public float FloatTimer;
        public float ScaleTimer;
        public bool GoingUp;
        public bool ScalingUp;

        /// <summary>The same state to the last bit.</summary>
        public readonly bool Matches(in State other) =>
            SameBits(Rotation, other.Rotation) && SameBits(Scale, other.Scale) && SameBits(FloatSpeed, other.FloatSpeed)
            && SameBits(FloatTimer, other.FloatTimer) && SameBits(ScaleTimer, other.ScaleTimer)
            && GoingUp == other.GoingUp && ScalingUp == other.ScalingUp;
    }
}

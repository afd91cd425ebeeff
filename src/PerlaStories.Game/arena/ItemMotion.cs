using System.Numerics;
using System.Runtime.CompilerServices;
using PerlaStories.Platform;

namespace PerlaStories.Game.arena;

/// <summary>
/// The spin, bob and pulse of lying emoji items, worked out once for every item that moves alike: a track
/// of the states a step after another leads to (rotation, scale, timers and the bob, all but where an item
/// lies), each with the frame time it was taken with. An item at a state that takes a step of a frame
/// time the track has taken from there already moves on along it; otherwise the track goes on with that
/// step (or, when the step differs, the item goes on along a fork). Items made from one template start in
/// one state, and with the frame times of the headless game (or made in one frame) follow one track to
/// the last bit, whenever they were made: only where they lie differs. A track started for new items keeps
/// every state, so later items can follow it from its start, up to <see cref="KeptSteps"/>; one forked off
/// keeps only its last two states and the last <see cref="BobsKept"/> bobs. An item leaves its track (taking
/// its state along) as soon as it stops lying, is switched off or is changed from outside.
/// </summary>
internal sealed class ItemMotion
{
    /// <summary>How many of the last steps' bobs a forked track keeps, for items that add them up only when someone looks.</summary>
    public const int BobsKept = 64;

    /// <summary>The most states a track started for new items keeps (about half a minute of frames).</summary>
    public const int KeptSteps = 2048;

    private readonly bool keepsAll;
    private State[] states;
    private float[] times;
    private Vector3[] bobs;
    private float[] largest;

    // States 0 … count - 1 have been worked out (a forked track keeps only the last two).
    private long count = 1;

    // The fork taken last: items stepping off the same state with the same frame time together share it.
    private ItemMotion? fork;
    private long forkAt;
    private int forkTime;

    // The last step's turn and its rotation: the turn is the same every frame of steady play, so its
    // sine and cosine are worked out once, not every frame.
    private Vector3 lastTurn = new(float.NaN);
    private Quaternion lastTurnRotation = Quaternion.Identity;

    /// <summary>A track from <paramref name="start"/> (its state 0), keeping every state when <paramref name="keepsAll"/>.</summary>
    public ItemMotion(in Settings settings, in State start, bool keepsAll)
    {
        Setting = settings;
        this.keepsAll = keepsAll;
        // A kept track has room for all its states from the start (about 128 KB; a few an arena), so
        // steady play never grows it.
        int size = keepsAll ? KeptSteps : 2;
        states = new State[size];
        times = new float[size];
        largest = new float[size];
        bobs = new Vector3[keepsAll ? size : BobsKept];
        states[0] = start;
        largest[0] = Largest(start.Scale);
    }

    /// <summary>How the items turn, float and breathe.</summary>
    public readonly Settings Setting;

    /// <summary>Whether the track keeps every state from its start (new items may join it there).</summary>
    public bool KeepsAll => keepsAll;

    /// <summary>The start state.</summary>
    public ref readonly State Start => ref states[0];

    /// <summary>Whether state <paramref name="index"/> is known.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has(long index) => index < count && index >= (keepsAll ? 0 : count - 2);

    /// <summary>State <paramref name="index"/> (one that <see cref="Has"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref readonly State StateAt(long index) => ref states[StateSlot(index)];

    /// <summary>The largest axis of the scale of state <paramref name="index"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float LargestScaleAt(long index) => largest[StateSlot(index)];

    /// <summary>What the step to state <paramref name="index"/> moved an item by.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector3 BobAt(long index) => bobs[BobSlot(index)];

    /// <summary>Whether the bobs after state <paramref name="index"/> are all still known.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool KeepsBobsAfter(long index) => keepsAll || count - 1 - index < BobsKept - 2;

    /// <summary>
    /// <paramref name="position"/> moved by the bobs of the steps after state <paramref name="from"/> up to
    /// state <paramref name="to"/>, one by one as the items took them.
    /// </summary>
    public Vector3 AddBobs(Vector3 position, long from, long to)
    {
        if (Setting.IsFloating)
        {
            for (long i = from + 1; i <= to; i++)
            {
                position += bobs[BobSlot(i)];
            }
        }

        return position;
    }

    /// <summary>
    /// The step of <paramref name="dt"/> seconds from state <paramref name="index"/> (one that <see cref="Has"/>):
    /// moves <paramref name="index"/> on and gives the track it is on after it (this one, or a fork).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ItemMotion Next(ref long index, float dt)
    {
        if (index + 1 < count && BitConverter.SingleToInt32Bits(times[StateSlot(index + 1)]) == BitConverter.SingleToInt32Bits(dt))
        {
            index++;
            return this;
        }

        return NextSlow(ref index, dt);
    }

    private ItemMotion NextSlow(ref long index, float dt)
    {
        if (index + 1 == count && (!keepsAll || count < KeptSteps))
        {
            Append(dt);
            index++;
            return this;
        }

        // A step this track has taken with another frame time, or past the states it keeps.
        int time = BitConverter.SingleToInt32Bits(dt);
        if (fork == null || forkAt != index || forkTime != time || !fork.Has(0))
        {
            fork = new ItemMotion(Setting, StateAt(index), keepsAll: false);
            forkAt = index;
            forkTime = time;
        }

        index = 0;
        return fork.Next(ref index, dt);
    }

    private void Append(float dt)
    {
        if (keepsAll && count == states.Length)
        {
            int size = states.Length * 2;
            Array.Resize(ref states, size);
            Array.Resize(ref times, size);
            Array.Resize(ref bobs, size);
            Array.Resize(ref largest, size);
        }

        int from = StateSlot(count - 1);
        int to = StateSlot(count);
        states[to] = states[from];
        Vector3 bob = Step(ref states[to], dt);
        times[to] = dt;
        largest[to] = Largest(states[to].Scale);
        bobs[BobSlot(count)] = bob;
        count++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int StateSlot(long index) => (int)(keepsAll ? index : index & 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int BobSlot(long index) => (int)(keepsAll ? index : index & (BobsKept - 1));

    // One frame step of the pose, in the parent's space (a lying item has none): the spin about its own
    // axes, the bob along its own forward (added to where each item lies) and the pulse. Worked on the
    // values and kept once: the same arithmetic as turning, moving and scaling the transform one by one.
    private Vector3 Step(ref State state, float dt)
    {
        ref readonly Settings s = ref Setting;
        Vector3 bob = Vector3.Zero;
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
            bob = Vector3.Transform(Vector3.UnitZ, state.Rotation) * state.FloatSpeed;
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

        return bob;
    }

    private static float Largest(Vector3 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));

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

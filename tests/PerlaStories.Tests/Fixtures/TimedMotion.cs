using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Tests.Fixtures;

/// <summary>How a <see cref="TimedMotion"/> measures the way gone: along a straight line, or as a turn.</summary>
internal enum MotionMeasure
{
    /// <summary>A position, a scale, a field of view, a size or a share of typed text: the straight distance.</summary>
    Line,

    /// <summary>A rotation (as a quaternion): the angle turned.</summary>
    Turn,
}

/// <summary>
/// One timed motion of the game, read off a running scene and checked by its duration and easing: where it
/// stands when it starts, the share of the way it has gone at a quarter and at half its duration (an
/// out-quad tween is 44 % and 75 % of the way there), and its target at its end. A motion that is too
/// short or too long, or eased otherwise, fails at those samples even when it ends in the right place.
/// </summary>
/// <param name="Name">What moves, for messages.</param>
/// <param name="Duration">Seconds from the start to the target.</param>
/// <param name="Read">The moving value now.</param>
/// <param name="Target">Where the motion ends.</param>
/// <param name="Measure">How the way gone is measured.</param>
/// <param name="Tolerance">Share of the way that a sample may be off.</param>
/// <param name="Steps">For a reading that moves in whole steps (typed characters), their number: a sample may then lag by up to a step.</param>
internal sealed record TimedMotion(string Name, float Duration, Func<Vector4> Read, Func<Vector4> Target, MotionMeasure Measure = MotionMeasure.Line, float Tolerance = 0.01f, int Steps = 0)
{
    public static Vector4 Of(Vector3 value) => new(value, 0f);

    public static Vector4 Of(float value) => new(value, 0f, 0f, 0f);

    public static Vector4 Of(Quaternion value) => new(value.X, value.Y, value.Z, value.W);

    /// <summary>The share of <paramref name="label"/>'s text that is shown, for a typing reveal.</summary>
    public static Vector4 Typed(TextLabel label) => Of(label.Text.Length == 0 ? 0f : (float)label.VisibleCharacters / label.Text.Length);

    /// <summary>
    /// Runs <paramref name="host"/> to the motion's start at game time <paramref name="start"/> (the frame that
    /// starts it, or later between frames), then to a quarter and half its duration and to its end, checking each.
    /// </summary>
    public void Check(HeadlessHost host, double start)
    {
        Assert.True(host.Time <= start + 1e-6, $"{Name}: the check begins at t={host.Time:0.000}, after the motion's start at t={start:0.000}");
        host.RunUntilTime(start);
        Vector4 from = Read();
        Vector4 to = Target();
        float span = Distance(from, to);
        Assert.True(span > 1e-3f, $"{Name}: starts at its target ({from}), so nothing shows its duration");

        host.RunUntilTime(start + (Duration / 4f));
        Sample(host.Time - start, from, span);
        host.RunUntilTime(start + (Duration / 2f));
        Sample(host.Time - start, from, span);
        host.RunUntilTime(start + Duration);
        Sample(host.Time - start, from, span);
        Assert.True(Distance(Read(), to) <= Tolerance * span, $"{Name}: ends at {Read()}, not at its target {to}");
    }

    private void Sample(double elapsed, Vector4 from, float span)
    {
        float expected = Easing.Evaluate(Ease.OutQuad, (float)(elapsed / Duration));
        float gone = Distance(from, Read()) / span;
        float lag = Steps > 0 ? 1f / Steps : 0f;
        Assert.True(gone <= expected + Tolerance && gone >= expected - lag - Tolerance,
            $"{Name}: {elapsed:0.000} s into its {Duration} s it has gone {gone:P1} of the way; an out-quad motion of {Duration} s has gone {expected:P1}");
    }

    private float Distance(Vector4 a, Vector4 b)
    {
        if (Measure == MotionMeasure.Line)
        {
            return Vector4.Distance(a, b);
        }

        float dot = MathF.Min(1f, MathF.Abs(Vector4.Dot(Vector4.Normalize(a), Vector4.Normalize(b))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}

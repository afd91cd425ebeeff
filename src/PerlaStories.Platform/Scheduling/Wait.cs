namespace PerlaStories.Platform;

/// <summary>What a timed sequence waits for before its next step.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, Func<bool>? condition, Sequence? other)
    {
        Kind = kind;
        Duration = seconds;
        Condition = condition;
        Other = other;
    }

    internal enum WaitKind
    {
        Seconds,
        NextFrame,
        Until,
        For,
    }

    /// <summary>Waits until the next frame's sequence step.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f, null, null);

    internal WaitKind Kind { get; }

    internal float Duration { get; }

    internal Func<bool>? Condition { get; }

    internal Sequence? Other { get; }

    /// <summary>Waits <paramref name="seconds"/> of game time: the sequence resumes in the first frame at which they have passed.</summary>
    public static Wait Seconds(float seconds)
    {
        if (!float.IsFinite(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A wait is a finite number of seconds.");
        }

        return new Wait(WaitKind.Seconds, MathF.Max(0f, seconds), null, null);
    }

    /// <summary>Waits until <paramref name="condition"/> holds, testing once per frame.</summary>
    public static Wait Until(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new Wait(WaitKind.Until, 0f, condition, null);
    }

    /// <summary>Waits until <paramref name="other"/> has ended.</summary>
    public static Wait For(Sequence other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return new Wait(WaitKind.For, 0f, null, other);
    }
}

namespace PerlaStories.Platform;

/// <summary>
/// A started tween, held by value: it can be asked whether it still runs, killed or completed. Tweens
/// are pooled, so the handle keeps the generation of the run it was given for; once that run has
/// ended, the handle reads as not running and its calls do nothing. The default handle is never running.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly Tweens.Tween? tween;
    private readonly int generation;

    internal TweenHandle(Tweens.Tween tween)
    {
        this.tween = tween;
        generation = tween.Generation;
    }

    /// <summary>True until the tween completes, is killed, is replaced or its target is destroyed.</summary>
    public bool IsRunning => tween != null && tween.Generation == generation && !tween.Ended;

    /// <summary>Stops the tween where it stands; its completion callback does not run.</summary>
    public void Kill()
    {
        if (IsRunning)
        {
            Tweens.Kill(tween!);
        }
    }

    /// <summary>Jumps to the tween's end value and runs its completion callback now.</summary>
    public void Complete()
    {
        if (IsRunning)
        {
            Tweens.Complete(tween!);
        }
    }

    /// <inheritdoc />
    public bool Equals(TweenHandle other) => ReferenceEquals(tween, other.tween) && generation == other.generation;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(tween, generation);

    /// <summary>Same run of the same tween.</summary>
    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    /// <summary>Not the same run.</summary>
    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);
}

namespace PerlaStories.Platform;

/// <summary>Easing curves of the tweens.</summary>
public enum Ease
{
    /// <summary>Decelerating quadratic: the default.</summary>
    OutQuad,

    /// <summary>Constant speed.</summary>
    Linear,

    /// <summary>Accelerating then decelerating quadratic.</summary>
    InOutQuad,

    /// <summary>Overshoots a little, then settles: for pop-in panels.</summary>
    OutBack,
}

/// <summary>Evaluates <see cref="Ease"/> curves.</summary>
public static class Easing
{
    /// <summary>Eased progress for linear progress <paramref name="t"/> in 0..1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InOutQuad:
                return t < 0.5f ? 2f * t * t : 1f - (MathF.Pow((-2f * t) + 2f, 2f) / 2f);
            case Ease.OutBack:
                {
                    const float c1 = 1.70158f;
                    const float c3 = c1 + 1f;
                    float u = t - 1f;
                    return 1f + (c3 * u * u * u) + (c1 * u * u);
                }

            default:
                return 1f - ((1f - t) * (1f - t));
        }
    }
}

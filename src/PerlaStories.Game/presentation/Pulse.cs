using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.presentation;

/// <summary>A gentle breathing scale, for prompts such as "TAP TO START".</summary>
public sealed class Pulse : Behaviour
{
    /// <summary>How much the scale grows at the top of a breath (0.07: 7 %).</summary>
    public float amount = 0.07f;
    /// <summary>Seconds of one breath.</summary>
    public float period = 1.1f;
    private double shownAt;

    /// <inheritdoc />
    protected override void OnEnable() => shownAt = Engine.Time.Now;

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        float t = (float)(Engine.Time.Now - shownAt);
        float s = 1f + (amount * MathF.Sin(t * MathF.Tau / period));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

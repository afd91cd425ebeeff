using System.Numerics;
using PerlaStories.Platform;

namespace PerlaStories.Game.visuals;

/// <summary>
/// A short burst of small particles that plays each time its object is shown: hiding and showing the
/// object restarts it. The renderer draws the particles from the start time, so nothing is simulated
/// per frame here. Canvas-space bursts (an object with a <see cref="UiRect"/>) are drawn on the interface.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    /// <summary>Look of the burst.</summary>
    public BurstKind Kind { get; set; } = BurstKind.Puff;

    /// <summary>Particle colour.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Number of particles.</summary>
    public int Count { get; set; } = 12;

    /// <summary>Seconds the burst lasts.</summary>
    public float Duration { get; set; } = 0.6f;

    /// <summary>How far particles travel (world units, or canvas pixels for a canvas burst).</summary>
    public float Spread { get; set; } = 1f;

    /// <summary>Game time at which the burst last started.</summary>
    public double StartedAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Times the burst has started.</summary>
    public int Plays { get; private set; }

    /// <summary>Seconds since the burst started.</summary>
    public float Age => double.IsNegativeInfinity(StartedAt) ? float.PositiveInfinity : (float)(Engine.Time.Now - StartedAt);

    /// <summary>True while the burst is playing.</summary>
    public bool IsPlaying => IsActiveAndEnabled && Age < Duration;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        StartedAt = Engine.Time.Now;
        Plays++;
    }
}

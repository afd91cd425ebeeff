namespace PerlaStories.Game.scenes;

/// <summary>
/// The numbers that decide how hard a level is; the README's section on tuning says why they are what
/// they are.
/// </summary>
internal sealed record LevelTuning
{
    /// <summary>Emojis that fill a bar in stage 1 (later stages multiply it).</summary>
    public required float MaxLimited { get; init; }

    /// <summary>Items of each kind lying in the arena.</summary>
    public int GenerateNumber { get; init; } = 24;

    /// <summary>Money stored in the scene, which the first reset's automatic carrier purchase sees.</summary>
    public int StoredMoney { get; init; } = 100;

    /// <summary>Puppet speed at full stick, units per second.</summary>
    public float PuppetSpeed { get; init; } = 5.5f;

    /// <summary>Carriers' cruising speed.</summary>
    public float CarrierSpeed { get; init; } = 6.2f;

    /// <summary>How fast carriers reach their cruising speed (per second).</summary>
    public float CarrierAcceleration { get; init; } = 4f;

    public static readonly LevelTuning Dating = new() { MaxLimited = 6f };

    public static readonly LevelTuning Office = new() { MaxLimited = 3f };
}

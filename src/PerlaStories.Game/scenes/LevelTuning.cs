namespace PerlaStories.Game.scenes;

/// <summary>
/// The numbers that decide how hard a level is: its goal, its arena and its shop's economy. The README's
/// section on tuning says why they are what they are.
/// </summary>
public sealed record LevelTuning
{
    /// <summary>Emojis that fill a bar in stage 1 (later stages multiply it).</summary>
    public required float MaxLimited { get; init; }

    /// <summary>Items of each kind lying in the arena.</summary>
    public int GenerateNumber { get; init; } = 24;

    /// <summary>Money stored in the scene, which the first reset's automatic carrier purchase sees.</summary>
    public int StoredMoney { get; init; } = 100;

    /// <summary>Money granted to spend in the shop of every stage (what was left is not kept).</summary>
    public int StageMoney { get; init; } = 600;

    /// <summary>Price of the first carrier.</summary>
    public int CarrierPrice { get; init; } = 100;

    /// <summary>Price of the first extra time.</summary>
    public int TimePrice { get; init; } = 250;

    /// <summary>What every purchase multiplies its next price by (the result rounded down).</summary>
    public float PriceGrowth { get; init; } = 1.5f;

    /// <summary>Playing time of one time level, seconds: a game lasts this many times the levels bought.</summary>
    public float TimePerLevel { get; init; } = 30f;

    /// <summary>Puppet speed at full stick, units per second.</summary>
    public float PuppetSpeed { get; init; } = 5.5f;

    /// <summary>Carriers' cruising speed.</summary>
    public float CarrierSpeed { get; init; } = 6.2f;

    /// <summary>How fast carriers reach their cruising speed (per second).</summary>
    public float CarrierAcceleration { get; init; } = 4f;

    /// <summary>The dating level's numbers.</summary>
    public static readonly LevelTuning Dating = new() { MaxLimited = 6f };

    /// <summary>The office level's numbers.</summary>
    public static readonly LevelTuning Office = new() { MaxLimited = 3f };
}

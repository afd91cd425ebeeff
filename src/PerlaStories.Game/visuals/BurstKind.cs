namespace PerlaStories.Game.visuals;

/// <summary>Looks of the short particle bursts.</summary>
public enum BurstKind
{
    /// <summary>White puffs spreading out (a pick-up).</summary>
    Puff,

    /// <summary>Gold coins rising (a purchase).</summary>
    Coins,

    /// <summary>Sparks in the bar's colour (an emoji arriving in a bar).</summary>
    Sparkle,
}

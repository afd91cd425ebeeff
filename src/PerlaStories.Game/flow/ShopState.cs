namespace PerlaStories.Game.flow;

/// <summary>
/// The shop of a level as plain values: the money to spend, the prices of the next carrier and of more
/// time, the carriers bought and the playing time bought. A copy is the shop as it was at that moment.
/// </summary>
public record struct ShopState
{
    /// <summary>Money left to spend.</summary>
    public int Money;

    /// <summary>Price of the next carrier.</summary>
    public int CarrierPrice;

    /// <summary>Price of the next extra time.</summary>
    public int TimePrice;

    /// <summary>Carriers bought in this level (they are all created again for every stage).</summary>
    public int Carriers;

    /// <summary>Time levels bought, counting the one every game has.</summary>
    public float TimeLevel;

    /// <summary>Length of a game, seconds: 0 until the first stage's shop opens.</summary>
    public float PlayTime;

    /// <summary>Playing time of one time level, seconds.</summary>
    public float TimePerLevel;
}

using PerlaStories.Game.arena;
using PerlaStories.Game.scenes;

namespace PerlaStories.Game.flow;

/// <summary>
/// The state of one level as plain values: which level and stage it is, how far the stage's dialogue has
/// got, the goal that fills a bar, the outcome of the stage's collection game and the shop. The arena
/// raises the outcome once; the story reads it when the game hands back. The behaviours read and write
/// the level through this object; the game manager's and the arena controller's fields are views of it.
/// </summary>
public sealed class LevelFlow
{
    /// <summary>The shop: money, prices, carriers and playing time bought. A field, so a copy is a snapshot.</summary>
    public ShopState Shop;

    // Per item kind: how many of its own kind the kind's bar holds in this game, and its fill, as of the last delivery.
    private readonly int[] delivered = new int[ItemKinds.Count];
    private readonly float[] fills = new float[ItemKinds.Count];

    /// <summary>A level with nothing in it: no goal, no stages (for a game manager built on its own).</summary>
    public LevelFlow()
        : this(new LevelTuning { MaxLimited = 0f })
    {
    }

    /// <summary>Level <paramref name="level"/> of <paramref name="stageCount"/> stages, tuned by <paramref name="tuning"/>.</summary>
    public LevelFlow(LevelTuning tuning, int level = 0, int stageCount = 0)
    {
        ArgumentNullException.ThrowIfNull(tuning);
        Tuning = tuning;
        Level = level;
        StageCount = stageCount;
        Goal = tuning.MaxLimited;
        TimeLeft = tuning.TimePerLevel;
        Shop = new ShopState
        {
            Money = tuning.StoredMoney,
            CarrierPrice = tuning.CarrierPrice,
            TimePrice = tuning.TimePrice,
            TimeLevel = 1f,
            TimePerLevel = tuning.TimePerLevel,
        };
    }

    /// <summary>The level's numbers.</summary>
    public LevelTuning Tuning { get; }

    /// <summary>Which level this is, from 1 in the catalogue's play order (0: none).</summary>
    public int Level { get; set; }

    /// <summary>How many stages the level's story has.</summary>
    public int StageCount { get; }

    /// <summary>The current stage, from 1 (0 before the level's first frame).</summary>
    public int Stage { get; set; }

    /// <summary>Lines of the current stage already shown and closed.</summary>
    public int Line { get; set; }

    /// <summary>Number of lines of the current stage.</summary>
    public int LineCount { get; set; }

    /// <summary>Emojis that fill a bar in the current stage.</summary>
    public float Goal { get; set; }

    /// <summary>The return from the arena to the story has begun (it begins once per game).</summary>
    public bool Returning { get; set; }

    /// <summary>How the current stage's collection game ended; <see cref="StageOutcome.None"/> while it has not.</summary>
    public StageOutcome Outcome { get; private set; }

    /// <summary>Playing time left in the current game, seconds.</summary>
    public float TimeLeft { get; set; }

    /// <summary>True while another carrier is within the money.</summary>
    public bool CanBuyCarrier => Shop.CarrierPrice <= Shop.Money;

    /// <summary>True while more time is within the money (it must leave some over).</summary>
    public bool CanBuyTime => Shop.TimePrice < Shop.Money;

    /// <summary>How many emojis of <paramref name="kind"/> its bar holds in this game.</summary>
    public int Delivered(ItemKind kind) => delivered[kind.Index];

    /// <summary>How full the bar of <paramref name="kind"/> is, 0 to 1 (or over): its count over the goal as of its last delivery.</summary>
    public float FillOf(ItemKind kind) => fills[kind.Index];

    /// <summary>True once the bar of <paramref name="kind"/> is full: the game ends with its outcome.</summary>
    public bool IsFull(ItemKind kind) => fills[kind.Index] >= 1f;

    /// <summary>True once any bar is full.</summary>
    public bool AnyBarFull
    {
        get
        {
            for (int i = 0; i < fills.Length; i++)
            {
                if (fills[i] >= 1f)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The bar of <paramref name="kind"/> now holds <paramref name="count"/> of its kind: its fill is that over the goal.</summary>
    public void Deliver(ItemKind kind, int count)
    {
        delivered[kind.Index] = count;
        fills[kind.Index] = (1f / Goal) * count;
    }

    /// <summary>Empties every bar, for a game about to begin.</summary>
    public void ClearBars()
    {
        Array.Clear(delivered);
        Array.Clear(fills);
    }

    /// <summary>The arena's end of the game: the outcome the story will react to.</summary>
    public void Raise(StageOutcome outcome) => Outcome = outcome;

    /// <summary>Sets or clears one outcome: setting replaces any other; clearing leaves another outcome as it is.</summary>
    public void Mark(StageOutcome outcome, bool on)
    {
        if (on)
        {
            Outcome = outcome;
        }
        else if (Outcome == outcome)
        {
            Outcome = StageOutcome.None;
        }
    }

    /// <summary>Forgets the outcome, for a game about to begin.</summary>
    public void ClearOutcome() => Outcome = StageOutcome.None;

    /// <summary>Pays for one carrier: the price goes up for the next.</summary>
    public void BuyCarrier()
    {
        Shop.Money -= Shop.CarrierPrice;
        Shop.Carriers++;
        Shop.CarrierPrice = (int)(Shop.CarrierPrice * Tuning.PriceGrowth);
    }

    /// <summary>Pays for one more time level: the game grows by a level's time and the price goes up.</summary>
    public void BuyTime()
    {
        Shop.Money -= Shop.TimePrice;
        Shop.PlayTime = (Shop.TimeLevel + 1f) * Shop.TimePerLevel;
        Shop.TimeLevel += 1f;
        Shop.TimePrice = (int)(Shop.TimePrice * Tuning.PriceGrowth);
    }

    /// <summary>The shop of a new stage opens: the stage's money to spend, and the first game's length.</summary>
    public void OpenShop()
    {
        Shop.TimePerLevel = Tuning.TimePerLevel;
        Shop.Money = Tuning.StageMoney;
        if (Shop.PlayTime == 0f)
        {
            Shop.PlayTime = Shop.TimePerLevel;
        }
    }
}

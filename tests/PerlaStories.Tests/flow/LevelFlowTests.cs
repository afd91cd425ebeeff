/*
 * Tests the shop rules and the outcome of LevelFlow as plain state, with no engine host or scene.
 * Purchases change the money, prices and play time held in flow.Shop, and OpenShop renews the
 * money between stages. The last test goes through GameManager, whose isPass and isFail are two
 * views of the single outcome in its flow.
 */
using PerlaStories.Game.flow;
using PerlaStories.Game.scenes;

namespace PerlaStories.Tests.flow;

public class LevelFlowTests
{
    [Theory]
    [InlineData(1.5f, new[] { 100, 150, 225, 337, 505 })]
    [InlineData(2f, new[] { 100, 200, 400, 800, 1600 })]
    public void Every_carrier_bought_raises_the_next_price_by_the_growth_rounded_down(float growth, int[] prices)
    {
        // Rounding is carried into the next price: 225 grows to 337.5 and is cut to 337, which
        // then gives 505.5 and 505. The stored money covers all five purchases, at most 3100 in
        // total.
        var flow = new LevelFlow(LevelTuning.Office with { PriceGrowth = growth, StoredMoney = 10_000 });
        for (int i = 0; i < prices.Length; i++)
        {
            Assert.Equal(prices[i], flow.Shop.CarrierPrice);
            int before = flow.Shop.Money;
            flow.BuyCarrier();
            Assert.Equal(before - prices[i], flow.Shop.Money);
            Assert.Equal(i + 1, flow.Shop.Carriers);
        }
    }

    [Fact]
    public void Time_bought_lengthens_the_game_by_one_level_and_raises_its_price()
    {
        var flow = new LevelFlow(LevelTuning.Dating with { TimePerLevel = 20f });
        flow.OpenShop();
        Assert.Equal(20f, flow.Shop.PlayTime);

        flow.BuyTime();
        flow.BuyTime();

        // The second price is 250 times 1.5, and the third, 562.5, is cut to 562. Three levels of
        // 20 s make 60 s, and the carrier price does not move.
        Assert.Equal(new ShopState { Money = 600 - 250 - 375, CarrierPrice = 100, TimePrice = 562, TimeLevel = 3f, PlayTime = 60f, TimePerLevel = 20f }, flow.Shop);
    }

    [Fact]
    public void A_new_shop_grants_the_stage_money_and_keeps_the_time_bought()
    {
        var flow = new LevelFlow(LevelTuning.Office);
        Assert.Equal(LevelTuning.Office.StoredMoney, flow.Shop.Money);
        flow.OpenShop();
        flow.BuyTime();
        ShopState afterStageOne = flow.Shop;

        flow.OpenShop();

        // The stage money replaces what was left and is not added to it; prices and time level
        // stay as they were.
        Assert.Equal(afterStageOne with { Money = LevelTuning.Office.StageMoney }, flow.Shop);
    }

    [Theory]
    [InlineData(600, 600, false)]
    [InlineData(601, 600, true)]
    public void Time_is_sold_only_when_money_is_left_over(int money, int price, bool sold)
    {
        var flow = new LevelFlow(LevelTuning.Office);
        flow.Shop.Money = money;
        flow.Shop.TimePrice = price;
        Assert.Equal(sold, flow.CanBuyTime);
        // A carrier may cost exactly all the money, whereas time needs at least one more than its
        // price.
        flow.Shop.CarrierPrice = money;
        Assert.True(flow.CanBuyCarrier);
    }

    [Fact]
    public void The_managers_outcome_flags_are_one_outcome_and_clearing_one_leaves_the_other()
    {
        var manager = new GameManager();
        manager.isPass = true;
        Assert.Equal(StageOutcome.Happy, manager.Flow.Outcome);

        manager.isFail = true;
        Assert.False(manager.isPass);
        Assert.Equal(StageOutcome.Angry, manager.Flow.Outcome);

        manager.isPass = false;
        Assert.True(manager.isFail);

        manager.Flow.Raise(StageOutcome.TimeOut);
        Assert.False(manager.isPass || manager.isFail);
        // Clearing a flag that is not raised must not wipe a different outcome, here the time-out.
        manager.isFail = false;
        Assert.Equal(StageOutcome.TimeOut, manager.Flow.Outcome);
    }
}

/*
 * Checks that the shop's four labels follow the controller's state; a frame must run after each
 * change before the new texts can be read.
 */
using PerlaStories.Platform;
using PerlaStories.Tests.Fixtures;

namespace PerlaStories.Tests.arena;

public class ValueLabelTests
{
    [Fact]
    public void The_shop_labels_show_price_money_time_price_and_carriers_every_frame()
    {
        using var host = new HeadlessHost();
        FlowFixture level = FlowFixture.Create(host, new FlowSetup { StoredMoney = 100 });
        level.OpenShop(host);
        host.Step();
        Assert.Equal(["$150", "600", "$250", "1 People"], Texts(level));

        level.Controller.InstatiatePlayer();
        level.Controller.InstatiatePlayer();
        host.Step();
        // Each carrier costs the current price, which then grows by half: 600 - 150 - 225 leaves
        // 225, and 337.5 is shown as 337.
        Assert.Equal(["$337", "225", "$250", "3 People"], Texts(level));

        level.Controller.totalPrice = 1000;
        level.Controller.AddGameTime();
        host.Step();
        // Buying time costs 250 of the 1000 and raises its own price by half, to 375.
        Assert.Equal(["$337", "750", "$375", "3 People"], Texts(level));
    }

    private static string[] Texts(FlowFixture level) =>
        [level.PriceLabel.Text, level.MoneyLabel.Text, level.TimePriceLabel.Text, level.CarrierCountLabel.Text];
}

/*
 * Pins the price of an upgrade level and the number of orders that may wait.
 */
using Yumlira.Protocol;

namespace Yumlira.Protocol.Tests;

public class ClientRulesTests
{
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 100)]
    [InlineData(2, 150)]
    [InlineData(3, 250)]
    [InlineData(4, 400)]
    public void An_upgrade_level_costs_its_base_price_plus_25_times_level_times_the_level_below(int level, long price) =>
        Assert.Equal(price, ClientRules.UpgradePrice(100, level));

    /// <summary>
    /// The price is 62,498,750,100, far above the int limit of 2,147,483,647, so the multiplication
    /// has to be done in long.
    /// </summary>
    [Fact]
    public void A_high_level_price_does_not_wrap_around() =>
        Assert.Equal(100 + 25L * 50_000 * 49_999, ClientRules.UpgradePrice(100, 50_000));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    [InlineData(9, 5)]
    public void Orders_wait_one_per_menu_reached_and_five_at_most(int lastMenu, int cap) =>
        Assert.Equal(cap, ClientRules.OrderCap(lastMenu));
}

/*
 * Checks the three symbols that ReelTargets.For picks for a reward name, out of symbols 0 to 10.
 * Fixed rewards are compared directly, while random ones are drawn under many fixed seeds, so a
 * failure can be repeated from its seed.
 */
using Yumlira.Engine;

namespace Yumlira.Game.Tests.SlotMachine;

/// <summary>Which symbols the reels land on for each reward the server draws.</summary>
public class ReelTargetTests
{
    static List<int> AllSymbols() => Enumerable.Range(0, 11).ToList();

    [Theory]
    [InlineData("diamonds", 1)]
    [InlineData("coins", 0)]
    [InlineData("recipes", 0)]
    [InlineData("puzzle", 2)]
    public void A_winning_reward_shows_three_of_its_symbol(string reward, int symbol)
    {
        Assert.Equal(new[] { symbol, symbol, symbol }, ReelTargets.For(reward, AllSymbols()));
    }

    [Fact]
    public void Ingredients_show_three_of_one_ingredient_symbol_and_every_ingredient_symbol_comes_up()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 500; seed++)
        {
            GameRandom.Seed(seed);
            var t = ReelTargets.For("ingredients", AllSymbols());
            Assert.Equal(t[0], t[1]);
            Assert.Equal(t[0], t[2]);
            Assert.InRange(t[0], 3, 10);
            seen.Add(t[0]);
        }
        // Range(3, 8) is 3 to 10. A set has no promised order, hence the sort.
        Assert.Equal(Enumerable.Range(3, 8), seen.OrderBy(x => x));
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("")]
    [InlineData("jackpot")]
    public void Nothing_never_shows_three_equal_symbols_though_two_may_match(string reward)
    {
        // Unknown names follow the same rule as "nothing". Three even, independent draws from 11
        // symbols would pair up about a quarter of the time, some 750 in 3000, so a floor of 100
        // is loose.
        int pairs = 0;
        for (int seed = 0; seed < 3000; seed++)
        {
            GameRandom.Seed(seed);
            var t = ReelTargets.For(reward, AllSymbols());
            Assert.False(t[0] == t[1] && t[1] == t[2], $"seed {seed} shows three {t[0]}");
            Assert.All(t, s => Assert.InRange(s, 0, 10));
            if (t[0] == t[1] || t[1] == t[2] || t[0] == t[2]) pairs++;
        }
        Assert.True(pairs > 100, "two matching reels should come up now and then, got " + pairs);
    }
}

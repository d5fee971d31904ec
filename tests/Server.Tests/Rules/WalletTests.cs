/*
 * Checks that Wallet keeps a balance and the list of wallet changes in step for the currencies in
 * Kinds: a credit stops at int.MaxValue, and a spend is made in full or not at all. Energy also
 * depends on the time since EnergySince, so the tests set that field against the fixed Now.
 */
using Yumlira.Server.Catalog;
using Yumlira.Server.Players;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Tests.Rules;

public class WalletTests
{
    private static readonly GameContent Content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "Content"));
    private static readonly DateTimeOffset Now = new(2025, 3, 10, 9, 0, 0, TimeSpan.Zero);

    private static RuleContext Context() => new(Content, Now, new Random(7));

    public static TheoryData<Currency> Kinds() =>
        [Currency.Coins, Currency.Diamonds, Currency.Energy, Currency.PuzzlePieces, Currency.Ingredient(2), Currency.Recipe(1)];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_credit_near_the_integer_limit_stops_there_instead_of_wrapping(Currency currency)
    {
        const int nearLimit = int.MaxValue - 5;
        var state = new PlayerState { Coins = nearLimit, Diamonds = nearLimit, Energy = nearLimit, PuzzlePieces = nearLimit };
        state.EnergySince = Now.ToUnixTimeSeconds();
        state.Ingredients[2] = nearLimit;
        state.Recipes[1] = nearLimit;
        var ctx = Context();

        // Only 5 of the 1,000 fit below int.MaxValue, and both the return value and the recorded
        // change carry that 5, not the amount asked for. The second credit fits 0 and must record
        // nothing, or Assert.Single would fail.
        Assert.Equal(5, Wallet.Credit(state, ctx, currency, 1_000, "test"));
        Assert.Equal(int.MaxValue, Wallet.Balance(state, ctx, currency));
        Assert.Equal(0, Wallet.Credit(state, ctx, currency, int.MaxValue, "test"));
        Assert.Equal(new WalletChange(currency.LedgerName, 5, "test"), Assert.Single(state.WalletChanges));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_spend_beyond_the_balance_takes_nothing(Currency currency)
    {
        var state = new PlayerState { Coins = 10, Diamonds = 10, Energy = 10, PuzzlePieces = 10, EnergySince = Now.ToUnixTimeSeconds() };
        state.Ingredients[2] = 10;
        state.Recipes[1] = 10;
        var ctx = Context();
        // A recipe's first copy is the recipe itself: only the dishes above it can be spent.
        var spendable = currency.Kind == CurrencyKind.Recipe ? 9 : 10;

        // A negative amount is refused like one that is too large: subtracting it would raise the
        // balance.
        Assert.False(Wallet.TrySpend(state, ctx, currency, spendable + 1, "test"));
        Assert.False(Wallet.TrySpend(state, ctx, currency, -1, "test"));
        Assert.Equal(10, Wallet.Balance(state, ctx, currency));
        Assert.Empty(state.WalletChanges);
        Assert.True(Wallet.TrySpend(state, ctx, currency, spendable, "test"));
        Assert.Equal(10 - spendable, Wallet.Balance(state, ctx, currency));
        Assert.Equal(new WalletChange(currency.LedgerName, -spendable, "test"), Assert.Single(state.WalletChanges));
    }

    [Fact]
    public void Spending_from_a_full_energy_bar_starts_the_refill_from_now()
    {
        var ctx = Context();
        var state = new PlayerState { Energy = 5, EnergySince = ctx.Now - 20 * 600 };
        Assert.True(Wallet.TrySpend(state, ctx, Currency.Energy, 1, "spin"));
        // The stored 5 is out of date after 20 * 600 seconds, so the spend works on the refilled
        // bar: 20 - 1 = 19, not 5 - 1 = 4. EnergySince moves to now, so the next unit is a whole
        // 600 seconds away and the time spent full earns nothing.
        Assert.Equal((19, ctx.Now), (state.Energy, state.EnergySince));
        Assert.Equal(600, Energy.Current(state, ctx).NextReload);
    }
}

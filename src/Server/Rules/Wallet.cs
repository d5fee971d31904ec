using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>
/// The one place a player's holdings change. A spend never leaves a negative balance (and never takes the
/// last copy of a recipe: that is the recipe itself); a credit stops at the integer limit instead of wrapping.
/// Each change is noted on the state and written to the ledger with the request's commit, energy refilled over
/// time included, so a player's ledger rows add up to what they hold.
/// </summary>
public static class Wallet
{
    public static int Balance(PlayerState state, RuleContext ctx, Currency currency) => currency.Kind switch
    {
        CurrencyKind.Coins => state.Coins,
        CurrencyKind.Diamonds => state.Diamonds,
        CurrencyKind.Energy => Rules.Energy.Current(state, ctx).Energy,
        CurrencyKind.PuzzlePieces => state.PuzzlePieces,
        CurrencyKind.Ingredient => state.Ingredients.GetValueOrDefault(currency.Id),
        _ => state.Recipes.GetValueOrDefault(currency.Id),
    };

    public static bool CanSpend(PlayerState state, RuleContext ctx, Currency currency, long amount) =>
        amount >= 0 && Balance(state, ctx, currency) - amount >= Floor(currency);

    /// <summary>Takes the amount, or nothing at all when the balance does not cover it.</summary>
    public static bool TrySpend(PlayerState state, RuleContext ctx, Currency currency, long amount, string reason)
    {
        if (!CanSpend(state, ctx, currency, amount)) return false;
        if (amount == 0) return true;
        if (currency.Kind == CurrencyKind.Energy) SettleEnergy(state, ctx);
        var before = Balance(state, ctx, currency);
        Set(state, currency, (int)(before - amount));
        if (currency.Kind == CurrencyKind.Energy) Rules.Energy.AfterSpend(state, ctx, before);
        state.WalletChanges.Add(new WalletChange(currency.LedgerName, -amount, reason));
        return true;
    }

    /// <summary>Adds the amount, stopping at the integer limit; answers what was really added.</summary>
    public static int Credit(PlayerState state, RuleContext ctx, Currency currency, long amount, string reason)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        if (amount == 0) return 0;
        if (currency.Kind == CurrencyKind.Energy) SettleEnergy(state, ctx);
        var before = Balance(state, ctx, currency);
        var after = (int)Math.Min(int.MaxValue, before + amount);
        Set(state, currency, after);
        if (currency.Kind == CurrencyKind.Energy) Rules.Energy.AfterCredit(state, ctx);
        if (after != before) state.WalletChanges.Add(new WalletChange(currency.LedgerName, after - before, reason));
        return after - before;
    }

    /// <summary>The points refilled since the last settle become held energy, with their own ledger row.</summary>
    private static void SettleEnergy(PlayerState state, RuleContext ctx)
    {
        var before = state.Energy;
        Rules.Energy.Settle(state, ctx);
        if (state.Energy != before) state.WalletChanges.Add(new WalletChange(Currency.Energy.LedgerName, state.Energy - before, RefillReason));
    }

    /// <summary>Ledger reason of the energy that refilled over time.</summary>
    public const string RefillReason = "refill";

    private static int Floor(Currency currency) => currency.Kind == CurrencyKind.Recipe ? 1 : 0;

    private static void Set(PlayerState state, Currency currency, int value)
    {
        switch (currency.Kind)
        {
            case CurrencyKind.Coins: state.Coins = value; break;
            case CurrencyKind.Diamonds: state.Diamonds = value; break;
            case CurrencyKind.Energy: state.Energy = value; break;
            case CurrencyKind.PuzzlePieces: state.PuzzlePieces = value; break;
            case CurrencyKind.Ingredient: state.Ingredients[currency.Id] = value; break;
            default: state.Recipes[currency.Id] = value; break;
        }
    }
}

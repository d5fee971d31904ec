using Yumlira.Server.Api;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Admin;

/// <summary>
/// An operator's grant or take-back: through the same wallet as the game's own changes, in one commit with its
/// ledger row, whose reason names the operator. A take-back never leaves a negative balance.
/// </summary>
public static class OperatorGrant
{
    public const int MaxReason = 200, MaxAmount = 1_000_000;

    public static readonly string[] Currencies = ["coins", "diamonds", "energy", "puzzle"];

    public enum Outcome { Done, NoSuchPlayer, NotEnough }

    /// <summary>The form's fault in words, or null when it can be written.</summary>
    public static string? Check(string? currency, string? amount, string? reason, out Currency parsed, out long delta, out string cleanReason)
    {
        parsed = currency switch
        {
            "coins" => Currency.Coins,
            "diamonds" => Currency.Diamonds,
            "energy" => Currency.Energy,
            "puzzle" => Currency.PuzzlePieces,
            _ => default,
        };
        delta = 0;
        // The reason goes to the ledger and the log as one line.
        cleanReason = new string((reason ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (!Currencies.Contains(currency)) return "Pick a currency.";
        if (!long.TryParse(amount, out delta) || delta == 0 || Math.Abs(delta) > MaxAmount)
            return $"The amount is a whole number from -{MaxAmount} to {MaxAmount}, not 0.";
        if (cleanReason.Length == 0 || cleanReason.Length > MaxReason) return $"Give a reason (at most {MaxReason} characters).";
        return null;
    }

    public static Task<Outcome> ApplyAsync(GameServices services, long playerId, Currency currency, long delta, string ledgerReason, CancellationToken ct) =>
        services.Runner.RunAsync("player:" + playerId, async unit =>
        {
            var player = await unit.ByIdAsync(playerId);
            if (player is null) return Outcome.NoSuchPlayer;
            var ctx = services.NewRuleContext();
            if (delta > 0) Wallet.Credit(player.State, ctx, currency, delta, ledgerReason);
            else if (!Wallet.TrySpend(player.State, ctx, currency, -delta, ledgerReason)) return Outcome.NotEnough;
            return Outcome.Done;
        }, ct);
}

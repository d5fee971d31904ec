using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>
/// Energy refills one point per regeneration period up to the maximum. Rewards may lift it above the
/// maximum; it then simply stops refilling until it drops below again. Spending and crediting go through
/// the wallet, which settles the refill first.
/// </summary>
public static class Energy
{
    /// <summary>Energy now and the seconds to the next point (a full period while full), without changing the state.</summary>
    public static (int Energy, int NextReload) Current(PlayerState state, RuleContext ctx)
    {
        var max = ctx.Rules.MaxEnergy;
        var period = ctx.Rules.EnergyRegenSeconds;
        if (state.Energy >= max) return (state.Energy, period);
        var elapsed = Math.Max(0, ctx.Now - state.EnergySince);
        var gained = (int)Math.Min(max - state.Energy, elapsed / period);
        var energy = state.Energy + gained;
        if (energy >= max) return (energy, period);
        var into = elapsed - (long)gained * period;
        return (energy, (int)(period - into));
    }

    /// <summary>Writes the refilled energy into the state, keeping the progress towards the next point.</summary>
    public static void Settle(PlayerState state, RuleContext ctx)
    {
        var (energy, nextReload) = Current(state, ctx);
        state.Energy = energy;
        state.EnergySince = energy >= ctx.Rules.MaxEnergy ? ctx.Now : ctx.Now - (ctx.Rules.EnergyRegenSeconds - nextReload);
    }

    /// <summary>Leaving a full bar starts the refill from now.</summary>
    internal static void AfterSpend(PlayerState state, RuleContext ctx, int before)
    {
        if (before >= ctx.Rules.MaxEnergy) state.EnergySince = ctx.Now;
    }

    internal static void AfterCredit(PlayerState state, RuleContext ctx)
    {
        if (state.Energy >= ctx.Rules.MaxEnergy) state.EnergySince = ctx.Now;
    }
}

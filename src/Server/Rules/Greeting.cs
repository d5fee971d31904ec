using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>The greeting flags of the start-up reply, which pick at most one popup on the client.</summary>
public sealed record GreetingFlags(bool NewPlayer, int NewMenu, string PopupVip, int InviteHint, int NativeShare, int NativeRate);

/// <summary>
/// The start-up call is also the client's periodic refresh, and the client greets on every reply.
/// So the server greets a new player at once and others at most once per greeting period; in between
/// it sends the one combination of flags that shows no popup.
/// </summary>
public static class Greeting
{
    private static readonly GreetingFlags Quiet = new(false, 0, "", 1, 1, 1);

    /// <summary>Whether <see cref="Next"/> would greet (and so record the greeting) now.</summary>
    public static bool IsDue(PlayerState state, RuleContext ctx) =>
        state.IsNew || ctx.Now - state.LastGreetingAt >= ctx.Rules.GreetingEverySeconds;

    public static GreetingFlags Next(PlayerState state, RuleContext ctx)
    {
        if (state.IsNew)
        {
            state.IsNew = false;
            state.LastGreetingAt = ctx.Now;
            return Quiet with { NewPlayer = true };
        }
        if (ctx.Now - state.LastGreetingAt < ctx.Rules.GreetingEverySeconds) return Quiet;
        state.LastGreetingAt = ctx.Now;
        return new GreetingFlags(
            NewPlayer: false,
            NewMenu: Progression.LastMenuReady(state, ctx.Content) ? 1 : 0,
            PopupVip: state.LastMenu > Progression.ViewableMenu(state, ctx.Content) ? Yumlira.Protocol.PlayerRecordFields.PopupVipShown : "",
            InviteHint: state.LastMenu >= ctx.Rules.InvitehintFromMenu ? 1 : 0,
            NativeShare: state.SharedNatively ? 1 : 0,
            NativeRate: state.OpenedRateApp ? 1 : 0);
    }
}

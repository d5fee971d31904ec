using Yumlira.Server.Players;
using Yumlira.Server.Protocol;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Rules;

/// <summary>
/// Invitations: the friends named in app requests, energy for inviting within a daily cap, and the gift an
/// inviter earns when the invited account links to a player for the first time ever, once per inviter and
/// invitee and within a daily cap per inviter.
/// </summary>
public static class Invitations
{
    /// <summary>Records the friends named in an app request that this player had not invited yet; answers how many.</summary>
    public static async Task<int> RecordNewAsync(UnitOfWork unit, TrackedPlayer player, string raw, int ingredientId)
    {
        var recipients = InviteRecipients.Parse(raw).Where(id => id != player.State.FbId).ToList();
        if (recipients.Count == 0) return 0;
        var known = await unit.Store.InviteesOfAsync(player.Id, unit.Cancellation);
        var fresh = recipients.Where(id => !known.Contains(id)).ToList();
        foreach (var id in fresh) unit.Extra.NewInvitations.Add(new Invitation(player.Id, id, ingredientId));
        return fresh.Count;
    }

    /// <summary>Energy per newly invited friend, within the day's cap; answers the energy given.</summary>
    public static int InviteEnergy(PlayerState state, RuleContext ctx, int invitees)
    {
        var rules = ctx.Rules;
        if (state.InviteEnergyDay != ctx.Today)
        {
            state.InviteEnergyDay = ctx.Today;
            state.InviteEnergyToday = 0;
        }
        var nb = Math.Max(0, Math.Min(invitees * rules.InviteEnergyEach, rules.InviteEnergyPerDay - state.InviteEnergyToday));
        if (nb == 0) return 0;
        state.InviteEnergyToday += nb;
        return Wallet.Credit(state, ctx, Currency.Energy, nb, "invites");
    }

    /// <summary>Every open invitation of the account is accepted; each inviter under the day's cap gets a gift to open.</summary>
    public static async Task PayInvitersAsync(UnitOfWork unit, TrackedPlayer invitee, RuleContext ctx, string fbId)
    {
        foreach (var invitation in await unit.Store.OpenInvitationsForAsync(fbId, unit.Cancellation))
        {
            if (invitation.InviterId == invitee.Id) continue;
            var inviter = await unit.ByIdAsync(invitation.InviterId);
            if (inviter is null) continue;
            unit.Extra.AcceptedInvitations.Add(invitation);
            if (TryCountGift(inviter.State, ctx)) inviter.State.PendingInvitationGifts.Add(invitation.IngredientId);
        }
    }

    private static bool TryCountGift(PlayerState inviter, RuleContext ctx)
    {
        if (inviter.InvitationGiftsDay != ctx.Today)
        {
            inviter.InvitationGiftsDay = ctx.Today;
            inviter.InvitationGiftsToday = 0;
        }
        if (inviter.InvitationGiftsToday >= ctx.Rules.InvitationGiftsPerDay) return false;
        inviter.InvitationGiftsToday++;
        return true;
    }
}

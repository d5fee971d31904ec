using Microsoft.AspNetCore.Routing;
using Yumlira.Server.Replies;
using Yumlira.Server.Rules;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Api;

/// <summary>Energy for linking and inviting, published links, the personal share link, rating and invitations.</summary>
public static class SocialEndpoints
{
    public static void MapSocial(this IEndpointRouteBuilder api, GameServices services)
    {
        api.MapPlayerPost("/fbConnectedForEnergy", ["fbId"], async call =>
        {
            var fbId = AccountLink.FbIdField(call);
            var owner = await call.Unit.ByFbIdAsync(fbId);
            var nb = 0;
            if (!call.State.FbLinkEnergyGiven && (owner is null || owner.Id == call.Player.Id))
            {
                call.State.FbLinkEnergyGiven = true;
                nb = call.Rules.Rules.FbLinkEnergy;
                Energy.Add(call.State, call.Rules, nb);
            }
            return EnergyReply(call, nb);
        });

        api.MapPlayerPost("/fbInvitesForEnergy", ["json"], async call =>
        {
            var invitees = await NewInviteesAsync(call, call.Text("json", 12_000), 0);
            var rules = call.Rules.Rules;
            if (call.State.InviteEnergyDay != call.Rules.Today)
            {
                call.State.InviteEnergyDay = call.Rules.Today;
                call.State.InviteEnergyToday = 0;
            }
            var nb = Math.Min(invitees * rules.InviteEnergyEach, rules.InviteEnergyPerDay - call.State.InviteEnergyToday);
            nb = Math.Max(0, nb);
            if (nb > 0)
            {
                call.State.InviteEnergyToday += nb;
                Energy.Add(call.State, call.Rules, nb);
            }
            return EnergyReply(call, nb);
        });

        api.MapPlayerPost("/fbPublishedLink", ["type", "objectId"], call =>
        {
            var type = call.Text("type", 32);
            call.Int("objectId");
            if (type == "vip") call.State.VipLinkPublished = true;
            return Reply.Result("ok");
        });

        api.MapPlayerPost("/getNativeShareLink", [], call =>
        {
            call.State.SharedNatively = true;
            return Reply.Of(new ReplyObject
            {
                ["result"] = "ok",
                ["shareUrl"] = services.Links.PersonalShareUrl(services.Options.ShortLink, call.Player.Id),
            });
        });

        api.MapPlayerPost("/openedRateApp", [], call =>
        {
            call.State.OpenedRateApp = true;
            return Reply.Result("ok");
        });

        api.MapPlayerPost("/invitationsNew", ["ingredientId", "str"], async call =>
        {
            var ingredientId = call.Int("ingredientId");
            if (call.Content.Ingredient(ingredientId) is null) ingredientId = 0;
            var invitees = await NewInviteesAsync(call, call.Text("str", 12_000), ingredientId);
            return Reply.Of(new ReplyObject { ["result"] = "ok", ["nb"] = invitees });
        });
    }

    /// <summary>Records the friends named in an app request that this player had not invited yet.</summary>
    private static async Task<int> NewInviteesAsync(PlayerCall call, string raw, int ingredientId)
    {
        var recipients = InviteRecipients.Parse(raw).Where(id => id != call.State.FbId).ToList();
        if (recipients.Count == 0) return 0;
        var known = await call.Unit.Store.InviteesOfAsync(call.Player.Id, call.Unit.Cancellation);
        var fresh = recipients.Where(id => !known.Contains(id)).ToList();
        foreach (var id in fresh) call.Unit.Extra.NewInvitations.Add(new Invitation(call.Player.Id, id, ingredientId));
        return fresh.Count;
    }

    private static Reply EnergyReply(PlayerCall call, int nb) => Reply.Of(new ReplyObject
    {
        ["result"] = "ok",
        ["nb"] = nb,
        ["player"] = PlayerRecord.Build(call.Player, call.Rules),
    });
}

/*
 * Handles account linking, invitations, published links and the rating call. Linking and inviting
 * hand the work to the rules code with the call's unit and player, and the reply is shaped from
 * what comes back. Publishing, sharing and rating only set flags on the player's state. Both
 * linking calls read their id through one helper, which rejects a badly formed one before any
 * linking starts.
 */
using Microsoft.AspNetCore.Routing;
using Yumlira.Protocol;
using Yumlira.Server.Protocol;
using Yumlira.Server.Replies;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Api;

/// <summary>The account link, energy for linking and inviting, published links, the personal share link, rating and invitations.</summary>
public static class SocialEndpoints
{
    public static void MapSocial(this IEndpointRouteBuilder api, GameServices services)
    {
        api.MapPlayerPost(Endpoints.FbConnected, async call =>
        {
            var link = await AccountLinking.LinkAsync(call.Unit, call.Player, call.Rules, services.Social, FbIdField(call));
            // A hand-over names the new id and sends no player record, and neither do the two
            // refusals. The default outcome sends an empty "newId" along with the record.
            return link.Outcome switch
            {
                LinkOutcome.NotSignedIn => Reply.Of(new ReplyObject { ["result"] = "error", ["error"] = "notSignedIn" }),
                LinkOutcome.TooManyDevices => Reply.Of(new ReplyObject { ["result"] = "error", ["error"] = "tooManyDevices" }),
                LinkOutcome.HandedOver => Reply.Of(new ReplyObject { ["result"] = "ok", ["newId"] = link.NewId }),
                _ => Reply.Of(new ReplyObject
                {
                    ["result"] = "ok",
                    ["newId"] = "",
                    [PlayerRecord.Member] = PlayerRecord.Here,
                }),
            };
        });

        // Null alone means refused. Zero energy is a value, so it still gets the "ok" reply with
        // "nb" at 0.
        api.MapPlayerPost(Endpoints.FbConnectedForEnergy, async call =>
            await AccountLinking.LinkEnergyAsync(call.Unit, call.Player, call.Rules, services.Social, FbIdField(call)) is { } nb
                ? EnergyReply(call, nb)
                // Refused as "/fbConnected" refuses; the player record stays in, since the client applies it whatever the result.
                : Reply.Of(new ReplyObject
                {
                    ["result"] = "error",
                    ["error"] = "notSignedIn",
                    ["nb"] = 0,
                    [PlayerRecord.Member] = PlayerRecord.Here,
                }));

        api.MapPlayerPost(Endpoints.FbInvitesForEnergy, async call =>
        {
            // Recording comes first because the energy is worked out from what it returns, not
            // from the text the client sent. The 0 stands for no ingredient, as it does for plain
            // invitations below.
            var invitees = await Invitations.RecordNewAsync(call.Unit, call.Player, call.Text("json", 12_000), 0);
            return EnergyReply(call, Invitations.InviteEnergy(call.State, call.Rules, invitees));
        });

        api.MapPlayerPost(Endpoints.FbPublishedLink, call =>
        {
            var type = call.Text("type", 32);
            call.Int("objectId");
            // Only the exact text "vip" leaves a mark on the state; other types are answered "ok"
            // and change nothing.
            if (type == "vip") call.State.VipLinkPublished = true;
            return Reply.Result("ok");
        });

        api.MapPlayerPost(Endpoints.GetNativeShareLink, call =>
        {
            // The flag is set when the link is asked for, whether or not the player goes on to
            // share it. The address can come back empty, and the reply is "ok" even then.
            call.State.SharedNatively = true;
            return Reply.Of(new ReplyObject
            {
                ["result"] = "ok",
                ["shareUrl"] = services.Links.PersonalShareUrl(services.Options.ShortLink, services.Options.PublicServerUrl, call.Player.Id),
            });
        });

        api.MapPlayerPost(Endpoints.OpenedRateApp, call =>
        {
            call.State.OpenedRateApp = true;
            return Reply.Result("ok");
        });

        api.MapPlayerPost(Endpoints.InvitationsNew, async call =>
        {
            var ingredientId = call.Int("ingredientId");
            // An unknown ingredient does not fail the call: it becomes 0, and the invitations are
            // still recorded.
            if (call.Content.Ingredient(ingredientId) is null) ingredientId = 0;
            var invitees = await Invitations.RecordNewAsync(call.Unit, call.Player, call.Text("str", 12_000), ingredientId);
            return Reply.Of(new ReplyObject { ["result"] = "ok", ["nb"] = invitees });
        });
    }

    /// <summary>
    /// Throws on a badly formed id. Since it is called as an argument, that happens before the
    /// linking method is entered.
    /// </summary>
    private static string FbIdField(PlayerCall call)
    {
        var fbId = call.Text("fbId", 64);
        if (!DeviceIds.IsWellFormed(fbId)) throw new BadValueException("fbId");
        return fbId;
    }

    /// <summary>
    /// Shared by the linking and inviting calls, where "nb" is the energy; the plain invitation
    /// call uses the same field for its invitees.
    /// </summary>
    private static Reply EnergyReply(PlayerCall call, int nb) => Reply.Of(new ReplyObject
    {
        ["result"] = "ok",
        ["nb"] = nb,
        [PlayerRecord.Member] = PlayerRecord.Here,
    });
}

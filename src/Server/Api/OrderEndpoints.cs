/*
 * Registers the routes for serving an order, reloading the orders and claiming a challenge. Each
 * handler tops up its list before building the reply, so the client gets the new list along with
 * the result of its action.
 */
using Microsoft.AspNetCore.Routing;
using Yumlira.Protocol;
using Yumlira.Server.Replies;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Api;

/// <summary>Serving orders, the next order, and challenge claims.</summary>
public static class OrderEndpoints
{
    public static void MapOrders(this IEndpointRouteBuilder api)
    {
        api.MapPlayerPost(Endpoints.SellRecipe, call =>
        {
            var result = Orders.Sell(call.State, call.Rules, call.Int("commandId"));
            // Runs after a failed sale too, and has to come before Catalogs.Commands reads the
            // orders.
            Orders.Refresh(call.State, call.Rules);
            var reply = CookbookEndpoints.Outcome(result == Orders.SaleResult.Sold, result.ToString());
            reply[PlayerRecord.Member] = PlayerRecord.Here;
            reply["commands"] = Catalogs.Commands(call.State, call.Rules);
            return Reply.Of(reply);
        });

        // When NeedsRefresh is false the handler runs as a read on shared state, yet it still
        // calls Refresh. Refresh must therefore change nothing whenever NeedsRefresh says false.
        api.MapPlayerReadUnlessChanged(Endpoints.CommandsReload, call => Orders.NeedsRefresh(call.State, call.Rules), call =>
        {
            Orders.Refresh(call.State, call.Rules);
            return Reply.Of(new ReplyObject
            {
                ["result"] = "ok",
                [PlayerRecord.Member] = PlayerRecord.Here,
                ["commands"] = Catalogs.Commands(call.State, call.Rules),
            });
        });

        api.MapPlayerPost(Endpoints.ChallengeReclaim, call =>
        {
            var result = Challenges.Claim(call.State, call.Rules, call.Int("challengeId"));
            // Comes after the claim, so that a place freed by it can be filled before the list is
            // sent.
            Challenges.Fill(call.State, call.Rules);
            var reply = CookbookEndpoints.Outcome(result == Challenges.ClaimResult.Paid, result.ToString());
            reply[PlayerRecord.Member] = PlayerRecord.Here;
            reply["challenges"] = Catalogs.Challenges(call.State);
            return Reply.Of(reply);
        });
    }
}

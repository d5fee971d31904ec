/*
 * Lists upgrades and sells upgrades and shop items. The listing is mapped as a read and the
 * purchases as posts; each purchase passes the player's state to the rules code and turns the
 * result into a reply. Two upgrade calls share the same buying rule but differ in who picks the
 * level and in the form of the answer.
 */
using Microsoft.AspNetCore.Routing;
using Yumlira.Protocol;
using Yumlira.Server.Replies;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Api;

/// <summary>Upgrades and the two shops.</summary>
public static class UpgradeShopEndpoints
{
    public static void MapUpgradesAndShop(this IEndpointRouteBuilder api)
    {
        api.MapPlayerRead(Endpoints.Upgrades, call => Reply.Of(new ReplyObject
        {
            ["result"] = "ok",
            [PlayerRecord.Member] = PlayerRecord.Here,
            ["upgrades"] = Catalogs.Upgrades(call.State, call.Content),
        }));

        // One level at a time from the upgrades page; the client reads the plain text "ok" and nothing else.
        api.MapPlayerPost(Endpoints.Upgrade, call =>
        {
            var key = call.Int("key");
            // The target level comes from the state, not the client: a player holding level 3 asks
            // for 4.
            var result = Upgrades.BuyTo(call.State, call.Rules, key, call.State.Upgrades.Held(key) + 1);
            return Reply.PlainText(result == Upgrades.UpgradeResult.Upgraded ? "ok" : "refused");
        });

        api.MapPlayerPost(Endpoints.UpgradeNew, call =>
        {
            var result = Upgrades.BuyTo(call.State, call.Rules, call.Int("key"), call.Int("to"));
            // The result's enum name is passed on for the reply, so renaming a member changes that
            // text.
            var reply = CookbookEndpoints.Outcome(result == Upgrades.UpgradeResult.Upgraded, result.ToString());
            reply[PlayerRecord.Member] = PlayerRecord.Here;
            return Reply.Of(reply);
        });

        api.MapPlayerPost(Endpoints.BuyItem, call =>
        {
            var (result, recipes) = Shop.Buy(call.State, call.Rules, call.Text("key", 64));
            var reply = CookbookEndpoints.Outcome(result == Shop.PurchaseResult.Bought, result.ToString());
            // A purchase that yields recipes replaces the "result" set by Outcome, so this must
            // run after it. Null means the item brought none.
            if (recipes != null)
            {
                reply["result"] = "recipes";
                reply["recipes"] = Catalogs.Recipes(recipes);
            }
            reply[PlayerRecord.Member] = PlayerRecord.Here;
            return Reply.Of(reply);
        });
    }
}

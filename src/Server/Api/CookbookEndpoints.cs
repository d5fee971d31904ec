/*
 * Registers the cookbook routes. Most handlers read their fields from the PlayerCall, run a rule
 * of Cooking, Menus or Market on the player's state, and turn its result into a reply through
 * Outcome. A rule that says no still gives an ordinary reply with "result" set to "error", while
 * an unusable field throws BadValueException and the request is refused. PlayerRecord.Here only
 * keeps a place in the reply: PlayerEndpoint fills it after the handler returns, so the record
 * shows the state the rule left behind.
 */
using Microsoft.AspNetCore.Routing;
using Yumlira.Protocol;
using Yumlira.Server.Replies;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Api;

/// <summary>The cookbook: collection, cookings, menu completion, utensils and the ingredient market.</summary>
public static class CookbookEndpoints
{
    public static void MapCookbook(this IEndpointRouteBuilder api)
    {
        // Mapped as a read, so the handler must not change the state: nothing would be written
        // back.
        api.MapPlayerRead(Endpoints.Cookbook, call => Reply.Of(new ReplyObject
        {
            ["result"] = "ok",
            [PlayerRecord.Member] = PlayerRecord.Here,
            ["collection"] = Catalogs.Collection(call.State, call.Content),
        }));

        api.MapPlayerPost(Endpoints.Cook, call =>
        {
            var (result, hash) = Cooking.Start(call.State, call.Rules, call.Int("recipeId"));
            // The name of the enum member becomes the error code the client receives, so renaming
            // a member of CookResult changes the protocol.
            var reply = Outcome(result == Cooking.CookResult.Started, result.ToString());
            reply["hash"] = hash;
            reply[PlayerRecord.Member] = PlayerRecord.Here;
            return Reply.Of(reply);
        });

        api.MapPlayerPost(Endpoints.CompletedCook, call =>
        {
            // A missing hash reaches Complete as an empty string; one longer than 64 characters is
            // refused before the rule runs.
            var result = Cooking.Complete(call.State, call.Rules, call.Int("recipeId"), call.Text("hash", 64));
            var reply = Outcome(result == Cooking.CompleteResult.Completed, result.ToString());
            reply[PlayerRecord.Member] = PlayerRecord.Here;
            return Reply.Of(reply);
        });

        api.MapPlayerPost(Endpoints.CompleteMenu, call =>
        {
            var done = Menus.Complete(call.State, call.Rules);
            var reply = Outcome(done, "notComplete");
            reply[PlayerRecord.Member] = PlayerRecord.Here;
            return Reply.Of(reply);
        });

        api.MapPlayerPost(Endpoints.BuyUtensil, call =>
        {
            var (result, utensil) = Menus.BuyUtensil(call.State, call.Rules, call.Int("utensilId"));
            // Any failure other than too few coins is reported as "notOffered".
            var reply = Outcome(result == Menus.UtensilResult.Bought, result == Menus.UtensilResult.NotEnoughCoins ? "notEnough" : "notOffered");
            reply[PlayerRecord.Member] = PlayerRecord.Here;
            if (utensil != null) reply["utensil"] = Catalogs.Utensil(utensil, call.Content, call.Language);
            return Reply.Of(reply);
        });

        api.MapPlayerPost(Endpoints.IngredientMarket, call =>
        {
            var id = call.Int("ingredient");
            var ingredient = call.Content.Ingredient(id);
            if (ingredient is null) return Reply.Of(new ReplyObject { ["result"] = "error", ["error"] = "unknownIngredient" });
            // A closed market is not an error: the count and the price are sent either way, and
            // "market" tells the client which case it is.
            var open = Market.IsOpen(call.State, call.Content, id);
            return Reply.Of(new ReplyObject
            {
                ["result"] = "ok",
                ["market"] = open ? "open" : "closed",
                ["nb"] = ingredient.Market.Nb,
                ["price"] = ingredient.Market.Price,
                ["price_type"] = ingredient.Market.Price_type,
            });
        });

        api.MapPlayerPost(Endpoints.BuyIngredient, call =>
        {
            var (result, offer, gain) = Market.Buy(call.State, call.Rules, call.Int("ingredient"));
            var reply = Outcome(result == Market.BuyResult.Bought, result == Market.BuyResult.NotEnough ? "notEnough" : "closed");
            // The price type is sent whenever there was an offer, even if the purchase failed, so
            // a "notEnough" reply can tell which currency was short.
            if (offer != null) reply["price_type"] = offer.Price_type;
            reply[PlayerRecord.Member] = PlayerRecord.Here;
            if (gain != null) reply["ingredients"] = Catalogs.Ingredients([gain]);
            return Reply.Of(reply);
        });
    }

    /// <summary>"ok", or "error" with the reason in "error".</summary>
    public static ReplyObject Outcome(bool ok, string error) =>
        ok ? new ReplyObject { ["result"] = "ok" } : new ReplyObject { ["result"] = "error", ["error"] = LowerFirst(error) };

    /// <summary>
    /// "NotEnough" becomes "notEnough". The text must not be empty, because text[0] would throw.
    /// </summary>
    private static string LowerFirst(string text) => char.ToLowerInvariant(text[0]) + text[1..];
}

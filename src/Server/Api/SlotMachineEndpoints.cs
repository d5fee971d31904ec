/*
 * Answers the slot machine and the hub gift calls. Each handler has the rules code take something
 * from the player's state and treats null as nothing to give. A prize or gain is turned into a
 * JSON reply, null into an error reply, and both kinds carry the player record entry, so a refusal
 * brings the client's record up to date too.
 */
using Microsoft.AspNetCore.Routing;
using Yumlira.Protocol;
using Yumlira.Server.Replies;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Api;

/// <summary>The slot machine and the four hub gifts.</summary>
public static class SlotMachineEndpoints
{
    public static void MapSlotMachine(this IEndpointRouteBuilder api)
    {
        api.MapPlayerPost(Endpoints.SlotMachinePlay, call =>
        {
            var prize = SlotMachine.Spin(call.State, call.Rules);
            // A refused spin names "nothing" as its reward. A won one carries no "result", since
            // PrizeReply leaves that field to its callers.
            var reply = prize is null
                ? new ReplyObject { ["result"] = "error", ["error"] = "noEnergy", ["reward"] = "nothing" }
                : PrizeReply(prize);
            reply[PlayerRecord.Member] = PlayerRecord.Here;
            return Reply.Of(reply);
        });

        api.MapPlayerPost(Endpoints.DailyGift, call => GiftReply(call, Gifts.TakeDaily(call.State, call.Rules)));
        api.MapPlayerPost(Endpoints.BonusGift, call => GiftReply(call, Gifts.TakeLinkBonus(call.State, call.Rules)));

        api.MapPlayerPost(Endpoints.GetOneGift, call =>
        {
            // The take must come before the reply is built, because "nextgifts" is counted
            // afterwards and so tells what this call left pending.
            var gain = Gifts.TakeInvitationGift(call.State, call.Rules);
            if (gain is null) return Refused(call, "noGift");
            return Reply.Of(new ReplyObject
            {
                ["result"] = "ok",
                [PlayerRecord.Member] = PlayerRecord.Here,
                ["reward_type"] = "ingredient",
                ["reward"] = Catalogs.Ingredients([gain]),
                ["gift_type"] = "invitationGift",
                ["nextgifts"] = call.State.PendingInvitationGifts.Count,
            });
        });

        api.MapPlayerPost(Endpoints.HelpsGift, call =>
        {
            var gains = Gifts.TakeHelps(call.State, call.Rules);
            // Only null is a refusal; an empty list of gains would still be answered "ok".
            if (gains is null) return Refused(call, "noGift");
            return Reply.Of(new ReplyObject
            {
                ["result"] = "ok",
                [PlayerRecord.Member] = PlayerRecord.Here,
                ["gift"] = "ingredients",
                ["ingredients"] = Catalogs.Ingredients(gains),
            });
        });
    }

    private static Reply GiftReply(PlayerCall call, Prize? prize)
    {
        if (prize is null) return Refused(call, "noGift");
        // Unlike a won spin, a gift adds "result" to the prize fields.
        var reply = PrizeReply(prize);
        reply["result"] = "ok";
        reply[PlayerRecord.Member] = PlayerRecord.Here;
        return Reply.Of(reply);
    }

    private static Reply Refused(PlayerCall call, string error) => Reply.Of(new ReplyObject
    {
        ["result"] = "error",
        ["error"] = error,
        [PlayerRecord.Member] = PlayerRecord.Here,
    });

    /// <summary>
    /// Holds just the prize fields that the spin and the gifts share; each caller adds the player
    /// record itself.
    /// </summary>
    public static ReplyObject PrizeReply(Prize prize) => new()
    {
        ["reward"] = prize.Reward,
        ["coins"] = prize.Coins,
        ["diamonds"] = prize.Diamonds,
        ["puzzle"] = prize.Puzzle,
        ["recipes"] = Catalogs.Recipes(prize.Recipes),
        ["ingredients"] = Catalogs.Ingredients(prize.Ingredients),
    };
}

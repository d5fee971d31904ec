using System.Text.Json;
using Yumlira.Server.Players;
using Yumlira.Server.Rules;

namespace Yumlira.Server.Replies;

// The player's own lists, written straight from the state when the reply goes out: no object per entry. That is
// the state as the rule left it, since nothing changes a player once its rule has returned (the commit only reads
// it, and the players held in memory then share it, unchanged).

/// <summary>The running cookings with the seconds each has run.</summary>
internal sealed class CookingsPart(List<CookingState> cookings, RuleContext ctx) : ReplyPart
{
    public override void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartArray();
        foreach (var c in cookings)
        {
            writer.WriteStartObject();
            writer.WriteNumber("recipeId", c.RecipeId);
            writer.WriteNumber("elapsed", Cooking.Elapsed(c, ctx));
            writer.WriteString("hash", c.Hash);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }
}

/// <summary>The orders, led by the countdown entry when another order is on its way (first, so it always finds room).</summary>
internal sealed class CommandsPart(List<OrderState> orders, int activeIn) : ReplyPart
{
    public override void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartArray();
        if (activeIn > 0)
        {
            writer.WriteStartObject();
            writer.WriteNumber("active_in", activeIn);
            writer.WriteEndObject();
        }
        foreach (var o in orders)
        {
            writer.WriteStartObject();
            writer.WriteNumber("id", o.Id);
            writer.WriteNumber("recipe", o.Recipe);
            writer.WriteNumber("nb", o.Nb);
            writer.WriteNumber("price", o.Price);
            writer.WriteString("price_type", "coins");
            writer.WriteNumber("avatar", o.Avatar);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }
}

internal sealed class ChallengesPart(List<ChallengeState> challenges) : ReplyPart
{
    public override void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartArray();
        foreach (var c in challenges)
        {
            writer.WriteStartObject();
            writer.WriteNumber("id", c.Id);
            writer.WriteString("type", c.Type);
            writer.WriteNumber("reward", c.Reward);
            writer.WriteString("rewardtype", c.RewardType);
            writer.WriteNumber("target", c.Target);
            writer.WriteString("targettype", c.TargetType);
            writer.WriteNumber("nb", c.Nb);
            writer.WriteNumber("current", c.Current);
            writer.WriteNumber("reclaimed", 0);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }
}

using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>The four gifts of the hub: daily, link bonus, invitations and helps.</summary>
public static class Gifts
{
    public static bool DailyGiftAvailable(PlayerState state, RuleContext ctx) => state.DailyGiftDay != ctx.Today;

    /// <summary>The daily gift, once per UTC day.</summary>
    public static Prize? TakeDaily(PlayerState state, RuleContext ctx)
    {
        if (!DailyGiftAvailable(state, ctx)) return null;
        state.DailyGiftDay = ctx.Today;
        return Draw(state, ctx, "dailyGift");
    }

    /// <summary>One link bonus, earned when someone opened one of the player's signed links.</summary>
    public static Prize? TakeLinkBonus(PlayerState state, RuleContext ctx)
    {
        if (state.PendingLinkBonuses <= 0) return null;
        state.PendingLinkBonuses--;
        return Draw(state, ctx, "linkBonus");
    }

    /// <summary>The same table serves the daily gift and the link bonus; their reward names are singular.</summary>
    private static Prize Draw(PlayerState state, RuleContext ctx, string reason)
    {
        var gift = ctx.Content.Slot.Gift;
        return Prizes.Give(state, ctx, ctx.Draw(gift.Odds), new PrizeAmounts(gift.Coins, null, gift.Ingredients), "coins", reason);
    }

    /// <summary>Opens one invitation gift: the ingredient asked for, or a useful one when none was named.</summary>
    public static IngredientGain? TakeInvitationGift(PlayerState state, RuleContext ctx)
    {
        if (state.PendingInvitationGifts.Count == 0) return null;
        var ingredientId = state.PendingInvitationGifts[0];
        state.PendingInvitationGifts.RemoveAt(0);
        if (ctx.Content.Ingredient(ingredientId) is null) ingredientId = Rewards.ChooseIngredient(state, ctx);
        return Rewards.GiveIngredient(state, ctx, ingredientId, ctx.Content.Slot.InvitationGiftUnits, "invitationGift");
    }

    /// <summary>Collects every help friends sent, grouped by ingredient.</summary>
    public static List<IngredientGain>? TakeHelps(PlayerState state, RuleContext ctx)
    {
        if (state.PendingHelps.Count == 0) return null;
        var units = ctx.Content.Slot.HelpGiftUnits;
        var gains = state.PendingHelps
            .Where(id => ctx.Content.Ingredient(id) != null)
            .GroupBy(id => id)
            .Select(g => Rewards.GiveIngredient(state, ctx, g.Key, g.Count() * units, "helpsGift"))
            .ToList();
        state.PendingHelps.Clear();
        return gains.Count > 0 ? gains : null;
    }
}

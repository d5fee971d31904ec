using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>
/// Customer orders: at most min(last menu, 5) open, one more every order interval while there is room,
/// each for one to three dishes of a recipe the player owns.
/// </summary>
public static class Orders
{
    public static void Refresh(PlayerState state, RuleContext ctx)
    {
        var max = Progression.MaxOrders(state, ctx.Rules);
        var interval = ctx.Rules.OrderIntervalSeconds;
        if (state.Orders.Count >= max)
        {
            // Written only when it changes: a reload answered as a read runs this on a state other requests share.
            if (state.NextOrderAt != 0) state.NextOrderAt = 0;
            return;
        }
        if (state.NextOrderAt == 0) state.NextOrderAt = ctx.Now + interval;
        while (state.Orders.Count < max && state.NextOrderAt <= ctx.Now)
        {
            if (!TryAdd(state, ctx)) break;
            state.NextOrderAt += interval;
        }
        if (state.Orders.Count >= max) state.NextOrderAt = 0;
        else if (state.NextOrderAt <= ctx.Now) state.NextOrderAt = ctx.Now + interval;
    }

    /// <summary>Whether <see cref="Refresh"/> would change anything now: false lets a reload answer without writing.</summary>
    public static bool NeedsRefresh(PlayerState state, RuleContext ctx) =>
        state.Orders.Count >= Progression.MaxOrders(state, ctx.Rules)
            ? state.NextOrderAt != 0
            : state.NextOrderAt == 0 || state.NextOrderAt <= ctx.Now;

    public static bool TryAdd(PlayerState state, RuleContext ctx)
    {
        var owned = Progression.PlayableRecipes(state, ctx.Content).Where(r => Progression.Owns(state, r.Id)).ToList();
        if (owned.Count == 0) return false;
        var recipe = ctx.Pick(owned);
        var nb = ctx.Random.Next(1, (state.LastMenu >= 3 ? 3 : 2) + 1);
        state.Orders.Add(new OrderState
        {
            Id = state.NextOrderId++,
            Recipe = recipe.Id,
            Nb = nb,
            Price = nb * recipe.DishPrice,
            Avatar = ctx.Random.Next(ctx.Rules.AvatarCount),
        });
        return true;
    }

    /// <summary>Seconds until the next order, or 0 when none is coming (the list is full).</summary>
    public static int ActiveIn(PlayerState state, RuleContext ctx) =>
        state.NextOrderAt == 0 ? 0 : (int)Math.Max(1, state.NextOrderAt - ctx.Now);

    public enum SaleResult { Sold, UnknownOrder, NotEnoughDishes }

    /// <summary>Serves an order: the dishes leave the stock (the recipe itself stays), the coins and the sale are counted.</summary>
    public static SaleResult Sell(PlayerState state, RuleContext ctx, int orderId)
    {
        var order = state.Orders.FirstOrDefault(o => o.Id == orderId);
        if (order is null) return SaleResult.UnknownOrder;
        if (!Wallet.TrySpend(state, ctx, Currency.Recipe(order.Recipe), order.Nb, "sale")) return SaleResult.NotEnoughDishes;
        Wallet.Credit(state, ctx, Currency.Coins, Math.Max(0, order.Price), "sale");
        state.Sales += order.Nb;
        state.Orders.Remove(order);
        Challenges.Progress(state, "sxd", "sxdi", order.Recipe, order.Nb);
        Refresh(state, ctx);
        return SaleResult.Sold;
    }
}

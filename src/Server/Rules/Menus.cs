using Yumlira.Server.Catalog;
using Yumlira.Server.Players;

namespace Yumlira.Server.Rules;

/// <summary>Completing the last reached menu, and the utensil that then opens the next one.</summary>
public static class Menus
{
    public static bool Complete(PlayerState state, RuleContext ctx)
    {
        if (!Progression.LastMenuReady(state, ctx.Content)) return false;
        var completed = state.LastMenu;
        state.LastMenu++;
        state.NextMenuLocked = true;
        state.Sales = 0;
        // The client shows its own greeting for the first menu and a 10-energy reward from the second on.
        if (completed >= 2) Wallet.Credit(state, ctx, Currency.Energy, ctx.Rules.MenuCompletionEnergy, "menuCompleted");
        if (ctx.Rules.ExtraSlotAfterMenus.Contains(completed)) state.CookingSlots++;
        Orders.Refresh(state, ctx);
        return true;
    }

    public enum UtensilResult { Bought, NotOffered, NotEnoughCoins }

    public static (UtensilResult Result, UtensilInfo? Utensil) BuyUtensil(PlayerState state, RuleContext ctx, int utensilId)
    {
        var menu = ctx.Content.Menu(state.LastMenu);
        var utensil = ctx.Content.Utensils.FirstOrDefault(u => u.Id == utensilId);
        if (!state.NextMenuLocked || menu is null || utensil is null || menu.UtensilId != utensilId)
            return (UtensilResult.NotOffered, utensil);
        if (!Wallet.TrySpend(state, ctx, Currency.Coins, utensil.Price, "utensil")) return (UtensilResult.NotEnoughCoins, utensil);
        state.NextMenuLocked = false;
        state.LastBoughtUtensil = utensilId;
        return (UtensilResult.Bought, utensil);
    }
}

namespace Yumlira.Protocol;

/// <summary>
/// Rules the game client holds as its own constants: the energy gauge, the energy-full notification,
/// the menu-completion reward it shows before the reply, the order cap and the customer pictures all
/// count on them. The server plays by the same numbers and refuses content that says otherwise.
/// </summary>
public static class ClientRules
{
    /// <summary>A full energy gauge; it reads "20 / 20".</summary>
    public const int FullEnergy = 20;

    /// <summary>One energy point comes back every this many seconds.</summary>
    public const int EnergyRefillSeconds = 600;

    /// <summary>The energy reward of completing a menu (from the second one on).</summary>
    public const int MenuCompletionEnergy = 10;

    /// <summary>At most this many orders wait at once, and never more than the last menu reached.</summary>
    public const int MaxOrders = 5;

    /// <summary>Customer pictures on an order card: an order's "avatar" is an index below this.</summary>
    public const int AvatarCount = 8;

    /// <summary>Orders waiting at once for a player whose last menu is this.</summary>
    public static int OrderCap(int lastMenu) => Math.Min(lastMenu, MaxOrders);

    /// <summary>What each upgrade level adds: level L of base price B costs B + 25 × L × (L − 1).</summary>
    public const int UpgradePriceStep = 25;

    /// <summary>The price of reaching level <paramref name="level"/> of an upgrade of base price <paramref name="basePrice"/>.</summary>
    public static long UpgradePrice(int basePrice, int level) => basePrice + (long)UpgradePriceStep * level * (level - 1);
}

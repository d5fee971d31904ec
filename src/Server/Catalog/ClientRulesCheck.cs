using Yumlira.Protocol;

namespace Yumlira.Server.Catalog;

/// <summary>
/// The rules the game client holds as constants (its energy gauge, countdowns, order cap, customer pictures)
/// are not the content's to change: content that says otherwise would have the client show one game while
/// the server plays another, so it is named value by value and refused.
/// </summary>
internal static class ClientRulesCheck
{
    public static IEnumerable<string> Disagreements(GameRules rules)
    {
        if (rules.MaxEnergy != ClientRules.FullEnergy)
            yield return $"start.json rules.maxEnergy is {rules.MaxEnergy}, but the game's energy gauge is full at {ClientRules.FullEnergy}";
        if (rules.EnergyRegenSeconds != ClientRules.EnergyRefillSeconds)
            yield return $"start.json rules.energyRegenSeconds is {rules.EnergyRegenSeconds}, but the game counts {ClientRules.EnergyRefillSeconds} seconds per energy point";
        if (rules.MenuCompletionEnergy != ClientRules.MenuCompletionEnergy)
            yield return $"start.json rules.menuCompletionEnergy is {rules.MenuCompletionEnergy}, but the game shows {ClientRules.MenuCompletionEnergy} energy for a completed menu";
        if (rules.MaxOrders != ClientRules.MaxOrders)
            yield return $"start.json rules.maxOrders is {rules.MaxOrders}, but the game keeps room for {ClientRules.MaxOrders} orders";
        if (rules.AvatarCount is < 1 or > ClientRules.AvatarCount)
            yield return $"start.json rules.avatarCount is {rules.AvatarCount}, but the game has {ClientRules.AvatarCount} customer pictures";
    }
}

using Yumlira.Server.Catalog;

namespace Yumlira.Server.Tests.Support;

/// <summary>
/// The purchase the load tests repeat (a pack of eggs, ingredient 2), read from the shipped content, so the
/// counts follow the content when it is tuned.
/// </summary>
internal static class EggPurchases
{
    public const int Egg = 2;

    private static readonly GameContent Content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "Content"));

    public static int OpeningEggs => Content.Start.Ingredients[Egg.ToString()];
    public static int OpeningCoins => Content.Start.Coins;
    public static int Price => Content.Ingredient(Egg)!.Market.Price;

    /// <summary>How many packs a player holding this many eggs bought since the start.</summary>
    public static int Bought(int eggs) => (eggs - OpeningEggs) / Content.Ingredient(Egg)!.Market.Nb;
}

namespace Yumlira.Server.Rules;

public enum CurrencyKind { Coins, Diamonds, Energy, PuzzlePieces, Ingredient, Recipe }

/// <summary>Something a player holds an amount of: a purse, energy, puzzle pieces, or a stock of one ingredient or recipe.</summary>
public readonly record struct Currency(CurrencyKind Kind, int Id = 0)
{
    public static readonly Currency Coins = new(CurrencyKind.Coins);
    public static readonly Currency Diamonds = new(CurrencyKind.Diamonds);
    public static readonly Currency Energy = new(CurrencyKind.Energy);
    public static readonly Currency PuzzlePieces = new(CurrencyKind.PuzzlePieces);

    public static Currency Ingredient(int id) => new(CurrencyKind.Ingredient, id);

    /// <summary>Copies of a recipe: the first is the recipe itself, each further one a dish in stock.</summary>
    public static Currency Recipe(int id) => new(CurrencyKind.Recipe, id);

    /// <summary>The price types of the content: "diamond"/"diamonds" cost diamonds, anything else coins.</summary>
    public static Currency OfPriceType(string? type) => type is "diamond" or "diamonds" ? Diamonds : Coins;

    /// <summary>How the ledger names it: "coins", "energy", "ingredient:7", "recipe:3".</summary>
    public string LedgerName => Kind switch
    {
        CurrencyKind.Coins => "coins",
        CurrencyKind.Diamonds => "diamonds",
        CurrencyKind.Energy => "energy",
        CurrencyKind.PuzzlePieces => "puzzle",
        CurrencyKind.Ingredient => "ingredient:" + Id,
        _ => "recipe:" + Id,
    };
}

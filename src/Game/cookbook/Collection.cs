using System.Globalization;
using System.Text.Json.Nodes;

namespace Yumlira.Game;

/// <summary>
/// Quick ways into the recipe collection the page walks on every rebuild: menus, recipes and
/// ingredients by id. Ids are keyed by their decimal text; the common ones are written once.
/// </summary>
public static class Collection
{
    static readonly string[] Texts = Enumerable.Range(0, 1024).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The decimal text of an id, as the catalogues key it.</summary>
    public static string Key(int id) => id >= 0 && id < Texts.Length ? Texts[id] : id.ToString(CultureInfo.InvariantCulture);

    static CollectionIndex Find()
    {
        var index = GameState.Current.collectionIndex;
        var book = GameState.Current.Player.cookbook;
        if (!ReferenceEquals(index.book, book)) index.Read(book);
        return index;
    }

    public static JsonNode? Menu(int number) => Reply.Get(Find().menus, Key(number));
    public static JsonNode? Recipe(int id) => Reply.Get(Find().recipes, Key(id));
    public static JsonNode? Recipe(string key) => Reply.Get(Find().recipes, key);
    public static JsonNode? Ingredient(int id) => Reply.Get(Find().ingredients, Key(id));

    /// <summary>One ingredient a cooking needs.</summary>
    public readonly record struct Need(int Id, int Nb);

    // A recipe's needs never change while its list stays the same object: read once per list.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<JsonNode, Need[]> NeedsByList = new();
    static readonly Need[] NoNeeds = Array.Empty<Need>();

    // Picture names do not change with the counts edited in place: read once per ingredient record.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<JsonNode, string> PictureByRecord = new();

    /// <summary>The picture name ("img") of a catalogue record.</summary>
    public static string Picture(JsonNode? record) =>
        record == null ? "" : PictureByRecord.GetValue(record, r => Reply.Text(Reply.Get(r, "img")));

    /// <summary>The ingredients one cooking of the recipe needs, in the recipe's order.</summary>
    public static Need[] Needs(JsonNode? recipe)
    {
        if (Reply.Get(recipe, "ingredients") is not JsonArray list) return NoNeeds;
        return NeedsByList.GetValue(list, l => ((JsonArray)l).Select(e => new Need(Reply.Int(Reply.Get(e, "id")), Reply.Int(Reply.Get(e, "nb")))).ToArray());
    }

    /// <summary>How many of an ingredient the player holds.</summary>
    public static int Held(int ingredientId) => Reply.Int(Reply.Get(Ingredient(ingredientId), "nb"));

    /// <summary>The elements of a list member ("recipes" of a menu, "ingredients" of a recipe); none when it is no list.</summary>
    public static JsonArray List(JsonNode? owner, string member) => Reply.Get(owner, member) as JsonArray ?? Empty;

    static readonly JsonArray Empty = new();

    /// <summary>A name of the texts catalogue ("recipes" or "ingredients").</summary>
    public static string Name(string table, int id) => Reply.Text(Reply.Get(Reply.Get(AppData.texts, table), Key(id)));
}

/// <summary>The three "objects" members of the collection on hand; a new collection finds them again.</summary>
sealed class CollectionIndex
{
    public JsonNode? book, menus, recipes, ingredients;

    public void Read(JsonNode? collection)
    {
        book = collection;
        JsonNode? Objects(string catalogue) => Reply.Get(Reply.Get(collection, catalogue), "objects");
        menus = Objects("menus");
        recipes = Objects("recipes");
        ingredients = Objects("ingredients");
    }
}

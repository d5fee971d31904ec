/*
 * Serializes the catalogue sections of a reply once per GameContent instance and keeps the
 * resulting bytes for later replies. Of finds or creates the instance for a content, and its
 * constructor runs the Write methods straight away. Sections without player numbers become RawPart
 * bytes, while the collection and upgrades become JsonTemplates with holes. Catalogs fills those
 * holes by position, so the loops here and the loops there must visit the content in the same
 * order.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Yumlira.Server.Catalog;

namespace Yumlira.Server.Replies;

/// <summary>
/// The catalogue parts of the replies that do not depend on the player, written once per loaded content
/// (and per language where names appear); loading new content makes new ones.
/// </summary>
internal sealed class CatalogBytes
{
    /// <summary>
    /// Keys are compared by reference and held weakly, so an entry can go once its content is no
    /// longer used. Changing a content in place would not refresh its bytes.
    /// </summary>
    private static readonly ConditionalWeakTable<GameContent, CatalogBytes> Cache = new();

    /// <summary>
    /// Threads that ask at the same moment may each run the constructor, but the table keeps one
    /// result and hands it to them all, so construction must have no side effects.
    /// </summary>
    public static CatalogBytes Of(GameContent content) => Cache.GetValue(content, c => new CatalogBytes(c));

    private readonly RawPart[] _texts;
    private readonly RawPart[] _utensils;

    private CatalogBytes(GameContent content)
    {
        // The arrays are filled in the order of the enum's values and read by casting the language
        // to an index. This needs values that run 0, 1, 2 without gaps or duplicates; a lone value
        // of 5 would read past the end.
        var languages = Enum.GetValues<GameLanguage>();
        _texts = languages.Select(l => RawPart.Write(w => WriteTexts(w, content, l))).ToArray();
        _utensils = languages.Select(l => RawPart.Write(w => WriteUtensils(w, content, l))).ToArray();
        Shop = RawPart.Write(w => WriteShop(w, content.Shop));
        Shop2 = RawPart.Write(w => WriteShop(w, content.Shop2));
        Collection = JsonTemplate.Build((w, hole) => WriteCollection(w, hole, content));
        Upgrades = JsonTemplate.Build((w, hole) => WriteUpgrades(w, hole, content));
    }

    public RawPart Texts(GameLanguage language) => _texts[(int)language];
    public RawPart Utensils(GameLanguage language) => _utensils[(int)language];
    public RawPart Shop { get; }
    public RawPart Shop2 { get; }
    /// <summary>Holes: the copies held of each recipe in content order, then of each ingredient.</summary>
    public JsonTemplate Collection { get; }
    /// <summary>Holes: the level of each upgrade in content order.</summary>
    public JsonTemplate Upgrades { get; }

    private static void WriteTexts(Utf8JsonWriter w, GameContent content, GameLanguage language)
    {
        w.WriteStartObject();
        w.WriteStartObject("ingredients");
        foreach (var i in content.Ingredients) w.WriteString(Key(i.Id), i.Name.In(language));
        w.WriteEndObject();
        w.WriteStartObject("recipes");
        foreach (var r in content.Recipes) w.WriteString(Key(r.Id), r.Name.In(language));
        w.WriteEndObject();
        w.WriteStartObject("upgrades");
        // Upgrades carry their key, not a translated name, so this section is the same in each
        // language.
        foreach (var u in content.Upgrades) w.WriteString(Key(u.Id), u.Key);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// With 3 recipes and 2 ingredients, holes 0 to 2 belong to the recipes and 3 to 4 to the
    /// ingredients. Swapping the two loops would keep the count valid and silently mix up the
    /// numbers.
    /// </summary>
    private static void WriteCollection(Utf8JsonWriter w, Action<string> held, GameContent content)
    {
        w.WriteStartObject();
        w.WriteStartObject("menus");
        w.WriteStartObject("objects");
        foreach (var m in content.Menus)
        {
            w.WriteStartObject(Key(m.Id));
            w.WriteStartArray("recipes");
            foreach (var id in m.Recipes) w.WriteNumberValue(id);
            w.WriteEndArray();
            w.WriteNumber("utensilId", m.UtensilId);
            w.WriteNumber("salesgoal", m.Salesgoal);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteStartObject("recipes");
        w.WriteStartObject("objects");
        foreach (var r in content.Recipes)
        {
            w.WriteStartObject(Key(r.Id));
            w.WriteNumber("id", r.Id);
            w.WriteNumber("menu", r.Menu);
            // Writes the member with a placeholder digit and records its position, so it must be
            // called inside an open object.
            held("nb");
            w.WriteNumber("skill", r.Skill);
            w.WriteNumber("required", r.Required);
            w.WriteString("img", content.Pictures.Recipe(r.Id));
            w.WriteNumber("baseduration", r.Baseduration);
            w.WriteStartArray("ingredients");
            foreach (var n in r.Ingredients)
            {
                w.WriteStartObject();
                w.WriteNumber("id", n.Id);
                // This amount belongs to the recipe and is written as a fixed number, unlike the
                // "nb" holes.
                w.WriteNumber("nb", n.Nb);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteStartObject("ingredients");
        w.WriteStartObject("objects");
        foreach (var i in content.Ingredients)
        {
            w.WriteStartObject(Key(i.Id));
            w.WriteNumber("id", i.Id);
            held("nb");
            w.WriteString("img", content.Pictures.Ingredient(i.Id));
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Catalogs.Upgrades uses the hole number as the index into content.Upgrades, so each upgrade
    /// must have exactly one hole.
    /// </summary>
    private static void WriteUpgrades(Utf8JsonWriter w, Action<string> level, GameContent content)
    {
        w.WriteStartObject();
        foreach (var u in content.Upgrades)
        {
            w.WriteStartObject(Key(u.Id));
            level("level");
            w.WriteNumber("rmenu", u.Rmenu);
            w.WriteNumber("bprice", u.Bprice);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Also used by Catalogs.Utensil for a single utensil, which keeps that reply and the full list
    /// in the same shape.
    /// </summary>
    public static void WriteUtensil(Utf8JsonWriter w, UtensilInfo u, GameContent content, GameLanguage language)
    {
        w.WriteStartObject();
        w.WriteNumber("id", u.Id);
        w.WriteString("name", u.Name.In(language));
        w.WriteString("img", content.Pictures.Utensil(u.Id));
        w.WriteNumber("price", u.Price);
        w.WriteEndObject();
    }

    private static void WriteUtensils(Utf8JsonWriter w, GameContent content, GameLanguage language)
    {
        w.WriteStartArray();
        foreach (var u in content.Utensils) WriteUtensil(w, u, content, language);
        w.WriteEndArray();
    }

    /// <summary>
    /// Names are written as stored, with no language applied, so one copy of each shop serves every
    /// language.
    /// </summary>
    private static void WriteShop(Utf8JsonWriter w, IEnumerable<ShopItemInfo> items)
    {
        w.WriteStartArray();
        foreach (var i in items)
        {
            w.WriteStartObject();
            w.WriteString("name", i.Name);
            w.WriteString("type", i.Type);
            w.WriteNumber("value", i.Value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>The client walks the catalogues by id, keyed by its decimal text.</summary>
    private static string Key(int id) => id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

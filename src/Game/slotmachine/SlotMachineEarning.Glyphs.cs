using System.Text;
using Yumlira.Engine;

namespace Yumlira.Game;

public partial class SlotMachineEarning
{
    const string Amounts = "+ 0123456789";

    /// <summary>
    /// The display's captions come to show the catalogue's names and the reward captions: their
    /// characters are made ahead, once the catalogue is known, so that a reward pops up without
    /// rasterising a glyph in the middle of its animation.
    /// </summary>
    public void MakeGlyphsAhead()
    {
        var names = new List<string>();
        foreach (var kind in new[] { "recipes", "ingredients", "utensils" })
            foreach (var (_, name) in Reply.Members(Reply.Get(AppData.texts, kind)))
                names.Add(Reply.Text(name));
        var captions = new List<string>();
        foreach (var (key, fallback) in new[] { ("new_recipe", "Nouvelle Recette!"), ("dishes", "Préparation"), ("ingredient", "Ingrédient"), ("item", "Objet acquis!") })
            captions.Add(GameText.Get("rewards", key, fallback));
        Ahead(CharactersOf(names), bottomTxtShadow, bottomTxtOutline, bottomTxtWhite);
        Ahead(CharactersOf(captions), topTxtShadow, topTxtOutline, topTxtWhite);
        Ahead(Amounts, nbTxtShadow, nbTxtOutline, nbTxtWhite);
        Ahead(Amounts, nb2TxtShadow, nb2TxtOutline, nb2TxtWhite);
    }

    static void Ahead(string chars, params Text[] copies)
    {
        foreach (var t in copies) if (t != null) t.GlyphsAhead = chars;
    }

    /// <summary>Each character of the texts once, spaces left out (they have no glyph to make).</summary>
    internal static string CharactersOf(IEnumerable<string> texts)
    {
        var seen = new HashSet<char>();
        var chars = new StringBuilder();
        foreach (var text in texts)
            foreach (char c in text)
                if (!char.IsWhiteSpace(c) && seen.Add(c)) chars.Append(c);
        return chars.ToString();
    }
}

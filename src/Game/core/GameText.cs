using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// A text of the game's own tables in the player's language, read where it is drawn. The French
/// game reads the words it always had; without tables (a host that loaded none) those words stay.
/// </summary>
public static class GameText
{
    public static string Get(string table, string key, string french)
    {
        var text = Services.Localization?.Get(table, key);
        return string.IsNullOrEmpty(text) || text == key ? french : text;
    }

    /// <summary>The entry with "{0}", "{1}"… replaced by the values, in order.</summary>
    public static string Format(string table, string key, string french, params string[] values)
    {
        var text = Get(table, key, french);
        for (int i = 0; i < values.Length; i++) text = text.Replace("{" + i + "}", values[i], StringComparison.Ordinal);
        return text;
    }
}

using System.Text.RegularExpressions;

namespace Yumlira.Engine;

/// <summary>A piece of a text: plain characters, or an inline sprite named by a tag.</summary>
public readonly record struct TextRun(string? Text, string? Sprite)
{
    public bool IsSprite => Sprite != null;

    static readonly Regex Tag = new("<sprite=\"?(?<a>[A-Za-z0-9_]+)\"?(?:\\s+name=\"?(?<n>[A-Za-z0-9_]+)\"?)?\\s*>", RegexOptions.Compiled);

    /// <summary>
    /// Text someone typed (a player's name, a message, a field's value), made safe to show: its '<'
    /// becomes '‹', so it reads as written and can never open a sprite tag.
    /// </summary>
    public static string Escape(string? text) => (text ?? "").Replace("<", "\u2039");

    public static List<TextRun> Parse(string content)
    {
        var list = new List<TextRun>();
        int at = 0;
        foreach (Match m in Tag.Matches(content))
        {
            if (m.Index > at) list.Add(new TextRun(content[at..m.Index], null));
            var name = m.Groups["n"].Success ? m.Groups["n"].Value : m.Groups["a"].Value;
            list.Add(new TextRun(null, name));
            at = m.Index + m.Length;
        }
        if (at < content.Length) list.Add(new TextRun(content[at..], null));
        return list;
    }
}

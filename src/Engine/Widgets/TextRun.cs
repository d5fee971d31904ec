using System.Text.RegularExpressions;

namespace Yumlira.Engine;

/// <summary>A piece of a text: plain characters, or an inline sprite named by a tag.</summary>
public readonly record struct TextRun(string? Text, string? Sprite)
{
    public bool IsSprite => Sprite != null;

    static readonly Regex Tag = new("<sprite=\"?(?<a>[A-Za-z0-9_]+)\"?(?:\\s+name=\"?(?<n>[A-Za-z0-9_]+)\"?)?\\s*>", RegexOptions.Compiled);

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

using System.Collections.Concurrent;
using System.Text;

namespace Yumlira.Server.Storage.Postgres;

/// <summary>
/// The shared statements with their "@name" marks turned into PostgreSQL's own "$1" marks, once per text. Npgsql
/// sends a statement with positional marks and unnamed parameters as it is, where it would otherwise parse and
/// rewrite the text on every execution (most of what a write allocated in the driver).
/// </summary>
internal static class PositionalSql
{
    private static readonly ConcurrentDictionary<string, string> Texts = new(StringComparer.Ordinal);

    /// <summary>The text with each mark numbered by its parameter's place in <paramref name="args"/> (the same order every time).</summary>
    public static string For(string sql, SqlArg[] args) => Texts.TryGetValue(sql, out var text) ? text : Texts.GetOrAdd(sql, Rewrite(sql, args));

    private static string Rewrite(string sql, SqlArg[] args)
    {
        var text = new StringBuilder(sql.Length);
        for (var i = 0; i < sql.Length; i++)
        {
            if (sql[i] != '@' || i + 1 >= sql.Length || !IsNameChar(sql[i + 1]))
            {
                text.Append(sql[i]);
                continue;
            }
            var end = i + 1;
            while (end < sql.Length && IsNameChar(sql[end])) end++;
            var name = sql[(i + 1)..end];
            var place = Array.FindIndex(args, a => a.Name == name);
            if (place < 0) throw new InvalidOperationException($"The statement's mark @{name} has no parameter: {sql}");
            text.Append('$').Append(place + 1);
            i = end - 1;
        }
        return text.ToString();
    }

    private static bool IsNameChar(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';
}

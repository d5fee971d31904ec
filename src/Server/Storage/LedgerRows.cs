namespace Yumlira.Server.Storage;

/// <summary>
/// Ledger rows written many to a statement: one multi-row INSERT instead of one statement per row, which is most of
/// what a write costs beside the player's own row. The texts for each row count are built once, so each engine keeps
/// a few of them prepared.
/// </summary>
internal static class LedgerRows
{
    /// <summary>Rows per statement: a whole batch of the writer in a few statements, far below either engine's parameter limit.</summary>
    public const int MaxRowsPerStatement = 64;

    private static readonly string[] Texts = Enumerable.Range(0, MaxRowsPerStatement + 1).Select(Text).ToArray();
    private static readonly string[][] Names =
        Enumerable.Range(0, MaxRowsPerStatement).Select(i => new[] { "p" + i, "c" + i, "d" + i, "r" + i }).ToArray();

    /// <summary>The statement of this many rows (at most <see cref="MaxRowsPerStatement"/>) and its parameters in order: "@n", then each row's four.</summary>
    public static (string Sql, string[] Parameters) Statement(int rows) =>
        (Texts[rows], ["@n", .. Names.Take(rows).SelectMany(names => names.Select(name => "@" + name))]);

    /// <summary>The ledger rows of one change set (its created player's id filled in), as few statements as they fit in.</summary>
    public static IEnumerable<CommitStatement> Statements(ChangeSet changes, long now)
    {
        if (changes.Ledger.Count == 0) return [];
        var rows = new List<(long PlayerId, LedgerEntry Entry)>(changes.Ledger.Count);
        Collect(changes, rows);
        return Statements(rows, now);
    }

    /// <summary>Adds the change set's ledger rows, with their player's id resolved, to the rows of a batch.</summary>
    public static void Collect(ChangeSet changes, List<(long PlayerId, LedgerEntry Entry)> rows)
    {
        foreach (var entry in changes.Ledger)
            rows.Add((entry.PlayerId == LedgerEntry.CreatedPlayer ? changes.CreatedPlayerId : entry.PlayerId, entry));
    }

    /// <summary>The rows in order, <see cref="MaxRowsPerStatement"/> to a statement.</summary>
    public static IEnumerable<CommitStatement> Statements(List<(long PlayerId, LedgerEntry Entry)> rows, long now)
    {
        for (var start = 0; start < rows.Count; start += MaxRowsPerStatement)
        {
            var count = Math.Min(MaxRowsPerStatement, rows.Count - start);
            var args = new SqlArg[1 + 4 * count];
            args[0] = new SqlArg("n", now);
            for (var i = 0; i < count; i++)
            {
                var (playerId, entry) = rows[start + i];
                var names = Names[i];
                args[1 + 4 * i] = new SqlArg(names[0], playerId);
                args[2 + 4 * i] = new SqlArg(names[1], entry.Currency);
                args[3 + 4 * i] = new SqlArg(names[2], entry.Delta);
                args[4 + 4 * i] = new SqlArg(names[3], entry.Reason);
            }
            yield return new CommitStatement(Texts[count], args, false);
        }
    }

    private static string Text(int count)
    {
        if (count == 0) return "";
        var values = string.Join(", ", Enumerable.Range(0, count).Select(i => $"(@p{i}, @c{i}, @d{i}, @r{i}, @n)"));
        return $"INSERT INTO ledger (player_id, currency, delta, reason, at) VALUES {values};";
    }
}

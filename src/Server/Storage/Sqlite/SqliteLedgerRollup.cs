using Microsoft.Data.Sqlite;

namespace Yumlira.Server.Storage.Sqlite;

/// <summary>
/// Files the ledger by player, off the rows' own write. New ledger rows are only appended (an index on the player
/// dirtied one random page of it for every row, which cost the writer most of its speed). The writer keeps the rows
/// it committed since the last filing in memory; once <see cref="CycleRows"/> of them wait, it sorts them by player
/// and writes them into <c>ledger_by_player</c> a step of <see cref="StepRows"/> rows after each batch, so each player's
/// rows of a whole cycle land together on a page or two and no step keeps the queue waiting long. The cycle's last
/// step moves <c>ledger_rollup.up_to</c> to the cycle's newest id: every row up to it is filed, rows above it are read
/// from the ledger's short tail by id (see <see cref="Admin.OperatorStore"/>). A row filed ahead of the mark is ignored
/// by those reads, and filed again harmlessly after a restart, which takes the unfiled rows back from the tail.
/// </summary>
internal sealed class SqliteLedgerRollup : IDisposable
{
    /// <summary>Rows a cycle files: the more, the more of a player's rows share a page; the tail the console scans is at most twice this.</summary>
    public const int CycleRows = 32_768;
    /// <summary>Rows filed after one batch: a millisecond or two of the writer's time.</summary>
    public const int StepRows = 1024;
    private const int RowsPerStatement = 128;

    private readonly SqliteConnection _writer;
    private readonly SqliteCommand _mark;
    private readonly Dictionary<int, RawStatement> _inserts = new();
    // Both buffers live as long as the writer and swap roles, so no cycle allocates (they are large-object-heap sized).
    private List<Row> _pending = new(2 * CycleRows);
    private List<Row> _cycle = new(2 * CycleRows);
    private bool _cycling;
    private int _filedOfCycle;
    private static readonly Comparison<Row> ByPlayer = (a, b) => a.PlayerId != b.PlayerId ? a.PlayerId.CompareTo(b.PlayerId) : a.Id.CompareTo(b.Id);

    private readonly record struct Row(long PlayerId, long Id, string Currency, long Delta);

    public SqliteLedgerRollup(SqliteConnection writer)
    {
        _writer = writer;
        _mark = Command("UPDATE ledger_rollup SET up_to = $to;", "$to");
        // Rows written after the last completed cycle (some perhaps filed already) go round again.
        using var tail = Command("SELECT player_id, id, currency, delta FROM ledger WHERE id > (SELECT up_to FROM ledger_rollup) ORDER BY id;");
        using var rows = tail.ExecuteReader();
        while (rows.Read()) _pending.Add(new Row(rows.GetInt64(0), rows.GetInt64(1), rows.GetString(2), rows.GetInt64(3)));
    }

    /// <summary>
    /// Inside the transaction, right after its ledger rows went in, in order: SQLite numbered them one after the other
    /// up to the last id it gave out. They are noted only once the transaction commits (<see cref="Committed"/>).
    /// </summary>
    public void Inserted(List<(long PlayerId, LedgerEntry Entry)> rows)
    {
        _inserted = rows.Count;
        if (rows.Count == 0) return;
        var last = RawStatement.LastInsertedId(_writer);
        _insertedRows.Clear();
        for (var i = 0; i < rows.Count; i++)
            _insertedRows.Add(new Row(rows[i].PlayerId, last - rows.Count + 1 + i, rows[i].Entry.Currency, rows[i].Entry.Delta));
    }

    private int _inserted;
    private readonly List<Row> _insertedRows = new();

    /// <summary>The transaction of the last <see cref="Inserted"/> committed.</summary>
    public void Committed()
    {
        if (_inserted > 0) _pending.AddRange(_insertedRows);
        _inserted = 0;
    }

    /// <summary>Between two batches: starts a cycle once enough rows wait, and files one step of the cycle under way.</summary>
    public void Step()
    {
        if (!_cycling)
        {
            if (_pending.Count < CycleRows) return;
            (_cycle, _pending) = (_pending, _cycle);
            _pending.Clear();
            _cycle.Sort(ByPlayer);
            (_cycling, _filedOfCycle) = (true, 0);
        }
        var count = Math.Min(StepRows, _cycle.Count - _filedOfCycle);
        var last = _filedOfCycle + count == _cycle.Count;
        using (var tx = _writer.BeginTransaction())
        {
            for (var start = _filedOfCycle; start < _filedOfCycle + count; start += RowsPerStatement)
            {
                var n = Math.Min(RowsPerStatement, _filedOfCycle + count - start);
                var insert = Insert(n);
                for (var i = 0; i < n; i++)
                {
                    var row = _cycle[start + i];
                    insert.Bind(4 * i, row.PlayerId);
                    insert.Bind(4 * i + 1, row.Id);
                    insert.Bind(4 * i + 2, row.Currency);
                    insert.Bind(4 * i + 3, row.Delta);
                }
                insert.Run();
            }
            if (last)
            {
                _mark.Transaction = tx;
                var newest = 0L;
                foreach (var row in _cycle) newest = Math.Max(newest, row.Id);
                _mark.Parameters[0].Value = newest;
                _mark.ExecuteNonQuery();
                _mark.Transaction = null;
            }
            tx.Commit();
        }
        _filedOfCycle += count;
        if (last)
        {
            _cycling = false;
            _cycle.Clear();
        }
    }

    /// <summary>The insert of this many rows, prepared once and bound value by value: no parameter objects per filed row.</summary>
    private RawStatement Insert(int rows)
    {
        if (_inserts.TryGetValue(rows, out var statement)) return statement;
        var sql = "INSERT OR IGNORE INTO ledger_by_player (player_id, id, currency, delta) VALUES " +
                  string.Join(", ", Enumerable.Range(0, rows).Select(i => $"($p{i}, $i{i}, $c{i}, $d{i})")) + ";";
        var names = Enumerable.Range(0, rows).SelectMany(i => new[] { $"$p{i}", $"$i{i}", $"$c{i}", $"$d{i}" }).ToArray();
        return _inserts[rows] = RawStatement.Prepare(_writer, sql, names);
    }

    /// <summary>Its statements, before the writer's connection closes.</summary>
    public void Dispose()
    {
        foreach (var statement in _inserts.Values) statement.Dispose();
        _inserts.Clear();
        _mark.Dispose();
    }

    private SqliteCommand Command(string sql, params string[] parameters)
    {
        var command = _writer.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters) command.Parameters.Add(name, SqliteType.Integer);
        return command;
    }
}

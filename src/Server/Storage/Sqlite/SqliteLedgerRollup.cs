using Microsoft.Data.Sqlite;

namespace Yumlira.Server.Storage.Sqlite;

/// <summary>
/// Files the ledger by player a chunk at a time. New ledger rows are only appended (no index of their own: an index
/// on the player would dirty one page of it per row, a random page each, which cost the writer most of its speed);
/// the writer copies the oldest unfiled rows, sorted by player, into <c>ledger_by_player</c> between two batches, where
/// a chunk of rows of the same few thousand active players lands on a few pages per player. <c>ledger_rollup.up_to</c>
/// says how far it got: rows above it are read from the short tail of <c>ledger</c> by id (see
/// <see cref="Admin.OperatorStore"/>). The ledger itself keeps every row; nothing is moved out of it.
/// </summary>
internal sealed class SqliteLedgerRollup
{
    /// <summary>
    /// Rows filed in one step: enough that a player's rows of a chunk share pages, few enough that the writes queued
    /// behind it wait only a few milliseconds (a step costs about 1.3 µs a row).
    /// </summary>
    public const int ChunkRows = 4096;
    /// <summary>Unfiled rows the writer leaves alone while writes keep queueing; past it, one chunk after every batch.</summary>
    public const int MaxTail = 16 * ChunkRows;

    private readonly SqliteConnection _writer;
    private readonly SqliteCommand _file;
    private readonly SqliteCommand _mark;
    private readonly SqliteCommand _newest;
    private long _upTo;
    private long _newestId;

    public SqliteLedgerRollup(SqliteConnection writer)
    {
        _writer = writer;
        using (var read = writer.CreateCommand())
        {
            read.CommandText = "SELECT up_to FROM ledger_rollup;";
            _upTo = Convert.ToInt64(read.ExecuteScalar());
        }
        _newest = Command("SELECT COALESCE(MAX(id), 0) FROM ledger;");
        _newestId = Convert.ToInt64(_newest.ExecuteScalar());
        _file = Command("INSERT INTO ledger_by_player (player_id, id, currency, delta) " +
                        "SELECT player_id, id, currency, delta FROM ledger WHERE id > $from AND id <= $to ORDER BY player_id, id;", "$from", "$to");
        _mark = Command("UPDATE ledger_rollup SET up_to = $to;", "$to");
    }

    /// <summary>Rows not yet filed.</summary>
    public long Tail => _newestId - _upTo;

    /// <summary>
    /// After a committed batch: counting its rows costs the writer no query. Ids may skip but never repeat, so the count
    /// can only fall behind the real newest id, which a filing step reads before it files.
    /// </summary>
    public void Written(int rows) => _newestId += rows;

    /// <summary>Files a chunk when enough rows wait: a whole chunk when nothing else is queued, or as soon as the tail grew long.</summary>
    public bool FileIfDue(bool queueEmpty)
    {
        if (Tail < (queueEmpty ? ChunkRows : MaxTail)) return false;
        FileChunk();
        return true;
    }

    /// <summary>Files the oldest unfiled rows, up to a chunk, in a transaction of their own.</summary>
    public void FileChunk()
    {
        _newestId = Convert.ToInt64(_newest.ExecuteScalar());
        var to = Math.Min(_newestId, _upTo + ChunkRows);
        if (to <= _upTo) return;
        using var tx = _writer.BeginTransaction();
        _file.Transaction = _mark.Transaction = tx;
        (_file.Parameters[0].Value, _file.Parameters[1].Value, _mark.Parameters[0].Value) = (_upTo, to, to);
        _file.ExecuteNonQuery();
        _mark.ExecuteNonQuery();
        tx.Commit();
        _file.Transaction = _mark.Transaction = null;
        _upTo = to;
    }

    private SqliteCommand Command(string sql, params string[] parameters)
    {
        var command = _writer.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters) command.Parameters.Add(name, SqliteType.Integer);
        return command;
    }
}

using Npgsql;

namespace Yumlira.Server.Storage.Postgres;

/// <summary>
/// A change set without a new player, in one round trip: all its statements go as one batch, which PostgreSQL runs
/// as one implicit transaction (any failing statement undoes the batch). A statement that must touch one row is
/// guarded so that touching none fails it, which undoes everything and reads as a conflict.
/// </summary>
internal static class PostgresBatchCommit
{
    private const string NothingTouched = "22012"; // division_by_zero, raised by the guard
    private const string UniqueViolation = "23505";

    public static async Task<CommitOutcome> RunAsync(NpgsqlDataSource db, IEnumerable<CommitStatement> statements, CancellationToken ct)
    {
        await using var batch = db.CreateBatch();
        foreach (var statement in statements)
        {
            var command = batch.CreateBatchCommand();
            command.CommandText = statement.MustTouchOne ? Guarded(statement.Sql) : statement.Sql;
            foreach (var arg in statement.Args) command.Parameters.AddWithValue(arg.Name, arg.Value ?? DBNull.Value);
            batch.BatchCommands.Add(command);
        }
        try
        {
            await batch.ExecuteNonQueryAsync(ct);
            return CommitOutcome.Committed;
        }
        catch (PostgresException e) when (e.SqlState is NothingTouched or UniqueViolation)
        {
            return CommitOutcome.Conflict;
        }
    }

    /// <summary>The statement divides by the count of rows it touched: none fails it.</summary>
    private static string Guarded(string sql) =>
        $"WITH touched AS ({sql.TrimEnd().TrimEnd(';')} RETURNING 1) SELECT 1 / (SELECT COUNT(*)::int FROM touched);";
}

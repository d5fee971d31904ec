using System.Collections.Concurrent;
using Npgsql;

namespace Yumlira.Server.Storage.Postgres;

/// <summary>
/// A change set without a new player, in one round trip: all its statements go as one batch, which PostgreSQL runs
/// as one implicit transaction (any failing statement undoes the batch). A statement that must touch one row is
/// guarded so that touching none fails it, which undoes everything and reads as a conflict. The statements' texts
/// (positional and guarded) are made once and their parameter objects kept for the next commits.
/// </summary>
internal sealed class PostgresBatchCommit(NpgsqlDataSource db)
{
    private const string NothingTouched = "22012"; // division_by_zero, raised by the guard
    private const string UniqueViolation = "23505";

    private readonly ParameterSets _parameters = new();
    private readonly ConcurrentDictionary<string, string> _guarded = new(StringComparer.Ordinal);

    public async Task<CommitOutcome> RunAsync(IEnumerable<CommitStatement> statements, CancellationToken ct)
    {
        await using var batch = db.CreateBatch();
        var sets = new List<NpgsqlParameter[]>(4);
        foreach (var statement in statements)
        {
            var sql = PositionalSql.For(statement.Sql, statement.Args);
            var command = new NpgsqlBatchCommand(statement.MustTouchOne ? _guarded.GetOrAdd(sql, Guarded) : sql);
            var set = _parameters.Take(command.CommandText, statement.Args);
            foreach (var parameter in set) command.Parameters.Add(parameter);
            sets.Add(set);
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
        finally
        {
            for (var i = 0; i < sets.Count; i++) _parameters.Return(batch.BatchCommands[i].CommandText, batch.BatchCommands[i].Parameters, sets[i]);
        }
    }

    /// <summary>The statement divides by the count of rows it touched: none fails it.</summary>
    private static string Guarded(string sql) =>
        $"WITH touched AS ({sql.TrimEnd().TrimEnd(';')} RETURNING 1) SELECT 1 / (SELECT COUNT(*)::int FROM touched);";
}

/*
 * Runs parameterised statements in one of two modes, fixed by the constructor. Built on a data
 * source, each call takes a command from PostgresCommands and returns it when the call ends. Built
 * on a connection and transaction, each call makes its own command there, and committing or
 * rolling back stays with the caller. ExecuteAsync and ScalarAsync share RunAsync; QueryAsync
 * branches the same way itself, because its reader must outlive the callback.
 */
using System.Data.Common;
using Npgsql;

namespace Yumlira.Server.Storage.Postgres;

/// <summary>
/// The shared statements on PostgreSQL: each call on a pooled connection of the data source, or all calls on one
/// connection inside a transaction. Npgsql keeps the statements prepared per physical connection (auto-prepare); the
/// pooled calls keep their parameter objects for the next execution (<see cref="PostgresCommands"/>).
/// </summary>
internal sealed class PostgresSession : ISqlSession
{
    private const string UniqueViolation = "23505";
    private readonly PostgresCommands? _pool;
    private readonly NpgsqlConnection? _connection;
    private readonly NpgsqlTransaction? _transaction;

    public PostgresSession(NpgsqlDataSource pool) => _pool = new PostgresCommands(pool);

    public PostgresSession(NpgsqlConnection connection, NpgsqlTransaction transaction)
    {
        _connection = connection;
        _transaction = transaction;
    }

    /// <summary>
    /// The static lambda receives the command as an argument, so no closure is allocated per call.
    /// </summary>
    public ValueTask<int> ExecuteAsync(string sql, CancellationToken ct, params SqlArg[] args) =>
        RunAsync(sql, args, static (command, ct) => command.ExecuteNonQueryAsync(ct), ct);

    public ValueTask<object?> ScalarAsync(string sql, CancellationToken ct, params SqlArg[] args) =>
        RunAsync(sql, args, static (command, ct) => command.ExecuteScalarAsync(ct), ct);

    public async ValueTask<T> QueryAsync<T>(string sql, Func<DbDataReader, CancellationToken, ValueTask<T>> read, CancellationToken ct,
        params SqlArg[] args)
    {
        if (_pool is null)
        {
            await using var own = Command(sql, args);
            await using var ownReader = await own.ExecuteReaderAsync(ct);
            return await read(ownReader, ct);
        }
        var (command, parameters) = _pool.Take(sql, args);
        try
        {
            // Declared inside the try, the reader is disposed before the finally block gives up
            // its command and parameters.
            await using var reader = await command.ExecuteReaderAsync(ct);
            return await read(reader, ct);
        }
        finally
        {
            _pool.Return(sql, command, parameters);
        }
    }

    private async ValueTask<T> RunAsync<T>(string sql, SqlArg[] args, Func<NpgsqlCommand, CancellationToken, Task<T>> execute, CancellationToken ct)
    {
        if (_pool is null)
        {
            await using var own = Command(sql, args);
            return await execute(own, ct);
        }
        var (command, parameters) = _pool.Take(sql, args);
        try
        {
            return await execute(command, ct);
        }
        finally
        {
            // Runs on failure and cancellation too, so the parameter set goes back either way.
            _pool.Return(sql, command, parameters);
        }
    }

    /// <summary>A statement inside the session's transaction.</summary>
    private NpgsqlCommand Command(string sql, SqlArg[] args)
    {
        var command = new NpgsqlCommand(sql, _connection, _transaction);
        // Npgsql rejects a parameter whose Value is null as unset, so SQL NULL must travel as
        // DBNull.
        foreach (var arg in args) command.Parameters.AddWithValue(arg.Name, arg.Value ?? DBNull.Value);
        return command;
    }

    /// <summary>
    /// Inside a transaction, PostgreSQL refuses further statements after this error until a
    /// rollback.
    /// </summary>
    public bool IsUniqueViolation(DbException error) => error is PostgresException { SqlState: UniqueViolation };
}

using System.Data.Common;
using Npgsql;

namespace Yumlira.Server.Storage.Postgres;

/// <summary>
/// The shared statements on PostgreSQL: each call on a pooled connection of the data source, or all calls on one
/// connection inside a transaction. Npgsql keeps the statements prepared per physical connection (auto-prepare).
/// </summary>
internal sealed class PostgresSession : ISqlSession
{
    private const string UniqueViolation = "23505";
    private readonly NpgsqlDataSource? _pool;
    private readonly NpgsqlConnection? _connection;
    private readonly NpgsqlTransaction? _transaction;

    public PostgresSession(NpgsqlDataSource pool) => _pool = pool;

    public PostgresSession(NpgsqlConnection connection, NpgsqlTransaction transaction)
    {
        _connection = connection;
        _transaction = transaction;
    }

    private NpgsqlCommand Command(string sql, SqlArg[] args)
    {
        var command = _pool != null ? _pool.CreateCommand(sql) : new NpgsqlCommand(sql, _connection, _transaction);
        foreach (var arg in args) command.Parameters.AddWithValue(arg.Name, arg.Value ?? DBNull.Value);
        return command;
    }

    public async ValueTask<int> ExecuteAsync(string sql, CancellationToken ct, params SqlArg[] args)
    {
        await using var command = Command(sql, args);
        return await command.ExecuteNonQueryAsync(ct);
    }

    public async ValueTask<object?> ScalarAsync(string sql, CancellationToken ct, params SqlArg[] args)
    {
        await using var command = Command(sql, args);
        return await command.ExecuteScalarAsync(ct);
    }

    public async ValueTask<T> QueryAsync<T>(string sql, Func<DbDataReader, CancellationToken, ValueTask<T>> read, CancellationToken ct,
        params SqlArg[] args)
    {
        await using var command = Command(sql, args);
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await read(reader, ct);
    }

    public bool IsUniqueViolation(DbException error) => error is PostgresException { SqlState: UniqueViolation };
}

using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Yumlira.Server.Storage.Sqlite;

/// <summary>
/// One SQLite connection with its statements kept prepared: each statement text gets one command on first
/// use, and later calls only bind new values. Used by one caller at a time; every call completes at once.
/// </summary>
internal sealed class SqliteSession : ISqlSession, IDisposable
{
    private const int ConstraintViolation = 19; // SQLITE_CONSTRAINT
    private readonly Dictionary<string, SqliteCommand> _commands = new();
    private readonly Dictionary<string, RawStatement> _statements = new();

    public SqliteSession(SqliteConnection connection) => Connection = connection;

    public SqliteConnection Connection { get; }

    /// <summary>The writer's open transaction, which every statement must join.</summary>
    public SqliteTransaction? Transaction { get; set; }

    private SqliteCommand Command(string sql, SqlArg[] args)
    {
        if (!_commands.TryGetValue(sql, out var command))
        {
            command = Connection.CreateCommand();
            command.CommandText = sql;
            foreach (var arg in args) command.Parameters.Add(new SqliteParameter("@" + arg.Name, null));
            _commands[sql] = command;
        }
        command.Transaction = Transaction;
        for (var i = 0; i < args.Length; i++)
            command.Parameters[i].Value = args[i].Value is PooledStateText state ? state.ToString() : args[i].Value ?? DBNull.Value;
        return command;
    }

    public ValueTask<int> ExecuteAsync(string sql, CancellationToken ct, params SqlArg[] args)
    {
        if (!RawStatement.Binds(args)) return ValueTask.FromResult(Command(sql, args).ExecuteNonQuery());
        if (!_statements.TryGetValue(sql, out var statement)) _statements[sql] = statement = RawStatement.Prepare(Connection, sql, args);
        return ValueTask.FromResult(statement.Execute(args));
    }

    public bool BindsUtf8Text => true;

    public ValueTask<object?> ScalarAsync(string sql, CancellationToken ct, params SqlArg[] args) =>
        ValueTask.FromResult(Command(sql, args).ExecuteScalar());

    public ValueTask<T> QueryAsync<T>(string sql, Func<DbDataReader, CancellationToken, ValueTask<T>> read, CancellationToken ct,
        params SqlArg[] args)
    {
        using var reader = Command(sql, args).ExecuteReader();
        var result = read(reader, ct);
        // SQLite readers complete at once, so the result is there before the reader closes.
        return ValueTask.FromResult(result.IsCompleted ? result.Result : throw new InvalidOperationException("SQLite reads complete at once"));
    }

    public bool IsUniqueViolation(DbException error) => error is SqliteException { SqliteErrorCode: ConstraintViolation };

    public void Execute(string sql)
    {
        using var command = Connection.CreateCommand();
        command.Transaction = Transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        foreach (var command in _commands.Values) command.Dispose();
        _commands.Clear();
        foreach (var statement in _statements.Values) statement.Dispose();
        _statements.Clear();
        Connection.Dispose();
    }
}

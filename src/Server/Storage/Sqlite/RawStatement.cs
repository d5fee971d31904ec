using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Yumlira.Server.Storage.Sqlite;

/// <summary>
/// A statement prepared once on the engine itself and bound value by value: the writer's statements, which run for
/// every write, make no parameter objects, binders or UTF-8 copies of their texts (the engine copies what it binds).
/// It joins whatever transaction its connection has open.
/// </summary>
internal sealed class RawStatement : IDisposable
{
    private const int Done = 101, Row = 100; // SQLITE_DONE, SQLITE_ROW
    private readonly sqlite3 _db;
    private readonly sqlite3_stmt _statement;
    private readonly int[] _slots;

    private RawStatement(sqlite3 db, sqlite3_stmt statement, int[] slots)
    {
        _db = db;
        _statement = statement;
        _slots = slots;
    }

    /// <summary>The statement with its parameters in the order the args name them ("@" and the name).</summary>
    public static RawStatement Prepare(SqliteConnection connection, string sql, SqlArg[] args) =>
        Prepare(connection, sql, Array.ConvertAll(args, a => "@" + a.Name));

    /// <summary>The statement with its parameters in this order, by their names as the text writes them.</summary>
    public static RawStatement Prepare(SqliteConnection connection, string sql, IReadOnlyList<string> parameters)
    {
        var db = connection.Handle ?? throw new InvalidOperationException("The connection is not open.");
        Check(raw.sqlite3_prepare_v2(db, sql, out var statement), db);
        var slots = new int[parameters.Count];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = raw.sqlite3_bind_parameter_index(statement, parameters[i]);
            if (slots[i] == 0)
            {
                statement.Dispose();
                throw new ArgumentException($"The statement has no parameter {parameters[i]}.", nameof(parameters));
            }
        }
        return new RawStatement(db, statement, slots);
    }

    /// <summary>Whether every value is of a kind bound here; other kinds go through the provider's own parameters.</summary>
    public static bool Binds(SqlArg[] args)
    {
        foreach (var arg in args)
            if (arg.Value is not (null or DBNull or long or int or string or PooledStateText)) return false;
        return true;
    }

    /// <summary>Runs the statement with these values: the rows it changed.</summary>
    public int Execute(SqlArg[] args)
    {
        try
        {
            for (var i = 0; i < args.Length; i++) Bind(i, args[i].Value);
        }
        catch
        {
            Clear();
            throw;
        }
        return Run();
    }

    public void Bind(int parameter, long value) => Bound(raw.sqlite3_bind_int64(_statement, _slots[parameter], value));

    public void Bind(int parameter, string? value) =>
        Bound(value is null ? raw.sqlite3_bind_null(_statement, _slots[parameter]) : raw.sqlite3_bind_text16(_statement, _slots[parameter], value.AsSpan()));

    public void Bind(int parameter, PooledStateText value) => Bound(raw.sqlite3_bind_text(_statement, _slots[parameter], value.Utf8));

    private void Bind(int parameter, object? value)
    {
        switch (value)
        {
            case null or DBNull: Bound(raw.sqlite3_bind_null(_statement, _slots[parameter])); break;
            case long number: Bind(parameter, number); break;
            case int number: Bind(parameter, number); break;
            case string text: Bind(parameter, text); break;
            case PooledStateText state: Bind(parameter, state); break;
            default: throw new ArgumentException("Unsupported value " + value.GetType().Name, nameof(value));
        }
    }

    /// <summary>Runs the statement with the values bound since the last run: the rows it changed. The values are cleared after.</summary>
    public int Run()
    {
        try
        {
            var result = raw.sqlite3_step(_statement);
            while (result == Row) result = raw.sqlite3_step(_statement);
            if (result != Done) Check(result, _db);
            return raw.sqlite3_changes(_db);
        }
        finally
        {
            Clear();
        }
    }

    /// <summary>The row id the connection's last insert gave out.</summary>
    public static long LastInsertedId(SqliteConnection connection) =>
        raw.sqlite3_last_insert_rowid(connection.Handle ?? throw new InvalidOperationException("The connection is not open."));

    private void Clear()
    {
        raw.sqlite3_reset(_statement);
        raw.sqlite3_clear_bindings(_statement);
    }

    private void Bound(int result)
    {
        if (result == 0) return;
        Clear();
        Check(result, _db);
    }

    private static void Check(int result, sqlite3 db)
    {
        if (result != 0) throw new SqliteException(raw.sqlite3_errmsg(db).utf8_to_string(), result, raw.sqlite3_extended_errcode(db));
    }

    public void Dispose() => _statement.Dispose();
}

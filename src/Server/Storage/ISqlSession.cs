using System.Data.Common;

namespace Yumlira.Server.Storage;

/// <summary>A statement's parameters, by name, in the order the statement always passes them.</summary>
internal readonly record struct SqlArg(string Name, object? Value);

/// <summary>
/// Where the shared statements run: one SQLite connection (every call completes at once) or PostgreSQL
/// (a pooled connection per call, or one connection inside a transaction).
/// </summary>
internal interface ISqlSession
{
    ValueTask<int> ExecuteAsync(string sql, CancellationToken ct, params SqlArg[] args);

    /// <summary>The first column of the first row, or null when there is no row.</summary>
    ValueTask<object?> ScalarAsync(string sql, CancellationToken ct, params SqlArg[] args);

    ValueTask<T> QueryAsync<T>(string sql, Func<DbDataReader, CancellationToken, ValueTask<T>> read, CancellationToken ct,
        params SqlArg[] args);

    /// <summary>A unique key was taken meanwhile: the change set lost a race and is refused as a conflict.</summary>
    bool IsUniqueViolation(DbException error);

    /// <summary>Binds a <see cref="PooledStateText"/> as text as it is: a player's state then goes in without a string of it.</summary>
    bool BindsUtf8Text => false;
}

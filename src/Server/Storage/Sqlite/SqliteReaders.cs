using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Yumlira.Server.Storage.Sqlite;

/// <summary>
/// Reader connections kept open with their prepared statements. In WAL mode they see the last commit while
/// the writer works. A burst gets extra connections; only a few stay open afterwards.
/// </summary>
internal sealed class SqliteReaders : IDisposable
{
    private readonly string _connectionString;
    private readonly int _kept;
    private readonly ConcurrentBag<SqliteSession> _idle = new();
    private int _disposed;

    public SqliteReaders(string connectionString, int kept)
    {
        _connectionString = connectionString;
        _kept = kept;
    }

    public T Run<T>(Func<SqliteSession, ValueTask<T>> read)
    {
        var session = Rent();
        try
        {
            var result = read(session);
            return result.IsCompleted ? result.Result : throw new InvalidOperationException("SQLite reads complete at once");
        }
        finally
        {
            Return(session);
        }
    }

    private SqliteSession Rent()
    {
        if (_idle.TryTake(out var session)) return session;
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return new SqliteSession(connection);
    }

    private void Return(SqliteSession session)
    {
        if (Volatile.Read(ref _disposed) == 0 && _idle.Count < _kept) _idle.Add(session);
        else session.Dispose();
    }

    public void Dispose()
    {
        Volatile.Write(ref _disposed, 1);
        while (_idle.TryTake(out var session)) session.Dispose();
    }
}

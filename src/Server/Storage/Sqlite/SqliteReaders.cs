using System.Collections.Concurrent;
using Microsoft.Data.Sqlite;

namespace Yumlira.Server.Storage.Sqlite;

/// <summary>
/// Reader connections kept open with their prepared statements. In WAL mode they see the last commit while
/// the writer works. A burst gets extra connections; only a few stay open afterwards. The idle ones wait in a
/// lock-free queue with a count of their own: every read passes through here, so nothing on the way may take a
/// lock (a ConcurrentBag's count takes all of its locks).
/// </summary>
internal sealed class SqliteReaders : IDisposable
{
    private readonly string _connectionString;
    private readonly int _kept;
    private readonly ConcurrentQueue<SqliteSession> _idle = new();
    private int _idleCount;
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
        if (_idle.TryDequeue(out var session))
        {
            Interlocked.Decrement(ref _idleCount);
            return session;
        }
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        return new SqliteSession(connection);
    }

    private void Return(SqliteSession session)
    {
        if (Volatile.Read(ref _disposed) == 0)
        {
            if (Interlocked.Increment(ref _idleCount) <= _kept)
            {
                _idle.Enqueue(session);
                return;
            }
            Interlocked.Decrement(ref _idleCount);
        }
        session.Dispose();
    }

    public void Dispose()
    {
        Volatile.Write(ref _disposed, 1);
        while (_idle.TryDequeue(out var session)) session.Dispose();
    }
}

using System.Collections.Concurrent;
using Npgsql;

namespace Yumlira.Server.Storage.Postgres;

/// <summary>
/// Parameter objects kept for reuse, a few sets per statement text: making them was most of what a statement allocated
/// in the driver. Only the parameters are kept. A command remembers which connection prepared its statement, and
/// one run again on another connection can name a statement that connection does not have, so every execution gets
/// a new command, which takes a set and gives it back once it has run.
/// </summary>
internal sealed class ParameterSets
{
    /// <summary>Kept per statement at most: about the requests that run one statement at the same moment.</summary>
    private const int KeptPerStatement = 64;

    private readonly ConcurrentDictionary<string, ConcurrentQueue<NpgsqlParameter[]>> _kept = new(StringComparer.Ordinal);

    /// <summary>A set holding the values in order; the caller adds them to one command.</summary>
    public NpgsqlParameter[] Take(string sql, SqlArg[] args)
    {
        if (!_kept.TryGetValue(sql, out var kept) || !kept.TryDequeue(out var set) || set.Length != args.Length) set = new NpgsqlParameter[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            var value = args[i].Value ?? DBNull.Value;
            // A parameter keeps the type it was bound with: a value of another type (a text where the last was NULL)
            // gets a parameter of its own.
            if (set[i] is { } parameter && parameter.Value?.GetType() == value.GetType()) parameter.Value = value;
            else set[i] = new NpgsqlParameter { Value = value };
        }
        return set;
    }

    /// <summary>Takes the set off its command (which is not run again) and keeps it; its last values stay until overwritten.</summary>
    public void Return(string sql, NpgsqlParameterCollection from, NpgsqlParameter[] set)
    {
        from.Clear();
        var kept = _kept.GetOrAdd(sql, static _ => new ConcurrentQueue<NpgsqlParameter[]>());
        if (kept.Count < KeptPerStatement) kept.Enqueue(set);
    }
}

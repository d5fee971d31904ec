using System.Data.Common;

namespace Yumlira.Server.Storage;

/// <summary>
/// One parameterised statement on a pooled side connection (the social service's and the console's tables live
/// beside the players', in SQL both engines speak): open, run, give the connection back.
/// </summary>
public static class SideSql
{
    public static async Task<List<T>> ReadAsync<T>(Func<CancellationToken, Task<DbConnection>> open, string sql, CancellationToken ct,
        Func<DbDataReader, T> row, params (string, object)[] args)
    {
        await using var connection = await open(ct);
        await using var command = Command(connection, sql, args);
        await using var reader = await command.ExecuteReaderAsync(ct);
        var result = new List<T>();
        while (await reader.ReadAsync(ct)) result.Add(row(reader));
        return result;
    }

    public static async Task<int> RunAsync(Func<CancellationToken, Task<DbConnection>> open, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var connection = await open(ct);
        await using var command = Command(connection, sql, args);
        return await command.ExecuteNonQueryAsync(ct);
    }

    public static async Task<object?> ScalarAsync(Func<CancellationToken, Task<DbConnection>> open, string sql, CancellationToken ct, params (string, object)[] args)
    {
        await using var connection = await open(ct);
        await using var command = Command(connection, sql, args);
        return await command.ExecuteScalarAsync(ct);
    }

    /// <summary>The statement with its values bound as parameters, never spliced into the text.</summary>
    public static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] args)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }
}

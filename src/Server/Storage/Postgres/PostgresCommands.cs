using Npgsql;

namespace Yumlira.Server.Storage.Postgres;

/// <summary>
/// The data source's commands for the shared statements: positional texts made once, parameter objects kept for the
/// next execution of the same statement (see <see cref="ParameterSets"/>).
/// </summary>
internal sealed class PostgresCommands(NpgsqlDataSource db)
{
    private readonly ParameterSets _parameters = new();

    public (NpgsqlCommand Command, NpgsqlParameter[] Parameters) Take(string sql, SqlArg[] args)
    {
        var command = db.CreateCommand(PositionalSql.For(sql, args));
        var set = _parameters.Take(sql, args);
        foreach (var parameter in set) command.Parameters.Add(parameter);
        return (command, set);
    }

    /// <summary>After the execution (whatever its end): the command is disposed, its parameters kept.</summary>
    public void Return(string sql, NpgsqlCommand command, NpgsqlParameter[] set)
    {
        _parameters.Return(sql, command.Parameters, set);
        command.Dispose();
    }
}

/*
 * Builds a throwaway load_floor database, seeds one player row per worker and times bare versioned
 * UPDATEs against it through Workers.RunAsync. Each worker index picks its own connection,
 * prepared command and row, so workers share only the counter that varies the text. The commands
 * carry state between calls: their version parameter must follow the version stored in the row.
 */
using Npgsql;
using NpgsqlTypes;
using Yumlira.Tools.LoadTest.Client;
using Yumlira.Tools.LoadTest.Report;

namespace Yumlira.Tools.LoadTest.Floors;

/// <summary>
/// What PostgreSQL itself does for the game's write: the same versioned UPDATE through Npgsql, prepared once on
/// each of as many connections as the load has, in a database of its own in the same cluster.
/// </summary>
public static class PostgresWriteFloor
{
    public static async Task<LatencyStats> MeasureAsync(string clusterConnectionString, string stateJson, int workers,
        TimeSpan warmUp, TimeSpan duration)
    {
        await using (var admin = new NpgsqlConnection(clusterConnectionString))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand("DROP DATABASE IF EXISTS load_floor; CREATE DATABASE load_floor;", admin);
            await create.ExecuteNonQueryAsync();
        }
        // One connection per writer, held for the whole run.
        var builder = new NpgsqlConnectionStringBuilder(clusterConnectionString) { Database = "load_floor", MaxPoolSize = workers + 4 };
        await using var db = NpgsqlDataSource.Create(builder.ConnectionString);
        // generate_series gives ids 1 to workers, each at version 1, where the commands below
        // start. The UNIQUE fb_id still admits all these rows because PostgreSQL lets NULLs
        // repeat.
        await using (var setup = db.CreateCommand(
            "CREATE TABLE players (id BIGINT PRIMARY KEY, version BIGINT NOT NULL, fb_id TEXT NULL UNIQUE, state TEXT NOT NULL, updated_at BIGINT NOT NULL);" +
            "INSERT INTO players SELECT g, 1, NULL, @s, 0 FROM generate_series(1, @n) g;"))
        {
            setup.Parameters.AddWithValue("s", stateJson);
            setup.Parameters.AddWithValue("n", workers);
            await setup.ExecuteNonQueryAsync();
        }

        var commands = new NpgsqlCommand[workers];
        var connections = new NpgsqlConnection[workers];
        for (var w = 0; w < workers; w++)
        {
            // A prepared statement belongs to its connection, so each worker keeps the same one.
            connections[w] = await db.OpenConnectionAsync();
            var command = commands[w] = new NpgsqlCommand(
                "UPDATE players SET state = @s, fb_id = @f, version = version + 1, updated_at = @n WHERE id = @i AND version = @v;", connections[w]);
            command.Parameters.Add("s", NpgsqlDbType.Text);
            command.Parameters.Add("f", NpgsqlDbType.Text).Value = DBNull.Value;
            command.Parameters.Add("n", NpgsqlDbType.Bigint);
            // Worker 0 updates row 1, matching the seeded ids.
            command.Parameters.Add("i", NpgsqlDbType.Bigint).Value = (long)(w + 1);
            command.Parameters.Add("v", NpgsqlDbType.Bigint).Value = 1L;
            await command.PrepareAsync();
        }
        var counter = 0;
        try
        {
            // RunAsync catches only HttpRequestException, so a database error ends that worker and
            // is rethrown here once all workers have finished.
            return await Workers.RunAsync("raw Npgsql prepared UPDATE", workers, warmUp, duration, async w =>
            {
                var command = commands[w];
                // The digit lands before the existing number: with counter 10, 500 becomes 3500.
                command.Parameters[0].Value = stateJson.Replace("\"coins\":", "\"coins\":" + (Interlocked.Increment(ref counter) % 7));
                command.Parameters[2].Value = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
                var ok = await command.ExecuteNonQueryAsync() == 1;
                // Version 1 matched and became 2 in the row, so the next UPDATE must ask for 2 or
                // it changes nothing.
                if (ok) command.Parameters[4].Value = (long)command.Parameters[4].Value! + 1;
                return ok;
            });
        }
        finally
        {
            foreach (var c in connections) await c.DisposeAsync();
        }
    }
}

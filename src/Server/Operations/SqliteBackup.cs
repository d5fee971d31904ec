using Microsoft.Data.Sqlite;

namespace Yumlira.Server.Operations;

/// <summary>
/// A consistent copy of a live SQLite database through SQLite's online backup: the copy is one committed state,
/// whatever the server writes meanwhile. It is written beside the target and renamed into place, so a backup
/// interrupted half way never replaces a good one.
/// </summary>
public static class SqliteBackup
{
    public static void Copy(string databasePath, string targetPath)
    {
        if (!File.Exists(databasePath)) throw new FileNotFoundException($"There is no SQLite database at {databasePath}.");
        var target = Path.GetFullPath(targetPath);
        if (target == Path.GetFullPath(databasePath)) throw new IOException("The backup cannot replace the database it copies.");
        var partial = target + ".partial";
        File.Delete(partial);
        using (var source = Open(databasePath, SqliteOpenMode.ReadWrite))
        using (var copy = Open(partial, SqliteOpenMode.ReadWriteCreate))
        {
            source.BackupDatabase(copy);
            // The copy stands alone: its pages are in the file itself, with no log beside it.
            using var command = copy.CreateCommand();
            command.CommandText = "PRAGMA journal_mode=DELETE;";
            command.ExecuteNonQuery();
        }
        File.Move(partial, target, overwrite: true);
    }

    private static SqliteConnection Open(string path, SqliteOpenMode mode)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false, DefaultTimeout = 30 }.ToString());
        connection.Open();
        using var wait = connection.CreateCommand();
        wait.CommandText = "PRAGMA busy_timeout=10000;";
        wait.ExecuteNonQuery();
        return connection;
    }
}

/*
 * Sorts the raw arguments into one record that ServerMain acts on: it handles Help and Error
 * before any configuration is built, then feeds SettingArgs to the configuration and hands
 * Argument to the chosen command.
 */
namespace Yumlira.Server.Operations;

public enum ServerCommandKind { Serve, MigrateOnly, Backup, AddOperator, Help }

/// <summary>
/// What the server executable was asked to do. The command words are taken off the arguments; what is left are
/// settings ("--Storage postgres", "--urls ...") for the configuration.
/// </summary>
public sealed record ServerCommand(ServerCommandKind Kind, string Argument, string[] SettingArgs, string? Error = null)
{
    public const string Usage = """
        Yumlira game server
          (no command)            serve the game
          --migrate-only          bring the database schema up to date, then exit
          backup PATH             write a consistent copy of the live SQLite database to PATH
          operator-add NAME       create the console operator NAME, or give it a new password (read from standard input)
        Settings follow as --Name value, after YUMLIRA_Name environment variables and appsettings.json.
        """;

    public static ServerCommand Parse(string[] args)
    {
        var rest = args.ToList();
        // Matched at any position and before help or a command word, so "--Storage postgres
        // --migrate-only" migrates with the two remaining arguments as settings.
        if (rest.Remove("--migrate-only")) return new(ServerCommandKind.MigrateOnly, "", rest.ToArray());
        if (rest.Contains("--help") || rest.Contains("-h")) return new(ServerCommandKind.Help, "", []);
        if (rest.Count == 0) return new(ServerCommandKind.Serve, "", []);
        // Only the first argument can be a command word; anything else there means serve, with the
        // whole list kept as settings.
        var (kind, what) = rest[0] switch
        {
            "backup" => (ServerCommandKind.Backup, "a file path"),
            "operator-add" => (ServerCommandKind.AddOperator, "an operator name"),
            _ => (ServerCommandKind.Serve, ""),
        };
        if (kind == ServerCommandKind.Serve) return new(kind, "", rest.ToArray());
        // A second word starting with "--" counts as a setting, so "backup --Storage postgres"
        // yields "backup needs a file path."
        if (rest.Count < 2 || rest[1].StartsWith("--", StringComparison.Ordinal))
            return new(kind, "", [], $"{rest[0]} needs {what}.");
        return new(kind, rest[1], rest.Skip(2).ToArray());
    }
}

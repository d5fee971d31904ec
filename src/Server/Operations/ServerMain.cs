using System.Data.Common;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Options;
using Yumlira.Server.Catalog;
using Yumlira.Server.Health;
using Yumlira.Server.Hosting;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Operations;

/// <summary>
/// The stand-alone server executable: settings from appsettings.json beside it (wherever it is started from), then
/// YUMLIRA_* environment variables, then the command line; then serve, migrate or back up. Anything that stops
/// it at start is named on the error stream, a line per bad setting or content problem, with exit code 1.
/// </summary>
public static class ServerMain
{
    public static async Task<int> RunAsync(string[] args)
    {
        var command = ServerCommand.Parse(args);
        if (command.Kind == ServerCommandKind.Help)
        {
            Console.Out.Write(ServerCommand.Usage);
            return 0;
        }
        if (command.Error != null)
        {
            Console.Error.WriteLine(command.Error);
            Console.Error.Write(ServerCommand.Usage);
            return 2;
        }

        WebApplicationBuilder builder;
        try
        {
            builder = WebApplication.CreateBuilder(new WebApplicationOptions
            {
                Args = command.SettingArgs,
                ContentRootPath = AppContext.BaseDirectory,
            });
        }
        catch (InvalidDataException unreadable)
        {
            // A service must not start on half its settings: a settings file that does not parse is a bad setting.
            Console.Error.WriteLine("Bad setting: " + unreadable.Message + " " + unreadable.GetBaseException().Message);
            return 1;
        }
        builder.Configuration.AddEnvironmentVariables("YUMLIRA_");
        builder.Configuration.AddCommandLine(command.SettingArgs);
        var faults = SettingsCheck.Faults(builder.Configuration);
        if (faults.Count > 0)
        {
            foreach (var fault in faults) Console.Error.WriteLine("Bad setting: " + fault);
            return 1;
        }
        var options = GameServerOptions.FromConfiguration(builder.Configuration);
        // The console logger's own setting is honoured where LogFormat is not given.
        if (builder.Configuration["LogFormat"] is null && builder.Configuration["Logging:Console:FormatterName"] is "json") options.LogFormat = "json";

        try
        {
            return command.Kind switch
            {
                ServerCommandKind.MigrateOnly => await MigrateOnlyAsync(options),
                ServerCommandKind.Backup => Backup(options, command.Argument),
                ServerCommandKind.AddOperator => await OperatorCommand.RunAsync(options, command.Argument, Console.In),
                _ => await ServeAsync(builder, options),
            };
        }
        catch (BadContentException content)
        {
            foreach (var problem in content.Problems) Console.Error.WriteLine("Bad content: " + problem);
            return 1;
        }
        catch (Exception error) when (IsStartFailure(error))
        {
            Console.Error.WriteLine("The server cannot start: " + OneLine(error));
            return 1;
        }
        catch (Exception error)
        {
            Console.Error.WriteLine("The server stopped on an unexpected error: " + error);
            return 1;
        }
    }

    private static async Task<int> ServeAsync(WebApplicationBuilder builder, GameServerOptions options)
    {
        var app = await GameServerApp.BuildAsync(builder,
            settings => settings.Bind(builder.Configuration).PostConfigure(o => o.LogFormat = options.LogFormat), CancellationToken.None);
        await app.StartAsync();
        try
        {
            await app.Services.GetRequiredService<ServerReadiness>().WhenMigrated;
        }
        catch (OperationCanceledException) when (app.Lifetime.ApplicationStopping.IsCancellationRequested)
        {
            // Asked to stop while migrating: the migration's transaction is rolled back, nothing half done.
            await app.StopAsync();
            return 0;
        }
        catch
        {
            await app.StopAsync();
            throw;
        }
        await app.WaitForShutdownAsync();
        await app.DisposeAsync();
        return 0;
    }

    /// <summary>A deployment step: bring the schema up to date before any instance starts, then exit.</summary>
    private static async Task<int> MigrateOnlyAsync(GameServerOptions options)
    {
        await using var store = StorageFactory.Create(options);
        await store.MigrateAsync(CancellationToken.None);
        Console.Out.WriteLine($"Schema at version {store.SchemaVersion}.");
        return 0;
    }

    private static int Backup(GameServerOptions options, string target)
    {
        if (options.IsPostgres)
        {
            Console.Error.WriteLine("The database is PostgreSQL: back it up with pg_dump (pg_dump -Fc -f yumlira.dump DATABASE) and restore with pg_restore.");
            return 1;
        }
        var database = options.ResolvedSqlitePath();
        SqliteBackup.Copy(database, target);
        Console.Out.WriteLine($"Backup of {database} written to {Path.GetFullPath(target)}.");
        return 0;
    }

    private static bool IsStartFailure(Exception error) => error is SchemaTooNewException or DbException or IOException
        or UnauthorizedAccessException or OptionsValidationException or System.Net.Sockets.SocketException;

    private static string OneLine(Exception error) =>
        error is OptionsValidationException invalid ? string.Join("; ", invalid.Failures) : error.Message.ReplaceLineEndings(" ");
}

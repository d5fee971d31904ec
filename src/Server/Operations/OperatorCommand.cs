using Yumlira.Server.Admin;
using Yumlira.Server.Hosting;

namespace Yumlira.Server.Operations;

/// <summary>
/// operator-add NAME: creates an operator of the console, or gives an existing one a new password (ending its
/// sessions). The password is read from standard input, so it never shows in a process list or a shell history.
/// </summary>
public static class OperatorCommand
{
    public static async Task<int> RunAsync(GameServerOptions options, string name, TextReader input)
    {
        var password = (await input.ReadLineAsync())?.TrimEnd('\r') ?? "";
        await using (var store = StorageFactory.Create(options)) await store.MigrateAsync(CancellationToken.None);
        var side = StorageFactory.OpenSide(options);
        await using var _ = side.Pool;
        var accounts = new OperatorAccounts(new OperatorStore(side.Open), options.TimeProvider, TimeSpan.FromHours(options.AdminSessionHours));
        var refused = await accounts.SaveAsync(name, password, CancellationToken.None);
        if (refused != null)
        {
            Console.Error.WriteLine(refused);
            return 1;
        }
        Console.Out.WriteLine($"Operator {name.Trim()} saved: the console at /admin is open to them.");
        return 0;
    }
}

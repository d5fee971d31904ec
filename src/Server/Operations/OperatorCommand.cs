using Yumlira.Server.Admin;
using Yumlira.Server.Hosting;

namespace Yumlira.Server.Operations;

/// <summary>
/// operator-add NAME: creates an operator of the console, or gives an existing one a new password (ending its
/// sessions). The password is typed at the terminal without echo, or read from standard input (a file, a secret
/// store's pipe), so it never shows in a process list or a shell history.
/// </summary>
public static class OperatorCommand
{
    public static async Task<int> RunAsync(GameServerOptions options, string name, TextReader input)
    {
        var password = Console.IsInputRedirected ? (await input.ReadLineAsync())?.TrimEnd('\r') ?? "" : ReadHidden($"Password for {name.Trim()}: ");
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

    /// <summary>Typed at a terminal: the password is not echoed.</summary>
    private static string ReadHidden(string prompt)
    {
        Console.Error.Write(prompt);
        var typed = new System.Text.StringBuilder();
        for (var key = Console.ReadKey(intercept: true); key.Key != ConsoleKey.Enter; key = Console.ReadKey(intercept: true))
            if (key.Key == ConsoleKey.Backspace) typed.Length = Math.Max(0, typed.Length - 1);
            else if (!char.IsControl(key.KeyChar)) typed.Append(key.KeyChar);
        Console.Error.WriteLine();
        return typed.ToString();
    }
}

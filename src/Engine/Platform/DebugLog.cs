namespace Yumlira.Engine;

public enum LogKind { Log, Warning, Error, Assert, Exception }

/// <summary>
/// The game's debug log. Lines go to the console and to subscribers (the on-screen console)
/// only while it is enabled; release builds switch it off unless asked for.
/// </summary>
public static class DebugLog
{
    public static bool Enabled { get; set; } = true;
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Raised for every line written while the log is enabled.</summary>
    public static event Action<LogKind, string>? MessageLogged;

    public static void Log(object? message) => Write(LogKind.Log, message?.ToString());
    public static void Warning(object? message) => Write(LogKind.Warning, message?.ToString());
    public static void Error(object? message) => Write(LogKind.Error, message?.ToString());
    public static void Assert(bool condition, object? message) { if (!condition) Write(LogKind.Assert, message?.ToString()); }

    /// <summary>Errors are always counted as such; they are written even when the log is off, on stderr only.</summary>
    public static void Exception(Exception e)
    {
        if (!Enabled) { if (WriteToConsole) Console.Error.WriteLine("[exception] " + e.GetType().Name + ": " + e.Message); return; }
        Write(LogKind.Exception, e.ToString());
    }

    static void Write(LogKind kind, string? text)
    {
        if (!Enabled) return;
        text ??= "";
        if (WriteToConsole)
        {
            if (kind == LogKind.Log) Console.WriteLine(text);
            else Console.Error.WriteLine("[" + kind.ToString().ToLowerInvariant() + "] " + text);
        }
        MessageLogged?.Invoke(kind, text);
    }
}

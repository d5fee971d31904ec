namespace Yumlira.Engine;

public enum LogKind { Log, Warning, Error, Assert, Exception }

/// <summary>
/// The game's debug log. Lines go to the console and to subscribers (the on-screen console)
/// only while it is enabled; release builds switch it off unless asked for. The switches and the
/// subscribers belong to the game session in force; where none is (before the window's game is
/// made, on a worker thread) the process's defaults apply, and each new session starts from them.
/// The process keeps its last lines either way, for the report of a crash.
/// </summary>
public static class DebugLog
{
    /// <summary>The log's switches and subscribers: the process's defaults, or one game session's.</summary>
    internal sealed class Switches
    {
        public bool Enabled = true, WriteToConsole = true;
        public Action<LogKind, string>? MessageLogged;

        public Switches() { }
        public Switches(Switches defaults) { Enabled = defaults.Enabled; WriteToConsole = defaults.WriteToConsole; }
    }

    internal static readonly Switches Defaults = new();

    static Switches InForce => GameSession.Current?.Log ?? Defaults;

    public static bool Enabled { get => InForce.Enabled; set => InForce.Enabled = value; }
    public static bool WriteToConsole { get => InForce.WriteToConsole; set => InForce.WriteToConsole = value; }

    /// <summary>Raised for every line written while the log is enabled.</summary>
    public static event Action<LogKind, string>? MessageLogged
    {
        add => InForce.MessageLogged += value;
        remove => InForce.MessageLogged -= value;
    }

    public static void Log(object? message) => Write(LogKind.Log, message?.ToString());
    public static void Warning(object? message) => Write(LogKind.Warning, message?.ToString());
    public static void Error(object? message) => Write(LogKind.Error, message?.ToString());
    public static void Assert(bool condition, object? message) { if (!condition) Write(LogKind.Assert, message?.ToString()); }

    /// <summary>Errors are always counted as such; they are written even when the log is off, on stderr only.</summary>
    public static void Exception(Exception e)
    {
        Keep(LogKind.Exception, e.ToString());
        var log = InForce;
        if (!log.Enabled) { if (log.WriteToConsole) Console.Error.WriteLine("[exception] " + e.GetType().Name + ": " + e.Message); return; }
        Write(LogKind.Exception, e.ToString());
    }

    /// <summary>How many of the last lines are kept, log on or off, for a crash report.</summary>
    public const int KeptLines = 200;
    static readonly Queue<string> Recent = new();

    /// <summary>The last lines written (on or off), oldest first, each with its time.</summary>
    public static string[] RecentLines()
    {
        lock (Recent) return Recent.ToArray();
    }

    static void Keep(LogKind kind, string text)
    {
        var line = DateTime.UtcNow.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture) + " [" + kind.ToString().ToLowerInvariant() + "] " + text;
        lock (Recent)
        {
            if (Recent.Count == KeptLines) Recent.Dequeue();
            Recent.Enqueue(line);
        }
    }

    static void Write(LogKind kind, string? text)
    {
        text ??= "";
        Keep(kind, text);
        var log = InForce;
        if (!log.Enabled) return;
        if (log.WriteToConsole)
        {
            if (kind == LogKind.Log) Console.WriteLine(text);
            else Console.Error.WriteLine("[" + kind.ToString().ToLowerInvariant() + "] " + text);
        }
        log.MessageLogged?.Invoke(kind, text);
    }
}

using Yumlira.Engine;

namespace Yumlira.Game;

/// <summary>
/// The on-screen log console: every debug log line, newest first, drawn over the game. It keeps
/// the last <see cref="MaxEntries"/> entries, so a long session does not grow it for ever.
/// </summary>
public class MyLog : Behaviour
{
    public const int MaxEntries = 500;

    public string myLog = "";
    public Queue<string> myLogQueue = new();

    public override void OnEnable() => DebugLog.MessageLogged += HandleLog;
    public override void OnDisable() => DebugLog.MessageLogged -= HandleLog;

    /// <summary>An exception's text carries its stack trace after the first line.</summary>
    void HandleLog(LogKind kind, string text)
    {
        int cut = kind == LogKind.Exception ? text.IndexOf('\n') : -1;
        if (cut < 0) HandleLog(text, "", kind);
        else HandleLog(text[..cut].TrimEnd('\r'), text[(cut + 1)..], kind);
    }

    public void HandleLog(string logString, string stackTrace, LogKind kind)
    {
        Enqueue("\n [" + kind + "] : " + logString);
        if (kind == LogKind.Exception) Enqueue("\n" + stackTrace);
        myLog = string.Concat(myLogQueue.Reverse());
    }

    void Enqueue(string entry)
    {
        myLogQueue.Enqueue(entry);
        while (myLogQueue.Count > MaxEntries) myLogQueue.Dequeue();
    }

    public override void OnGui() => Gui.DrawLabel(0, Screen.height * 2 / 100f, Screen.width, Screen.height, myLog, 22, Rgba.Black);
}

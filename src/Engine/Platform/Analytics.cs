namespace Yumlira.Engine;

/// <summary>Stand-in for a mobile analytics kit: initialisation is logged and nothing is sent anywhere.</summary>
public sealed class Analytics
{
    public bool Initialized { get; private set; }

    public void Initialize()
    {
        if (Initialized) return;
        Initialized = true;
        DebugLog.Log("analytics: initialised (desktop stand-in, no data leaves the machine)");
    }
}

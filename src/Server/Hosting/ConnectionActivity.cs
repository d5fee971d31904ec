namespace Yumlira.Server.Hosting;

/// <summary>Tells the connection limits when a connection is in a request and when it fell idle (see <see cref="RequestBookkeeping"/>).</summary>
internal static class ConnectionActivity
{
    public static void Started(ConnectionLimits limits, string connectionId) => limits.Shedding.RequestStarted(connectionId);

    public static void Ended(ConnectionLimits limits, string connectionId) => limits.Shedding.RequestEnded(connectionId);
}

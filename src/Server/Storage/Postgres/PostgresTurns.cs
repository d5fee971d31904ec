using Npgsql;

namespace Yumlira.Server.Storage.Postgres;

/// <summary>
/// The requests using the game's pool at once, at most as many as it has connections, the rest waiting here in
/// arrival order. A request takes its place once and keeps it for all its statements, so it never queues at the pool
/// again between its read and its commit (where it would line up behind everyone who came after it). One that waits
/// longer than the pool's own time-out gets the pool's own answer: the storage is unavailable.
/// </summary>
internal sealed class PostgresTurns(int places, TimeSpan waitAtMost)
{
    private readonly SemaphoreSlim _places = new(places, places);

    public async ValueTask<StoreTurn> TakeAsync(CancellationToken ct)
    {
        if (_places.Wait(0)) return new StoreTurn(_places);
        if (!await _places.WaitAsync(waitAtMost, ct))
            throw new NpgsqlException($"The connection pool has been exhausted, either raise 'Max Pool Size' (currently {places}) or " +
                                      $"'Timeout' (currently {waitAtMost.TotalSeconds:0} seconds) in your connection string.");
        return new StoreTurn(_places);
    }
}

/*
 * Tries one query as each kind of identifier in turn and gathers the matches, since the same text
 * can fit more than one kind.
 */
using Yumlira.Server.Social;
using Yumlira.Server.Storage;

namespace Yumlira.Server.Admin;

/// <summary>Finds the players a support query may mean: a player id, a device id, a social account's id or its name.</summary>
public static class PlayerLookup
{
    public sealed record Found(long PlayerId, string By);

    public static async Task<List<Found>> FindAsync(string query, IGameStore store, OperatorStore operators, CancellationToken ct)
    {
        query = query.Trim();
        var found = new List<Found>();
        // A blank or overlong query returns an empty list before any store is asked.
        if (query.Length == 0 || query.Length > 200) return found;
        if (long.TryParse(query, out var id) && await store.FindByIdAsync(id, ct) is { } byId) found.Add(new(byId.Id, "player id"));
        if (await store.FindByDeviceAsync(query, ct) is { } byDevice) found.Add(new(byDevice.Id, "device id"));
        if (await store.FindByFbIdAsync(query, ct) is { } bySocialId) found.Add(new(bySocialId.Id, "social id"));
        // A name takes two steps: its key gives a social id, and that id gives the player.
        if (await operators.SocialIdByNameAsync(SocialNames.Key(query), ct) is { } userId && await store.FindByFbIdAsync(userId, ct) is { } byName)
            found.Add(new(byName.Id, "social name"));
        // The first match per player is kept, so the order of the checks above decides which "By"
        // is shown.
        return found.DistinctBy(f => f.PlayerId).ToList();
    }
}

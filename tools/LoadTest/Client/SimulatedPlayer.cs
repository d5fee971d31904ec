/*
 * Plays weighted random actions for one device, feeding the server's replies back into later
 * choices. PlayOneAsync rolls an action, ActAsync picks its values from the last known orders and
 * challenges, SendAsync times the call and ExchangeAsync posts the signed form. A player's lists
 * and random generator have no lock, so its calls must not overlap. Recording and Breakdown are
 * static and shared by all players, which is why LatencyLog locks.
 */
using System.Text;
using System.Text.Json.Nodes;
using Yumlira.Protocol;

namespace Yumlira.Tools.LoadTest.Client;

/// <summary>
/// One player playing the way the client does: spins, cooks and collects dishes, serves orders, buys
/// ingredients and upgrades, reloads now and then. Every request is a signed form like the client's.
/// </summary>
public sealed class SimulatedPlayer
{
    /// <summary>
    /// The weights add up to 100, so each one reads as a percentage.
    /// </summary>
    private static readonly (ApiEndpoint Action, int Weight)[] Mix =
    [
        (Endpoints.SlotMachinePlay, 20), (Endpoints.Cook, 14), (Endpoints.CompletedCook, 14), (Endpoints.SellRecipe, 10),
        (Endpoints.CommandsReload, 10), (Endpoints.BuyIngredient, 10), (Endpoints.Init, 5), (Endpoints.Cookbook, 5),
        (Endpoints.Upgrades, 4), (Endpoints.Upgrade, 3), (Endpoints.ChallengeReclaim, 5),
    ];
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Mix.
    /// </summary>
    private static readonly int TotalWeight = Mix.Sum(m => m.Weight);

    /// <summary>The replies whose orders and challenges the next actions pick from; the others are not even parsed.</summary>
    private static readonly ApiEndpoint[] RepliesRead = [Endpoints.Init, Endpoints.SellRecipe, Endpoints.CommandsReload, Endpoints.ChallengeReclaim];

    private readonly HttpClient _http;
    private readonly string _passPhrase;
    private readonly Random _random;
    private List<int> _orders = new();
    private List<int> _challenges = new();

    public SimulatedPlayer(HttpClient http, string passPhrase, string deviceId, int seed)
    {
        _http = http;
        _passPhrase = passPhrase;
        _random = new Random(seed);
        DeviceId = deviceId;
    }

    public string DeviceId { get; }

    /// <summary>
    /// Reports only whether the call succeeded; the reply is not kept, so both lists stay empty
    /// until ActAsync reads one.
    /// </summary>
    public async Task<bool> StartAsync() => await SendAsync(Endpoints.Init, SignedForms.InitValues) != null;

    public Task<bool> PlayOneAsync()
    {
        // Each weight is subtracted until the roll fits: 37 passes SlotMachinePlay (20) leaving
        // 17, passes Cook (14) leaving 3, and lands on CompletedCook.
        var roll = _random.Next(TotalWeight);
        foreach (var (action, weight) in Mix)
        {
            if (roll < weight) return ActAsync(action);
            roll -= weight;
        }
        return ActAsync(Endpoints.Cookbook);
    }

    private async Task<bool> ActAsync(ApiEndpoint action)
    {
        // Drawn for every action, even those that ignore it, so a seed's sequence of rolls never
        // depends on the replies.
        var recipe = _random.Next(2) == 0 ? "1" : "3";
        // With no known order or challenge the id sent is "0". The upper bound of Next is
        // exclusive, giving 1 to 5 for ingredients and 1 to 3 for upgrades.
        JsonObject? reply = action switch
        {
            _ when action == Endpoints.Cook => await SendAsync(action, recipe),
            _ when action == Endpoints.CompletedCook => await SendAsync(action, recipe, ""),
            _ when action == Endpoints.SellRecipe => await SendAsync(action, _orders.Count > 0 ? _orders[0].ToString() : "0"),
            _ when action == Endpoints.BuyIngredient => await SendAsync(action, _random.Next(1, 6).ToString()),
            _ when action == Endpoints.Upgrade => await SendAsync(action, _random.Next(1, 4).ToString()),
            _ when action == Endpoints.ChallengeReclaim => await SendAsync(action, _challenges.Count > 0 ? _challenges[0].ToString() : "0"),
            _ when action == Endpoints.Init => await SendAsync(action, SignedForms.InitValues),
            _ => await SendAsync(action),
        };
        if (reply is null) return false;
        // A reply without this array leaves the old list standing; one that has it replaces the
        // whole list.
        if (reply["commands"] is JsonArray commands)
            _orders = commands.Where(c => c?["id"] != null).Select(c => c!["id"]!.GetValue<int>()).ToList();
        // Keeps only challenges whose progress has reached the goal: current 3 of nb 3 stays, 2 of
        // 3 is dropped. Every entry must carry all three numbers.
        if (reply["challenges"] is JsonArray challenges)
            _challenges = challenges.Where(c => c!["current"]!.GetValue<int>() >= c["nb"]!.GetValue<int>())
                .Select(c => c!["id"]!.GetValue<int>()).ToList();
        return true;
    }

    /// <summary>Time spent per action while measuring, for the breakdown the client prints.</summary>
    public static readonly System.Collections.Concurrent.ConcurrentDictionary<string, LatencyLog> Breakdown = new();

    /// <summary>
    /// Volatile because the load's callbacks write it while players read it on other threads.
    /// </summary>
    public static volatile bool Recording;

    private async Task<JsonObject?> SendAsync(ApiEndpoint endpoint, params string[] values)
    {
        var path = endpoint.Path;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            return await ExchangeAsync(endpoint, values);
        }
        finally
        {
            // Runs on failures and exceptions too. The flag is read at the end, so a call begun in
            // warm-up but finished while measuring counts with its full time, signing and parsing
            // included.
            if (Recording) Breakdown.GetOrAdd(path, _ => new LatencyLog()).Add(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    private async Task<JsonObject?> ExchangeAsync(ApiEndpoint endpoint, string[] values)
    {
        using var body = new StringContent(SignedForms.Body(_passPhrase, DeviceId, endpoint, values), Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await _http.PostAsync(Endpoints.ApiBase + endpoint.Path, body);
        if (!response.IsSuccessStatusCode) return null;
        var text = await response.Content.ReadAsStringAsync();
        // An empty object still means success, as null is kept for a failed status; skipping the
        // parse saves client work.
        return text.Length > 0 && text[0] == '{' && RepliesRead.Contains(endpoint)
            ? JsonNode.Parse(text)!.AsObject()
            : new JsonObject();
    }
}

/// <summary>Latencies of one action, from many workers.</summary>
public sealed class LatencyLog
{
    private readonly List<double> _ms = new();

    public void Add(double ms)
    {
        lock (_ms) _ms.Add(ms);
    }

    /// <summary>
    /// Sorting in place is harmless because the order of samples carries no meaning. The p99 index
    /// is cut to a whole number: 200 samples give index 198, while 100 or fewer give the largest.
    /// An empty log gives zeros.
    /// </summary>
    public (int Count, double MeanMs, double P99Ms) Summary()
    {
        lock (_ms)
        {
            _ms.Sort();
            return (_ms.Count, _ms.Count == 0 ? 0 : _ms.Average(), _ms.Count == 0 ? 0 : _ms[Math.Min(_ms.Count - 1, (int)(0.99 * _ms.Count))]);
        }
    }
}

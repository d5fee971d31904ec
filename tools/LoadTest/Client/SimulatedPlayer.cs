using System.Text;
using System.Text.Json.Nodes;

namespace Yumlira.Tools.LoadTest.Client;

/// <summary>
/// One player playing the way the client does: spins, cooks and collects dishes, serves orders, buys
/// ingredients and upgrades, reloads now and then. Every request is a signed form like the client's.
/// </summary>
public sealed class SimulatedPlayer
{
    private static readonly (string Action, int Weight)[] Mix =
    [
        ("/slotmachineplay", 20), ("/cook", 14), ("/completedcook", 14), ("/sellRecipe", 10), ("/commandsReload", 10),
        ("/buyIngredient", 10), ("/init", 5), ("/cookbook", 5), ("/upgrades", 4), ("/upgrade", 3), ("/challengeReclaim", 5),
    ];
    private static readonly int TotalWeight = Mix.Sum(m => m.Weight);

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

    public async Task<bool> StartAsync() => await SendAsync("/init", SignedForms.InitFields) != null;

    public Task<bool> PlayOneAsync()
    {
        var roll = _random.Next(TotalWeight);
        foreach (var (action, weight) in Mix)
        {
            if (roll < weight) return ActAsync(action);
            roll -= weight;
        }
        return ActAsync("/cookbook");
    }

    private async Task<bool> ActAsync(string action)
    {
        var recipe = _random.Next(2) == 0 ? "1" : "3";
        JsonObject? reply = action switch
        {
            "/cook" => await SendAsync(action, ("recipeId", recipe)),
            "/completedcook" => await SendAsync(action, ("recipeId", recipe), ("hash", "")),
            "/sellRecipe" => await SendAsync(action, ("commandId", _orders.Count > 0 ? _orders[0].ToString() : "0")),
            "/buyIngredient" => await SendAsync(action, ("ingredient", _random.Next(1, 6).ToString())),
            "/upgrade" => await SendAsync(action, ("key", _random.Next(1, 4).ToString())),
            "/challengeReclaim" => await SendAsync(action, ("challengeId", _challenges.Count > 0 ? _challenges[0].ToString() : "0")),
            "/init" => await SendAsync(action, SignedForms.InitFields),
            _ => await SendAsync(action),
        };
        if (reply is null) return false;
        if (reply["commands"] is JsonArray commands)
            _orders = commands.Where(c => c?["id"] != null).Select(c => c!["id"]!.GetValue<int>()).ToList();
        if (reply["challenges"] is JsonArray challenges)
            _challenges = challenges.Where(c => c!["current"]!.GetValue<int>() >= c["nb"]!.GetValue<int>())
                .Select(c => c!["id"]!.GetValue<int>()).ToList();
        return true;
    }

    /// <summary>Time spent per action while measuring, for the breakdown the client prints.</summary>
    public static readonly System.Collections.Concurrent.ConcurrentDictionary<string, LatencyLog> Breakdown = new();

    public static volatile bool Recording;

    private async Task<JsonObject?> SendAsync(string path, params (string Name, string Value)[] fields)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            return await ExchangeAsync(path, fields);
        }
        finally
        {
            if (Recording) Breakdown.GetOrAdd(path, _ => new LatencyLog()).Add(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    private async Task<JsonObject?> ExchangeAsync(string path, (string Name, string Value)[] fields)
    {
        using var body = new StringContent(SignedForms.Body(_passPhrase, DeviceId, fields), Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await _http.PostAsync("/api" + path, body);
        if (!response.IsSuccessStatusCode) return null;
        var text = await response.Content.ReadAsStringAsync();
        return text.Length > 0 && text[0] == '{' && (path is "/init" or "/sellRecipe" or "/commandsReload" or "/challengeReclaim")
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

    public (int Count, double MeanMs, double P99Ms) Summary()
    {
        lock (_ms)
        {
            _ms.Sort();
            return (_ms.Count, _ms.Count == 0 ? 0 : _ms.Average(), _ms.Count == 0 ? 0 : _ms[Math.Min(_ms.Count - 1, (int)(0.99 * _ms.Count))]);
        }
    }
}

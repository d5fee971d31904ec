using System.Text.Json;

namespace Yumlira.Server.Protocol;

/// <summary>
/// Reads the Facebook ids out of the raw result of an app request, which the client forwards unchanged:
/// {"request": "...", "to": ["1", "2"]} or "to": "1,2". Anything else (a cancelled request) names no one.
/// </summary>
public static class InviteRecipients
{
    public const int MaxRecipients = 50;

    public static IReadOnlyList<string> Parse(string raw)
    {
        var found = new List<string>();
        if (string.IsNullOrWhiteSpace(raw)) return found;
        try
        {
            using var document = JsonDocument.Parse(raw, new JsonDocumentOptions { MaxDepth = 8 });
            if (document.RootElement.ValueKind != JsonValueKind.Object ||
                !document.RootElement.TryGetProperty("to", out var to)) return found;
            IEnumerable<string?> ids = to.ValueKind switch
            {
                JsonValueKind.Array => to.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString() : e.GetRawText()),
                JsonValueKind.String => to.GetString()!.Split(','),
                _ => [],
            };
            foreach (var id in ids.Select(i => i?.Trim()))
                if (id is not null && DeviceIds.IsWellFormed(id) && !found.Contains(id) && found.Count < MaxRecipients) found.Add(id);
        }
        catch (JsonException)
        {
        }
        return found;
    }
}

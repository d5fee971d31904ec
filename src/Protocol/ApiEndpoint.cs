using System.Globalization;

namespace Yumlira.Protocol;

/// <summary>One endpoint of the game's API: its path after the API base, and its own fields in the order they are sent.</summary>
public sealed class ApiEndpoint
{
    public ApiEndpoint(string path, params string[] fields)
    {
        Path = path;
        Fields = fields;
    }

    /// <summary>For example "/cook": the request goes to the server address + "/api" + this.</summary>
    public string Path { get; }

    /// <summary>The fields between "deviceId" and "vh".</summary>
    public IReadOnlyList<string> Fields { get; }

    /// <summary>The signed form of one request: the values go to this endpoint's fields, in order.</summary>
    public List<KeyValuePair<string, string>> Form(string deviceId, string passPhrase, params string?[] values)
    {
        if (values.Length != Fields.Count)
            throw new ArgumentException($"{Path} takes {Fields.Count} values, not {values.Length}.", nameof(values));
        return RequestSignature.Sign(deviceId, Fields.Select((name, i) => (name, values[i])), passPhrase);
    }

    /// <summary>A whole number as every request writes it: plain decimal text, a leading "-" for negatives, no grouping.</summary>
    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => Path;
}

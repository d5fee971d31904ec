using System.Text;

namespace Yumlira.Protocol;

/// <summary>
/// How every game request is signed: "deviceId" is the first field and "vh" the last, and "vh" is the
/// digest of all the other values in the order they were added, without separators, followed by the
/// request pass phrase. An empty value adds nothing to the signed text but its field is still sent.
/// </summary>
public static class RequestSignature
{
    public const string DeviceIdField = "deviceId";
    public const string SignatureField = "vh";

    /// <summary>The "vh" of these field values.</summary>
    public static string Of(IEnumerable<string?> values, string passPhrase)
    {
        var signed = new StringBuilder();
        foreach (var value in values) signed.Append(value);
        signed.Append(passPhrase);
        return Md5Hex.Of(signed.ToString());
    }

    /// <summary>The whole form: the device, the fields as given, and their signature.</summary>
    public static List<KeyValuePair<string, string>> Sign(string deviceId, IEnumerable<(string Name, string? Value)> fields, string passPhrase)
    {
        var form = new List<KeyValuePair<string, string>> { new(DeviceIdField, deviceId ?? "") };
        foreach (var (name, value) in fields) form.Add(new(name, value ?? ""));
        form.Add(new(SignatureField, Of(form.Select(f => f.Value), passPhrase)));
        return form;
    }
}

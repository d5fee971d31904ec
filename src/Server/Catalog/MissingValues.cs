using System.Collections;
using System.Reflection;

namespace Yumlira.Server.Catalog;

/// <summary>
/// The values a content file left out where the game needs one (a list, a name, a nested block): the reader
/// leaves them null, and they are named here with their place in the file instead of failing mid-game.
/// Numbers left out read as 0, as they always have.
/// </summary>
internal static class MissingValues
{
    private static readonly NullabilityInfoContext Nullability = new();

    public static List<string> In(object content, string file)
    {
        var missing = new List<string>();
        Walk(content, "", missing);
        return missing.Select(m => file + ": " + m).ToList();
    }

    private static void Walk(object value, string at, List<string> missing)
    {
        var type = value.GetType();
        if (value is IDictionary) return;
        if (value is IEnumerable list and not string)
        {
            int i = 0;
            foreach (var item in list)
            {
                if (item != null) Walk(item, at + "[" + i + "]", missing);
                i++;
            }
            return;
        }
        if (type.Namespace != typeof(MissingValues).Namespace) return;
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.PropertyType.IsValueType || property.GetIndexParameters().Length > 0) continue;
            var name = char.ToLowerInvariant(property.Name[0]) + property.Name[1..];
            var inner = property.GetValue(value);
            if (inner is null)
            {
                if (Nullability.Create(property).ReadState == NullabilityState.NotNull)
                    missing.Add(at == "" ? $"\"{name}\" is missing" : $"\"{name}\" is missing in {at}");
            }
            else Walk(inner, at == "" ? name : at + "." + name, missing);
        }
    }
}

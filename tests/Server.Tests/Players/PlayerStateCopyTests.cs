/*
 * Builds a PlayerState by reflection with recognisable values in its stored properties, copies it,
 * and compares both through their JSON. It then changes the copy's collections and the objects
 * inside them, and checks that the original's JSON has not moved. Filled makes the values and
 * recurses into lists and nested types, while Stored picks the properties that count. Since
 * properties are found by reflection, a new one joins the test without an edit here.
 */
using System.Collections;
using System.Reflection;
using Yumlira.Server.Players;

namespace Yumlira.Server.Tests.Players;

public class PlayerStateCopyTests
{
    [Fact]
    public void A_copy_carries_every_stored_field_and_shares_nothing_with_the_original()
    {
        var next = 100; // above every default a new state starts with
        var original = (PlayerState)Filled(typeof(PlayerState), ref next);
        original.WalletChanges.Add(new WalletChange("coins", 5, "test"));

        var copy = original.Copy();

        Assert.Equal(PlayerJson.Write(original), PlayerJson.Write(copy));
        // Wallet changes are left behind by Copy. The JSON above can match only because it does
        // not show them either.
        Assert.Empty(copy.WalletChanges);
        // Every collection and nested record is the copy's own: changing them leaves the original as it was.
        var before = PlayerJson.Write(original);
        // Starts well above the first fill, so a changed value differs from the one it replaces.
        var again = 1000;
        foreach (var property in Stored(typeof(PlayerState)))
            if (property.PropertyType.IsClass && property.PropertyType != typeof(string))
            {
                var value = property.GetValue(copy)!;
                // Dictionary entries are KeyValuePair structs, so the IsClass test passes over
                // them and only objects held in lists are altered in place.
                foreach (var item in (IEnumerable)value)
                    if (item.GetType().IsClass)
                        foreach (var field in Stored(item.GetType()))
                            if (field.PropertyType != typeof(bool)) field.SetValue(item, Filled(field.PropertyType, ref again));
                // Add throws on a key already present, which is why the new keys come from the
                // higher range.
                if (value is IDictionary dictionary) dictionary.Add(again++, again++);
                else ((IList)value).Add(Filled(value.GetType().GetGenericArguments()[0], ref again));
            }
        Assert.Equal(before, PlayerJson.Write(original));
    }

    private static IEnumerable<PropertyInfo> Stored(Type type) =>
        type.GetProperties().Where(p => p.CanWrite && p.GetCustomAttribute<System.Text.Json.Serialization.JsonIgnoreAttribute>() is null);

    /// <summary>A value of the type with every field set to something no other field holds.</summary>
    private static object Filled(Type type, ref int next)
    {
        if (type == typeof(int)) return next++;
        if (type == typeof(long)) return (long)next++;
        if (type == typeof(string)) return "text" + next++;
        // From 100 this gives { 100: 101, 102: 103 } and leaves next at 104.
        if (type == typeof(Dictionary<int, int>)) return new Dictionary<int, int> { [next++] = next++, [next++] = next++ };
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            var item = type.GetGenericArguments()[0];
            list.Add(Filled(item, ref next));
            list.Add(Filled(item, ref next));
            return list;
        }
        var value = Activator.CreateInstance(type)!;
        foreach (var property in Stored(type))
            property.SetValue(value, property.PropertyType == typeof(bool)
                ? !(bool)property.GetValue(value)! // the other way from a new state's, whichever that is
                : Filled(property.PropertyType, ref next));
        return value;
    }
}

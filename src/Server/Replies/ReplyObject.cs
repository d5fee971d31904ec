using System.Text.Json;

namespace Yumlira.Server.Replies;

/// <summary>
/// A JSON object of a reply, members in the order they were first set; setting a member again replaces its
/// value in place. Written straight to the reply, with no document tree in between.
/// </summary>
public sealed class ReplyObject : ReplyPart
{
    private readonly List<KeyValuePair<string, ReplyValue>> _members;

    public ReplyObject() : this(4) { }

    /// <param name="members">Members the object will hold, so a big reply's list is made once at its size.</param>
    public ReplyObject(int members) => _members = new(members);

    public ReplyValue this[string name]
    {
        set
        {
            for (var i = 0; i < _members.Count; i++)
                if (_members[i].Key == name)
                {
                    _members[i] = new(name, value);
                    return;
                }
            _members.Add(new(name, value));
        }
    }

    /// <summary>True when the reply kept a place for the player record (so it is worth building).</summary>
    public bool HasPlayerRecordPlace
    {
        get
        {
            foreach (var member in _members)
                if (member.Value.IsPlayerRecordPlace) return true;
            return false;
        }
    }

    /// <summary>Puts the player record where the reply kept its place.</summary>
    public void FillPlayerRecord(ReplyPart record)
    {
        for (var i = 0; i < _members.Count; i++)
            if (_members[i].Value.IsPlayerRecordPlace)
            {
                _members[i] = new(_members[i].Key, record);
                return;
            }
    }

    public override void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (name, value) in _members)
        {
            writer.WritePropertyName(name);
            value.WriteTo(writer);
        }
        writer.WriteEndObject();
    }
}

/// <summary>A JSON array of a reply.</summary>
public sealed class ReplyArray : ReplyPart
{
    private readonly List<ReplyValue> _items = new();

    public void Add(ReplyValue item) => _items.Add(item);

    public override void WriteTo(Utf8JsonWriter writer)
    {
        writer.WriteStartArray();
        foreach (var item in _items) item.WriteTo(writer);
        writer.WriteEndArray();
    }
}

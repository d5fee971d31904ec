using System.Text.Json;

namespace Yumlira.Server.Replies;

/// <summary>
/// One value of a reply member: text, a whole number, a flag, null, a nested part, or the place of the
/// player record, which the request pipeline fills in once the rule is done.
/// </summary>
public readonly struct ReplyValue
{
    private enum Kind : byte { Null, Text, Number, Flag, Part, PlayerRecordPlace }

    /// <summary>Where the player record goes; nothing is built for a reply without it.</summary>
    public static readonly ReplyValue PlayerRecordPlace = new(Kind.PlayerRecordPlace, 0, null);

    internal bool IsPlayerRecordPlace => _kind == Kind.PlayerRecordPlace;

    private readonly Kind _kind;
    private readonly long _number;
    private readonly object? _ref;

    private ReplyValue(Kind kind, long number, object? reference)
    {
        _kind = kind;
        _number = number;
        _ref = reference;
    }

    public static implicit operator ReplyValue(string? text) => text is null ? default : new(Kind.Text, 0, text);
    public static implicit operator ReplyValue(int number) => new(Kind.Number, number, null);
    public static implicit operator ReplyValue(long number) => new(Kind.Number, number, null);
    public static implicit operator ReplyValue(bool flag) => new(Kind.Flag, flag ? 1 : 0, null);
    public static implicit operator ReplyValue(ReplyPart? part) => part is null ? default : new(Kind.Part, 0, part);

    public void WriteTo(Utf8JsonWriter writer)
    {
        switch (_kind)
        {
            case Kind.Text: writer.WriteStringValue((string)_ref!); break;
            case Kind.Number: writer.WriteNumberValue(_number); break;
            case Kind.Flag: writer.WriteBooleanValue(_number != 0); break;
            case Kind.Part: ((ReplyPart)_ref!).WriteTo(writer); break;
            case Kind.PlayerRecordPlace: throw new InvalidOperationException("A reply kept a place for the player record that was never filled.");
            default: writer.WriteNullValue(); break;
        }
    }
}

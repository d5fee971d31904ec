using Yumlira.Server.Replies;

namespace Yumlira.Server.Api;

/// <summary>What a game endpoint answers: a JSON document, or for one endpoint a plain text.</summary>
public sealed class Reply
{
    private Reply(ReplyObject? json, string? text)
    {
        Json = json;
        Text = text;
    }

    public ReplyObject? Json { get; }
    public string? Text { get; }

    public static Reply Of(ReplyObject json) => new(json, null);
    public static Reply PlainText(string text) => new(null, text);
    public static Reply Result(string result) => new(new ReplyObject { ["result"] = result }, null);
}

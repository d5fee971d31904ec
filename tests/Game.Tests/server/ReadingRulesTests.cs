/*
 * Pins the lenient rules by which the game reads server JSON through Reply. Parse turns a whole
 * document into a node, or into null if it is unusable; Get and Path find a value, or null; Text,
 * Int, Float, Bool, Is, Count and Members read it without raising on a missing value or a wrong
 * type. Callers can therefore chain these calls without checks, and a change to any default here
 * changes how the game treats damaged replies.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Yumlira.Game;

namespace Yumlira.Game.Tests.Server;

public class ReadingRulesTests
{
    /// <summary>Reads member "v" of {"v": json} (json null: the member is missing) the given way, as text.</summary>
    static string Read(string? json, string reading)
    {
        // A C# null leaves the member out, while the text "null" writes a JSON null. Both occur in
        // the rows and must read alike.
        var doc = Reply.Parse(json == null ? "{}" : "{\"v\":" + json + "}");
        Assert.NotNull(doc);
        var v = Reply.Get(doc, "v");
        // Results become culture-independent text so that one expected column serves all readings,
        // and 0.5 keeps its point on any machine. An unknown reading throws, so a mistyped row
        // cannot pass.
        return reading switch
        {
            "text" => Reply.Text(v),
            "int" => Reply.Int(v).ToString(CultureInfo.InvariantCulture),
            "float" => Reply.Float(v).ToString(CultureInfo.InvariantCulture),
            "bool" => Reply.Bool(v) ? "true" : "false",
            "is ok" => Reply.Is(v, "ok") ? "true" : "false",
            "is 1" => Reply.Is(v, "1") ? "true" : "false",
            "count" => Reply.Count(v).ToString(CultureInfo.InvariantCulture),
            "keys" => string.Join(",", Reply.Members(v).Select(m => m.Key)),
            _ => throw new ArgumentException(reading),
        };
    }

    /// <summary>
    /// Int cuts towards zero (-3.9 gives -3) and stops at the int limits (3000000000 gives
    /// 2147483647). Text is trimmed and must be a number as a whole: ".5e1" gives 5, "12abc" gives
    /// 0. Bool is false only for false, the text "false" in any case, empty text, null or a missing
    /// member, so 0 and "0" are true. Is matches exact text, so the number 1 is not "1". Keys keep
    /// document order, and array items are named by position.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", "text", "abc")]
    [InlineData("12", "text", "12")]
    [InlineData("1.50", "text", "1.50")]
    [InlineData("true", "text", "true")]
    [InlineData("false", "text", "false")]
    [InlineData("null", "text", "")]
    [InlineData(null, "text", "")]
    [InlineData("[1]", "text", "")]
    [InlineData("{\"a\":1}", "text", "")]
    [InlineData("12", "int", "12")]
    [InlineData("-3.9", "int", "-3")]
    [InlineData("3.9", "int", "3")]
    [InlineData("\"  7.8 \"", "int", "7")]
    [InlineData("\"-2e2\"", "int", "-200")]
    [InlineData("\"+4\"", "int", "4")]
    [InlineData("\".5e1\"", "int", "5")]
    [InlineData("\"12abc\"", "int", "0")]
    [InlineData("\"0x10\"", "int", "0")]
    [InlineData("\"1,5\"", "int", "0")]
    [InlineData("\"Infinity\"", "int", "0")]
    [InlineData("\"NaN\"", "int", "0")]
    [InlineData("\"\"", "int", "0")]
    [InlineData("true", "int", "0")]
    [InlineData("[3]", "int", "0")]
    [InlineData("null", "int", "0")]
    [InlineData(null, "int", "0")]
    [InlineData("3000000000", "int", "2147483647")]
    [InlineData("-3000000000", "int", "-2147483648")]
    [InlineData("1e400", "int", "2147483647")]
    [InlineData("\"-1e400\"", "int", "-2147483648")]
    [InlineData("0.5", "float", "0.5")]
    [InlineData("\"2.25\"", "float", "2.25")]
    [InlineData("\" 1e-1\"", "float", "0.1")]
    [InlineData("\"soon\"", "float", "0")]
    [InlineData(null, "float", "0")]
    [InlineData("true", "bool", "true")]
    [InlineData("false", "bool", "false")]
    [InlineData("\"TRUE\"", "bool", "true")]
    [InlineData("\"False\"", "bool", "false")]
    [InlineData("\"yes\"", "bool", "true")]
    [InlineData("\"0\"", "bool", "true")]
    [InlineData("0", "bool", "true")]
    [InlineData("1", "bool", "true")]
    [InlineData("\"\"", "bool", "false")]
    [InlineData("null", "bool", "false")]
    [InlineData(null, "bool", "false")]
    [InlineData("\"ok\"", "is ok", "true")]
    [InlineData("\"OK\"", "is ok", "false")]
    [InlineData("\"ok \"", "is ok", "false")]
    [InlineData(null, "is ok", "false")]
    [InlineData("1", "is 1", "false")]
    [InlineData("\"1\"", "is 1", "true")]
    [InlineData("{\"b\":1,\"a\":2,\"c\":3}", "count", "3")]
    [InlineData("[5,6]", "count", "2")]
    [InlineData("\"abc\"", "count", "0")]
    [InlineData(null, "count", "0")]
    [InlineData("{\"b\":1,\"a\":2,\"c\":3}", "keys", "b,a,c")]
    [InlineData("[5,6]", "keys", "0,1")]
    public void Reply_values_read_by_the_game_s_rules(string? json, string reading, string expected) =>
        Assert.Equal(expected, Read(json, reading));

    /// <summary>
    /// Besides plain text and cut-off JSON, this covers documents that many parsers let through:
    /// trailing text, repeated keys even deep inside, and lone surrogates in a value or a key. They
    /// must be refused as a whole here, so that no later read comes upon them halfway through
    /// applying a reply.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("ok")]
    [InlineData("<html><body>Bad gateway</body></html>")]
    [InlineData("{\"player\":{\"coins\":5}")]
    [InlineData("{\"a\":1} trailing")]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("{\"p\":[{\"x\":1,\"x\":{}}]}")]
    [InlineData("{\"t\":\"\\ud800\"}")]
    [InlineData("{\"\\udc00\":1}")]
    public void A_body_that_is_not_a_whole_readable_document_parses_as_nothing(string body) =>
        Assert.Null(Reply.Parse(body));

    [Fact]
    public void Nesting_is_read_up_to_a_sane_depth_and_refused_beyond()
    {
        // 60 levels must work and 100,000 must give null, not exhaust the stack. The exact limit
        // between them is left open.
        Assert.NotNull(Reply.Parse(new string('[', 60) + new string(']', 60)));
        Assert.Null(Reply.Parse(new string('[', 100_000) + new string(']', 100_000)));
    }

    /// <summary>
    /// The mark is written as a character at the start of the string, as it would remain after
    /// decoding a body that begins with one.
    /// </summary>
    [Fact]
    public void A_byte_order_mark_before_the_document_is_ignored() =>
        Assert.Equal(3, Reply.Int(Reply.Get(Reply.Parse("\uFEFF{\"v\":3}"), "v")));

    [Fact]
    public void Paths_walk_objects_by_key_and_arrays_by_position()
    {
        // Array positions are passed as text, like keys. A position past the end, a negative one,
        // a missing key midway or a null root all give null, which Int then reads as 0.
        var doc = Reply.Parse("{\"recipes\":{\"objects\":{\"12\":{\"nb\":4}}},\"list\":[{\"id\":7}]}");
        Assert.Equal(4, Reply.Int(Reply.Path(doc, "recipes", "objects", "12", "nb")));
        Assert.Equal(7, Reply.Int(Reply.Path(doc, "list", "0", "id")));
        Assert.Null(Reply.Path(doc, "list", "1", "id"));
        Assert.Null(Reply.Path(doc, "list", "-1"));
        Assert.Null(Reply.Path(doc, "recipes", "objects", "13", "nb"));
        Assert.Null(Reply.Path(null, "a"));
        // The host is created only for its effect on the static game state, so the result is
        // discarded. The cookbook must be readable even before any reply has filled it.
        _ = new Yumlira.Engine.Testing.HeadlessHost();   // a fresh game, before its first start-up reply
        Assert.Equal(0, Reply.Int(Reply.Path(AppData.cookbook, "recipes", "objects", "1", "nb")));
    }

    [Fact]
    public void Values_written_by_the_game_read_like_values_from_the_server()
    {
        var recipe = (JsonObject)Reply.Parse("{\"nb\":2}")!;
        // Assigning an int stores a .NET number in the node where parsing would have left a JSON
        // element. The readers must accept both, because the game changes counts in place and
        // reads them back later.
        recipe["nb"] = Reply.Int(Reply.Get(recipe, "nb")) + 1;
        Assert.Equal(3, Reply.Int(Reply.Get(recipe, "nb")));
        Assert.Equal("3", Reply.Text(Reply.Get(recipe, "nb")));
        Assert.True(Reply.Bool(Reply.Get(recipe, "nb")));
    }
}

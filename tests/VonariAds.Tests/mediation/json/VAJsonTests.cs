/*
 * Pins the text rules of the JSON helpers: how VAJsonWriter spaces and quotes its output, and how
 * leniently VAJson reads. Parse returns a node or null, and the readers accept either, so calls
 * can be chained and a bad step ends in null, zero or false instead of an exception.
 */
using System.Text.Json.Nodes;
using Wakeline.Mediation;

namespace VonariAds.Tests.Mediation.Json;

public class VAJsonTests
{
    [Fact]
    public void Writer_uses_the_link_layout_with_every_scalar_a_string()
    {
        var w = new VAJsonWriter();
        w.BeginObject()
            .Pair("package", "com.a")
            .Pair("store", 41)
            .Key("flag").Value(true)
            .Key("list").BeginArray().Value(1).BeginObject().Pair("adID", -1).EndObject().EndArray()
            .Key("empty").BeginArray().EndArray()
            .Key("obj").BeginObject().EndObject()
            .Pair("esc", "q\"b\\n\n\t\u0001é/")
            .EndObject();
        // The spacing is exact: arrays have a space inside each bracket, so an empty one holds
        // two, while objects have none. The control character is escaped, but é and / pass through
        // unchanged.
        Assert.Equal(
            "{\"package\":\"com.a\", \"store\":\"41\", \"flag\":\"true\", \"list\":[ \"1\", {\"adID\":\"-1\"} ], " +
            "\"empty\":[  ], \"obj\":{}, \"esc\":\"q\\\"b\\\\n\\n\\t\\u0001é/\"}",
            w.ToString());
    }

    [Fact]
    public void Writer_serialises_parsed_nodes_as_text()
    {
        var node = VAJson.Parse("{\"a\": 5, \"b\": true, \"c\": [1, \"x\"], \"d\": null, \"e\": 1.50}");
        // Null stays unquoted, and 1.50 keeps its last zero because the number's source text is
        // written, not its parsed value.
        Assert.Equal("{\"a\":\"5\", \"b\":\"true\", \"c\":[ \"1\", \"x\" ], \"d\":null, \"e\":\"1.50\"}", VAJsonWriter.Serialize(node));
        Assert.Equal("\"completed\"", VAJson.JsonText(JsonValue.Create("completed")));
    }

    /// <summary>
    /// A whole number may be bare or quoted. A value too large for int gives 0 and is not clamped,
    /// so a caller cannot tell a real 0 from a bad or missing one.
    /// </summary>
    [Theory]
    [InlineData("{\"v\":\"12\"}", 12)]
    [InlineData("{\"v\":12}", 12)]
    [InlineData("{\"v\":\"-1\"}", -1)]
    [InlineData("{\"v\":\"1.0\"}", 0)]
    [InlineData("{\"v\":\"abc\"}", 0)]
    [InlineData("{\"v\":99999999999}", 0)]
    [InlineData("{\"v\":true}", 0)]
    [InlineData("{\"v\":[1]}", 0)]
    [InlineData("{\"v\":null}", 0)]
    [InlineData("{}", 0)]
    public void Integers_that_do_not_parse_read_zero(string json, int expected) =>
        Assert.Equal(expected, VAJson.Int(VAJson.Parse(json), "v"));

    /// <summary>
    /// Present text is true unless it is empty or "false" in any letter case, so even 0 reads true.
    /// </summary>
    [Theory]
    [InlineData("{\"v\":\"true\"}", true)]
    [InlineData("{\"v\":\"FALSE\"}", false)]
    [InlineData("{\"v\":false}", false)]
    [InlineData("{\"v\":\"False\"}", false)]
    [InlineData("{\"v\":\"0\"}", true)]
    [InlineData("{\"v\":0}", true)]
    [InlineData("{\"v\":\"yes\"}", true)]
    [InlineData("{\"v\":\"\"}", false)]
    [InlineData("{\"v\":null}", false)]
    [InlineData("{}", false)]
    public void Flags_follow_the_text_rules(string json, bool expected) =>
        Assert.Equal(expected, VAJson.Flag(VAJson.Parse(json), "v"));

    /// <summary>
    /// A repeated key rejects the whole text; neither value wins.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not json")]
    [InlineData("{\"a\":1,\"a\":2}")]
    [InlineData("{\"a\":")]
    public void Bad_text_parses_to_no_node(string text) => Assert.Null(VAJson.Parse(text));

    /// <summary>
    /// The text is well formed, but 200 levels exceed the default depth limit of 64 in
    /// System.Text.Json.
    /// </summary>
    [Fact]
    public void Deep_nesting_parses_to_no_node() =>
        Assert.Null(VAJson.Parse(new string('[', 200) + new string(']', 200)));

    [Fact]
    public void Missing_keys_and_wrong_shapes_read_as_absent()
    {
        var node = VAJson.Parse("{\"a\":{\"b\":\"x\"}, \"arr\":[1]}");
        Assert.Null(VAJson.Get(node, "missing"));
        Assert.Null(VAJson.Text(node, "missing"));
        Assert.Null(VAJson.Get(VAJson.Get(node, "arr"), "b"));
        Assert.Equal("x", VAJson.Text(VAJson.Get(node, "a"), "b"));
        Assert.Null(VAJson.At(VAJson.Get(node, "arr"), 1));
        // Asking for the text of an object gives its compact JSON, not null.
        Assert.Equal("{\"b\":\"x\"}", VAJson.Text(node, "a"));
    }
}

/*
 * Checks JsonValue, a parsed JSON tree: the type and text form of each value, lookup by name or
 * index, strict boolean reading and the refusal of bad text. Lookups that find nothing return
 * null, whereas malformed text raises FormatException and a wrong boolean read raises
 * InvalidCastException. Most tests parse a literal and inspect the result, with no shared state.
 */
using Quillfen.Engine.Json;

namespace Quillfen.Engine.Tests.Json;

public class JsonValueTests
{
    /// <summary>
    /// The spelling of a number decides its type: 30 is Integer, while 30.0 and 3.0e1 are Float
    /// although their text is also "30". Integers keep all their digits, even past the range of
    /// long. The string "null" and the literal null share a text form and differ by type alone.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", JsonType.String, "abc")]
    [InlineData("\"line\\nbreak \\\"quoted\\\" \\u00e9\"", JsonType.String, "line\nbreak \"quoted\" é")]
    [InlineData("\"\"", JsonType.String, "")]
    [InlineData("\"null\"", JsonType.String, "null")]
    [InlineData("30", JsonType.Integer, "30")]
    [InlineData("-7", JsonType.Integer, "-7")]
    [InlineData("123456789012345678901234567890", JsonType.Integer, "123456789012345678901234567890")]
    [InlineData("30.0", JsonType.Float, "30")]
    [InlineData("3.0e1", JsonType.Float, "30")]
    [InlineData("12.5", JsonType.Float, "12.5")]
    [InlineData("12.50", JsonType.Float, "12.5")]
    [InlineData("0.1", JsonType.Float, "0.1")]
    [InlineData("1E3", JsonType.Float, "1000")]
    [InlineData("-2.25", JsonType.Float, "-2.25")]
    [InlineData("true", JsonType.Boolean, "true")]
    [InlineData("false", JsonType.Boolean, "false")]
    [InlineData("null", JsonType.Null, "null")]
    [InlineData(" { \"a\" : 1 , \"b\" : [ 1 , 2.50 , \"x\" ] , \"c\" : null } ", JsonType.Object, "{\"a\":1,\"b\":[1,2.5,\"x\"],\"c\":null}")]
    [InlineData("[]", JsonType.Array, "[]")]
    public void A_value_has_its_kind_and_text_form(string json, JsonType type, string text)
    {
        var value = JsonValue.Parse(json);

        Assert.Equal(type, value.Type);
        Assert.Equal(text, value.ToString());
    }

    [Fact]
    public void Members_and_elements_are_found_by_name_and_position_and_absent_ones_give_nothing()
    {
        var root = JsonValue.Parse("{\"data\":{\"coins\":\"12\",\"gems\":3.0,\"none\":null},\"list\":[10,20],\"dup\":1,\"dup\":2}");

        var data = root["data"]!;
        Assert.Equal("12", data["coins"]!.ToString());
        Assert.Equal("3", data["gems"]!.ToString());
        // A member that holds null is found as a value of type Null; a missing member gives a C#
        // null instead.
        Assert.Equal(JsonType.Null, data["none"]!.Type);
        Assert.Null(data["missing"]);
        // Names are matched with their case, so "Coins" does not find "coins".
        Assert.Null(data["Coins"]);
        Assert.Equal(3, data.Count);
        Assert.Equal(new[] { "coins", "gems", "none" }, data.Members.Select(m => m.Key));

        var list = root["list"]!;
        Assert.Equal("20", list[1]!.ToString());
        // Indexes past the end or below zero give null rather than throwing, and so does a lookup
        // of the wrong sort: a name on an array, an index on an object or a name on a string.
        Assert.Null(list[2]);
        Assert.Null(list[-1]);
        Assert.Null(list["coins"]);
        Assert.Null(data[0]);
        Assert.Null(root["data"]!["coins"]!["x"]);

        // Of two members with the same name, the last one wins.
        Assert.Equal("2", root["dup"]!.ToString());
    }

    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public void A_boolean_reads_as_its_value(string json, bool expected) =>
        Assert.Equal(expected, JsonValue.Parse(json).AsBoolean());

    /// <summary>
    /// There is no conversion: neither the text "true" nor the number 1 passes as a boolean.
    /// </summary>
    [Theory]
    [InlineData("\"true\"")]
    [InlineData("1")]
    [InlineData("null")]
    [InlineData("{}")]
    public void Anything_but_a_boolean_refuses_to_read_as_one(string json) =>
        Assert.Throws<InvalidCastException>(() => JsonValue.Parse(json).AsBoolean());

    /// <summary>
    /// Covers blank and cut-off text, a trailing comma, single quotes, a second value after the
    /// first, and an HTML page in place of JSON.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("nope")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{'a':1}")]
    [InlineData("[1] [2]")]
    [InlineData("<html>Bad gateway</html>")]
    public void Text_that_is_not_json_raises_a_format_error(string text) =>
        Assert.Throws<FormatException>(() => JsonValue.Parse(text));

    [Fact]
    public void Nesting_beyond_the_reader_limit_is_a_format_error_not_a_crash()
    {
        // The brackets balance, so depth is the one thing wrong with this text. Unbounded
        // recursion could overflow the stack, which .NET cannot catch and which would end the test
        // process.
        var deep = new string('[', 10_000) + new string(']', 10_000);

        Assert.Throws<FormatException>(() => JsonValue.Parse(deep));
    }
}

/*
 * Pins how JSON values turn into text, integers and booleans, and when the caller's default
 * applies. Member wraps a JSON literal in a small object and reads it back, so each reader sees a
 * parsed value. The default stands in for an absent member, while a present value of the wrong
 * kind raises an error from the integer and boolean readers.
 */
using Quillfen.Engine.Json;

namespace Quillfen.Game.Tests.WebRequestor;

using pallwick.WebRequestor;

public class JsonValueExtensionsTests
{
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData(" x ", " x ")]
    public void Null_to_empty_gives_the_text_or_empty(string? value, string expected) =>
        Assert.Equal(expected, JsonValueExtensions.NullToEmpty(value));

    /// <summary>
    /// JSON null is a present value, so it reads as the text "null" and not as the default. Text
    /// keeps its blanks, and 30.0 loses its empty fraction.
    /// </summary>
    [Theory]
    [InlineData("\"1.0.0\"", "1.0.0")]
    [InlineData("\" padded \"", " padded ")]
    [InlineData("7", "7")]
    [InlineData("30.0", "30")]
    [InlineData("null", "null")]
    [InlineData("true", "true")]
    public void A_value_reads_as_its_text_form(string json, string expected) =>
        Assert.Equal(expected, Member(json).GetStringValue("default"));

    /// <summary>
    /// Blanks around the digits and a leading sign are accepted inside text, and 30.0 counts as
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("\"12\"", 12)]
    [InlineData("\" -12 \"", -12)]
    [InlineData("\"+7\"", 7)]
    [InlineData("30.0", 30)]
    [InlineData("2147483647", int.MaxValue)]
    public void A_number_or_a_text_of_digits_reads_as_an_integer(string json, int expected) =>
        Assert.Equal(expected, Member(json).GetIntegerValue(-1));

    /// <summary>
    /// 2147483648 is one above int.MaxValue, hence the overflow; the other inputs fail as a format,
    /// even JSON null.
    /// </summary>
    [Theory]
    [InlineData("\"12.5\"", typeof(FormatException))]
    [InlineData("12.5", typeof(FormatException))]
    [InlineData("\"\"", typeof(FormatException))]
    [InlineData("\"twelve\"", typeof(FormatException))]
    [InlineData("true", typeof(FormatException))]
    [InlineData("null", typeof(FormatException))]
    [InlineData("2147483648", typeof(OverflowException))]
    public void A_value_that_is_no_32_bit_integer_raises_an_error_instead_of_the_default(string json, Type error) =>
        Assert.Throws(error, () => Member(json).GetIntegerValue(-1));

    /// <summary>
    /// The default passed is the opposite of the expected value, so returning the default would
    /// fail the test.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("false", false)]
    public void A_boolean_reads_as_its_value(string json, bool expected) =>
        Assert.Equal(expected, Member(json).GetBoolValue(!expected));

    /// <summary>
    /// No coercion takes place: neither the number 1 nor the text "true" counts as a boolean.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("\"true\"")]
    [InlineData("null")]
    public void A_value_that_is_no_boolean_raises_a_conversion_error(string json) =>
        Assert.Throws<InvalidCastException>(() => Member(json).GetBoolValue(true));

    [Fact]
    public void A_missing_value_gives_each_default()
    {
        var missing = JsonValue.Parse("{}")["absent"];

        Assert.Equal("fallback", missing.GetStringValue("fallback"));
        Assert.Equal(42, missing.GetIntegerValue(42));
        Assert.True(missing.GetBoolValue(true));
    }

    /// <summary>
    /// The argument is raw JSON, so text must bring its own quotes: "7" becomes {"v":7}, while
    /// "\"7\"" becomes {"v":"7"}.
    /// </summary>
    private static JsonValue Member(string json) => JsonValue.Parse("{\"v\":" + json + "}")["v"]!;
}

/*
 * Checks how JsonRecord turns objects with public fields into JSON text and back. The nested
 * record classes at the end are the test data: their field names, declaration order and initial
 * values are part of what the tests expect. Reading is tolerant of missing and unknown members but
 * raises FormatException when a value does not fit its field.
 */
using Quillfen.Engine.Json;

namespace Quillfen.Engine.Tests.Json;

public class JsonRecordTests
{
    [Fact]
    public void Public_fields_are_written_compactly_in_declaration_order_and_properties_are_left_out()
    {
        var record = new Sample { name = "Ann \"A\" +1 é", count = 3, ratio = 30f, small = 0.1f, on = true, tags = ["a", "b"], inner = new Inner { value = -2 } };

        // Floats take their short form (30f as 30, 0.1f as 0.1), only the quotes are escaped, and
        // an unset field is written as null.
        Assert.Equal(
            "{\"name\":\"Ann \\\"A\\\" +1 é\",\"count\":3,\"ratio\":30,\"small\":0.1,\"on\":true,\"tags\":[\"a\",\"b\"],\"inner\":{\"value\":-2},\"missing\":null}",
            JsonRecord.ToJson(record));
    }

    [Fact]
    public void A_base_class_writes_its_fields_before_those_of_the_derived_class()
    {
        Assert.Equal("{\"z\":1,\"a\":2}", JsonRecord.ToJson(new Derived { z = 1, a = 2 }));
    }

    [Fact]
    public void A_record_reads_back_and_members_the_text_lacks_keep_their_initial_values()
    {
        var original = new Sample { name = "x", count = 9, ratio = 1.5f, tags = ["t"], inner = new Inner { value = 4 } };

        var copy = JsonRecord.FromJson<Sample>(JsonRecord.ToJson(original))!;
        var partial = JsonRecord.FromJson<Sample>("{\"count\":5,\"unknown\":true}")!;

        // Sample defines no equality, so the two objects are compared through their JSON text.
        Assert.Equal(JsonRecord.ToJson(original), JsonRecord.ToJson(copy));
        Assert.Equal(5, partial.count);
        Assert.Equal("initial", partial.name);
        Assert.Equal(2.5f, partial.ratio);
    }

    /// <summary>
    /// Besides plain non-JSON, these are valid JSON of the wrong shape: text or a fraction for an
    /// int, and an array for a record.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"count\":\"five\"}")]
    [InlineData("{\"count\":1.5}")]
    [InlineData("[1,2]")]
    public void Text_that_does_not_fit_the_record_raises_a_format_error(string json) =>
        Assert.Throws<FormatException>(() => JsonRecord.FromJson<Sample>(json));

    /// <summary>
    /// Reordering these fields changes the expected text, and new initial values break the partial
    /// read.
    /// </summary>
    public class Sample
    {
        public string name = "initial";
        public int count;
        public float ratio = 2.5f;
        public float small;
        public bool on;
        public List<string> tags = new();
        public Inner? inner;
        public string? missing;

        public string Shown => "properties are not written";
    }

    public class Inner
    {
        public int value;
    }

    public class Base
    {
        public int z;
    }

    public class Derived : Base
    {
        public int a;
    }
}

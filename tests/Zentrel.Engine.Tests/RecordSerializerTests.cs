/*
 * Pins down the JSON that RecordSerializer writes and how it reads it back, using small record
 * types whose data sits in public fields. Serialization goes through source-generated type
 * information: SampleJson includes fields, while NoFieldsJson leaves them out to provoke a
 * refusal. The tests cover exact output, round trips through text and UTF-8 bytes, tolerance for
 * unknown or missing keys, and the exception types raised for bad input.
 */
using System.Text.Json.Serialization;

namespace Zentrel.Engine.Tests;

public sealed class SampleNested
{
    public string? name;
    public List<int> values = new();
}

/// <summary>
/// The order of the fields is the order of the keys in the expected JSON, and the initial values
/// are what a missing key must leave in place. Changing either breaks tests.
/// </summary>
public sealed class SampleRecord
{
    public int small = 7;
    public long big;
    public bool flag;
    public float ratio;
    public string? text = "default";
    public List<string> words = new();
    public SampleNested? nested;
    public List<SampleNested> items = new();
}

public sealed class FloatBox
{
    public float value;
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SampleRecord))]
[JsonSerializable(typeof(FloatBox))]
internal sealed partial class SampleJson : JsonSerializerContext
{
}

/// <summary>
/// Despite its name it has one public field and no properties, so a context that ignores fields
/// would find nothing to write.
/// </summary>
public sealed class PropsOnly
{
    public int a;
}

[JsonSerializable(typeof(PropsOnly))]
internal sealed partial class NoFieldsJson : JsonSerializerContext
{
}

public class RecordSerializerTests
{
    [Fact]
    public void Writes_fields_compactly_in_declaration_order()
    {
        // The value of big is 2^53 + 1, which a double cannot hold, so a detour through floating
        // point would change it.
        var r = new SampleRecord
        {
            small = -3,
            big = 9007199254740993,
            flag = true,
            ratio = 0.5f,
            text = "a\"bé",
            words = { "x", "y" },
            nested = new SampleNested { name = "n", values = { 1, 2 } },
            items = { new SampleNested { name = null } },
        };

        string json = RecordSerializer.Serialize(r, SampleJson.Default.SampleRecord);

        Assert.Equal(
            "{\"small\":-3,\"big\":9007199254740993,\"flag\":true,\"ratio\":0.5,\"text\":\"a\\\"bé\",\"words\":[\"x\",\"y\"]," +
            "\"nested\":{\"name\":\"n\",\"values\":[1,2]},\"items\":[{\"name\":null,\"values\":[]}]}",
            json);
    }

    [Fact]
    public void Round_trips_nested_lists_and_utf8()
    {
        var r = new SampleRecord
        {
            items = { new SampleNested { name = "é✓", values = { int.MinValue, int.MaxValue } }, new SampleNested() },
            big = long.MinValue,
        };

        var bytes = RecordSerializer.SerializeToUtf8Bytes(r, SampleJson.Default.SampleRecord);
        var back = RecordSerializer.Deserialize<SampleRecord>(bytes, SampleJson.Default.SampleRecord);

        Assert.Equal(long.MinValue, back.big);
        Assert.Equal(2, back.items.Count);
        Assert.Equal("é✓", back.items[0].name);
        Assert.Equal(new[] { int.MinValue, int.MaxValue }, back.items[0].values);
        Assert.Empty(back.items[1].values);
    }

    [Fact]
    public void Ignores_unknown_keys_and_keeps_defaults_for_missing_ones()
    {
        // An unknown key is skipped together with everything nested in it, at the top level and
        // inside a nested record.
        var r = RecordSerializer.Deserialize(
            "{\"future\":{\"deep\":[1,2,{\"x\":null}]},\"big\":5,\"nested\":{\"name\":\"n\",\"other\":1}}",
            SampleJson.Default.SampleRecord);

        Assert.Equal(5, r.big);
        Assert.Equal(7, r.small);
        Assert.Equal("default", r.text);
        Assert.NotNull(r.words);
        Assert.Empty(r.words);
        Assert.Equal("n", r.nested!.name);
        Assert.NotNull(r.nested.values);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(-1.17549435E-38f)]
    [InlineData(1.401298E-45f)]
    [InlineData(float.MaxValue)]
    [InlineData(123456.789f)]
    [InlineData(-0f)]
    public void Floats_round_trip_exactly(float value)
    {
        string json = RecordSerializer.Serialize(new FloatBox { value = value }, SampleJson.Default.FloatBox);
        var back = RecordSerializer.Deserialize(json, SampleJson.Default.FloatBox);
        // Compared by bits because -0 and 0 are equal as numbers, so a lost sign would otherwise
        // go unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back.value));
    }

    /// <summary>
    /// Some rows are valid JSON that does not fit the record: null gives no object, 3000000000
    /// exceeds the int limit of 2147483647, and 1.5 is not whole. Assert.Throws wants the exact
    /// type, so a JsonException escaping from the parser would fail the test.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("{\"small\":\"seven\"}")]
    [InlineData("{\"small\":3000000000}")]
    [InlineData("{\"small\":1.5}")]
    [InlineData("{\"words\":{}}")]
    [InlineData("{\"small\":1} trailing")]
    public void Bad_json_raises_a_format_error(string json)
    {
        Assert.Throws<FormatException>(() => RecordSerializer.Deserialize(json, SampleJson.Default.SampleRecord));
    }

    [Fact]
    public void Text_with_a_lone_surrogate_raises_a_format_error()
    {
        // Half of a surrogate pair has no UTF-8 form; it must raise an error and not turn silently
        // into a replacement character.
        string json = "{\"text\":\"" + '\ud800' + "\"}";
        Assert.Throws<FormatException>(() => RecordSerializer.Deserialize(json, SampleJson.Default.SampleRecord));
    }

    [Fact]
    public void A_context_without_fields_is_refused()
    {
        // System.Text.Json leaves fields out by default, so without this refusal the record would
        // be written as an empty object and its data lost.
        Assert.Throws<ArgumentException>(() => RecordSerializer.Serialize(new PropsOnly(), NoFieldsJson.Default.PropsOnly));
    }
}

/*
 * Pins down what MiniJson reads, writes and refuses, down to the exact error messages. The reader
 * turns texts into dictionaries, lists, strings, longs, doubles, booleans and null, and the writer
 * accepts those kinds and object arrays. The tests start with reader errors and the nesting limit,
 * go on to values, numbers and the state the reader keeps between documents, and end with the
 * writer and a round trip. Numbers are the one place where a round trip changes the kind, since
 * 3.0 is written as 3.
 */
using System.Globalization;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Tests.Meta;

public class MiniJsonTests
{
    /// <summary>
    /// Positions count from 0, so the x in "[1,2] x" is at 6. A misspelt literal is reported at its
    /// first letter, as with nul at 1, while string and number errors carry no position.
    /// </summary>
    [Theory]
    [InlineData("", "unexpected end")]
    [InlineData(" \t\r\n", "unexpected end")]
    [InlineData("{", "unexpected end")]
    [InlineData("[1", "unexpected end")]
    [InlineData("{\"a\":", "unexpected end")]
    [InlineData("[1,2] x", "trailing characters at 6")]
    [InlineData("{}{}", "trailing characters at 2")]
    [InlineData("{\"a\":1,}", "expected key at 7")]
    [InlineData("{ 1:2}", "expected key at 2")]
    [InlineData("[1,]", "unexpected ']' at 3")]
    [InlineData("  }", "unexpected '}' at 2")]
    [InlineData("[@]", "unexpected '@' at 1")]
    [InlineData("[1 2]", "expected ',' or ']' at 3")]
    [InlineData("{\"a\":1 \"b\":2}", "expected ',' or '}' at 7")]
    [InlineData("{\"a\"  1}", "expected ':' at 6")]
    [InlineData("tru", "expected true at 0")]
    [InlineData("[nul]", "expected null at 1")]
    [InlineData("[fals", "expected false at 1")]
    [InlineData("True", "unexpected 'T' at 0")]
    [InlineData("\"abc", "unterminated string")]
    [InlineData("\"a\\n", "unterminated string")]
    [InlineData("\"a\\", "bad escape")]
    [InlineData("\"\\x\"", "bad escape \\x")]
    [InlineData("\"\\u12\"", "bad unicode escape")]
    [InlineData("-", "bad number -")]
    [InlineData("1-2", "bad number 1-2")]
    [InlineData("[1e]", "bad number 1e")]
    [InlineData("[--1]", "bad number --1")]
    public void Reader_errors_carry_their_message_and_position(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => MiniJson.Parse(json));
        Assert.Equal(message, e.Message);
        // TryParse must fail on the same texts without throwing, and it hands back null rather
        // than a partly built value.
        Assert.False(MiniJson.TryParse(json, out var value));
        Assert.Null(value);
    }

    [Fact]
    public void Null_text_and_non_hex_unicode_escapes_are_format_errors()
    {
        Assert.Equal("null json", Assert.Throws<FormatException>(() => MiniJson.Parse(null)).Message);
        Assert.False(MiniJson.TryParse(null, out _));
        Assert.StartsWith("bad unicode escape", Assert.Throws<FormatException>(() => MiniJson.Parse("\"\\u12G4\"")).Message);
        // The four characters after the u must all be hex digits, so a sign in front of three
        // digits is refused.
        Assert.Throws<FormatException>(() => MiniJson.Parse("\"\\u+123\""));
    }

    [Theory]
    [InlineData('[')]
    [InlineData('{')]
    public void Nesting_is_limited_with_a_fixed_message_and_the_position(char open)
    {
        // Builds exactly n levels. For objects, n - 1 openings with a key surround one empty
        // object, so Nest(2) is {"k":{}}.
        string Nest(int n) => open == '['
            ? new string('[', n) + new string(']', n)
            : string.Concat(Enumerable.Repeat("{\"k\":", n - 1)) + "{}" + new string('}', n - 1);

        Assert.NotNull(MiniJson.Parse(Nest(512)));

        var e = Assert.Throws<FormatException>(() => MiniJson.Parse(Nest(513)));
        // The error points at the 513th opening. In lists that is index 512, and in objects each
        // level before it takes the five characters {"k": and so it is 512 * 5 = 2560.
        int at = open == '[' ? 512 : 512 * 5;
        Assert.Equal("nesting deeper than 512 at " + at, e.Message);

        // Far beyond any stack: still an ordinary format error.
        Assert.False(MiniJson.TryParse(new string(open, 200_000), out _));
    }

    /// <summary>
    /// A number without point or exponent becomes a long if it fits. 9223372036854775807 still
    /// does, one more becomes a double, and 5.0 is a double despite its whole value. The cases also
    /// record leniencies: leading zeros, raw control characters inside strings and Unicode spaces
    /// around a value are accepted.
    /// </summary>
    public static TheoryData<string, object?> Values => new()
    {
        { "5", 5L },
        { " -0 ", 0L },
        { "9223372036854775807", long.MaxValue },
        { "-9223372036854775808", long.MinValue },
        { "9223372036854775808", 9223372036854775808d },
        { "99999999999999999999", 1e20 },
        { "5.0", 5.0 },
        { "1e3", 1000.0 },
        { "-2.5E-3", -0.0025 },
        { "007", 7L },
        { "true", true },
        { "false", false },
        { "null", null },
        { "\"\\u0041\\/\"", "A/" },
        { "\"\\\"\\\\\\b\\f\\n\\r\\t\"", "\"\\\b\f\n\r\t" },
        { "\"line\nbreak\u0001\"", "line\nbreak\u0001" },
        { "\u00a0\u2003\v 5 \u3000", 5L },
        { "\"é✓\\u00e9\"", "é✓é" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Reader_gives_the_value_kinds(string json, object? expected)
    {
        object? value = MiniJson.Parse(json);
        // Checked apart from the value, so that a number of the right size but the wrong kind is
        // reported as a type mismatch.
        Assert.Equal(expected?.GetType(), value?.GetType());
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Numbers_read_exactly_as_the_library_reads_them()
    {
        // A fixed seed gives the same numbers in each run, so a failure can be repeated.
        var random = new Random(4711);
        var texts = new List<string>
        {
            "0.1", "-0.0", "1e22", "1e23", "1E-22", "4.35", "9007199254740993.5", "123456789012345.6", "0.000000000000001",
            "1.7976931348623157E+308", "5E-324", "1e400", "-1e-400", "12345678901234567", "123456789012345678",
            "1234567890123456789", "-999999999999999999", "2.5e+3", "1.", "0e0", "00.5",
        };
        for (int k = 0; k < 3000; k++)
        {
            // NextInt64 is never negative, so these bit patterns give doubles without a minus
            // sign, spread over the whole range of exponents. Patterns for NaN and infinity are
            // skipped, as JSON has no text for them.
            double d = BitConverter.Int64BitsToDouble(random.NextInt64());
            if (double.IsFinite(d))
            {
                texts.Add(d.ToString("R", CultureInfo.InvariantCulture));
            }
            // Short decimals of either sign with up to seven places. A power of 0 leaves a whole
            // number, which must then read as a long.
            texts.Add((random.Next(-99999, 99999) / Math.Pow(10, random.Next(0, 8))).ToString(CultureInfo.InvariantCulture));
            texts.Add(random.NextInt64(long.MinValue, long.MaxValue).ToString(CultureInfo.InvariantCulture));
        }
        foreach (var text in texts)
        {
            // States the rule the reader must follow: a long when there is no point or exponent
            // and the digits fit, otherwise what double.Parse returns. So 1e400 is expected as
            // infinity and -1e-400 as negative zero.
            object? expected = text.IndexOfAny(new[] { '.', 'e', 'E' }) < 0 && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long l)
                ? (object)l
                : double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            // Inside a list the number ends at the bracket and not at the end of the text. A
            // result that is no list becomes null, which cannot equal an expected number.
            object? value = MiniJson.Parse("[" + text + "]") is List<object?> list ? list[0] : null;
            Assert.True(JsonTree.Equal(expected, value), text + " read as " + value);
        }
    }

    [Fact]
    public void Texts_read_the_same_whatever_the_reader_met_before()
    {
        // The reader keeps keys, sizes and a text buffer from one document to the next; keys that share a place,
        // a prefix or a hash with earlier ones, escaped forms of known keys, sizes that change, and texts longer
        // than any buffer must all read as written, in this order, on one thread.
        string longKey = new('k', 60);
        string longText = new('x', 20_000);
        var cases = new (string Json, string Written)[]
        {
            ("[{\"ab\":1,\"cd\":[1,2,3]},{\"ab\":2,\"cd\":[]}]", "[{\"ab\":1,\"cd\":[1,2,3]},{\"ab\":2,\"cd\":[]}]"),
            ("[{\"abc\":1},{\"a\":2},{\"ab \":3},{\"ab\\\"\":4},{\"ab\\u0021\":5},{\"ab\":6}]",
                "[{\"abc\":1},{\"a\":2},{\"ab \":3},{\"ab\\\"\":4},{\"ab!\":5},{\"ab\":6}]"),
            ("[{\"\\u0061b\":7,\"cd\":[4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25,26,27,28,29,30,31,32,33,34,35,36,37,38,39,40,41,42,43,44,45,46,47,48,49,50,51,52,53,54,55,56,57,58,59,60,61,62,63,64,65,66,67,68,69,70]}]",
                "[{\"ab\":7,\"cd\":[4,5,6,7,8,9,10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25,26,27,28,29,30,31,32,33,34,35,36,37,38,39,40,41,42,43,44,45,46,47,48,49,50,51,52,53,54,55,56,57,58,59,60,61,62,63,64,65,66,67,68,69,70]}]"),
            ("[{\"a\\\\\":1},{\"a\\\"\":2}]", "[{\"a\\\\\":1},{\"a\\\"\":2}]"),
            ("{\"abcd1wxyz\":1,\"abcd2wxyz\":2}", "{\"abcd1wxyz\":1,\"abcd2wxyz\":2}"),
            ("{\"abcd2wxyz\":3,\"abcd1wxyz\":4,\"abcd3wxyz\":{}}", "{\"abcd2wxyz\":3,\"abcd1wxyz\":4,\"abcd3wxyz\":{}}"),
            ("{\"" + longKey + "\":1,\"" + longKey + "x\":2}", "{\"" + longKey + "\":1,\"" + longKey + "x\":2}"),
            ("\"" + longText + "\\n\"", "\"" + longText + "\\n\""),
            ("\"\\n" + longText + "\"", "\"\\n" + longText + "\""),
            ("[\"\\t\",\"a\\u00e9\",\"\\\\\"]", "[\"\\t\",\"aé\",\"\\\\\"]"),
        };
        // The order of the cases matters, as each one meets what the earlier ones left in the
        // reader. Sorting them or giving each its own test would lose that.
        foreach (var (json, written) in cases)
        {
            Assert.Equal(written, MiniJson.Serialize(MiniJson.Parse(json)));
        }

        // A known key cut short is still an error at the right place.
        Assert.Equal("unterminated string", Assert.Throws<FormatException>(() => MiniJson.Parse("[{\"ab")).Message);
        // Here the key is complete and the colon is missing, so the error is the general end of
        // text and not an unterminated string.
        Assert.Equal("unexpected end", Assert.Throws<FormatException>(() => MiniJson.Parse("[{\"ab\"")).Message);
        Assert.Equal("expected ':' at 7", Assert.Throws<FormatException>(() => MiniJson.Parse("[{\"ab\" 1}]")).Message);

        // After a long text that never ends, the next one still reads right.
        Assert.Equal("unterminated string", Assert.Throws<FormatException>(() => MiniJson.Parse("\"\\n" + longText + longText)).Message);
        // The failed text before this one had 40,000 characters after its escape. None of them may
        // show up in this short string, which also contains an escape.
        Assert.Equal("a\tb", MiniJson.Parse("\"a\\tb\""));
    }

    [Fact]
    public void Objects_keep_first_insertion_order_and_the_last_value_of_a_repeated_key()
    {
        var map = Assert.IsType<Dictionary<string, object?>>(MiniJson.Parse(" { \"b\" : [ ] , \"a\":1,\"c\":{},\"a\":2 } "));
        // The second a replaces the value but keeps the place of the first, so the order is b, a,
        // c and the value is 2.
        Assert.Equal(new[] { "b", "a", "c" }, map.Keys);
        Assert.Equal(2L, map["a"]);
        Assert.Empty(Assert.IsType<List<object?>>(map["b"]));
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(map["c"]));
    }

    public static TheoryData<object?, string> Written => new()
    {
        { new Dictionary<string, object?> { ["k"] = "\"\t" }, "{\"k\":\"\\\"\\t\"}" },
        { "a\\b\r\n\f\b\u0001\u001f /é\u2028", "\"a\\\\b\\r\\n\\u000c\\u0008\\u0001\\u001f /é\u2028\"" },
        { new Dictionary<string, object?> { ["a\"b"] = null, ["c"] = true }, "{\"a\\\"b\":null,\"c\":true}" },
        { new List<object?> { 1L, -1L, long.MinValue, false, new List<object?>() }, "[1,-1,-9223372036854775808,false,[]]" },
        { 0.5, "0.5" },
        { 1e20, "1E+20" },
        { 3.0, "3" },
        { -0.0, "-0" },
        { 0.1 + 0.2, "0.30000000000000004" },
        { double.Epsilon, "5E-324" },
        { new object?[] { "x", 2L }, "[\"x\",2]" },
        { new Dictionary<string, object?>(), "{}" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void Writer_escapes_texts_and_writes_numbers_in_shortest_form(object? value, string expected)
    {
        Assert.Equal(expected, MiniJson.Serialize(value));
    }

    [Theory]
    [InlineData(5, "cannot serialize Int32")]
    [InlineData(1.5f, "cannot serialize Single")]
    [InlineData(double.NaN, "cannot serialize NaN")]
    [InlineData(double.PositiveInfinity, "cannot serialize Infinity")]
    public void Writer_refuses_values_outside_the_parsed_kinds(object value, string message)
    {
        // The value sits in a list inside an object, so the check has to reach nested values. An
        // Int32 is refused even though it would fit: whole numbers must be passed as long.
        var tree = new Dictionary<string, object?> { ["v"] = new List<object?> { value } };
        Assert.Equal(message, Assert.Throws<FormatException>(() => MiniJson.Serialize(tree)).Message);
    }

    [Fact]
    public void Writer_refuses_a_list_that_contains_itself()
    {
        var list = new List<object?>();
        // A list inside itself has no last level. The writer must end with a FormatException,
        // because a stack overflow cannot be caught in .NET and would end the whole test process.
        list.Add(list);
        Assert.StartsWith("cannot serialize", Assert.Throws<FormatException>(() => MiniJson.Serialize(list)).Message);
    }

    [Fact]
    public void What_the_writer_writes_reads_back_as_the_same_tree()
    {
        var tree = new Dictionary<string, object?>
        {
            ["name"] = "Coin pack \"L\"\n",
            ["n"] = 42L,
            ["ratio"] = 0.1,
            ["whole"] = 3.0,
            ["nested"] = new List<object?> { null, true, new Dictionary<string, object?> { ["x"] = -7L } },
        };

        var back = Assert.IsType<Dictionary<string, object?>>(MiniJson.Parse(MiniJson.Serialize(tree)));

        // 3.0 was written as 3 and so came back as a long. It is set to 3.0 again for the
        // comparison below, and as the key already exists, it keeps its place in the key order
        // that JsonTree checks.
        Assert.Equal(3L, back["whole"]);
        back["whole"] = 3.0;
        Assert.True(JsonTree.Equal(tree, back));
    }
}

/*
 * Feeds damaged JSON to RecordSalvage.Read and checks both of its results: the record holding what
 * could be read, and the list of names of what could not. The tests go through the Salvage
 * helpers, which supply a fresh list per call. A member that cannot be read keeps the value a new
 * record has, here 7 for small, 0 for big and "default" for text.
 */
using System.Text;

namespace Zentrel.Engine.Tests;

public sealed class RecordSalvageTests
{
    private static (SampleRecord? Record, List<string> Damaged) Salvage(string json) => Salvage(Encoding.UTF8.GetBytes(json));

    private static (SampleRecord? Record, List<string> Damaged) Salvage(byte[] utf8)
    {
        // Read adds the damaged names to this list as it goes, and the same list is handed back
        // beside the record.
        var damaged = new List<string>();
        return (RecordSalvage.Read(utf8, SampleJson.Default.SampleRecord, damaged), damaged);
    }

    /// <summary>
    /// A number that does not fit is still used but also reported: 1.9 is cut to 1, -4e12 stops at
    /// int.MinValue and 1e300 at long.MaxValue. Infinity has no such nearest value, so small stays
    /// 7. Several expected names are joined with a bar, in the order they are reported.
    /// </summary>
    [Theory]
    [InlineData("{\"small\":1.9,\"big\":3,\"text\":\"kept\"}", 1, 3L, "kept", "small")]
    [InlineData("{\"small\":-4e12,\"big\":3,\"text\":\"kept\"}", int.MinValue, 3L, "kept", "small")]
    [InlineData("{\"small\":2,\"big\":1e300,\"text\":\"kept\"}", 2, long.MaxValue, "kept", "big")]
    [InlineData("{\"small\":Infinity,\"big\":3,\"text\":\"kept\"}", 7, 3L, "kept", "small")]
    [InlineData("{\"small\":2,\"big\":\"3\",\"text\":\"kept\"}", 2, 0L, "kept", "big")]
    [InlineData("{\"small\":2,\"big\":3,\"text\":\"\\udc00\"}", 2, 3L, "default", "text")]
    [InlineData("{\"small\":2,\"big\":3,\"text\":17}", 2, 3L, "default", "text")]
    // Cut off inside a member: the members before it stand.
    [InlineData("{\"small\":2,\"big\":3,\"text\":\"kep", 2, 3L, "default", "text|(the rest of the file)")]
    [InlineData("{\"small\":2,\"big\":3,\"flag\":tru", 2, 3L, "default", "flag|(the rest of the file)")]
    [InlineData("{\"small\":2,\"big\":3,", 2, 3L, "default", "(the rest of the file)")]
    [InlineData("{\"small\":2 \"big\":3}", 2, 0L, "default", "(an unreadable name)")]
    public void Members_that_read_are_kept_numbers_are_brought_into_range_and_the_rest_keep_their_fresh_values(
        string json, int small, long big, string text, string damaged)
    {
        var (record, names) = Salvage(json);

        Assert.NotNull(record);
        Assert.Equal((small, big, text), (record.small, record.big, record.text));
        Assert.Equal(damaged.Split('|'), names);
    }

    [Fact]
    public void A_list_keeps_its_entries_that_read_and_a_deep_nest_is_walked_without_recursion()
    {
        // At 100,000 levels, a reader that called itself once per level would risk running out of
        // stack, which ends the process instead of failing one test.
        string deep = new string('[', 100_000) + new string(']', 100_000);
        var (record, names) = Salvage("{\"words\":[\"a\",7,\"\\ud800\",\"b\"],\"items\":[{\"name\":\"x\",\"values\":[1]},{\"name\":" + deep
            + "},{\"name\":\"y\"}],\"nested\":" + deep + ",\"small\":3}");

        Assert.NotNull(record);
        Assert.Equal(["a", "b"], record.words);
        Assert.Equal(["x", "y"], record.items.Select(i => i.name));
        Assert.Null(record.nested);
        Assert.Equal(3, record.small);
        // Two entries of words are bad, yet its name is listed once.
        Assert.Equal(["words", "items", "nested"], names);
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("garbage")]
    [InlineData("")]
    [InlineData("{broken")]
    [InlineData("{\"small\":\"many\"}")]
    [InlineData("{\"unknown\":1}")]
    public void Text_that_is_not_an_object_or_holds_no_member_that_reads_gives_nothing(string json) => Assert.Null(Salvage(json).Record);

    [Fact]
    public void A_name_with_a_broken_byte_is_reported_and_its_neighbours_are_kept()
    {
        var bytes = Encoding.UTF8.GetBytes("{\"sm#ll\":1,\"big\":9}");
        // The byte 0xFF never occurs in UTF-8, so the name cannot be decoded and its value 1 has
        // no member to go to.
        bytes[Array.IndexOf(bytes, (byte)'#')] = 0xFF;

        var (record, names) = Salvage(bytes);

        Assert.Equal((7, 9L), (record!.small, record.big));
        Assert.Equal([RecordSalvage.UnreadableName], names);
    }
}

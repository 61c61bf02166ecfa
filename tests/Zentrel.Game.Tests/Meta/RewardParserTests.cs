/*
 * Checks that reward JSON becomes a list of item ids and amounts, along a strict path and a
 * lenient one. ParseStrict takes an already parsed value and refuses the whole object at its first
 * error, which it hands back as a message. ParseServer takes raw text, tries several layouts,
 * keeps the entries it can use and reports the skipped ones through the log. Merge and TryAmount
 * are also tested directly, for overflow and for the range of an amount. The tests compare lists
 * as short text made by Show and look at the captured log to tell a silent result from a warned
 * one.
 */
using Zentrel.Engine;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Tests.Meta;

public sealed class RewardParserTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every case, so a capture starts with the case and the counts
    /// of log entries below belong to that case alone.
    /// </summary>
    private readonly LogCapture log = Log.Capture();

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Keeps the order of the list, so a comparison also checks order and merging: ids 1 and 100
    /// with amounts 100 and 2 give "1x100,100x2". An empty list gives an empty string.
    /// </summary>
    private static string Show(IEnumerable<Reward> rewards) => string.Join(",", rewards.Select(r => r.itemId + "x" + r.amount));

    /// <summary>
    /// Keys are read as numbers before they are merged: " +1 " and "01" both mean item 1, so 100
    /// and 5 become 1x105. An amount must be written as an integer, which is why 5.0 fails although
    /// it is whole. With two bad entries the first one is reported, as in the last row, where -1
    /// for item 1 hides the unknown item 7.
    /// </summary>
    [Theory]
    [InlineData("{\"1\":100,\"100\":2}", "1x100,100x2", null)]
    [InlineData("{\" +1 \":100,\"01\":5}", "1x105", null)]
    [InlineData("{\"1\":2147483647}", "1x2147483647", null)]
    [InlineData("{}", "", "rewards must be a non-empty object")]
    [InlineData("[{\"1\":1}]", "", "rewards must be a non-empty object")]
    [InlineData("null", "", "rewards must be a non-empty object")]
    [InlineData("\"1\"", "", "rewards must be a non-empty object")]
    [InlineData("{\"1\":0}", "", "bad amount for item 1")]
    [InlineData("{\"1\":1.5}", "", "bad amount for item 1")]
    [InlineData("{\"1\":5.0}", "", "bad amount for item 1")]
    [InlineData("{\"1\":\"100\"}", "", "bad amount for item 1")]
    [InlineData("{\"1\":2147483648}", "", "bad amount for item 1")]
    [InlineData("{\"100\":true}", "", "bad amount for item 100")]
    [InlineData("{\"7\":1}", "", "unknown item id '7'")]
    [InlineData("{\"coins\":1}", "", "unknown item id 'coins'")]
    [InlineData("{\"1\":5,\"99999999999\":1}", "", "unknown item id '99999999999'")]
    [InlineData("{\"1\":2147483647,\"01\":1}", "", "reward overflow for item 1")]
    [InlineData("{\"1\":-1,\"7\":1}", "", "bad amount for item 1")]
    public void Strict_path_takes_only_known_ids_and_integer_amounts(string json, string rewards, string? error)
    {
        bool ok = RewardParser.ParseStrict(MiniJson.Parse(json), out var parsed, out var message);

        Assert.Equal(error is null, ok);
        Assert.Equal(error, message);
        // A failure leaves no partial result: in the row with 99999999999 the valid 5 of item 1
        // has been given up too.
        Assert.Equal(rewards, Show(parsed));
        // The strict path tells its caller through the message only, so even its failing rows must
        // leave the log empty.
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Wrapper keys win over plain ones beside them: a null "rewards" still hides "coins", and
    /// "itemMap" gives 100x3 without the 5 coins. An "item_map" holding a list is passed over for
    /// "reward". Nesting is bounded: three wrappers or three outer lists still reach the coins, a
    /// fourth gives nothing. Different names for one item add up, so coins 5 and gold 2 give 1x7.
    /// On overflow the amount reached so far stays.
    /// </summary>
    [Theory]
    [InlineData("{\"1\":500}", "1x500", null)]
    [InlineData("{\"coins\":500,\"Drill\":2}", "1x500,100x2", null)]
    [InlineData("{\"rewards\":{\"gold\":100}}", "1x100", null)]
    [InlineData("{\"items\":[{\"item_id\":1,\"item_count\":50},{\"item_id\":\"100\",\"item_count\":1}]}", "1x50,100x1", null)]
    [InlineData("{\"item_id\":1,\"item_count\":5}", "1x5", null)]
    [InlineData("[{\"coin\":5},{\"coin\":7}]", "1x12", null)]
    [InlineData("{\"coins\":\"5\"}", "", "[Reward] invalid reward entry skipped: coins")]
    [InlineData("{\"gems\":5}", "", "[Reward] unregistered reward key skipped: gems")]
    [InlineData("{\"7\":5}", "", "[Reward] invalid reward entry skipped: 7")]
    [InlineData("{\"coin\":2147483647,\"gold\":1}", "1x2147483647", "[Reward] reward overflow for item 1")]
    [InlineData("{\"reward\":{\"reward\":{\"reward\":{\"reward\":{\"coins\":1}}}}}", "", null)]
    [InlineData("{\"reward\":{\"reward\":{\"reward\":{\"coins\":1}}}}", "1x1", null)]
    [InlineData("{\"rewards\":null,\"coins\":5}", "", null)]
    [InlineData("{\"itemMap\":{\"DRILLS\":3},\"coins\":5}", "100x3", null)]
    [InlineData("{\"item_map\":[{\"1\":1},{\"100\":1}],\"reward\":{\"1\":9}}", "1x9", null)]
    [InlineData("{\"items\":[{\"item_id\":100.0,\"item_count\":2},{\"item_id\":1},7,{\"item_count\":1}],\"coins\":5}", "100x2", null)]
    [InlineData("{\"items\":{\"item_id\":1,\"item_count\":5}}", "", null)]
    [InlineData("{\"item_id\":\"gold\",\"item_count\":3,\"drill\":1}", "1x3", null)]
    [InlineData("{\"coins\":5,\"junk\":1,\"drill\":1.0,\"gold\":2}", "1x7", "[Reward] unregistered reward key skipped: junk")]
    [InlineData("[[[[{\"coins\":1}]]]]", "", null)]
    [InlineData("[[[{\"coins\":1}]]]", "1x1", null)]
    [InlineData("5", "", null)]
    [InlineData("{}", "", null)]
    public void Server_path_accepts_every_layout_and_skips_bad_entries(string json, string rewards, string? warning)
    {
        var parsed = RewardParser.ParseServer(json);

        Assert.Equal(rewards, Show(parsed));
        // A null warning demands silence, so shapes that hold no reward, such as 5 or wrappers
        // nested too deep, must not be logged.
        if (warning is null)
        {
            Assert.Empty(log.Entries);
        }
        else
        {
            // The log may hold further entries, so only the presence of the expected one is
            // checked; the whole log becomes the failure message.
            Assert.True(log.Contains(warning, LogLevel.Warning), string.Join("\n", log.Entries));
        }
    }

    /// <summary>
    /// Blank text counts as no reward and stays silent, while text that is there but cannot be
    /// parsed gives exactly one warning. Neither throws.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("  \n", false)]
    [InlineData("not json", true)]
    [InlineData("{\"coins\":", true)]
    public void Server_path_gives_nothing_for_empty_or_unreadable_text(string? json, bool warned)
    {
        Assert.Empty(RewardParser.ParseServer(json));
        Assert.Equal(warned, log.Contains("[Reward] server reward unparsable, skipped", LogLevel.Warning));
        Assert.Equal(warned ? 1 : 0, log.Entries.Count);
    }

    [Fact]
    public void Merge_gives_a_copy_and_on_overflow_the_list_it_was_given()
    {
        var list = new List<Reward> { new(1, 10), new(100, 1) };

        // Adds 4 to the 1 already held for item 100 and returns a new list, so the caller's list
        // must still show 1 afterwards.
        var merged = RewardParser.Merge(list, new Reward(100, 4), out var error);
        Assert.Null(error);
        Assert.NotSame(list, merged);
        Assert.Equal("1x10,100x5", Show(merged));
        Assert.Equal("1x10,100x1", Show(list));

        // 10 plus int.MaxValue does not fit an int. The very same list comes back, so a caller has
        // to look at the error to know that nothing was added.
        var same = RewardParser.Merge(list, new Reward(1, int.MaxValue), out error);
        Assert.Same(list, same);
        Assert.Equal("reward overflow for item 1", error);
    }

    /// <summary>
    /// The upper limit is int.MaxValue itself; one more is refused rather than wrapped. On refusal
    /// the out value is 0, also for -5, so the rejected number does not leak to the caller.
    /// </summary>
    [Theory]
    [InlineData("1", true, 1)]
    [InlineData("2147483647", true, 2147483647)]
    [InlineData("0", false, 0)]
    [InlineData("-5", false, 0)]
    [InlineData("2147483648", false, 0)]
    [InlineData("5.0", false, 0)]
    [InlineData("\"5\"", false, 0)]
    [InlineData("true", false, 0)]
    [InlineData("null", false, 0)]
    public void Amounts_are_positive_json_integers_within_int32(string json, bool ok, int amount)
    {
        Assert.Equal(ok, RewardParser.TryAmount(MiniJson.Parse(json), out int parsed));
        Assert.Equal(amount, parsed);
    }
}

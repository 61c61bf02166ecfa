/*
 * Covers the shop's product list at two levels. StoreCatalog.TryParse checks a JSON text and gives
 * either a catalog or its first fault, under a rule that demands or forbids a revision number.
 * StoreCatalogService holds the current catalog with a label for its source: LoadLocal tries the
 * cache file, then the bundled fallback, then an empty catalog, and ApplyRemoteData replaces the
 * current one if the server's revision permits it. Accepted server text is cached as it came, so
 * it can be read at the next start.
 */
using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Store;

namespace Zentrel.Host.Tests.Shop;

public sealed class StoreCatalogTests : ShopFixture
{
    /// <summary>
    /// One valid product entry, kept as a constant because attribute arguments such as those of
    /// InlineData must be compile-time constants.
    /// </summary>
    private const string Pack = "{\"productId\":\"p1\",\"priceUsd\":\"0.99\",\"rewards\":{\"1\":500}}";

    /// <summary>
    /// Checks run from the outside in: root, revision, iap, then each entry by index. The revision
    /// must fit an int, so 2147483648, one past the maximum, is refused, as is 1.5. A price must be
    /// a string of plain decimal form above zero: the number 0.99 fails for its type, " 1" for its
    /// space and 1e2 for its exponent. Rewards set to null count as missing, while an unknown item
    /// id counts as invalid.
    /// </summary>
    [Theory]
    [InlineData("[]", "root must be an object")]
    [InlineData("{\"iap\":[]}", "revision must be an integer in 0..2147483647")]
    [InlineData("{\"revision\":-1,\"iap\":[]}", "revision must be an integer in 0..2147483647")]
    [InlineData("{\"revision\":2147483648,\"iap\":[]}", "revision must be an integer in 0..2147483647")]
    [InlineData("{\"revision\":1.5,\"iap\":[]}", "revision must be an integer in 0..2147483647")]
    [InlineData("{\"revision\":1}", "iap must be an array")]
    [InlineData("{\"revision\":1,\"iap\":[3]}", "iap[0] must be an object")]
    [InlineData("{\"revision\":1,\"iap\":[{\"productId\":\"  \",\"priceUsd\":\"1\",\"rewards\":{\"1\":1}}]}", "iap[0].productId is required")]
    [InlineData("{\"revision\":1,\"iap\":[" + Pack + "," + Pack + "]}", "duplicate productId p1")]
    [InlineData("{\"revision\":1,\"iap\":[{\"productId\":\"p\",\"priceUsd\":0.99,\"rewards\":{\"1\":1}}]}", "iap[0].priceUsd must be a positive decimal string")]
    [InlineData("{\"revision\":1,\"iap\":[{\"productId\":\"p\",\"priceUsd\":\"0\",\"rewards\":{\"1\":1}}]}", "iap[0].priceUsd must be a positive decimal string")]
    [InlineData("{\"revision\":1,\"iap\":[{\"productId\":\"p\",\"priceUsd\":\"-1\",\"rewards\":{\"1\":1}}]}", "iap[0].priceUsd must be a positive decimal string")]
    [InlineData("{\"revision\":1,\"iap\":[{\"productId\":\"p\",\"priceUsd\":\"1.2.3\",\"rewards\":{\"1\":1}}]}", "iap[0].priceUsd must be a positive decimal string")]
    [InlineData("{\"revision\":1,\"iap\":[{\"productId\":\"p\",\"priceUsd\":\" 1\",\"rewards\":{\"1\":1}}]}", "iap[0].priceUsd must be a positive decimal string")]
    [InlineData("{\"revision\":1,\"iap\":[{\"productId\":\"p\",\"priceUsd\":\"1e2\",\"rewards\":{\"1\":1}}]}", "iap[0].priceUsd must be a positive decimal string")]
    [InlineData("{\"revision\":1,\"iap\":[{\"productId\":\"p\",\"priceUsd\":\"1\"}]}", "iap[0].rewards: missing")]
    [InlineData("{\"revision\":1,\"iap\":[{\"productId\":\"p\",\"priceUsd\":\"1\",\"rewards\":null}]}", "iap[0].rewards: missing")]
    [InlineData("{\"revision\":1,\"iap\":[{\"productId\":\"p\",\"priceUsd\":\"1\",\"rewards\":{\"77\":1}}]}", "iap[0].rewards: invalid")]
    public void A_faulty_catalog_is_refused_with_its_first_fault(string json, string error)
    {
        Assert.False(StoreCatalog.TryParse(json, StoreCatalog.Revision.Required, out var catalog, out string? why));
        Assert.Null(catalog);
        Assert.Equal(error, why);
    }

    [Fact]
    public void Reader_errors_and_the_fallback_revision_rule_have_their_own_messages()
    {
        Assert.False(StoreCatalog.TryParse("{", StoreCatalog.Revision.Required, out _, out string? bad));
        // The rest of the message comes from the JSON reader, so the test ties itself to the
        // prefix alone.
        Assert.StartsWith("invalid json: ", bad);
        // Zero is a valid revision for a server catalog; here the mere presence of the member is
        // the fault.
        Assert.False(StoreCatalog.TryParse("{\"revision\":0,\"iap\":[]}", StoreCatalog.Revision.Forbidden, out _, out string? rev));
        Assert.Equal("revision is not allowed in the local fallback", rev);
    }

    [Fact]
    public void A_valid_catalog_keeps_products_in_order_with_prices_as_written()
    {
        // Item 100 stands before item 1 in the rewards and an unknown member closes the root, to
        // show that coins are found by item id and not by position, and that extra members are
        // tolerated.
        const string json = "{\"revision\":7,\"iap\":[{\"productId\":\"b\",\"priceUsd\":\"0.99\",\"rewards\":{\"100\":2,\"1\":1800}}," + Pack + "],\"extra\":true}";
        Assert.True(StoreCatalog.TryParse(json, StoreCatalog.Revision.Required, out var c, out _));
        Assert.Equal(7, c!.revision);
        Assert.Equal(new[] { "b", "p1" }, c.iap.Select(p => p.productId));
        Assert.Equal("$0.99", c.iap[0].PriceLabel);
        Assert.Equal(1800, c.iap[0].Coins);
        // The source text is kept character for character; the service compares and caches by it.
        Assert.Equal(json, c.SourceJson);
        Assert.Same(c.iap[1], c.Find("p1"));
        // Product ids are looked up by exact case.
        Assert.Null(c.Find("P1"));
        Assert.Equal("{\"iap\":[]}", StoreCatalog.Empty.SourceJson);
    }

    [Fact]
    public void The_packed_fallback_sells_what_the_shipped_sdk_configuration_sells()
    {
        // The save folder is new and holds no cache file, so loading goes on to the fallback.
        StoreCatalogService.LoadLocal();
        Assert.Equal("fallback", StoreCatalogService.Source);
        var config = (Dictionary<string, object?>)MiniJson.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "config", "tarnixsdk_direct_config.json")))!;
        var store = (Dictionary<string, object?>)config["store"]!;
        var sold = ((List<object?>)store["iap"]!).Select(p => (string)((Dictionary<string, object?>)p!)["productId"]!);
        // Equal on sequences compares order too, so the fallback must list the same products in
        // the same order as the SDK configuration. A change to one file needs the same change in
        // the other.
        Assert.Equal(sold, StoreCatalogService.Current.iap.Select(p => p.productId));
        Assert.All(StoreCatalogService.Current.iap, p => Assert.True(p.Coins > 0));
    }

    [Fact]
    public void A_valid_cache_wins_over_the_fallback_and_a_broken_one_is_passed_over_and_kept()
    {
        File.WriteAllText(StoreCatalogService.CachePath, "{\"revision\":5,\"iap\":[" + Pack + "]}");
        StoreCatalogService.LoadLocal();
        Assert.Equal("cache", StoreCatalogService.Source);
        Assert.Equal(5, StoreCatalogService.Current.revision);

        // Valid JSON, but without the revision that a cached catalog must have.
        File.WriteAllText(StoreCatalogService.CachePath, "{\"iap\":[]}");
        StoreCatalogService.LoadLocal();
        Assert.Equal("fallback", StoreCatalogService.Source);
        // The rejected cache file is left as it was, and passing over it logs no error.
        Assert.Equal("{\"iap\":[]}", File.ReadAllText(StoreCatalogService.CachePath));
        Assert.False(Log.Contains("[Store]", LogLevel.Error));
    }

    [Fact]
    public void A_fallback_with_a_revision_is_refused_and_the_store_starts_empty()
    {
        // A resource root of its own, so the test can supply a bundled fallback that breaks the
        // rule against revisions.
        string resources = Path.Combine(Folder, "res");
        Directory.CreateDirectory(Path.Combine(resources, "Store"));
        File.WriteAllText(Path.Combine(resources, "Store", "store_fallback.json"), "{\"revision\":1,\"iap\":[]}");
        string before = Resources.RootPath;
        Resources.RootPath = resources;
        try
        {
            int changed = 0;
            StoreCatalogService.Changed += () => changed++;
            StoreCatalogService.LoadLocal();
            Assert.Equal("empty", StoreCatalogService.Source);
            Assert.Empty(StoreCatalogService.Current.iap);
            // Listeners are told once even though the result is an empty catalog, so a shop view
            // can draw itself.
            Assert.Equal(1, changed);
            Assert.True(Log.Contains("[Store] bundled fallback rejected: revision is not allowed in the local fallback", LogLevel.Error));
        }
        finally
        {
            // RootPath is static, so it is put back even when a check fails; later tests would
            // otherwise look for resources in a deleted folder.
            Resources.RootPath = before;
        }
    }

    /// <summary>
    /// A fallback has no revision, so even revision 0 from the server replaces it. Against revision
    /// 5, 6 is taken, 4 is ignored as older, and another 5 with different content is ignored too.
    /// Revision 9 with a faulty iap is rejected in parsing, so its higher number does not help.
    /// </summary>
    public static TheoryData<string, string, string, bool, string, long, string?> RevisionCases => new()
    {
        // start source, start catalog, server text, accepted, source after, revision after, log
        { "fallback", "{\"iap\":[]}", "{\"revision\":0,\"iap\":[]}", true, "remote", 0, null },
        { "cache", "{\"revision\":5,\"iap\":[]}", "{\"revision\":4,\"iap\":[]}", false, "cache", 5, "[Store] ignored older revision 4 < 5" },
        { "remote", "{\"revision\":5,\"iap\":[]}", "{\"revision\":5,\"iap\":[" + Pack + "]}", false, "remote", 5, "[Store] same revision 5 with different content, ignored" },
        { "fallback", "{\"iap\":[]}", "{\"revision\":0,\"iap\":[" + Pack + "]}", true, "remote", 0, null },
        { "cache", "{\"revision\":5,\"iap\":[]}", "{\"revision\":6,\"iap\":[" + Pack + "]}", true, "remote", 6, null },
        { "cache", "{\"revision\":5,\"iap\":[]}", "{\"revision\":9,\"iap\":{}}", false, "cache", 5, "[Store] remote config rejected, keeping cache: iap must be an array" },
    };

    [Theory]
    [MemberData(nameof(RevisionCases))]
    public void Server_catalogs_follow_the_revision_rules(string source, string start, string server, bool accepted, string after, long revision, string? log)
    {
        // The starting text must be parsed under the rule of its source: a fallback may not carry
        // a revision, the cached and remote ones must.
        var rule = source == "fallback" ? StoreCatalog.Revision.Forbidden : StoreCatalog.Revision.Required;
        Assert.True(StoreCatalog.TryParse(start, rule, out var current, out _));
        StoreCatalogService.Set(current!, source);
        Assert.Equal(accepted, StoreCatalogService.ApplyRemoteData(server));
        Assert.Equal(after, StoreCatalogService.Source);
        Assert.Equal(revision, StoreCatalogService.Current.revision);
        // Set writes no cache, so the file exists exactly when the server's text was accepted.
        Assert.Equal(accepted, File.Exists(StoreCatalogService.CachePath));
        if (accepted)
        {
            Assert.Equal(server, File.ReadAllText(StoreCatalogService.CachePath));
        }
        if (log is not null)
        {
            Assert.True(Log.Contains(log, LogLevel.Warning), log);
        }
    }

    [Fact]
    public void The_same_text_again_only_relabels_the_source()
    {
        const string text = "{\"revision\":3,\"iap\":[" + Pack + "]}";
        Assert.True(StoreCatalog.TryParse(text, StoreCatalog.Revision.Required, out var cached, out _));
        StoreCatalogService.Set(cached!, "cache");
        int changed = 0;
        StoreCatalogService.Changed += () => changed++;
        // The text equals the source of the current catalog, so it is accepted as confirmed by the
        // server, unlike different content under the same revision. The same object stays in
        // place, no change is announced and the cache is not written.
        Assert.True(StoreCatalogService.ApplyRemoteData(text));
        Assert.Equal("remote", StoreCatalogService.Source);
        Assert.Same(cached, StoreCatalogService.Current);
        Assert.Equal(0, changed);
        Assert.False(File.Exists(StoreCatalogService.CachePath));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_does_not_stop_the_update()
    {
        // A directory at the path of the temporary file makes the cache write fail while the rest
        // of the folder stays usable.
        Directory.CreateDirectory(StoreCatalogService.CachePath + ".tmp");
        // The new catalog takes effect in memory all the same; the failed write costs a warning,
        // not the update.
        Assert.True(StoreCatalogService.ApplyRemoteData("{\"revision\":2,\"iap\":[" + Pack + "]}"));
        Assert.Equal("remote", StoreCatalogService.Source);
        Assert.True(Log.Contains("[Store] cache write failed: ", LogLevel.Warning));
    }
}

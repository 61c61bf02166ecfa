/*
 * Checks when StoreRemote asks the SDK for the shop catalog, retries, gives up or ignores an
 * answer, using a fake Java bridge and simulated frames. A test triggers a request through
 * Prefetch, OnShopOpened or OnResumed, hands back an envelope with Answer, moves time with Host,
 * then looks at Sent, InFlight, the catalog source or the log. The constructor registers the fake
 * classes before Initialize, so the bridge is in place when the SDK starts. xUnit makes a new
 * instance per test case, so the fake and the answered index start fresh.
 */
using TarnixSDK;
using Zentrel.Engine;
using Zentrel.Engine.Interop;
using Zentrel.Game.Host;
using Zentrel.Game.Sdk;
using Zentrel.Game.Store;
using Zentrel.Host.Tests.Bridge;

namespace Zentrel.Host.Tests.Shop;

public sealed class StoreRemoteTests : ShopFixture
{
    private const string Catalog = "{\"revision\":3,\"iap\":[{\"productId\":\"p1\",\"priceUsd\":\"0.99\",\"rewards\":{\"1\":500}}]}";
    private readonly FakeJavaBridge fake = new();
    /// <summary>
    /// Index of the next request to answer. Answers go out in sending order, so with two requests
    /// open the first Answer goes to the older one.
    /// </summary>
    private int answered;

    public StoreRemoteTests()
    {
        JavaRegistry.RegisterClass(TarnixSdkMirex.BridgeClass, _ => fake);
        JavaRegistry.RegisterClass(JavaPlayer.ClassName);
        JavaRegistry.RegisterStaticField(JavaPlayer.ClassName, JavaPlayer.CurrentActivityField, () => new object());
        MirexMainThreadDispatcher.EnsureExists();
        Assert.True(TarnixSdkMirex.Initialize("{}"));
    }

    private int Sent => fake.CatalogRequests.Count;

    /// <summary>
    /// The data argument goes in as raw JSON, not as a quoted string; by default even a failing
    /// envelope carries a valid catalog.
    /// </summary>
    private static string Envelope(int status, string errorCode = "", string data = Catalog, int code = 0) =>
        "{\"httpStatus\":" + status + ",\"code\":" + code + ",\"message\":\"m\",\"data\":" + data + ",\"error_code\":\"" + errorCode + "\"}";

    /// <summary>The SDK answers the latest request; the answer reaches the game in the next frame.</summary>
    private void Answer(string envelope)
    {
        var (id, callback) = fake.CatalogRequests[answered++];
        callback.Invoke("onStoreCatalogResult", new object?[] { id, envelope });
        Host.Step();
    }

    /// <summary>
    /// The rows also fix precedence: a named error_code wins over the status and the code. A
    /// missing httpStatus reads as 0, while a missing code counts as a failure, not as 0.
    /// </summary>
    [Theory]
    [InlineData("not json", "BAD_ENVELOPE")]
    [InlineData("[1]", "BAD_ENVELOPE")]
    [InlineData("{\"httpStatus\":503,\"code\":-1,\"data\":{},\"error_code\":\"UNAUTHORIZED\"}", "UNAUTHORIZED/503")]
    [InlineData("{\"httpStatus\":404,\"code\":0,\"data\":{}}", "HTTP/404")]
    [InlineData("{\"code\":0,\"data\":{}}", "HTTP/0")]
    [InlineData("{\"httpStatus\":200,\"code\":0,\"data\":[]}", "NO_DATA/200")]
    [InlineData("{\"httpStatus\":200,\"code\":2,\"data\":{}}", "CODE/200")]
    [InlineData("{\"httpStatus\":200,\"data\":{}}", "CODE/200")]
    [InlineData(TarnixSdkMirex.StoreCatalogNotReadyJson, "SDK_NOT_READY/0")]
    public void Envelope_faults_give_their_error_codes(string envelope, string error)
    {
        Assert.Null(StoreRemote.ReadEnvelope(envelope, out string? why));
        Assert.Equal(error, why);
    }

    [Fact]
    public void A_successful_envelope_gives_its_data_written_back_compactly_in_received_order()
    {
        // The spaces and the z before a tell received order and compact writing apart from sorted
        // or copied text.
        string data = "{ \"revision\": 3, \"iap\": [ ], \"z\": 1, \"a\": 2 }";
        Assert.Equal("{\"revision\":3,\"iap\":[],\"z\":1,\"a\":2}", StoreRemote.ReadEnvelope(Envelope(200, data: data), out string? error));
        Assert.Null(error);
    }

    /// <summary>
    /// The start of the text decides, not the status after the slash: UNAUTHORIZED/503 is final
    /// although HTTP/503 is retried. The match is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("HTTP/503", true)]
    [InlineData("HTTP/599", true)]
    [InlineData("NETWORK_ERROR", true)]
    [InlineData("NETWORK_ERROR/0", true)]
    [InlineData("HTTP/404", false)]
    [InlineData("HTTP/600", false)]
    [InlineData("CODE/200", false)]
    [InlineData("NO_DATA/200", false)]
    [InlineData("BAD_ENVELOPE", false)]
    [InlineData("SDK_NOT_READY/0", false)]
    [InlineData("UNAUTHORIZED/503", false)]
    [InlineData("STORE_HTTP_403/500", false)]
    [InlineData("network_error", false)]
    [InlineData(null, false)]
    public void Only_transient_errors_are_retried(string? error, bool retry) => Assert.Equal(retry, StoreRemote.IsRetryable(error));

    [Fact]
    public void A_503_is_tried_again_after_one_and_two_seconds_and_then_given_up()
    {
        StoreRemote.Prefetch();
        Assert.Equal(1, Sent);
        Answer(Envelope(503, code: -1));
        // 0.9 s and then 0.2 s bracket the first wait of 1 s: no second request at 0.9, one by
        // 1.1.
        Host.RunFor(0.9f);
        Assert.Equal(1, Sent);
        StoreRemote.OnShopOpened(); // in flight meanwhile: nothing new is sent
        Host.RunFor(0.2f);
        Assert.Equal(2, Sent);
        Answer(Envelope(503, code: -1));
        // The second wait runs from the second answer: nothing at 1.9 s, the third request by 2.1
        // s.
        Host.RunFor(1.9f);
        Assert.Equal(2, Sent);
        Host.RunFor(0.2f);
        Assert.Equal(3, Sent);
        Answer(Envelope(503, code: -1));
        Host.RunFor(5f);
        Assert.Equal(3, Sent);
        // Each failed try logs its own warning, hence three and not one for giving up.
        Assert.Equal(3, Log.Count("[Store] remote catalog unavailable: HTTP/503", LogLevel.Warning));
        Assert.False(StoreRemote.InFlight);

        // Given up, the next request starts afresh and a good answer is taken.
        StoreRemote.OnShopOpened();
        Assert.Equal(4, Sent);
        Answer(Envelope(200));
        Assert.Equal("remote", StoreCatalogService.Source);
        Assert.Equal(3, StoreCatalogService.Current.revision);
        Assert.False(StoreRemote.InFlight);
    }

    [Fact]
    public void An_unauthorized_503_is_not_tried_again()
    {
        StoreRemote.Prefetch();
        Answer(Envelope(503, "UNAUTHORIZED", code: -1));
        // Four seconds outlast the 1 s wait before a first retry, so a count of 1 shows that none
        // was scheduled.
        Host.RunFor(4f);
        Assert.Equal(1, Sent);
        Assert.True(Log.Contains("[Store] remote catalog unavailable: UNAUTHORIZED/503"));
        Assert.False(StoreRemote.InFlight);
    }

    [Fact]
    public void Answers_and_retries_of_a_period_that_a_log_out_ended_are_ignored()
    {
        StoreRemote.Prefetch();
        StoreRemote.ResetForColdStart();
        // This good answer belongs to the request sent before the reset, so the catalog must stay
        // empty.
        Answer(Envelope(200));
        Assert.Equal("empty", StoreCatalogService.Source);

        StoreRemote.Prefetch();
        Assert.Equal(2, Sent);
        Answer(Envelope(503, code: -1));
        // Here the reset falls while a retry is waiting; the 3 s that follow would otherwise have
        // sent it.
        StoreRemote.ResetForColdStart();
        Host.RunFor(3f);
        Assert.Equal(2, Sent);
    }

    [Fact]
    public void Nothing_is_asked_before_the_account_is_ready()
    {
        // The other tests send without preparing an account themselves, so readiness has to be
        // taken away here.
        SdkAccount.Clear();
        StoreRemote.Prefetch();
        StoreRemote.ShopVisible = true;
        StoreRemote.OnShopOpened();
        Host.Steps(3);
        Assert.Equal(0, Sent);
        Assert.False(StoreRemote.InFlight);
    }

    [Fact]
    public void A_return_to_the_foreground_asks_again_only_with_the_shop_open_and_a_minute_gone()
    {
        StoreRemote.ShopVisible = true;
        StoreRemote.OnShopOpened();
        Answer(Envelope(200));
        Host.RunFor(30f);
        StoreRemote.OnResumed();
        Assert.Equal(1, Sent);
        // 30 s and 31 s make 61, so age no longer holds the request back and only the closed shop
        // does.
        Host.RunFor(31f);
        StoreRemote.OnShopClosed();
        StoreRemote.OnResumed();
        Assert.Equal(1, Sent);
        StoreRemote.ShopVisible = true;
        StoreRemote.OnResumed();
        Assert.Equal(2, Sent);
    }

    [Fact]
    public void A_request_whose_answer_never_comes_does_not_block_later_ones()
    {
        StoreRemote.Prefetch();
        Host.RunFor(10f);
        StoreRemote.OnShopOpened();
        Assert.Equal(1, Sent);
        // With the 10 s before, the request is now older than LostAfterSeconds, so it stops
        // blocking.
        Host.RunFor(StoreRemote.LostAfterSeconds);
        StoreRemote.OnShopOpened();
        Assert.Equal(2, Sent);
        // The lost answer turning up late neither ends nor retries the new request.
        Answer(Envelope(503, code: -1));
        // Longer than the 1 s retry wait, so a retry started by the late 503 would show up in
        // Sent.
        Host.RunFor(3f);
        Assert.Equal(2, Sent);
        Assert.True(StoreRemote.InFlight);
        Answer(Envelope(200));
        Assert.Equal("remote", StoreCatalogService.Source);
    }
    [Fact]
    public void With_a_real_clock_set_a_request_ages_by_its_seconds_not_by_the_frames()
    {
        var real = new ManualClockSource();
        CoroutineHost.RealClock = real;
        StoreRemote.Prefetch();
        // A headless run steps far more frames than real time passes: the request is not lost yet.
        Host.RunFor(StoreRemote.LostAfterSeconds + 5f);
        StoreRemote.OnShopOpened();
        Assert.Equal(1, Sent);
        real.Advance(StoreRemote.LostAfterSeconds + 1);
        StoreRemote.OnShopOpened();
        Assert.Equal(2, Sent);

        // The first answer goes to the request given up as lost, the second to the current one;
        // one call alone would leave the current request open.
        Answer(Envelope(200));
        Answer(Envelope(200));
        StoreRemote.ShopVisible = true;
        Host.RunFor(StoreRemote.ResumeRefreshSeconds + 5f);
        StoreRemote.OnResumed();
        Assert.Equal(2, Sent);
        // The real clock has stood still since the second request, so exactly ResumeRefreshSeconds
        // have passed: reaching the limit is enough.
        real.Advance(StoreRemote.ResumeRefreshSeconds);
        StoreRemote.OnResumed();
        Assert.Equal(3, Sent);
    }
}

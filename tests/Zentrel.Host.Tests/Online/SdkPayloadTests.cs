/*
 * Pins how SdkPayload turns the text of an SDK event into a map and reads its members as text or
 * as a flag, with an empty answer in place of an exception for missing keys and unusable input.
 */
using Zentrel.Game.Sdk;

namespace Zentrel.Host.Tests.Online;

public sealed class SdkPayloadTests
{
    /// <summary>
    /// The size of big is one past 2^53, so reading it through a double would give
    /// -9007199254740992 and fail the test.
    /// </summary>
    private const string Payload = "{\"s\":\"x y\",\"n\":42,\"big\":-9007199254740993,\"d\":0.5,\"t\":true,\"f\":false,\"z\":null,\"ts\":\"true\",\"list\":[1,\"a\"]}";

    [Theory]
    [InlineData("s", "x y")]
    [InlineData("n", "42")]
    [InlineData("big", "-9007199254740993")]
    [InlineData("d", "0.5")]
    [InlineData("t", "True")]
    [InlineData("f", "False")]
    [InlineData("z", "")]
    [InlineData("missing", "")]
    [InlineData("list", "[1,\"a\"]")]
    public void Str_reads_every_kind_of_member_as_text(string key, string expected) =>
        Assert.Equal(expected, SdkPayload.Str(SdkPayload.Parse(Payload), key));

    [Theory]
    [InlineData("t", true)]
    [InlineData("f", false)]
    [InlineData("ts", false)]
    [InlineData("n", false)]
    [InlineData("missing", false)]
    public void Bool_is_true_only_for_the_literal_true(string key, bool expected) =>
        Assert.Equal(expected, SdkPayload.Bool(SdkPayload.Parse(Payload), key));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"a\":1")]
    public void Parse_of_anything_but_an_object_is_an_empty_map(string? text)
    {
        // Cut-off text yields nothing, not even its readable member a.
        var map = SdkPayload.Parse(text);
        Assert.Empty(map);
        Assert.Equal("", SdkPayload.Str(map, "a"));
    }
}

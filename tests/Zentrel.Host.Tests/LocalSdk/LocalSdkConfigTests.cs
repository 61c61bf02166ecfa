/*
 * Feeds LocalSdkConfig.Parse small JSON texts and checks how escaped UTF-16 surrogates are
 * treated. Broken text must raise a JavaException whose class is LocalSdkConfig.ErrorClass and
 * whose message gives the path of the member, while a correct pair must decode to one character.
 */
using Zentrel.Engine.Interop;
using Zentrel.PlatformSdk.Local;

namespace Zentrel.Host.Tests.LocalSdk;

public sealed class LocalSdkConfigTests
{
    private const string Account = "\"account\":{\"userId\":\"p1\"}";

    /// <summary>
    /// The doubled backslash leaves the escape for the JSON parser to decode. Cases cover a lone
    /// high half, a lone low half, and a high half followed by an ordinary letter; array positions
    /// in messages count from 0.
    /// </summary>
    public static TheoryData<string, string> BadTexts => new()
    {
        // configuration, the member the error names
        { "{" + Account + ",\"serverLanguage\":\"\\ud800\"}", "config: serverLanguage is not valid text" },
        { "{\"account\":{\"userId\":\"\\udc00x\"}}", "config: account.userId is not valid text" },
        { "{" + Account + ",\"\\ud800\":1}", "config: a member name in the configuration is not valid text" },
        { "{" + Account + ",\"faults\":{\"\\ud83d\":true}}", "config: a member name in faults is not valid text" },
        { "{" + Account + ",\"faults\":{\"dropEvents\":[\"ok\",\"\\ud83d\"]}}", "config: faults.dropEvents[1] is not valid text" },
        { "{" + Account + ",\"store\":{\"iap\":[{\"productId\":\"\\ud800\\u0041\",\"priceUsd\":\"1\",\"rewards\":{}}]}}", "config: store.iap[0].productId is not valid text" },
    };

    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_lone_surrogate_in_a_key_or_a_value_is_refused_naming_the_member(string json, string expected)
    {
        var e = Assert.Throws<JavaException>(() => LocalSdkConfig.Parse(json));

        Assert.Equal(LocalSdkConfig.ErrorClass, e.JavaClassName);
        Assert.Equal(expected, e.JavaMessage);
    }

    [Fact]
    public void A_proper_surrogate_pair_reads_as_the_character_it_stands_for()
    {
        // D83D and DE00 combine as 0x10000 + 0x3D * 0x400 + 0x200 = 0x1F600.
        var config = LocalSdkConfig.Parse("{\"account\":{\"userId\":\"p1\",\"displayName\":\"Ana \\ud83d\\ude00\"}}");

        Assert.Equal("Ana \U0001F600", config.DisplayName);
    }
}

/*
 * Pins down the command-line contract of AppOptions.TryParse: what an empty command line yields,
 * which spellings are accepted and how a refusal is worded. The tests call the parser directly and
 * start no app, so they need no order and share nothing. Refusals are matched by fragments, which
 * leaves the rest of each message free to change.
 */
namespace Zentrel.App.Tests;

public sealed class AppOptionsTests
{
    [Fact]
    public void Defaults_without_arguments()
    {
        Assert.True(AppOptions.TryParse([], out var o, out _));

        Assert.False(o.Headless);
        Assert.Null(o.Frames);
        Assert.Equal(1f / 60f, o.FrameTime);
        Assert.Equal((540, 1170), (o.Width, o.Height));
        Assert.Null(o.ScriptPath);
        Assert.Null(o.Level);
    }

    [Fact]
    public void Every_option_in_both_spellings()
    {
        // The list mixes "--name value" with "--name=value". The path with a space is one
        // argument, as a shell would pass it, and the capital X must still split the size into 800
        // and 600.
        string[] args =
        [
            "--headless", "--frames", "120", "--dt=0.02", "--screenshot", "/tmp/a b.png", "--size=800X600",
            "--data-dir", "data", "--level", "3", "--autoplay", "--script=s.txt", "--sdk-config", "sdk.json", "--scene", "Gallery",
        ];

        Assert.True(AppOptions.TryParse(args, out var o, out string error), error);

        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(0.02f, o.FrameTime);
        Assert.True(o.FrameTimeGiven);
        // The lower limit is inclusive: 0.001 passes here, while 0.0009 is refused in the theory
        // below. The result goes into its own variable, so the later checks still read the first
        // parse.
        Assert.True(AppOptions.TryParse(["--dt", "0.001"], out var fastest, out error), error);
        Assert.Equal(0.001f, fastest.FrameTime);
        Assert.Equal("/tmp/a b.png", o.ScreenshotPath);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal("data", o.DataDir);
        Assert.Equal(3, o.Level);
        Assert.True(o.Autoplay);
        Assert.Equal("s.txt", o.ScriptPath);
        Assert.Equal("sdk.json", o.SdkConfigPath);
        Assert.Equal("Gallery", o.SceneName);
    }

    /// <summary>
    /// Each row holds two message fragments, then the arguments. An empty second fragment is
    /// contained in any string, so such a row checks the first alone. The row "--frames --headless"
    /// shows that an option is not swallowed as a value, and "0,02" that a decimal comma is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("unknown option", "'--framez'", "--framez", "3")]
    [InlineData("--frames needs a value", "", "--frames")]
    [InlineData("--frames needs a value", "", "--frames", "--headless")]
    [InlineData("whole number", "'-5'", "--frames", "-5")]
    [InlineData("whole number", "'ten'", "--frames", "ten")]
    [InlineData("frame time", "'0'", "--dt", "0")]
    [InlineData("frame time", "'NaN'", "--dt", "NaN")]
    [InlineData("frame time", "'2'", "--dt", "2")]
    [InlineData("frame time", "'0,02'", "--dt", "0,02")]
    [InlineData("from 0.001 to 1", "'1e-45'", "--dt", "1e-45")]
    [InlineData("from 0.001 to 1", "'0.0009'", "--dt", "0.0009")]
    [InlineData("WIDTHxHEIGHT", "'540'", "--size", "540")]
    [InlineData("WIDTHxHEIGHT", "'0x100'", "--size", "0x100")]
    [InlineData("WIDTHxHEIGHT", "'99999x100'", "--size", "99999x100")]
    [InlineData("WIDTHxHEIGHT", "'ax b'", "--size", "ax b")]
    [InlineData("catalogue index", "'-1'", "--level", "-1")]
    [InlineData("more than once", "--headless", "--headless", "--headless")]
    [InlineData("takes no value", "--autoplay", "--autoplay=yes")]
    [InlineData("unexpected argument", "'play'", "play")]
    [InlineData("non-empty", "--script", "--script", " ")]
    public void Bad_arguments_are_refused_with_a_message_that_names_the_problem(string expected, string alsoExpected, params string[] args)
    {
        Assert.False(AppOptions.TryParse(args, out _, out string error));

        Assert.Contains(expected, error);
        Assert.Contains(alsoExpected, error);
    }
}

/*
 * Drives the start-up overlay through the host and checks what the player sees: its visibility,
 * its status text and the Retry button. The overlay follows SdkBootstrap, so the tests change the
 * bootstrap's state and read the result from BootOverlay.Instance, which they touch only after a
 * start or a Show.
 */
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Host;
using Zentrel.Game.Sdk;
using Zentrel.Game.UI;

namespace Zentrel.Host.Tests.Online;

public sealed class BootOverlayTests : OnlineFixture
{
    [Fact]
    public void Hide_before_any_show_does_nothing()
    {
        BootOverlay.Hide();

        Assert.False(BootOverlay.Visible);
        Assert.Null(Host.World.FindObject(BootOverlay.ObjectName, includeInactive: true));
    }

    [Fact]
    public void A_failed_start_shows_its_text_and_Retry_and_a_click_on_Retry_starts_a_new_run_without_it()
    {
        // The fixture runs this before adding the new bridge to Bridges, so the count is 0 for the
        // first bridge, which refuses, and 1 for the second, which accepts.
        SetUpBridge = f => f.BoolAnswers["installBuiltinUi"] = Bridges.Count > 0;
        HostServices.Start();
        Assert.True(Pump(() => SdkBootstrap.Failed));
        var overlay = BootOverlay.Instance!;
        Assert.Equal(SdkBootstrap.TextStartFailed, overlay.Status!.Text);
        var retry = overlay.RetryObject!;
        Assert.True(retry.ActiveInHierarchy);

        // A real click at the button's centre also covers hit testing and the button's wiring,
        // which a direct Retry call would skip.
        Host.Input.Click(retry.RectTransform!.WorldRect.Center);
        Host.Steps(2);

        Assert.Equal(2, SdkBootstrap.Attempt);
        Assert.False(retry.ActiveSelf);
        Assert.Equal("Loading...", overlay.Status.Text);
        Assert.True(Pump(() => CallsOf("bootstrap") == 1));
        Assert.True(BootOverlay.Visible);
    }

    [Fact]
    public void The_overlay_survives_scene_loads_and_a_long_status_wraps_inside_its_line()
    {
        BootOverlay.Show();
        Host.World.LoadScene(0);
        Host.Steps(2);
        Assert.True(BootOverlay.Visible);

        SdkBootstrap.SetStatus("Couldn't start online services because the connection to the server could not be made.");
        var status = BootOverlay.Instance!.Status!;
        status.ForceLayout();

        // Without a second line, the width check below would not show that wrapping works.
        Assert.True(status.Layout.Lines.Length > 1);
        foreach (var line in status.Layout.Lines)
        {
            Assert.True(line.Width <= 900f, $"a line of {line.Width} units");
        }
    }
}

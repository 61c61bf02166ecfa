/*
 * Drives the start-up overlay through a headless host, from the first SDK start to failure, retry
 * and scene change. The start tests script the fake Java bridge's "installBuiltinUi" answer, pump
 * frames until SdkBootstrap reports a failure, then click Retry at its on-screen position, so
 * input, bootstrap and overlay run together. The scene and layout test calls the overlay directly.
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
        // includeInactive in the lookup below also rules out an overlay object that was created
        // but left hidden.
        BootOverlay.Hide();

        Assert.False(BootOverlay.Visible);
        Assert.Null(Host.World.FindObject(BootOverlay.ObjectName, includeInactive: true));
    }

    [Fact]
    public void A_failed_start_shows_its_text_and_Retry_and_a_click_on_Retry_starts_a_new_run_without_it()
    {
        // SetUpBridge runs before the new bridge joins Bridges, so the first attempt sees a count
        // of 0 and fails, while the second sees 1 and succeeds.
        SetUpBridge = f => f.BoolAnswers["installBuiltinUi"] = Bridges.Count > 0;
        HostServices.Start();
        Assert.True(Pump(() => SdkBootstrap.Failed));
        var overlay = BootOverlay.Instance!;
        Assert.Equal(SdkBootstrap.TextStartFailed, overlay.Status!.Text);
        var retry = overlay.RetryObject!;
        Assert.True(retry.ActiveInHierarchy);

        Host.Input.Click(retry.RectTransform!.WorldRect.Center);
        Host.Steps(2);

        Assert.Equal(2, SdkBootstrap.Attempt);
        Assert.False(retry.ActiveSelf);
        Assert.Equal("Loading...", overlay.Status.Text);
        Assert.True(Pump(() => CallsOf("bootstrap") == 1));
        Assert.True(BootOverlay.Visible);
    }

    [Fact]
    public void A_retry_that_fails_at_once_still_shows_Loading_for_a_moment_before_the_error_and_Retry_come_back()
    {
        SetUpBridge = f => f.BoolAnswers["installBuiltinUi"] = false;
        HostServices.Start();
        Assert.True(Pump(() => SdkBootstrap.Failed));
        var overlay = BootOverlay.Instance!;
        var retry = overlay.RetryObject!;

        float clicked = Time.UnscaledTime;
        Host.Input.Click(retry.RectTransform!.WorldRect.Center);
        Host.Steps(2);
        Assert.Equal(2, SdkBootstrap.Attempt);
        Assert.True(Pump(() => SdkBootstrap.Failed));
        // The second failure must land in the first half of the minimum time. Then 0.4 more stays
        // below 0.9 of it, still loading, and another 0.7 passes 1.1, when the error must show.
        Assert.True(Time.UnscaledTime - clicked < BootOverlay.MinTrySeconds * 0.5f);
        // The second try has failed already, but the player sees it being made.
        Assert.Equal(SdkBootstrap.TextLoading, overlay.Status!.Text);
        Assert.False(retry.ActiveSelf);

        Host.RunFor(BootOverlay.MinTrySeconds * 0.4f);
        Assert.Equal(SdkBootstrap.TextLoading, overlay.Status.Text);
        Host.RunFor(BootOverlay.MinTrySeconds * 0.7f);
        Assert.Equal(SdkBootstrap.TextStartFailed, overlay.Status.Text);
        Assert.True(retry.ActiveSelf);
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
        // Lays the new text out now, so the lines read below belong to it.
        status.ForceLayout();

        Assert.True(status.Layout.Lines.Length > 1);
        foreach (var line in status.Layout.Lines)
        {
            Assert.True(line.Width <= 900f, $"a line of {line.Width} units");
        }
    }
}

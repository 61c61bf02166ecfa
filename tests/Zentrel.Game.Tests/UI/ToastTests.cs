/*
 * Exercises the toast service in a headless world: throttling, the three visible slots, the
 * waiting queue, merging by key, text layout, scene changes and pausing. Toast.Show returns a
 * handle that stays active while its toast is waiting or visible, and the rig exposes the texts
 * and opacity. Time moves only when the rig runs or steps the host, so the waits are chosen to
 * fall just before or just after a limit built from 0.15 s fade-in, 1.6 s hold and 0.25 s
 * fade-out.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Meta;
using Zentrel.Game.UI.Toast;

namespace Zentrel.Game.Tests.UI;

public sealed class ToastTests : IDisposable
{
    // Fade-in, hold and fade-out of a toast with the default timings.
    private const float Life = 0.15f + 1.6f + 0.25f;

    private readonly ToastRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_same_plain_text_is_shown_once_within_the_throttle_and_again_after_it()
    {
        Assert.True(Toast.Show("Saved").IsActive);
        rig.Run(0.2f);
        Assert.False(Toast.Show("Saved").IsActive);
        Assert.True(Toast.Show("Other").IsActive);
        rig.Run(0.15f);
        // This is 0.35 s after the first Saved but only 0.15 s after the refused one, so a refusal
        // does not restart the throttle.
        Assert.True(Toast.Show("Saved").IsActive);
        Assert.Equal(new[] { "Saved", "Other", "Saved" }, rig.Shown);
    }

    [Fact]
    public void Three_show_at_once_and_the_fourth_waits_until_the_first_has_faded_out()
    {
        var first = Toast.Show("one");
        Toast.Show("two");
        Toast.Show("three");
        var fourth = Toast.Show("four");
        Assert.Equal(new[] { "one", "two", "three" }, rig.Shown);
        Assert.Equal(new[] { "four" }, rig.Waiting);
        Assert.True(fourth.IsActive);

        // Newest at the centre offset, older ones pushed up above it.
        rig.Run(0.5f);
        var ys = rig.Toasts.Visible.Select(e => e.view!.rect.AnchoredPosition.Y).ToArray();
        // Entries run from oldest to newest, so index 2 is the latest toast.
        Assert.Equal(760f, ys[2], 0.5f);
        Assert.True(ys[1] > ys[2] && ys[0] > ys[1]);

        // Brings the total to 1.95 s, just short of the 2 s life. The next 0.1 s frees a slot, and
        // the fourth toast is then still fading in.
        rig.Run(Life - 0.55f);
        Assert.True(first.IsActive);
        Assert.Equal(new[] { "four" }, rig.Waiting);
        rig.Run(0.1f);
        Assert.False(first.IsActive);
        Assert.Equal(new[] { "four" }, rig.Shown);
        Assert.True(rig.AlphaOf(fourth) < 1f);
    }

    [Fact]
    public void A_full_queue_drops_new_toasts_and_views_are_reused()
    {
        // Three toasts take the screen and eight wait, so eleven is the most that can be accepted.
        for (int i = 0; i < 11; i++)
        {
            Assert.True(Toast.Show("t" + i).IsActive);
        }
        Assert.Equal(8, rig.Waiting.Length);
        // The default policy refuses a toast when the queue is full, just as DropIfFull does.
        Assert.False(Toast.Show("ninth waiting").IsActive);
        Assert.False(Toast.Show("dropped", new ToastOptions { queuePolicy = ToastQueuePolicy.DropIfFull }).IsActive);
        Assert.Equal(8, rig.Waiting.Length);

        // Eleven toasts in groups of three need four rounds of 2 s, which fits in these 10 s.
        rig.Run(Life * 5f);
        Assert.Empty(rig.Shown);
        Assert.Empty(rig.Waiting);
        // Eleven toasts went through three views.
        Assert.Equal(3, rig.Host.World.FindAll<CanvasGroup>(includeInactive: true).Count(g => g.SceneObject.Name == "Toast"));
    }

    [Fact]
    public void A_higher_priority_toast_jumps_the_queue_and_equal_ones_keep_their_order()
    {
        for (int i = 0; i < 3; i++)
        {
            Toast.Show("shown" + i);
        }
        Toast.Show("low a");
        Toast.Show("low b");
        Toast.Show("urgent", new ToastOptions { priority = 5 });
        Toast.Show("high", new ToastOptions { priority = 1 });
        Assert.Equal(new[] { "urgent", "high", "low a", "low b" }, rig.Waiting);
        rig.Run(Life + 0.05f);
        // The three shown toasts end together, so three waiting ones move up at once and only "low
        // b" is left in the queue.
        Assert.Equal(new[] { "urgent", "high", "low a" }, rig.Shown);
    }

    [Fact]
    public void Two_coin_gains_close_together_read_as_one_total_that_holds_a_full_time_after_the_second()
    {
        CoinToast.Install();
        // Installing twice must not subscribe twice, or each gain would be counted double.
        CoinToast.Install();
        Inventory.Add(ItemIds.Coin, 100, "test");
        rig.Run(1f);
        Assert.Equal(new[] { "coin +100" }, rig.Shown);
        Inventory.Add(ItemIds.Coin, 50, "test");
        // Spending must not lower the total: it reads +150, not +120.
        Inventory.TrySpend(ItemIds.Coin, 30, "test");
        Assert.Equal(new[] { "coin +150" }, rig.Shown);

        // At 2.55 s after the first gain its own life would be over, but the second gain restarted
        // the hold, which still has 0.05 s to go.
        rig.Run(1.55f);
        Assert.Equal(new[] { "coin +150" }, rig.Shown);
        Assert.Equal(1f, rig.AlphaOf(rig.Toasts.Visible[0].handle), 3);
        // Now 1.9 s after the second gain, past the remaining hold and fade of 1.85 s.
        rig.Run(0.35f);
        Assert.Empty(rig.Shown);

        // Gains far apart are toasts of their own, each with its own total.
        Inventory.Add(ItemIds.Coin, 1234, "test");
        Assert.Equal(new[] { "coin +1,234" }, rig.Shown);
    }

    [Fact]
    public void A_keyed_message_during_the_fade_out_replaces_the_text_and_holds_again_at_full_opacity()
    {
        var keyed = new ToastOptions { mergeKey = "purchase" };
        var h = Toast.Show("Purchasing...", keyed);
        // Stops 0.1 s into the 0.25 s fade-out, so the toast is visibly fading but not yet gone.
        rig.Run(0.15f + 1.6f + 0.1f);
        Assert.True(rig.AlphaOf(h) < 0.9f);

        var again = Toast.Show("Purchase complete", new ToastOptions { mergeKey = "purchase" });
        // The merge reuses the entry, so the first handle keeps following the toast after its text
        // has changed.
        Assert.Same(h.entry, again.entry);
        Assert.Equal(new[] { "Purchase complete" }, rig.Shown);
        Assert.Equal(1f, rig.AlphaOf(h), 3);
        rig.Run(1.55f);
        Assert.True(h.IsActive);
        Assert.Equal(1f, rig.AlphaOf(h), 3);
        rig.Run(0.35f);
        Assert.False(h.IsActive);

        // Keyed messages are never throttled.
        Assert.True(Toast.Show("x", keyed).IsActive);
        rig.Run(0.5f);
        Assert.True(Toast.Show("x", new ToastOptions { mergeKey = "other" }).IsActive);
        // No time passes after the previous toast with the same text, so only the key lets this
        // one through.
        Assert.True(Toast.Show("x", new ToastOptions { mergeKey = "third" }).IsActive);
    }

    [Fact]
    public void ReplaceOldest_and_immediate_make_room_at_once_on_a_full_screen()
    {
        var oldest = Toast.Show("a");
        Toast.Show("b");
        Toast.Show("c");
        rig.Run(0.5f);

        var replacing = Toast.Show("d", new ToastOptions { queuePolicy = ToastQueuePolicy.ReplaceOldest });
        Assert.False(oldest.IsActive);
        Assert.Equal(new[] { "b", "c", "d" }, rig.Shown);
        // A replacing toast gets the slot at once but still fades in from zero, unlike the
        // immediate one below.
        Assert.Equal(0f, rig.AlphaOf(replacing), 3);
        Assert.Empty(rig.Waiting);

        var now = Toast.Show("now", new ToastOptions { immediate = true });
        Assert.Equal(new[] { "c", "d", "now" }, rig.Shown);
        Assert.Equal(1f, rig.AlphaOf(now), 3);
        // The immediate toast skips the fade-in: it is already in phase 1 at full opacity.
        Assert.Equal(1, now.entry!.phase);
    }

    [Fact]
    public void A_long_message_wraps_at_the_widest_toast_and_shows_three_lines_ending_in_an_ellipsis()
    {
        string text = string.Join(" ", Enumerable.Repeat("The store could not be reached right now", 6));
        var h = Toast.Show(text);
        rig.Host.Step();
        var view = h.entry!.view!;
        float safeWidth = rig.Host.World.FindObject("SafeArea")!.RectTransform!.Rect.Width;
        // The widest toast is 80% of the safe area, and 52 units of padding on each side leave the
        // rest for text. Adding 104 back gives the view's full width.
        float maxText = safeWidth * 0.8f - 2f * 52f;
        Assert.Equal(maxText + 104f, view.rect.SizeDelta.X, 0.5f);
        var lines = view.label.Layout.Lines.ToArray();
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.True(l.Width <= maxText + 0.5f));
        Assert.True(view.label.IsTruncated);
        var last = view.label.Layout.Glyphs.ToArray()[^1];
        // U+2026 is the single ellipsis character, so the cut text ends in one glyph and not three
        // dots.
        Assert.Equal(0x2026, last.Codepoint);

        // A short one keeps to one line and to its own width.
        var shortOne = Toast.Show("Done");
        Assert.True(shortOne.entry!.view!.rect.SizeDelta.X < 400f);
        Assert.Single(shortOne.entry.view.label.Layout.Lines.ToArray());
    }

    [Fact]
    public void After_a_scene_change_only_toasts_that_persist_remain()
    {
        var stays = Toast.Show("stays", new ToastOptions { persistAcrossScenes = true });
        var goes = Toast.Show("goes");
        Toast.Show("filler");
        var waitingStays = Toast.Show("waits and stays", new ToastOptions { persistAcrossScenes = true });
        // Three toasts hold the screen, so this one and the one before it are still queued when
        // the scene changes. Both places are thus tested with and without persistence.
        var waitingGoes = Toast.Show("waits and goes");
        // A win pays right before the scene reloads; its coin toast is still read in the next one.
        CoinToast.Install();
        Inventory.Add(ItemIds.Coin, 50, "test");

        rig.Host.World.LoadScene(0);
        rig.Host.Step();
        Assert.True(stays.IsActive && waitingStays.IsActive);
        Assert.False(goes.IsActive || waitingGoes.IsActive);
        // A further frame lets the waiting toasts take the slots freed by the dropped ones.
        rig.Host.Step();
        Assert.Equal(new[] { "stays", "waits and stays", "coin +50" }, rig.Shown);
        Assert.NotNull(rig.Host.World.FindObject("[ToastHost]"));
    }

    [Fact]
    public void Toasts_take_no_touches_and_close_hide_and_clear_by_key_work()
    {
        var canvas = rig.Host.World.FindObject("[ToastHost]");
        // The toast host does not exist until a toast is first shown.
        Assert.Null(canvas);
        var a = Toast.Show("a", new ToastOptions { mergeKey = "k" });
        Toast.Show("b");
        Toast.Show("c");
        var waiting = Toast.Show("d", new ToastOptions { mergeKey = "k2" });
        Assert.False(CanvasGroup.Combined(a.entry!.view!.rect.SceneObject).BlocksRaycasts);

        // Closing a waiting toast removes it from the queue at once, so it cannot move up when "a"
        // is cleared and frees a slot.
        waiting.Close();
        Assert.False(waiting.IsActive);
        Toast.ClearByKey("k");
        Assert.False(a.IsActive);
        Assert.Equal(new[] { "b", "c" }, rig.Shown);
        Toast.HideAll();
        Assert.Empty(rig.Shown);

        var closing = Toast.Show("e");
        rig.Run(0.3f);
        closing.Close();
        // Enough for a visible toast to finish its 0.25 s fade-out after Close.
        rig.Run(0.3f);
        Assert.False(closing.IsActive);
    }

    [Fact]
    public void Toasts_fade_on_the_real_clock_while_the_game_is_paused()
    {
        rig.Host.World.Time.TimeScale = 0f;
        var h = Toast.Show("Paused but told");
        rig.Run(0.1f);
        // After 0.1 s of a 0.15 s fade-in the opacity is past half, although game time stands
        // still.
        Assert.True(rig.AlphaOf(h) > 0.5f);
        rig.Run(Life);
        Assert.False(h.IsActive);
    }

    [Fact]
    public void Without_a_world_a_toast_is_quietly_not_shown()
    {
        // The rig disposes the host again after the test, so the host's Dispose has to tolerate a
        // second call.
        rig.Host.Dispose();
        Assert.False(Toast.Show("nobody sees this").IsActive);
        Toast.HideAll();
    }
}

/*
 * Taps the drill button on a headless board and checks what a use costs, when its hole opens and
 * which save reasons are written. xUnit makes a new instance per test case, so the field
 * initialiser supplies a rig that is built but not started. Tests edit the static save data first
 * and then call Start, which wakes the scene. Click runs two frames and RunFor carries the
 * animation on, after which the save data, the labels and the rig's list of saves are read.
 */
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Boosters;
using AudioOut = Zentrel.Engine.Audio.Audio;

namespace Zentrel.Game.Tests.Boosters;

/// <summary>The drill button on the board: a use with room, without room, buying a drill, the store hand-over.</summary>
public sealed class DrillBoosterTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the no-room theory swaps in a rig with another number of holes.
    /// </summary>
    private BoosterRig rig = new();

    /// <summary>
    /// Takes the rig's listener off the static Saved event, which would otherwise keep collecting
    /// the saves of later tests.
    /// </summary>
    public void Dispose() => rig.Dispose();

    private DrillBoosterController Drill => rig.Parts.Drill;

    /// <summary>
    /// Looked up afresh on each use; Find throws when there is no active object of that name.
    /// </summary>
    private Button DrillButton => rig.Find("DrillButton").GetComponent<Button>()!;

    [Fact]
    public void A_drill_with_room_is_spent_at_once_and_its_hole_opens_when_the_dig_ends()
    {
        rig.Start();
        Assert.Equal("x1", rig.DrillCount.Text);
        var hole = rig.Board.Holes.extraHoles![0]!;

        rig.Click("DrillButton");
        // The drill is paid for when the flight starts, while the hole waits for the end of the
        // dig.
        Assert.Equal(0, SaveManager.Data.drills);
        Assert.Equal("x0", rig.DrillCount.Text);
        Assert.True(Drill.isProcessing);
        Assert.False(DrillButton.Interactable);
        Assert.True(rig.Parts.Animator.spawnedDrill.Alive());
        Assert.Contains(AudioOut.Played, p => p.Clip?.Name == "DrillAppear");

        // Flight 0.55 s and dig 0.35 s: nothing is open shortly before the end.
        rig.Host.RunFor(0.8f);
        // The click has already run two frames, so slightly more than 0.8 s has passed, still
        // short of 0.55 + 0.35 = 0.9 s.
        Assert.Equal(0, rig.Board.Holes.activeExtraHoles);
        Assert.False(hole.SceneObject.ActiveSelf);
        // Held in a local so that its end can still be followed after the dig is over.
        var dust = rig.Parts.Animator.spawnedParticle;
        Assert.True(dust.Alive());
        Assert.Equal(hole.Position, dust.Transform.Position);
        Assert.True(rig.Parts.Animator.audioSource!.IsPlaying);
        Assert.Equal("DrillDigLoop", rig.Parts.Animator.audioSource.Clip?.Name);

        rig.Host.RunFor(0.15f);
        Assert.Equal(1, rig.Board.Holes.activeExtraHoles);
        Assert.True(hole.SceneObject.ActiveSelf);
        Assert.Contains(hole, rig.Board.Holes.GetActiveHoles());
        Assert.Equal("+1 hole added.", rig.DrillStatus.Text);
        Assert.Equal("x0", rig.DrillCount.Text);
        Assert.False(Drill.isProcessing);
        Assert.True(DrillButton.Interactable);
        Assert.False(rig.Parts.Animator.audioSource.IsPlaying);
        // The order matters: the spent drill is saved at the tap, the opened hole only after the
        // dig.
        Assert.Equal(new[] { "drill_use", "extra_holes" }, rig.Saves);

        // The picture outlives the dig by a moment, so the animator counts as playing slightly
        // longer than the controller.
        rig.Host.RunFor(0.1f);
        Assert.False(rig.Parts.Animator.IsPlaying());
        Assert.False(rig.Parts.Animator.spawnedDrill.Alive());
        Assert.False(dust.IsEmitting);
        // Dust that has stopped emitting stays in the scene for a while before it is removed.
        rig.Host.RunFor(1.6f);
        Assert.False(dust.Alive());
    }

    [Fact]
    public void A_second_tap_during_the_animation_does_nothing()
    {
        // Three drills, so that a refused second use cannot be put down to an empty stock.
        SaveManager.Data.drills = 3;
        rig.Start();
        rig.Click("DrillButton");
        rig.Host.RunFor(0.3f);

        // The direct call tests the controller's own guard; the click after it goes through the
        // disabled button.
        Assert.False(Drill.TryUseDrill());
        rig.Click("DrillButton");
        rig.Host.RunFor(1f);

        Assert.Equal(2, SaveManager.Data.drills);
        Assert.Equal(1, rig.Board.Holes.activeExtraHoles);
    }

    /// <summary>
    /// With two holes, three drills are given and two fill the board; with none, the single drill
    /// meets a full board at the first tap. One drill is left in both cases.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    public void With_no_room_for_another_hole_the_player_is_told_and_keeps_the_drill(int extraHoles, int drillsFirst)
    {
        // The first rig has to let go of the static save event before another one subscribes.
        rig.Dispose();
        rig = new BoosterRig(extraHoles: extraHoles);
        SaveManager.Data.drills = drillsFirst + 1;
        rig.Start();
        for (int i = 0; i < drillsFirst; i++)
        {
            rig.Click("DrillButton");
            // One second outlasts the 0.9 s animation; a tap made earlier would be ignored and
            // leave a hole closed.
            rig.Host.RunFor(1f);
        }
        Assert.Equal(extraHoles, rig.Board.Holes.activeExtraHoles);
        rig.Saves.Clear();

        rig.Click("DrillButton");
        rig.Host.RunFor(1f);

        Assert.Equal("No more extra holes available.", rig.DrillStatus.Text);
        Assert.Equal(1, SaveManager.Data.drills);
        Assert.Equal("x1", rig.DrillCount.Text);
        Assert.Empty(rig.Saves);
        // The popup is for players without a drill, and this one still owns one.
        Assert.False(rig.IsShown("DrillPopup"));
        Assert.True(DrillButton.Interactable);

        // The line fades after a while, and the same message shows again on the next tap.
        Assert.Equal(1f, rig.DrillStatus.Color.A);
        rig.Host.RunFor(2f);
        Assert.Equal(0f, rig.DrillStatus.Color.A);
        rig.Click("DrillButton");
        Assert.Equal(1f, rig.DrillStatus.Color.A);
    }

    /// <summary>
    /// The purchase starts from 300 coins, so 300 - 200 leaves 100, and the stock goes from 0 to 1
    /// and back to 0.
    /// </summary>
    [Fact]
    public void With_no_drill_and_enough_coins_the_popup_sells_one_for_200_and_it_is_used_at_once()
    {
        SaveManager.Data.drills = 0;
        rig.Start();

        rig.Click("DrillButton");
        Assert.True(rig.IsShown("DrillPopup"));
        Assert.Equal("200", rig.Parts.DrillPopup.priceText!.Text);
        Assert.Equal("", rig.Text("DrillPopupStatus").Text);
        rig.Saves.Clear();

        rig.Click("DrillBuyButton");
        Assert.False(rig.IsShown("DrillPopup"));
        Assert.Equal(100, SaveManager.Data.coins);
        Assert.Equal(0, SaveManager.Data.drills);
        Assert.True(rig.Parts.Animator.IsPlaying());
        // Buying saves twice under the same reason before the use adds its own save.
        Assert.Equal(new[] { "buy_drill", "buy_drill", "drill_use" }, rig.Saves);

        rig.Host.RunFor(1f);
        Assert.Equal(1, rig.Board.Holes.activeExtraHoles);
        Assert.Equal("x0", rig.DrillCount.Text);
    }

    [Fact]
    public void Too_few_coins_hand_over_to_the_store_popup_and_nothing_is_spent()
    {
        SaveManager.Data.drills = 0;
        SaveManager.Data.coins = 150;
        rig.Start();
        rig.Click("DrillButton");
        rig.Click("DrillBuyButton");

        Assert.False(rig.IsShown("DrillPopup"));
        Assert.True(rig.IsShown("StorePopup"));
        Assert.Equal("Not enough coins!\nGet more coins to continue.", rig.Text("StoreMessage").Text);
        // Two lines means that the line break is honoured and neither sentence wraps.
        Assert.Equal(2, rig.Text("StoreMessage").Layout.Lines.Length);
        // The popup is closed by now, but Text also finds labels on inactive objects.
        Assert.Equal("Not enough coins", rig.Text("DrillPopupStatus").Text);
        Assert.Equal((150, 0), (SaveManager.Data.coins, SaveManager.Data.drills));
        Assert.False(rig.Parts.Animator.IsPlaying());

        rig.Click("StoreCloseButton");
        Assert.False(rig.IsShown("StorePopup"));
    }

    /// <summary>
    /// From 300 coins a price of 200 leaves 100. Zero and negative prices charge nothing, and -5
    /// must not pay coins out. The stock goes from 1 to 2, since a shop purchase does not start a
    /// use.
    /// </summary>
    [Theory]
    [InlineData(200, 100)]
    [InlineData(0, 300)]
    [InlineData(-5, 300)]
    public void Buying_from_the_shop_only_adds_the_drill(int price, int coinsAfter)
    {
        rig.Start();
        rig.Parts.DrillPopup.drillPrice = price;
        rig.Parts.DrillPopup.OpenForShop();
        rig.Host.Step();
        rig.Click("DrillBuyButton");

        Assert.Equal((coinsAfter, 2), (SaveManager.Data.coins, SaveManager.Data.drills));
        Assert.False(rig.Parts.Animator.IsPlaying());
        Assert.Equal(0, rig.Board.Holes.activeExtraHoles);
        Assert.False(rig.IsShown("DrillPopup"));
    }

    [Fact]
    public void A_use_undone_inside_the_same_call_answers_false_and_keeps_the_drill()
    {
        SaveManager.Data.drills = 2;
        rig.Start();
        // A drill picture that is no UI element stops the animation in its first step, before the dig.
        Drill.unlockAnimator!.drillFlyPrefab = new SceneObject("NotAPicture");

        // The animation starts and stops within this call, so the refund has already happened when
        // the answer is formed, and it must be false.
        Assert.False(Drill.TryUseDrill());

        Assert.Equal(2, SaveManager.Data.drills);
        Assert.Equal(0, rig.Board.Holes.activeExtraHoles);
        Assert.False(Drill.isProcessing);
        Assert.True(DrillButton.Interactable);
    }

    [Fact]
    public void Without_an_animator_or_an_overlay_point_the_hole_opens_at_once()
    {
        SaveManager.Data.drills = 2;
        rig.Start();
        // Keeps the point of the first hole only, so that index 1 has a hole but no place on the
        // overlay.
        Drill.overlayTargetPoints = Drill.overlayTargetPoints![..1];
        var animator = Drill.unlockAnimator;

        Drill.unlockAnimator = null;
        // No frame runs before the next check, so the hole must open inside the call.
        Assert.True(Drill.TryUseDrill());
        Assert.Equal(1, rig.Board.Holes.activeExtraHoles);

        // The second hole has no overlay point.
        Drill.unlockAnimator = animator;
        Assert.True(Drill.TryUseDrill());
        Assert.Equal(2, rig.Board.Holes.activeExtraHoles);
        Assert.False(animator!.IsPlaying());
        Assert.Equal(0, SaveManager.Data.drills);
        Assert.False(Drill.isProcessing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_animation_stopped_before_the_dig_ends_gives_the_drill_back(bool byQuitting)
    {
        rig.Start();
        rig.Click("DrillButton");
        // 0.4 s falls within the 0.55 s flight, after the drill is spent and before the dig
        // begins.
        rig.Host.RunFor(0.4f);
        Assert.Equal(0, SaveManager.Data.drills);
        // Drops the save made by the use, leaving the refund's save alone in the list.
        rig.Saves.Clear();

        if (byQuitting)
        {
            rig.Host.World.SendApplicationQuit();
        }
        else
        {
            rig.Parts.Animator.Enabled = false;
        }
        // Checked without running a frame: the refund has to be made during the stop itself, as no
        // later frame can be counted on when quitting.
        Assert.Equal(1, SaveManager.Data.drills);
        Assert.Equal(new[] { "drill" }, rig.Saves);
        Assert.False(Drill.isProcessing);
        Assert.True(DrillButton.Interactable);
        Assert.Equal("x1", rig.DrillCount.Text);
        Assert.False(rig.Parts.Animator.spawnedDrill.Alive());

        // Nothing comes back later: no hole, no second refund.
        rig.Host.RunFor(1.5f);
        Assert.Equal(0, rig.Board.Holes.activeExtraHoles);
        Assert.Equal(1, SaveManager.Data.drills);
    }

    [Fact]
    public void No_holding_holes_in_the_scene_is_an_error_and_costs_nothing()
    {
        rig.Start();
        // Removed at once rather than at the end of a frame, so the click already finds no
        // receiver.
        SceneObject.DestroyImmediate(rig.Board.Holes.SceneObject);
        using var log = Log.Capture();

        rig.Click("DrillButton");

        Assert.True(log.Contains("[DrillBoosterController] No PinFallbackReceiver found.", LogLevel.Error));
        Assert.Equal(1, SaveManager.Data.drills);
        Assert.False(rig.Parts.Animator.IsPlaying());
    }
}

/*
 * Runs the fly-and-dig animation by calling Play directly, without the controller that counts
 * drills. The rig is started in its field initialiser, so a test can change the animator's
 * settings and then play. The host's frames carry the picture through a 0.55 s flight and a 0.35 s
 * dig, and it goes 0.05 s later. The two callbacks write "dig" or "stopped" into a shared list,
 * which shows which of them ran and how often.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Game.Runtime.Boosters;
using Zentrel.Game.Tests.Board;

namespace Zentrel.Game.Tests.Boosters;

/// <summary>The fly-and-dig animation on its own: its timing, the picture's path and size, refusals and stops.</summary>
public sealed class DrillHoleUnlockAnimatorTests : IDisposable
{
    private readonly BoosterRig rig = new BoosterRig().Start();
    private readonly List<string> calls = new();

    public void Dispose() => rig.Dispose();

    private DrillHoleUnlockAnimator Animator => rig.Parts.Animator;

    /// <summary>
    /// The overlay point with index 1, which matches the second extra hole.
    /// </summary>
    private RectTransform Target => rig.Parts.Drill.overlayTargetPoints![1]!;

    /// <summary>
    /// Returns the animator's own answer, true when it accepted the call. Leaving the hole out
    /// makes the dust play on the overlay.
    /// </summary>
    private bool Play(Transform? realHole = null) =>
        Animator.Play(Target, realHole, () => calls.Add("dig"), () => calls.Add("stopped"));

    [Fact]
    public void The_dig_ends_about_0_9_seconds_after_play_and_the_picture_goes_0_05_seconds_later()
    {
        Assert.True(Play(rig.Board.Holes.extraHoles![1]));
        float t = 0f;
        float? digAt = null, goneAt = null;
        // The limit of 1.5 s ends the loop if the animation hangs; the missing times then fail the
        // test.
        while (t < 1.5f && goneAt is null)
        {
            rig.Host.Step();
            t += rig.Host.FrameTime;
            if (digAt is null && calls.Contains("dig"))
            {
                digAt = t;
            }
            if (digAt is not null && !Animator.spawnedDrill.Alive())
            {
                goneAt = t;
            }
        }

        Assert.Equal(0.9f, digAt!.Value, 0.04f);
        // Times are read at whole frames, hence the wide tolerance. A picture that vanished in the
        // same frame as the dig callback would give 0 and fail, as the least accepted gap is 0.015
        // s.
        Assert.Equal(0.05f, goneAt!.Value - digAt.Value, 0.035f);
        // A normal end reports the dig once and never reports a stop.
        Assert.Equal(new[] { "dig" }, calls);
        Assert.False(Animator.IsPlaying());
    }

    [Fact]
    public void The_picture_arcs_to_the_target_keeping_its_size_then_swelling_to_1_45_and_back()
    {
        var start = Animator.startPoint!.Position;
        Play();
        var picture = Animator.spawnedDrill!.Transform;
        // Read after Play has made its first step, which is harmless because the size does not
        // change in the first 30% of the flight.
        var baseScale = picture.LocalScale.X;
        var samples = new List<(float H, float Scale, Vector3 Pos)>();
        // Starts at one frame, not zero, because Play takes the first step inside its own call.
        float elapsed = rig.Host.FrameTime;
        samples.Add((elapsed / 0.55f, picture.LocalScale.X, picture.Position));
        while (elapsed < 0.55f)
        {
            rig.Host.Step();
            elapsed += rig.Host.FrameTime;
            // The last frame may overshoot 0.55 s, so the share of the flight is capped at 1.
            samples.Add((MathF.Min(1f, elapsed / 0.55f), picture.LocalScale.X, picture.Position));
        }

        Assert.All(samples.Where(s => s.H < 0.3f), s => Assert.Equal(baseScale, s.Scale, 0.001f));
        // Frames can fall on either side of the peak, so the largest sample may be a little under
        // 1.45.
        Assert.Equal(1.45f * baseScale, samples.Max(s => s.Scale), 0.03f);
        var peak = samples.First(s => s.Scale == samples.Max(x => x.Scale));
        // The peak lies about 0.6 of the way, near 0.33 s into the flight.
        Assert.InRange(peak.H, 0.55f, 0.65f);
        // Set in world space under a scaled canvas: the point read back may differ from the target in its last bit.
        Assert.Equal(Target.Position, picture.Position, new Vec3Tolerance(1e-3f));
        Assert.Equal(baseScale, picture.LocalScale.X, 0.001f);
        // The path rises above the straight line between its ends.
        var mid = samples.OrderBy(s => MathF.Abs(s.H - 0.5f)).First().Pos;
        // Halfway along a straight line the height would be the mean of both ends; the arc must be
        // more than 50 units above that.
        Assert.True(mid.Y > (start.Y + Target.Position.Y) / 2f + 50f);
    }

    [Fact]
    public void Play_is_refused_while_playing_and_without_its_references()
    {
        Assert.True(Play());
        var picture = Animator.spawnedDrill;
        Assert.False(Play());
        Assert.Same(picture, Animator.spawnedDrill);

        // Frees the animator, so that the refusals below come from missing references and not from
        // a running animation.
        Animator.ForceStopAll();
        using var log = Log.Capture();
        Assert.False(Animator.Play(null, null, () => calls.Add("dig")));
        // Play passes a valid target again, so the start point is now the missing reference.
        Animator.startPoint = null;
        Assert.False(Play());
        // One error for each missing reference; the refusal while playing came before the capture
        // and is not counted.
        Assert.Equal(2, log.Count("[DrillHoleUnlockAnimator] Missing reference.", LogLevel.Error));
        Assert.False(Animator.IsPlaying());
    }

    [Fact]
    public void Disabling_it_mid_flight_removes_picture_sound_and_dust_without_the_dig_callback()
    {
        Play(rig.Board.Holes.extraHoles![0]);
        // 0.7 s lies between the end of the flight at 0.55 s and the end of the dig at 0.9 s, when
        // picture, sound and dust exist together.
        rig.Host.RunFor(0.7f);
        // The animator clears its own fields when it stops, so the objects are kept here to check
        // what became of them.
        var dust = Animator.spawnedParticle!;
        var picture = Animator.spawnedDrill!;
        Assert.True(Animator.audioSource!.IsPlaying);

        Animator.Enabled = false;
        rig.Host.Step();

        Assert.Null(Animator.spawnedDrill);
        Assert.True(picture.IsDestroyed);
        Assert.False(Animator.audioSource.IsPlaying);
        Assert.Null(Animator.audioSource.Clip);
        Assert.False(dust.IsEmitting);
        Assert.Null(Animator.spawnedParticle);
        Assert.Equal(new[] { "stopped" }, calls);
        // Runs well past the moment the dig would have ended, to catch a late or repeated
        // callback.
        rig.Host.RunFor(1f);
        Assert.Equal(new[] { "stopped" }, calls);
    }

    [Fact]
    public void Without_a_real_hole_the_dust_plays_on_the_overlay_at_the_target()
    {
        Play();
        rig.Host.RunFor(0.65f);

        var dust = Animator.spawnedParticle!;
        Assert.Same(Animator.animationParent, dust.Transform.Parent);
        Assert.Equal(Target.Position.X, dust.Transform.Position.X, 0.01f);
        Assert.Equal(Target.Position.Y, dust.Transform.Position.Y, 0.01f);
    }

    [Fact]
    public void With_parenting_on_the_dust_sits_on_the_real_hole()
    {
        var hole = rig.Board.Holes.extraHoles![1]!;
        Animator.parentParticleToRealHole = true;
        Play(hole);
        rig.Host.RunFor(0.65f);

        var dust = Animator.spawnedParticle!;
        Assert.Same(hole, dust.Transform.Parent);
        // Parented dust takes its place from the hole, so a zero offset puts it exactly there.
        Assert.Equal(Vector3.Zero, dust.Transform.LocalPosition);
        Assert.Equal(Vector3.One, dust.Transform.LocalScale);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_dust_is_unit_sized_at_the_real_hole_and_keeps_its_own_size_on_the_overlay(bool realHole, bool parented)
    {
        // A prefab size of 2 tells the two rules apart: at a real hole the dust is reset to 1, on
        // the overlay it stays 2.
        Animator.digParticlePrefab!.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        Animator.parentParticleToRealHole = parented;
        var hole = rig.Board.Holes.extraHoles![1]!;
        Play(realHole ? hole : null);
        rig.Host.RunFor(0.65f);

        var dust = Animator.spawnedParticle!;
        // No real hole gives the overlay parent, a hole with parenting on gives the hole, and a
        // hole with parenting off gives no parent at all.
        var parent = !realHole ? Animator.animationParent : parented ? hole : null;
        Assert.Same(parent, dust.Transform.Parent);
        Assert.Equal(realHole ? Vector3.One : new Vector3(2f, 2f, 2f), dust.Transform.LocalScale);
        if (realHole && !parented)
        {
            Assert.Equal(hole.Position, dust.Transform.Position);
        }
    }

    [Fact]
    public void A_picture_without_a_ui_rectangle_ends_at_once_without_the_dig_callback()
    {
        Animator.drillFlyPrefab = SceneObject.CreateTemplate("NotUi");

        // The answer is true although the animation is already over: the stop callback ran inside
        // Play, so callers cannot take true to mean that it is still running.
        Assert.True(Play());

        Assert.False(Animator.IsPlaying());
        Assert.Null(Animator.spawnedDrill);
        Assert.Equal(new[] { "stopped" }, calls);
    }
}

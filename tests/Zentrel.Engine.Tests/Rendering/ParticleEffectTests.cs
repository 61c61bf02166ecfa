/*
 * Runs particle effects on a headless host that advances 0.1 s of time per step, and checks
 * particle counts, motion and fading after a known number of steps. Each test builds its effect
 * through one helper, which configures it before attaching it, then starts it with Play or Emit
 * and steps the host. Expected counts follow from rate, burst and lifetime multiplied out over the
 * steps.
 */
using System.Numerics;
using Zentrel.Engine.Rendering;

namespace Zentrel.Engine.Tests.Rendering;

public class ParticleEffectTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.1f);

    public void Dispose() => host.Dispose();

    private ParticleEffect Effect(Action<ParticleEffect> setup)
    {
        var o = new SceneObject("fx");
        // PlayOnAwake is off and setup runs before AddComponent, so nothing is emitted until the
        // test calls Play or Emit.
        var fx = new ParticleEffect { PlayOnAwake = false };
        setup(fx);
        return o.AddComponent(fx);
    }

    [Fact]
    public void Stopping_ends_emission_but_live_particles_finish()
    {
        var fx = Effect(f =>
        {
            f.EmissionRate = 50f;
            f.Burst = 5;
            f.LifetimeMin = f.LifetimeMax = 0.25f;
        });
        fx.Play();
        Assert.Equal(5, fx.ParticleCount);
        host.Steps(2); // 0.2 s at 50/s
        // The burst of 5 comes at once with Play; two steps then add 50 × 0.2 = 10.
        Assert.Equal(15, fx.ParticleCount);

        fx.Stop();
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsAlive());
        host.Step();
        Assert.Equal(10, fx.ParticleCount); // the burst died at 0.25 s, nothing new came
        // The last particles came at 0.2 s, so by 0.6 s they are past their 0.25 s lifetime.
        host.Steps(3);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsAlive());
    }

    [Fact]
    public void A_one_cycle_effect_stops_emitting_after_its_duration()
    {
        var fx = Effect(f =>
        {
            f.EmissionRate = 10f;
            f.Duration = 0.35f;
            f.Looping = false;
            f.LifetimeMin = f.LifetimeMax = 5f;
        });
        fx.Play();
        host.Steps(10);
        Assert.False(fx.IsEmitting);
        // 0.35 s at 10 per second gives 3.5, and half a particle is not emitted. The 5 s lifetime
        // keeps all three alive through the 1 s run.
        Assert.Equal(3, fx.ParticleCount);
    }

    [Fact]
    public void Particles_fly_under_gravity_in_game_time()
    {
        var fx = Effect(f =>
        {
            f.EmissionRate = 0f;
            f.SpreadAngle = 0f;
            f.SpeedMin = f.SpeedMax = 4f;
            f.LifetimeMin = f.LifetimeMax = 10f;
            f.Gravity = new Vector3(0, -10, 0);
        });
        fx.Emit(1);
        host.World.Time.TimeScale = 0f;
        host.Steps(5);
        Assert.Equal(Vector3.Zero, fx.Particles[0].Position);

        host.World.Time.TimeScale = 1f;
        host.Steps(5);
        var p = fx.Particles[0];
        // Five steps take 5 m/s off the upward speed, leaving -1. Updating velocity before
        // position gives a height of 0.5; the reverse order gives 1.0 and falls outside the range
        // below.
        Assert.Equal(4f - 10f * 0.5f, p.Velocity.Y, 4);
        // Stepped at 0.1 s: near the closed form 4t − 5t² = 0.75 at t = 0.5.
        Assert.InRange(p.Position.Y, 0.45f, 0.8f);
    }

    [Fact]
    public void Size_and_colour_run_over_life_and_children_stop_with_the_parent()
    {
        var parent = Effect(f =>
        {
            f.StartSize = 1f;
            f.EndSize = 0f;
            f.SizeVariation = 0f;
            f.StartColor = Color.White;
            f.EndColor = Color.Clear;
            f.LifetimeMin = f.LifetimeMax = 1f;
            f.EmissionRate = 0f;
        });
        var childObj = new SceneObject("child");
        // The child is attached before Play, because Play and Stop on the parent are expected to
        // reach it.
        childObj.Transform.SetParent(parent.Transform, false);
        var child = childObj.AddComponent(new ParticleEffect { PlayOnAwake = false, EmissionRate = 100f });
        parent.Play();
        Assert.True(child.IsEmitting);
        parent.Emit(1);
        host.Steps(5);
        var p = parent.Particles[0];
        // Five steps are half of the 1 s lifetime, so size and alpha are both halfway from 1 to 0.
        Assert.Equal(0.5f, parent.SizeOf(p), 3);
        Assert.Equal(0.5f, parent.ColorOf(p).A, 3);

        parent.Stop();
        Assert.False(child.IsEmitting);
        Assert.True(parent.IsAlive()); // own particle and the child's
    }
}

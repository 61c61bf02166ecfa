using System.Numerics;

namespace Zentrel.Engine.Rendering;

/// <summary>
/// A simple particle system simulated in game time: bursts and a steady rate of emission from a cone, with
/// gravity, drag, and size and colour over life. Stopping ends the emission; particles already out live on.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    private Particle[] particles = [];
    private int count;
    private float emitAccumulator;
    private float emitTime;
    private bool emitting;
    private Random random = new(12345);

    /// <summary>Upper bound of live particles; extra births are dropped.</summary>
    public int MaxParticles { get; set; } = 256;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 20f;

    /// <summary>Particles emitted at once when the effect starts playing.</summary>
    public int Burst { get; set; }

    /// <summary>Seconds of emission per cycle.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Emission starts over after each <see cref="Duration"/>; off emits for one cycle only.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Starts playing when the object enters the scene.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Shortest life of a particle in seconds.</summary>
    public float LifetimeMin { get; set; } = 0.6f;

    /// <summary>Longest life of a particle in seconds.</summary>
    public float LifetimeMax { get; set; } = 1.0f;

    /// <summary>Slowest start speed.</summary>
    public float SpeedMin { get; set; } = 1f;

    /// <summary>Fastest start speed.</summary>
    public float SpeedMax { get; set; } = 2f;

    /// <summary>Particles leave along this direction (the effect's local space), spread by <see cref="SpreadAngle"/>.</summary>
    public Vector3 EmitDirection { get; set; } = Vector3.UnitY;

    /// <summary>Half-angle of the emission cone in degrees (180 for every direction).</summary>
    public float SpreadAngle { get; set; } = 25f;

    /// <summary>Particles are born anywhere within this radius of the effect's position.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Acceleration applied to every particle (world space).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Fraction of the velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Size at birth (world units, or canvas units on an overlay).</summary>
    public float StartSize { get; set; } = 0.15f;

    /// <summary>Size at the end of life.</summary>
    public float EndSize { get; set; } = 0.05f;

    /// <summary>Random variation of each particle's size, 0 to 1.</summary>
    public float SizeVariation { get; set; } = 0.3f;

    /// <summary>Colour at birth.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of life (fade out with a clear alpha).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Particles keep world positions as the effect moves; off makes them follow the effect.</summary>
    public bool WorldSpace { get; set; } = true;

    /// <summary>Seed of the effect's own random numbers, so a scene plays the same every time.</summary>
    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            random = new Random(value);
        }
    }

    private int seed = 12345;

    /// <summary>True while new particles are being emitted.</summary>
    public bool IsEmitting => emitting;

    /// <summary>Number of live particles.</summary>
    public int ParticleCount => count;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Emitting, or with live particles; with <paramref name="withChildren"/> also counting effects below it.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (emitting || count > 0)
        {
            return true;
        }
        if (!withChildren)
        {
            return false;
        }
        foreach (var child in GetComponentsInChildren<ParticleEffect>(includeInactive: true))
        {
            if (child != this && (child.emitting || child.count > 0))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Starts (or restarts) emission: the burst goes out at once, then the rate.</summary>
    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren)
        {
            var children = scratch ??= new List<ParticleEffect>(4);
            children.Clear();
            SceneObject.GetComponentsInChildren(children);
            foreach (var child in children)
            {
                if (child != this)
                {
                    child.PlaySelf();
                }
            }
            children.Clear();
        }
    }

    /// <summary>
    /// Makes the particle buffers now (this effect's and, with <paramref name="withChildren"/>, those below it),
    /// so that a later <see cref="Play"/> in a running frame allocates nothing.
    /// </summary>
    public void Reserve(bool withChildren = true)
    {
        EnsureCapacity();
        if (withChildren)
        {
            var children = scratch ??= new List<ParticleEffect>(4);
            children.Clear();
            SceneObject.GetComponentsInChildren(children, includeInactive: true);
            foreach (var child in children)
            {
                child.EnsureCapacity();
            }
            children.Clear();
        }
    }

    /// <summary>Stops emission; live particles finish their lives unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        StopSelf(clear);
        if (withChildren)
        {
            foreach (var child in GetComponentsInChildren<ParticleEffect>(includeInactive: true))
            {
                if (child != this)
                {
                    child.StopSelf(clear);
                }
            }
        }
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="n"/> particles now, whether or not the effect is playing.</summary>
    public void Emit(int n)
    {
        EnsureCapacity();
        for (int i = 0; i < n && count < particles.Length; i++)
        {
            particles[count++] = Spawn();
        }
    }

    /// <summary>Where a particle is drawn in world space (adds the effect's pose when it does not simulate in world space).</summary>
    public Vector3 WorldPositionOf(in Particle p) => WorldSpace ? p.Position : Transform.TransformPoint(p.Position);

    /// <summary>Size of a particle at its age.</summary>
    public float SizeOf(in Particle p) => MathUtil.LerpUnclamped(StartSize, EndSize, p.LifeFraction) * p.SizeFactor;

    /// <summary>Colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.LifeFraction);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !emitting && count == 0)
        {
            PlaySelf();
        }
    }

    /// <inheritdoc />
    protected internal override void Update() => Simulate(World.Time.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds of game time (the loop calls this each frame).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        float keep = MathF.Max(0f, 1f - Drag * dt);
        var g = Gravity * dt;
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (!emitting)
        {
            return;
        }
        emitTime += dt;
        float active = dt;
        if (!Looping && emitTime >= Duration)
        {
            active = dt - (emitTime - Duration);
            emitting = false;
        }
        emitAccumulator += EmissionRate * MathF.Max(0f, active);
        int n = (int)emitAccumulator;
        if (n > 0)
        {
            emitAccumulator -= n;
            Emit(n);
        }
        if (Looping && Duration > 0f && emitTime >= Duration)
        {
            emitTime -= Duration;
        }
    }

    [ThreadStatic]
    private static List<ParticleEffect>? scratch;

    private void PlaySelf()
    {
        emitting = true;
        emitTime = 0f;
        emitAccumulator = 0f;
        if (Burst > 0)
        {
            Emit(Burst);
        }
    }

    private void StopSelf(bool clear)
    {
        emitting = false;
        emitAccumulator = 0f;
        if (clear)
        {
            count = 0;
        }
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(0, MaxParticles);
        if (particles.Length != max)
        {
            var next = new Particle[max];
            count = Math.Min(count, max);
            Array.Copy(particles, next, count);
            particles = next;
        }
    }

    private Particle Spawn()
    {
        var t = owner is null ? null : Transform;
        var dirLocal = EmitDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(EmitDirection) : Vector3.UnitY;
        var dir = RandomInCone(dirLocal, SpreadAngle * MathUtil.Deg2Rad);
        var offset = ShapeRadius > 0f ? RandomInUnitSphere() * ShapeRadius : Vector3.Zero;
        float speed = Range(SpeedMin, SpeedMax);
        Vector3 pos, vel;
        if (WorldSpace && t is not null)
        {
            pos = t.TransformPoint(offset);
            vel = t.TransformDirection(dir) * speed;
        }
        else
        {
            pos = offset;
            vel = dir * speed;
        }
        return new Particle
        {
            Position = pos,
            Velocity = vel,
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, Range(LifetimeMin, LifetimeMax)),
            SizeFactor = 1f + (Range(-1f, 1f) * MathUtil.Clamp01(SizeVariation)),
        };
    }

    private float Range(float a, float b) => a + (b - a) * (float)random.NextDouble();

    private Vector3 RandomInUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1, 1), Range(-1, 1), Range(-1, 1));
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    private Vector3 RandomInCone(Vector3 axis, float halfAngle)
    {
        halfAngle = Math.Clamp(halfAngle, 0f, MathF.PI);
        // Uniform over the spherical cap: cos θ uniform in [cos halfAngle, 1].
        float cosT = Range(MathF.Cos(halfAngle), 1f);
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = Range(0f, MathF.Tau);
        var helper = MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, axis));
        var v = Vector3.Cross(axis, u);
        return axis * cosT + (u * MathF.Cos(phi) + v * MathF.Sin(phi)) * sinT;
    }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        particles = [];
        count = 0;
        emitting = false;
        emitAccumulator = 0f;
        emitTime = 0f;
        random = new Random(seed);
    }
}

using Zentrel.Engine;

namespace Zentrel.Bench.Engine;

/// <summary>A cheap behaviour with Update and FixedUpdate.</summary>
public sealed class BenchCounter : Behaviour
{
    public float elapsed;
    public int steps;

    protected internal override void Update() => elapsed += Time.DeltaTime;

    protected internal override void FixedUpdate() => steps++;
}

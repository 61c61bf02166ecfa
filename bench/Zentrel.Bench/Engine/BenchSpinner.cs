using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Bench.Engine;

/// <summary>Turns its transform a little every frame (world pose refresh on read).</summary>
public sealed class BenchSpinner : Behaviour
{
    private Vector3 seen;

    protected internal override void Update()
    {
        Transform.Rotate(Vector3.UnitY, 30f * Time.DeltaTime);
        seen = Transform.Position;
    }

    protected internal override void LateUpdate() => seen *= 0.5f;
}

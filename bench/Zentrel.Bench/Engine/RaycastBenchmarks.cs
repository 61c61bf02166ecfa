/*
 * Times rays cast from a camera into a tilted board of 40 box parts carrying 300 capsule pins.
 * Setup builds the scene once, and the benchmarks differ in how often they call
 * PhysicsWorld.SceneChanged: once before 300 equal rays, before each of 300, or before a single
 * ray. The gap between the first two shows what reusing a cast's result saves.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;

namespace Zentrel.Bench.Engine;

/// <summary>
/// The frame a click lands on: every one of 300 pins casts the camera ray through the click (as the pin rules
/// ask) against the board's 340 colliders. Budget: the click frame under 1 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class RaycastBenchmarks
{
    private HeadlessHost host = null!;
    private Camera camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -12);
        var board = new SceneObject("Board");
        board.Transform.Rotation = MathUtil.FromEuler(10, 25, 0);
        for (int p = 0; p < 40; p++)
        {
            var part = new SceneObject("Part" + p, board.Transform);
            // Integer division lays the parts in two layers of 5 by 4: part 27 gets x = 0, y = 5 %
            // 4 - 2 = -1, z = 1.
            part.Transform.LocalPosition = new Vector3(p % 5 - 2, p / 5 % 4 - 2, p / 20);
            part.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.9f, 0.9f);
            // Parts 0 to 36 take eight pins each (296), part 37 takes the last four, and parts 38
            // and 39 get none.
            for (int i = 0; i < 8 && p * 8 + i < 300; i++)
            {
                var pin = new SceneObject("Pin", part.Transform);
                // Pins fill eight cells of a 3 by 3 grid, centred just beyond the box face at z =
                // -0.45; i = 7 lands at x = 0, y = 0.3.
                pin.Transform.LocalPosition = new Vector3(0.3f * (i % 3 - 1), 0.3f * (i / 3 - 1), -0.5f);
                pin.Transform.LocalRotation = MathUtil.FromEuler(90, 0, 0);
                var c = pin.AddComponent<CapsuleCollider>();
                c.Radius = 0.08f;
                c.Height = 0.6f;
            }
        }
        host.Steps(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "300 pins cast the click ray (340 colliders)")]
    public int ClickFrameRays()
    {
        // A fresh frame: the first cast is a real one.
        PhysicsWorld.SceneChanged();
        var ray = camera.ScreenPointToRay(new Vector2(Screen.Width * 0.52f, Screen.Height * 0.47f));
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            if (Physics.Raycast(ray, out _))
            {
                hits++;
            }
        }
        // Returning the count hands it to BenchmarkDotNet, so the casts can't be optimised away as
        // unused work.
        return hits;
    }

    [Benchmark(Description = "300 casts, the scene changing between each (no reuse)")]
    public int ClickFrameRaysUncached()
    {
        var ray = camera.ScreenPointToRay(new Vector2(Screen.Width * 0.52f, Screen.Height * 0.47f));
        int hits = 0;
        for (int i = 0; i < 300; i++)
        {
            // Invalidating inside the loop makes each cast do the full work, although the ray is
            // the same.
            PhysicsWorld.SceneChanged();
            if (Physics.Raycast(ray, out _))
            {
                hits++;
            }
        }
        return hits;
    }

    [Benchmark(Description = "One uncached ray against 340 colliders")]
    public bool OneRay()
    {
        PhysicsWorld.SceneChanged();
        var ray = camera.ScreenPointToRay(new Vector2(Screen.Width * 0.31f, Screen.Height * 0.55f));
        return Physics.Raycast(ray, out _);
    }
}

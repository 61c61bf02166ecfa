/*
 * Checks HoleRailWarning, which makes the rim of the last free hole pulse. The test starts a
 * level, fills the five holes one by one with pins made by hand, and reads warnedHole and the
 * rim's material and scale as the free holes run out. The rest look is recorded first so that the
 * end state can be compared with it.
 */
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Receivers;

namespace Zentrel.Game.Tests.Flow;

public sealed class HoleRailWarningTests
{
    [Fact]
    public void The_last_free_hole_pulses_until_it_is_taken_and_then_looks_as_before()
    {
        using var game = new MainSceneHarness();
        game.Click("PlayButton");
        game.Run(0.3f);
        game.Click("PreLevelPlayButton");
        var holes = PinFallbackReceiver.Find()!;
        var warning = holes.SceneObject.GetComponent<HoleRailWarning>()!;
        // Pins of a colour no box will come for, so that no box reveal takes them out of their holes.
        game.Run(1f);
        var pins = Enumerable.Range(0, 5).Select(i =>
        {
            var pin = new SceneObject($"Waiting{i}").AddComponent<PinInteract>();
            pin.pinColor = Zentrel.Game.Runtime.Data.PinColor.Green;
            return pin;
        }).ToArray();
        int free = holes.FreeHoleCount();
        Assert.Equal(5, free);

        // Takes three of the five holes, leaving two, where no warning may start yet.
        for (int i = 0; i < free - 2; i++)
        {
            Assert.True(holes.TryGetFreeHole(pins[i], out _));
        }
        game.Run(0.4f);
        Assert.Equal(2, holes.FreeHoleCount());
        Assert.Null(warning.warnedHole);

        Assert.True(holes.TryGetFreeHole(pins[free - 2], out _));
        var last = holes.GetFreeHole()!;
        var rim = last.Find("Rim")!.SceneObject.GetComponent<MeshRenderer>()!;
        // Read before another frame runs, while the rim still has its rest look; later the pulse
        // would be captured instead.
        var restMaterial = rim.Material;
        var restScale = rim.Transform.LocalScale;
        game.Run(0.25f);
        Assert.Equal((1, GameState.Playing), (holes.FreeHoleCount(), game.State));
        Assert.Same(last, warning.warnedHole);
        Assert.NotSame(restMaterial, rim.Material);
        Assert.NotEqual(restMaterial!.Color, rim.Material!.Color);
        Assert.True(rim.Transform.LocalScale.X > restScale.X);

        // Taking the fifth hole leaves none free, and one frame must bring back the very same
        // material and scale.
        Assert.True(holes.TryGetFreeHole(pins[free - 1], out _));
        game.Host.Step();
        Assert.Null(warning.warnedHole);
        Assert.Same(restMaterial, rim.Material);
        Assert.Equal(restScale, rim.Transform.LocalScale);
        Assert.Equal(GameState.Playing, game.State);
    }
}

using System.Numerics;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Tests.Boosters;

namespace Zentrel.Game.Tests.Flow;

/// <summary>
/// A tap on a pin that cannot come out yet, in the real main scene: after the first, each tap's flash on the pin and
/// on the part in its way, the pin's bump and the restore make nothing on the managed heap.
/// </summary>
public sealed class BlockedTapAllocationTests : IDisposable
{
    // A red pin on the plate behind a tile that holds a red pin of its own.
    private const string Level = """
        { "name": "Blocked", "difficulty": 1, "rewardCoins": 20, "model": "Blocked",
          "parts": [ { "name": "Plate", "shape": "box", "size": [4.2, 3.2, 0.4], "position": [0, 0, 0], "color": "cream" },
                     { "name": "Tile", "shape": "box", "size": [0.6, 0.6, 0.2], "position": [1.2, -1.1, -0.3], "color": "cream" } ],
          "pins": [
            { "part": "Plate", "color": "Red", "position": [-1, 1, -0.2], "pull": [0, 0, -1], "blockers": ["Tile"] },
            { "part": "Plate", "color": "Red", "position": [0, 1, -0.2], "pull": [0, 0, -1] },
            { "part": "Tile", "color": "Red", "position": [1.2, -1.1, -0.45], "pull": [0, 0, -1] }
          ] }
        """;

    private readonly BoosterGame game;

    public BlockedTapAllocationTests()
    {
        Assert.True(LevelParser.TryParse("Blocked.json", Level, out var level, out var error), error);
        game = new BoosterGame(PlateLevels.Catalogue(new LevelDefinition
        {
            displayName = "Blocked",
            puzzlePrefab = PuzzleModelBuilder.Build(level!),
            difficultyLevel = 1,
            rewardCoins = 20,
        }));
        game.Play();
        game.Host.RunFor(1f);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Taps_on_a_blocked_pin_after_the_first_allocate_nothing_and_leave_the_looks_as_they_were()
    {
        var pin = game.Host.World.FindObject("Pin1")!.GetComponent<PinInteract>()!;
        var tile = game.Host.World.FindObject("Tile")!.GetComponent<MeshRenderer>()!;
        Assert.True(pin.HasActiveBlocker(), "the plate's pin is not blocked by the tile");
        var looks = tile.Materials.ToArray();
        var rest = pin.Transform.LocalPosition;
        var p = Zentrel.Engine.Rendering.Camera.Main!.WorldToScreenPoint(pin.Transform.Position);
        var at = new Vector2(p.X, p.Y);

        var bytes = new long[3];
        for (int tap = 0; tap < bytes.Length; tap++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Input.Click(at);
            // The flash while the pin bumps out and back, then its end.
            game.Host.Steps(6);
            bool flashed = tile.MaterialCount == looks.Length + 1;
            game.Host.Steps(50);
            bytes[tap] = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(flashed, $"tap {tap} did not flash the tile");
            Assert.Equal(looks, tile.Materials);
            Assert.Equal(rest, pin.Transform.LocalPosition);
            Assert.True(pin.Enabled, "the blocked pin came out");
        }
        Assert.Equal((0L, 0L), (bytes[1], bytes[2]));
    }
}

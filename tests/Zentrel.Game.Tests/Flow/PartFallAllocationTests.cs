using Zentrel.Game.Content.Play;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Tests.Boosters;

namespace Zentrel.Game.Tests.Flow;

/// <summary>
/// A part thrown off in the real main scene: the pull of its last pin that throws it, its fall, its hiding and its
/// removal make nothing on the managed heap.
/// </summary>
public sealed class PartFallAllocationTests : IDisposable
{
    private static readonly PinColor[] Colours = [PinColor.Red, PinColor.Green, PinColor.Blue];
    private readonly BoosterGame game = new(PlateLevels.Catalogue(
        PlateLevels.Level("Tiles", [PinColor.Yellow, PinColor.Yellow, PinColor.Yellow], Colours)));

    public PartFallAllocationTests()
    {
        game.Play();
        game.Host.RunFor(1f);
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void Frames_of_a_part_thrown_off_from_its_last_pin_to_its_removal_allocate_nothing()
    {
        // The first tile thrown untimed; the second measured from the click on its pin to the frame the tile is gone.
        var bytes = new long[2];
        for (int round = 0; round < 2; round++)
        {
            var tile = game.Host.World.FindObject("Tile" + round) ?? throw new InvalidOperationException("no tile " + round);
            var (pin, at) = BoardProbe.FreePins().First(p => p.Pin.targetPart == tile);
            Assert.True(pin.IsLastPinForPart(), "the tile has another pin");
            var start = tile.Transform.Position;

            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Input.Click(at);
            // The pull, the throw, the fall, the renderers hidden and the part destroyed after its delay.
            game.Host.Steps(110);
            bytes[round] = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(tile.IsDestroyed, "the thrown tile was not removed within the measured frames");
            Assert.False(pin.Enabled, "the tile's pin was not seated");
            Assert.NotEqual(start, tile.Transform.Position);
        }
        Assert.Equal(0, bytes[1]);
    }
}

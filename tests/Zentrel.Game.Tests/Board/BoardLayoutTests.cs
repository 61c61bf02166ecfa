/*
 * Builds boards from different layouts under an inactive scene object and compares the pieces with
 * the counts asked for. Valid layouts are checked for slots, box templates, sockets and hole
 * positions; invalid ones must throw and leave the scene's children as they were. The headless
 * host is created for each test and disposed after it.
 */
using Zentrel.Engine;
using Zentrel.Game.Content.Board;
using Zentrel.Game.Runtime.Data;

namespace Zentrel.Game.Tests.Board;

/// <summary>The board builder makes the pieces a layout counts, and refuses counts it cannot build before making anything.</summary>
public sealed class BoardLayoutTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The rows cover no box slots, no drilled holes and a single socket. Null colours mean one box
    /// template per PinColor; Blue before Red shows that a given order is kept.
    /// </summary>
    public static TheoryData<int, int, int, int, PinColor[]?> Layouts => new()
    {
        { 5, 5, 2, 3, null },
        { 0, 3, 4, 3, null },
        { 1, 1, 0, 1, [PinColor.Red] },
        { 2, 5, 3, 2, [PinColor.Blue, PinColor.Red] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_board_has_the_counted_slots_holes_drilled_holes_and_boxes(int slots, int holes, int extra, int sockets, PinColor[]? colors)
    {
        var scene = new SceneObject("Scene");
        scene.SetActive(false);
        var camera = BoardBuilder.BuildCamera(scene.Transform);

        var board = BoardBuilder.Build(scene.Transform, camera, layout: new BoardLayout(slots, holes, extra, sockets, colors));

        Assert.Equal(slots, board.Spawner.slots.Count);
        Assert.All(board.Spawner.slots, s => Assert.True(s!.spawnPoint is not null && s.idlePoint is not null && s.lidIdlePoint is not null));
        Assert.Equal(colors ?? Enum.GetValues<PinColor>(), board.Spawner.boxPrefabs.Select(b => b!.receiverBox!.boxColor));
        Assert.All(board.Spawner.boxPrefabs, b => Assert.Equal(sockets, b!.receiverBox!.slots!.Length));
        Assert.Equal(holes, board.Holes.holes!.Length);
        Assert.Equal(extra, board.Holes.extraHoles!.Length);
        // Checks each hole's own switch, since the whole scene is inactive here anyway.
        Assert.All(board.Holes.extraHoles, h => Assert.False(h!.SceneObject.ActiveSelf));
        // Drilled holes open outside the rail's standing holes, left and right in turn, each on its own place.
        float outermost = board.Holes.holes.Max(h => MathF.Abs(h!.LocalPosition.X));
        var drilled = board.Holes.extraHoles.Select(h => h!.LocalPosition.X).ToArray();
        Assert.All(drilled, x => Assert.True(MathF.Abs(x) > outermost));
        // Even indexes go left and odd ones right, so four drilled holes have the signs -1, 1, -1,
        // 1.
        Assert.All(drilled.Select((x, i) => (x, i)), d => Assert.Equal(d.i % 2 == 0 ? -1 : 1, MathF.Sign(d.x)));
        var all = board.Holes.holes.Concat(board.Holes.extraHoles).Select(h => h!.LocalPosition.X).ToArray();
        Assert.Equal(all.Length, all.Distinct().Count());
    }

    /// <summary>
    /// Each row breaks one count only, so the reported name can come from no other. Holes and
    /// sockets must be at least one, while zero box slots or drilled holes are allowed.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, 2, 3, "BoxSlots")]
    [InlineData(5, 0, 2, 3, "Holes")]
    [InlineData(5, 5, -1, 3, "ExtraHoles")]
    [InlineData(5, 5, 2, 0, "SocketsPerBox")]
    public void A_count_that_cannot_be_built_is_refused_by_name_and_nothing_is_made(int slots, int holes, int extra, int sockets, string refused)
    {
        var scene = new SceneObject("Scene");
        scene.SetActive(false);
        var camera = BoardBuilder.BuildCamera(scene.Transform);
        // Counted after the camera is built, so that only children added by the refused build
        // would show.
        int before = scene.Transform.ChildCount;

        var error = Assert.Throws<ArgumentOutOfRangeException>(() =>
            BoardBuilder.Build(scene.Transform, camera, layout: new BoardLayout(slots, holes, extra, sockets)));

        Assert.Equal(refused, error.ParamName);
        Assert.Equal(before, scene.Transform.ChildCount);
    }
}

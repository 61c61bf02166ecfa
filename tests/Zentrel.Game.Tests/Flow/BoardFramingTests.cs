using System.Numerics;
using Zentrel.Engine;
using Zentrel.Game.Content.Board;
using Zentrel.Game.Runtime.Core;

namespace Zentrel.Game.Tests.Flow;

/// <summary>
/// The board is framed for the window's size now, not the size the game started at: a resize on the home screen
/// gives the next level the frame a start at that size gives, and a resize in play glides the board there at once.
/// </summary>
public sealed class BoardFramingTests
{
    private const int Wide = 1600, Low = 900;

    private readonly record struct Placement(Vector3 Model, float Scale, Vector3 Holes, Vector3 Boxes, float BoxScale, float HoleScale);

    private static Placement Measure(MainSceneHarness game)
    {
        var root = game.Find("PuzzleRoot").Transform;
        // The sizes the pieces are drawn at: a box stands at its slot's scale, a waiting pin at its hole's.
        var boxes = game.Find("BoxSpawner").Transform;
        var holes = game.Find("HoldingHoles").Transform;
        return new Placement(root.Position, root.LocalScale.X, holes.Position, boxes.Position, boxes.Find("BoxSlot1/Idle")!.LossyScale.X,
            holes.Find("Hole1")!.LossyScale.X);
    }

    private static void Play(MainSceneHarness game)
    {
        game.Click("PlayButton");
        game.Run(0.3f);
        game.Click("PreLevelPlayButton");
        Assert.Equal(GameState.Playing, game.State);
        // Off the model, which the presentation holds still under the pointer.
        game.Host.Input.MoveMouse(new Vector2(2f, 2f));
        game.Run(1.5f);
    }

    private static Placement StartedAt(int width, int height)
    {
        using var game = new MainSceneHarness(width: width, height: height);
        Play(game);
        return Measure(game);
    }

    private static void Near(Placement expected, Placement actual, string what)
    {
        Assert.True(Vector3.Distance(expected.Model, actual.Model) < 0.02f, $"{what}: model at {actual.Model}, expected {expected.Model}");
        Assert.True(MathF.Abs(expected.Scale - actual.Scale) < 0.01f, $"{what}: model scale {actual.Scale}, expected {expected.Scale}");
        Assert.True(Vector3.Distance(expected.Holes, actual.Holes) < 0.01f, $"{what}: holes at {actual.Holes}, expected {expected.Holes}");
        Assert.True(Vector3.Distance(expected.Boxes, actual.Boxes) < 0.01f, $"{what}: boxes at {actual.Boxes}, expected {expected.Boxes}");
        Assert.True(MathF.Abs(expected.BoxScale - actual.BoxScale) < 0.01f, $"{what}: box scale {actual.BoxScale}, expected {expected.BoxScale}");
        Assert.True(MathF.Abs(expected.HoleScale - actual.HoleScale) < 0.01f, $"{what}: hole scale {actual.HoleScale}, expected {expected.HoleScale}");
    }

    [Fact]
    public void A_level_started_after_a_resize_on_home_is_framed_as_if_the_game_had_started_at_that_size()
    {
        var fresh = StartedAt(Wide, Low);
        var portrait = StartedAt(540, 1170);
        Assert.True(MathF.Abs(fresh.Scale - portrait.Scale) > 0.05f || Vector3.Distance(fresh.Model, portrait.Model) > 0.2f,
            "the two sizes frame alike, so the test shows nothing");

        using var game = new MainSceneHarness();
        game.Run(0.5f);
        Screen.Width = Wide;
        Screen.Height = Low;
        game.Run(0.5f);
        Play(game);
        Near(fresh, Measure(game), "resized on home");
    }

    [Fact]
    public void A_resize_in_play_glides_the_board_to_the_new_frame_at_once()
    {
        var fresh = StartedAt(Wide, Low);
        var portrait = StartedAt(540, 1170);
        using var game = new MainSceneHarness();
        Play(game);
        var before = Measure(game);

        Screen.Width = Wide;
        Screen.Height = Low;
        game.Host.Step();
        var first = Measure(game);
        // Moving, not jumping: the first frame after the resize is on its way.
        Assert.True(Vector3.Distance(first.Holes, before.Holes) > 0.001f, "the board did not start moving");
        Assert.True(Vector3.Distance(first.Holes, fresh.Holes) > 0.01f, "the board jumped to its new place");
        game.Run(1.5f);
        Near(fresh, Measure(game), "resized in play");

        // And back: the portrait frame returns.
        Screen.Width = 540;
        Screen.Height = 1170;
        game.Run(1.5f);
        Near(portrait, Measure(game), "resized back");
    }
}

using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay;

namespace Zentrel.Game.Tests.Board;

/// <summary>
/// A face crowded with pins, seen straight on and tilted so that the rows overlap on screen: a click on the middle
/// of a head takes that pin, wherever its neighbours' tap capsules reach, and a click beside the heads takes the
/// pin nearest to it on screen.
/// </summary>
public sealed class CrowdedFaceTests : IDisposable
{
    private const float Spacing = 0.32f;
    private const float Tilted = 62f;
    private static readonly PinColor[] Colours = [PinColor.Red, PinColor.Blue, PinColor.Green];

    private readonly BoardFixture board = new(boxSlots: 3, holes: 5, boxColors: Colours);
    private readonly PinInteract[,] grid = new PinInteract[3, 3];
    private readonly SceneObject block;

    public CrowdedFaceTests()
    {
        block = board.Part("Block", new Vector3(0f, 1f, 0f), new Vector3(2.4f, 2.4f, 0.6f));
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                grid[row, col] = board.Pin(block, Colours[col], (col - 1) * Spacing, 1f + (row - 1) * Spacing);
            }
        }
        board.Activate().StartLevel();
    }

    public void Dispose() => board.Dispose();

    private IEnumerable<PinInteract> Pins => grid.Cast<PinInteract>();

    /// <summary>Turns the model about its centre so that its face looks up and away: rows seen from low over the face.</summary>
    private void Tilt(float degrees)
    {
        var centre = block.Transform.Position;
        board.Model.Transform.RotateAround(centre, Vector3.UnitX, degrees);
    }

    private Vector2 HeadOnScreen(PinInteract pin)
    {
        var p = board.Camera.WorldToScreenPoint(pin.GetComponent<PinHead>()!.WorldCentre);
        return new Vector2(p.X, p.Y);
    }

    private static PinInteract? FirstCapsuleAlong(Camera camera, Vector2 at) =>
        Physics.Raycast(camera.ScreenPointToRay(at), out var hit) ? hit.Collider.GetComponentInParent<PinInteract>() : null;

    [Theory]
    [InlineData(0f)]
    [InlineData(Tilted)]
    public void The_middle_of_every_head_picks_its_own_pin(float tilt)
    {
        Tilt(tilt);
        foreach (var pin in Pins)
        {
            Assert.Same(pin, PinPicker.PinAt(board.Camera, HeadOnScreen(pin)));
        }
        if (tilt != 0f)
        {
            // Tilted, the front row's capsules reach over the back row's heads: the first capsule along the ray is wrong.
            Assert.Contains(Pins, p => FirstCapsuleAlong(board.Camera, HeadOnScreen(p)) != p);
        }
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, Tilted)]
    [InlineData(true, Tilted)]
    public void A_click_or_tap_on_a_back_row_head_pulls_that_pin_and_leaves_the_one_below(bool touch, float tilt)
    {
        Tilt(tilt);
        for (int col = 0; col < 3; col++)
        {
            var back = grid[2, col];
            var front = grid[1, col];
            var at = HeadOnScreen(back);
            if (touch)
            {
                board.Host.Input.Tap(at);
            }
            else
            {
                board.Host.Input.Click(at);
            }
            board.Host.Steps(2);
            Assert.True(back.isProcessing, $"{back.Name} was not pulled");
            Assert.False(front.isProcessing, $"{front.Name} was pulled instead of {back.Name}");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(Tilted)]
    public void Between_the_heads_the_pin_nearest_on_screen_takes_the_click_not_the_first_capsule_along_the_ray(float tilt)
    {
        Tilt(tilt);
        var camera = board.Camera;
        int decided = 0, capsuleWouldDiffer = 0;
        var heads = Pins.Select(HeadOnScreen).ToList();
        var min = heads.Aggregate(Vector2.Min) - new Vector2(30f);
        var max = heads.Aggregate(Vector2.Max) + new Vector2(30f);
        // A sweep over the face in odd steps, which never land exactly halfway between two heads.
        for (float x = min.X; x <= max.X; x += 2.9f)
        {
            for (float y = min.Y; y <= max.Y; y += 2.9f)
            {
                var at = new Vector2(x, y);
                var ray = camera.ScreenPointToRay(at);
                if (Pins.Any(p => p.GetComponent<PinHead>()!.Raycast(ray, out _)))
                {
                    continue;
                }
                // Of the pins whose capsule the click falls in before it reaches the block, the one whose head is
                // nearest on screen.
                float face = block.GetComponent<BoxCollider>()!.Raycast(ray, out var faceHit) ? faceHit.Distance : float.PositiveInfinity;
                var nearest = Pins.Where(p => p.GetComponent<CapsuleCollider>()!.Raycast(ray, out var h) && h.Distance < face)
                    .MinBy(p => Vector2.Distance(at, HeadOnScreen(p)));
                Assert.Same(nearest, PinPicker.PinAt(camera, at));
                if (nearest is null)
                {
                    continue;
                }
                decided++;
                if (FirstCapsuleAlong(camera, at) != nearest)
                {
                    capsuleWouldDiffer++;
                }
            }
        }
        Assert.True(decided > 0, "no point between the heads missed every head");
        Assert.True(capsuleWouldDiffer > 0, "the capsules do not overlap enough to tell the rules apart");
    }

    [Fact]
    public void A_click_just_outside_a_lone_head_still_takes_the_pin_and_a_part_in_front_hides_it()
    {
        var lone = grid[1, 2];
        var head = lone.GetComponent<PinHead>()!;
        var centre = HeadOnScreen(lone);
        // A few pixels past the rim, away from the other pins: inside the capsule only.
        var rim = board.Camera.WorldToScreenPoint(head.Transform.TransformPoint(new Vector3(head.radius, 0f, 0f)));
        float rimOffset = MathF.Abs(rim.X - centre.X);
        var beside = centre + new Vector2(rimOffset + 3f, 0f);
        Assert.False(head.Raycast(board.Camera.ScreenPointToRay(beside), out _));
        Assert.Same(lone, PinPicker.PinAt(board.Camera, beside));

        var wall = board.Part("Wall", new Vector3(0f, 1f, -2f), new Vector3(3f, 3f, 0.2f));
        board.Host.Step();
        Assert.Null(PinPicker.PinAt(board.Camera, centre));
        board.Host.Input.Click(centre);
        board.Host.Steps(2);
        Assert.DoesNotContain(Pins, p => p.isProcessing);
        Assert.True(wall.ActiveInHierarchy);
    }
}

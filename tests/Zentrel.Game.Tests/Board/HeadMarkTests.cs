using System.Numerics;
using Zentrel.Engine;
using Zentrel.Game.Content.Board;
using Zentrel.Game.Content.Levels;

namespace Zentrel.Game.Tests.Board;

public sealed class HeadMarkTests
{
    // A box with a pin on each face: the symbol is judged as the default camera sees it.
    private const string Level = """
        { "name": "Faces", "difficulty": 1, "rewardCoins": 1, "model": "Faces",
          "parts": [ { "name": "Box", "shape": "box", "size": [2, 2, 2], "position": [0, 0, 0], "color": "cream" } ],
          "pins": [
            { "part": "Box", "color": "Red", "position": [0, 1, 0], "pull": [0, 1, 0] },
            { "part": "Box", "color": "Red", "position": [0, 0, -1], "pull": [0, 0, -1] },
            { "part": "Box", "color": "Red", "position": [1, 0, 0], "pull": [1, 0, 0] },
            { "part": "Box", "color": "Blue", "position": [0, 0, 1], "pull": [0, 0, 1] },
            { "part": "Box", "color": "Blue", "position": [0, -1, 0], "pull": [0, -1, 0] },
            { "part": "Box", "color": "Blue", "position": [-1, 0, 0], "pull": [-1, 0, 0] } ] }
        """;

    [Theory]
    [InlineData("Pin1", true)]   // top face: seen at a glance from a little above
    [InlineData("Pin2", false)]  // front face: faces the viewer already
    [InlineData("Pin3", true)]   // side face: seen edge on
    [InlineData("Pin4", false)]  // back face: away from the viewer
    [InlineData("Pin5", false)]  // bottom face: away from the viewer
    public void A_symbol_the_first_view_would_see_at_a_glance_leans_toward_the_viewer(string pin, bool leans)
    {
        Assert.Empty(LevelParser.Parse("faces.json", Level, out var level));
        var model = PuzzleModelBuilder.Build(level!);
        var p = model.Transform.Find("Box/" + pin)!;
        var mark = p.Find("Mark")!;
        var toViewer = BoardBuilder.TowardViewer;
        float crownSeen = Degrees(Vector3.Dot(p.Up, toViewer));
        float markSeen = Degrees(Vector3.Dot(mark.Up, toViewer));

        if (leans)
        {
            Assert.True(crownSeen < HeadMark.GlancingDegrees);
            // Seen well above a glance, and far more squarely than its crown.
            Assert.True(markSeen >= 35f && markSeen >= crownSeen + 30f, $"the symbol is seen at {markSeen:0}°, the crown at {crownSeen:0}°");
            // It still belongs to its pin: on the head, at most a little above the crown.
            Assert.InRange(mark.LocalPosition.Y, 0.3f, 0.45f);
            Assert.True(mark.LocalPosition.Length() < 0.5f);
        }
        else
        {
            Assert.Equal(crownSeen, markSeen, 3);
            Assert.Equal(new Vector3(0f, 0.335f, 0f), mark.LocalPosition);
        }
    }

    private static float Degrees(float sine) => MathF.Asin(Math.Clamp(sine, -1f, 1f)) * 180f / MathF.PI;
}

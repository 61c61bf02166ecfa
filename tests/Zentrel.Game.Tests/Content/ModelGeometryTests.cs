/*
 * Checks the geometry rules for a level's model: pins sit on the surface of their part and point
 * out of it, and the listed blockers are the parts that lie over a pin's pull path. Layout parses
 * a JSON text and wraps the level in a ModelGeometry, whose Check returns the fault lines. The
 * last test skips levels and measures PartShapes.Distance directly.
 */
using Zentrel.Game.Content.Levels;

namespace Zentrel.Game.Tests.Content;

public class ModelGeometryTests
{
    /// <summary>
    /// Asserting the parse first makes a broken fixture fail with the parser's own error instead of
    /// a confusing geometry fault. The name t.json is what the expected fault lines start with.
    /// </summary>
    private static ModelGeometry Layout(string json)
    {
        Assert.True(LevelParser.TryParse("t.json", json, out var level, out var error), error);
        return new ModelGeometry(level!);
    }

    [Fact]
    public void AConsistentModelHasNoFaults()
    {
        Assert.Empty(Layout(LevelParserTests.Valid).Check());
    }

    [Fact]
    public void APartOverThePullPathMustBeABlocker()
    {
        var geo = Layout(LevelParserTests.Valid.Replace(", \"blockers\": [\"Lid\"]", ""));

        // The list is compared whole, so the missing blocker must not set off a second fault.
        Assert.Equal(["t.json: pin 3 (on 'Plate'): part 'Lid' lies over its pull path but is not a blocker"], geo.Check());
    }

    [Fact]
    public void ABlockerOffThePullPathIsAFault()
    {
        // The pin moves to the plate's front face and is pulled forward, away from the lid.
        var geo = Layout(LevelParserTests.Valid.Replace("\"position\": [0.3, 0.2, 0], \"pull\": [0, 1, 0]", "\"position\": [0.3, 0, -1], \"pull\": [0, 0, -1]"));

        Assert.Equal(["t.json: pin 3 (on 'Plate'): blocker 'Lid' does not lie over its pull path"], geo.Check());
    }

    [Theory]
    [InlineData("\"position\": [0.3, 0.5, 0], \"pull\": [0, 1, 0]", "it is 0.30 off its part's surface")]
    [InlineData("\"position\": [0.3, 0, 0], \"pull\": [0, 1, 0]", "it is 0.20 inside its part's surface")]
    [InlineData("\"position\": [0.3, 0.2, 0], \"pull\": [0, -1, 0]", "it is pulled into its own part, not out of it")]
    public void APinMustSitOnItsPartAndPointOut(string pose, string fault)
    {
        // The plate's top is at y = 0.2, where the fixture's pin sits. Moving the pin to 0.5
        // leaves it 0.30 above the surface, and moving it to 0 sinks it 0.20 inside.
        var geo = Layout(LevelParserTests.Valid.Replace("\"position\": [0.3, 0.2, 0], \"pull\": [0, 1, 0]", pose));

        // Only the start of one line is matched, because a misplaced pin may break other rules at
        // the same time.
        Assert.Contains(geo.Check(), f => f.StartsWith("t.json: pin 3 (on 'Plate'): " + fault, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(PartShape.Box, 0.5f, 0f, 0f, 0f)]
    [InlineData(PartShape.Box, 1.5f, 0f, 0f, 1f)]
    [InlineData(PartShape.Cylinder, 0.5f, 0f, 0f, 0f)]
    [InlineData(PartShape.Cylinder, 0.5f, 0f, 0.5f, 0.2071f)]
    [InlineData(PartShape.RoundedPlate, 0.5f, 0f, 0.5f, 0.1036f)]
    [InlineData(PartShape.Wedge, 0f, 0.5f, -0.5f, 0.7071f)]
    [InlineData(PartShape.Wedge, 0f, -0.5f, 0.5f, 0f)]
    [InlineData(PartShape.Sphere, 0.5f, 0.5f, 0f, 0.2071f)]
    [InlineData(PartShape.Sphere, 0f, 0f, 0f, -0.5f)]
    public void DistancesFollowTheShapes(PartShape shape, float x, float y, float z, float expected)
    {
        // A unit-size part: the wedge's slope runs from its front bottom edge to its top back edge.
        float d = PartShapes.Distance(shape, System.Numerics.Vector3.One, new System.Numerics.Vector3(x, y, z));

        // Distances are negative inside a part, zero on its surface and positive outside. For the
        // cylinder of radius 0.5, the point (0.5, 0, 0.5) is 0.7071 from the axis, which leaves
        // 0.2071.
        Assert.Equal(expected, d, 3);
    }
}

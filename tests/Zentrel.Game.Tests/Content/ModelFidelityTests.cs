using System.Numerics;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Runtime.Data;
using Zentrel.LevelTool.Fidelity;
using Zentrel.LevelTool.Generator;

namespace Zentrel.Game.Tests.Content;

public sealed class ModelFidelityTests
{
    private static PartDefinition Box(string name, Vector3 size, Vector3 at, string? parent = null) =>
        new(name, PartShape.Box, size, at, Vector3.Zero, parent, "cream");

    private static PinDefinition Pin(int i, string part, Vector3 at) => new(i, part, PinColor.Red, at, Vector3.UnitY, [], []);

    // A slab with two blocks standing on it, three pins on the top of each: every part holds a third.
    private static LevelFile Stand(Func<List<PartDefinition>, List<PartDefinition>>? parts = null, Func<List<PinDefinition>, List<PinDefinition>>? pins = null)
    {
        var p = new List<PartDefinition>
        {
            Box("Base", new(3, 0.4f, 2), Vector3.Zero),
            Box("A", new(0.8f, 0.8f, 0.8f), new(-1, 0.6f, 0)),
            Box("B", new(0.8f, 0.8f, 0.8f), new(1, 0.6f, 0)),
        };
        var q = new List<PinDefinition>();
        for (int k = 0; k < 3; k++)
        {
            q.Add(Pin(q.Count, "Base", new(-0.4f + 0.4f * k, 0.2f, -0.7f)));
            q.Add(Pin(q.Count, "A", new(-0.25f + 0.25f * k, 0.4f, 0)));
            q.Add(Pin(q.Count, "B", new(-0.25f + 0.25f * k, 0.4f, 0)));
        }
        return new LevelFile("stand.json", "Stand", 1, 10, "Stand", parts?.Invoke(p) ?? p, pins?.Invoke(q) ?? q);
    }

    public static TheoryData<string, LevelFile, string[]?, string?> Cases() => new()
    {
        { "whole", Stand(), ["Base", "A", "B"], null },
        { "missing part", Stand(), ["Base", "A", "Wheel"], "stand.json: the model has no 'Wheel', which its kind is not without" },
        { "crowded part", Stand(pins: q => q.Select(p => p.Index == 8 ? p with { Part = "A" } : p).ToList()), ["Base"], "stand.json: part 'A' holds 4 of the 9 pins (44 %; at most 35 %)" },
        // A board of no generated kind (made by hand, a test board) is not held to the share.
        { "crowded hand-made", Stand(pins: q => q.Select(p => p.Index == 8 ? p with { Part = "A" } : p).ToList()), null, null },
        { "floating part", Stand(parts: p => p.Select(x => x.Name == "B" ? x with { Position = new(1, 1.2f, 0) } : x).ToList()), null, "stand.json: part 'B' floats: it touches nothing that leads down to what the model stands on" },
        // A slab thinner than the pin's shaft: the tips come out of its underside.
        { "tip through", Stand(parts: p => p.Select(x => x.Name == "A" ? x with { Size = new(0.8f, 0.12f, 0.8f), Position = new(-1, 0.26f, 0) } : x).ToList(),
            pins: q => q.Select(x => x.Part == "A" ? x with { Position = x.Position with { Y = 0.06f } } : x).ToList()), ["Base"], "stand.json: pin 2 (on 'A'): its tip shows through the part" },
        // Pins placed by a level's author are theirs to place.
        { "tip through, hand-made", Stand(parts: p => p.Select(x => x.Name == "A" ? x with { Size = new(0.8f, 0.12f, 0.8f), Position = new(-1, 0.26f, 0) } : x).ToList(),
            pins: q => q.Select(x => x.Part == "A" ? x with { Position = x.Position with { Y = 0.06f } } : x).ToList()), null, null },
        // Mounted on the base, the thin slab's tips end inside the part it cannot leave before.
        { "tip in the mount", Stand(parts: p => p.Select(x => x.Name == "A" ? x with { Size = new(0.8f, 0.12f, 0.8f), Position = new(-1, 0.26f, 0), Parent = "Base" } : x).ToList(),
            pins: q => q.Select(x => x.Part == "A" ? x with { Position = x.Position with { Y = 0.06f } } : x).ToList()), ["Base"], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FindsWhatKeepsAModelFromHoldingTogether(string name, LevelFile level, string[]? required, string? fault)
    {
        var faults = ModelFidelity.Check(level, required);

        if (fault is null)
        {
            Assert.True(faults.Count == 0, name + ": " + string.Join("\n", faults));
        }
        else
        {
            Assert.Contains(fault, faults);
        }
    }

    [Fact]
    public void APartThatTakesNoPinIsMountedOnWhatItTouchesNotDropped()
    {
        // A flag too thin for a pin stands on the slab; another hangs in the air beside it.
        static void Recipe(ModelDraft m, float flagY)
        {
            m.Box("Slab", 3f, 0.4f, 2f, 0f, 0f, 0f, "cream");
            m.Box("Block", 1f, 0.8f, 1f, -0.8f, 0.6f, 0f, "sky");
            m.Box("Tower", 0.8f, 1.2f, 0.8f, 0.9f, 0.8f, 0.3f, "sage");
            m.Box("Flag", 0.6f, 0.4f, 0.04f, 0.9f, flagY, -0.6f, "peach");
        }

        var level = LevelGenerator.Build(m => Recipe(m, 0.4f), 3, 30, 3, 1, "flag.json", "Flag", "Flag");

        Assert.NotNull(level);
        var flag = Assert.Single(level.Parts, p => p.Name == "Flag");
        Assert.Equal("Slab", flag.Parent);
        Assert.DoesNotContain(level.Pins, p => p.Part == "Flag");
        // Hung under the slab it stays where it stood (the generator scales the whole model alike).
        float scale = level.Parts.Single(p => p.Name == "Slab").Size.X / 3f;
        var at = Vector3.Transform(Vector3.Zero, new ModelGeometry(level).PartToModel("Flag"));
        Assert.True(Vector3.Distance(new Vector3(0.9f, 0.4f, -0.6f) * scale, at) < 0.01f, at.ToString());
        Assert.Empty(ModelFidelity.Check(level, ["Slab", "Block", "Tower", "Flag"]));

        Assert.Null(LevelGenerator.Build(m => Recipe(m, 1.5f), 3, 30, 3, 1, "flag.json", "Flag", "Flag"));
        Assert.Contains("Flag", LevelGenerator.LastRefusal);
    }

    [Theory]
    [MemberData(nameof(LevelGeneratorTests.Kinds), MemberType = typeof(LevelGeneratorTests))]
    public void EveryKindKeepsItsPartsAndSpreadsItsPinsInSeveralBuilds(int kind)
    {
        var k = ModelKinds.All[kind];
        int built = 0;
        var builds = new HashSet<string>(StringComparer.Ordinal);
        for (int seed = 0; seed < 6; seed++)
        {
            if (LevelGenerator.Build(kind, 500 + seed, 45, 8, 4, "k.json", k.Noun, k.Stem + "1") is { } level)
            {
                built++;
                builds.Add(string.Join(",", level.Parts.Select(p => p.Name)));
                Assert.Empty(ModelFidelity.Check(level, k.Required));
                Assert.All(k.Required, stem => Assert.Contains(level.Parts, p => ModelFidelity.IsOfStem(p.Name, stem)));
            }
        }
        Assert.True(built >= 3, $"{k.Stem}: {LevelGenerator.LastRefusal}");
        // Not only its proportions change: its builds are made of different parts.
        Assert.True(builds.Count >= 2, $"{k.Stem} always has the same parts");
    }
}

using System.Numerics;
using Zentrel.Game.Content.Levels;
using Zentrel.LevelTool;
using Zentrel.LevelTool.Catalogue;
using Zentrel.LevelTool.Generator;
using Zentrel.LevelTool.Players;

namespace Zentrel.Game.Tests.Content;

public sealed class LevelGeneratorTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-gen-" + Guid.NewGuid().ToString("N"));

    public LevelGeneratorTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ASeedAlwaysMakesTheSameLevelsAndAnotherSeedOthers()
    {
        static List<string> Make(int seed) => CatalogueGenerator.Generate(seed, 4).Select(m => LevelGenerator.ToJson(m.Level)).ToList();

        var first = Make(5);

        Assert.Equal(4, first.Count);
        Assert.Equal(first, Make(5));
        Assert.NotEqual(first, Make(6));
    }

    public static TheoryData<int> Kinds()
    {
        var data = new TheoryData<int>();
        for (int k = 0; k < ModelKinds.All.Count; k++)
        {
            data.Add(k);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindMakesALevelTheValidatorAccepts(int kind)
    {
        var (stem, noun, _, _) = ModelKinds.All[kind];
        var a = LevelGenerator.Build(kind, 11, 21, 3, 1, "a.json", noun, stem + "1");
        var b = LevelGenerator.Build(kind, 12, 21, 3, 1, "b.json", noun, stem + "2");
        Assert.NotNull(a);
        Assert.NotNull(b);
        File.WriteAllText(Path.Combine(folder, "a.json"), LevelGenerator.ToJson(a));
        File.WriteAllText(Path.Combine(folder, "b.json"), LevelGenerator.ToJson(b));

        var results = LevelValidator.ValidateFolder(folder);

        Assert.All(results, r => Assert.True(r.Ok, string.Join("\n", r.Faults)));
        // Two seeds of one kind give two different models, not just other pins.
        Assert.NotEqual(a.Parts.Select(p => (p.Size, p.Position)), b.Parts.Select(p => (p.Size, p.Position)));
    }

    [Fact]
    public void BlockersAndHidingPartsComeFromWhatLiesOverEachPullPath()
    {
        // A slab with a small lid on its top, off centre: pins under the lid are blocked and hidden by it, pins
        // beside it are free, and the slab can never be listed over a pin of its own. Two posts at the far end
        // take their share of the pins.
        static void Recipe(ModelDraft m)
        {
            m.Box("Slab", 3f, 0.4f, 2f, 0f, 0f, 0f, "cream");
            m.Box("Lid", 1f, 0.3f, 1f, -0.8f, 0.35f, 0f, "sky");
            m.Box("Post", 0.5f, 0.8f, 0.5f, 1.2f, 0.6f, -0.6f, "sage");
            m.Box("Post", 0.5f, 0.8f, 0.5f, 1.2f, 0.6f, 0.6f, "sage");
        }

        var level = LevelGenerator.Build(Recipe, 3, 30, 3, 1, "lid.json", "Lid", "Lid");

        Assert.NotNull(level);
        Assert.Empty(new ModelGeometry(level).Check());
        // The generator scales the model as a whole to the board's size.
        float s = level.Parts.Single(p => p.Name == "Slab").Size.X / 3f;
        var slabTop = level.Pins.Where(p => p.Part == "Slab" && p.Direction == Vector3.UnitY && p.Position.X < 0.6f * s).ToList();
        Assert.Contains(slabTop, p => p.Blockers.Count > 0);
        Assert.Contains(slabTop, p => p.Blockers.Count == 0);
        foreach (var pin in slabTop)
        {
            // Under the lid, widened by the pull path's half width, is exactly where the lid lies in the way.
            bool under = MathF.Abs(pin.Position.X + 0.8f * s) < 0.5f * s + ModelGeometry.PathRadius && MathF.Abs(pin.Position.Z) < 0.5f * s + ModelGeometry.PathRadius;
            Assert.Equal(under ? ["Lid"] : [], pin.Blockers);
            Assert.Equal(under ? ["Lid"] : [], pin.HiddenBy);
        }
        Assert.All(level.Pins.Where(p => p.Part == "Lid"), p => Assert.Empty(p.Blockers));
    }

    [Fact]
    public void TheShippedCatalogueMeetsTheCurveTargetsOfTheLookAroundPlayer()
    {
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var shares = new double[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            LevelParser.Parse(Path.GetFileName(files[i]), File.ReadAllText(files[i]), out var level);
            shares[i] = LevelPlay.Measure(i + 1, level!, [new LookAroundPlayer()]).LookAround;
        });

        Assert.Equal(300, files.Length);
        var targets = CurveTargets.Check(shares, keptBlocks: CatalogueGenerator.HandMade / CatalogueGenerator.Block);
        Assert.All(targets, t => Assert.True(t.Met, t.Rule + ": " + string.Join("; ", t.Misses)));
    }
}

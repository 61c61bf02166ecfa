using System.Numerics;
using Zentrel.Game.Content.Levels;
using Zentrel.LevelTool;
using Zentrel.LevelTool.Catalogue;
using Zentrel.LevelTool.Generator;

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
        var (stem, noun, _) = ModelKinds.All[kind];
        var a = LevelGenerator.Build(kind, 11, 21, 3, 1, "a.json", noun, stem + "A");
        var b = LevelGenerator.Build(kind, 12, 21, 3, 1, "b.json", noun, stem + "B");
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
        // beside it are free, and the slab can never be listed over a pin of its own.
        static void Recipe(ModelDraft m)
        {
            m.Box("Slab", 3f, 0.4f, 2f, 0f, 0f, 0f, "cream");
            m.Box("Lid", 1f, 0.2f, 1f, -0.8f, 0.3f, 0f, "sky");
        }

        var level = LevelGenerator.Build(Recipe, 3, 30, 3, 1, "lid.json", "Lid", "Lid");

        Assert.NotNull(level);
        Assert.Empty(new ModelGeometry(level).Check());
        var slabTop = level.Pins.Where(p => p.Part == "Slab" && p.Direction == Vector3.UnitY).ToList();
        Assert.Contains(slabTop, p => p.Blockers.Count > 0);
        Assert.Contains(slabTop, p => p.Blockers.Count == 0);
        foreach (var pin in slabTop)
        {
            // Under the lid, widened by the pull path's half width, is exactly where the lid lies in the way.
            bool under = MathF.Abs(pin.Position.X + 0.8f) < 0.5f + ModelGeometry.PathRadius && MathF.Abs(pin.Position.Z) < 0.5f + ModelGeometry.PathRadius;
            Assert.Equal(under ? ["Lid"] : [], pin.Blockers);
            Assert.Equal(under ? ["Lid"] : [], pin.HiddenBy);
        }
        Assert.All(level.Pins.Where(p => p.Part == "Lid"), p => Assert.Empty(p.Blockers));
    }
    [Fact]
    public void TheShippedCatalogueEndsEveryBlockOnItsHardestLevelWithABreatherAfterIt()
    {
        var files = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content", "levels"), "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        var hardness = new double[files.Length];
        Parallel.For(0, files.Length, i =>
        {
            LevelParser.Parse(Path.GetFileName(files[i]), File.ReadAllText(files[i]), out var level);
            hardness[i] = LevelMeasure.Of(level!).Hardness;
        });

        Assert.Equal(200, files.Length);
        Assert.Empty(CatalogueCurve.Faults(hardness));
        // Each generated block's end stands clear of the rest of its block, not level with it.
        for (int end = 19; end < hardness.Length; end += CatalogueGenerator.Block)
        {
            Assert.True(hardness[end] >= hardness[(end - 9)..end].Max() + CatalogueGenerator.EndMargin, $"level {end + 1}");
        }
    }

    public static TheoryData<double[], string?> Curves() => new()
    {
        // Two blocks of ten (the first hand-made, so it need not rise), each ending on its hardest level.
        { [0.1, 0.3, 0.2, 0.2, 0.2, 0.2, 0.2, 0.2, 0.2, 0.9, 0.1, 0.2, 0.2, 0.3, 0.3, 0.4, 0.5, 0.5, 0.6, 0.8], null },
        { [0.1, 0.3, 0.2, 0.2, 0.2, 0.2, 0.2, 0.2, 0.95, 0.9, 0.1, 0.2, 0.2, 0.3, 0.3, 0.4, 0.5, 0.5, 0.6, 0.8], "block 1 (1-10) ends on 0.900, but level 9 measures 0.950" },
        { [0.1, 0.3, 0.2, 0.2, 0.2, 0.2, 0.2, 0.2, 0.2, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.9, 0.95], "no breather after block 1 (1-10): level 11 measures 0.900, its end 0.900" },
        { [0.1, 0.3, 0.2, 0.2, 0.2, 0.2, 0.2, 0.2, 0.2, 0.9, 0.1, 0.2, 0.4, 0.3, 0.3, 0.4, 0.5, 0.5, 0.6, 0.8], "block 2 (11-20) does not rise: level 14 measures 0.300 after 0.400" },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void TheCurveCheckNamesTheLevelThatBreaksIt(double[] hardness, string? fault)
    {
        var faults = CatalogueCurve.Faults(hardness);

        Assert.Equal(fault is null ? [] : [fault], faults);
    }
}

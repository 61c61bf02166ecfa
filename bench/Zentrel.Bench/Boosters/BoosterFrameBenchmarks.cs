using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Zentrel.Engine;
using Zentrel.Game.Content;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Runtime.Boosters;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Bench.Boosters;

/// <summary>
/// Frames of the main scene in play with the booster content on the HUD: idle (the drill button, the two slot
/// locks and the overlay points following the board), and with the drill in flight. Budget: no managed
/// allocation per frame in steady state (the dust effect is made once per drill, when the dig starts).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoosterFrameBenchmarks
{
    private HeadlessHost host = null!;
    private DrillBoosterController drill = null!;
    private DrillHoleUnlockAnimator animator = null!;
    private PinFallbackReceiver holes = null!;

    [GlobalSetup]
    public void Setup()
    {
        MainSceneHost.Save().drills = 1_000_000;
        var db = new LevelDatabase();
        db.levels!.Add(Level());
        MainScene.Catalogue = db;
        LevelFlowManager.entryMode = LevelEntryMode.DirectToGameplay;
        host = MainSceneHost.Open(frames: 120);
        drill = host.World.FindFirst<DrillBoosterController>()!;
        animator = host.World.FindFirst<DrillHoleUnlockAnimator>()!;
        holes = host.World.FindFirst<PinFallbackReceiver>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Frame in play: drill button, slot locks and overlay points idle")]
    public void IdleFrame() => host.Step();

    [IterationSetup(Target = nameof(DrillInFlightFrame))]
    public void LaunchDrill()
    {
        animator.ForceStopAll();
        holes.ClearSavedTemporaryHoles();
        drill.TryUseDrill();
    }

    // Fewer frames per iteration than the flight and dig last, so every measured frame has the drill moving.
    [Benchmark(Description = "Frame in play with the drill flying or digging")]
    [InvocationCount(48)]
    public void DrillInFlightFrame() => host.Step();

    private static LevelDefinition Level()
    {
        var json = new StringBuilder("{ \"name\": \"Bench\", \"difficulty\": 2, \"rewardCoins\": 20, \"model\": \"BenchPlate\", ");
        json.Append("\"parts\": [ { \"name\": \"Plate\", \"shape\": \"box\", \"size\": [3.0, 2.6, 0.4], \"position\": [0, 0, 0], \"color\": \"cream\" } ], \"pins\": [");
        string[] colours = { "Red", "Green", "Blue", "Yellow" };
        for (int n = 0; n < 12; n++)
        {
            float x = -1.25f + (n % 6) * 0.5f, y = 1.0f - (n / 6) * 0.5f;
            json.Append(n == 0 ? "" : ",").Append(CultureInfo.InvariantCulture,
                $"{{ \"part\": \"Plate\", \"color\": \"{colours[n / 3]}\", \"position\": [{x}, {y}, -0.2], \"pull\": [0, 0, -1] }}");
        }
        json.Append("] }");
        if (!LevelParser.TryParse("bench.json", json.ToString(), out var level, out var error))
        {
            throw new InvalidOperationException(error);
        }
        return new LevelDefinition { displayName = "Bench", puzzlePrefab = PuzzleModelBuilder.Build(level!), difficultyLevel = level!.Difficulty };
    }
}

using BenchmarkDotNet.Attributes;
using Zentrel.Engine;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Bench.Ui;

/// <summary>
/// Opening the Cards tab of the main scene over the shipped catalogue (200 levels), the player on level 40:
/// the tab shown again after another tab, and the first frame drawn with it; a frame with the tab open alone
/// for comparison.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class CardsTabBenchmarks
{
    private HeadlessHost host = null!;
    private BottomTabManager tabs = null!;

    [GlobalSetup]
    public void Setup()
    {
        var save = MainSceneHost.Save();
        save.currentLevelIndex = 39;
        save.highestUnlockedLevelIndex = 39;
        host = MainSceneHost.Open(frames: 60);
        tabs = host.World.FindFirst<BottomTabManager>()!;
        tabs.debugLog = false;
        tabs.OpenCards();
        host.Step();
        if (host.World.FindFirst<LevelCardsView>() is not { BuiltCount: > 100 })
        {
            throw new InvalidOperationException("The Cards tab did not list the shipped catalogue.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Open the Cards tab (200 levels) after the Home tab, and draw a frame")]
    public void OpenCards()
    {
        tabs.OpenHome();
        tabs.OpenCards();
        host.Step();
    }

    [Benchmark(Description = "A frame with the Cards tab open (no opening)")]
    public void FrameOnCards() => host.Step();
}

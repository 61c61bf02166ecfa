/*
 * Drives a LevelProgressManager on a bare scene object and checks how it reads, moves, saves and
 * resets level progress. A test writes starting numbers into SaveManager.Data when it needs them,
 * builds the manager through Create, then compares its properties with the save data. The reasons
 * raised by SaveManager.Saved are collected in one list, so the tests check when a save happens as
 * well as what it holds.
 */
using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Tests.Meta;

namespace Zentrel.Game.Tests.Flow;

public sealed class LevelProgressManagerTests : IDisposable
{
    private readonly SaveSandbox sandbox = new();
    private readonly HeadlessHost host = new();
    private readonly List<string> saves = new();

    /// <summary>
    /// The field initialisers have already run, so the sandbox is in place before the handler is
    /// attached.
    /// </summary>
    public LevelProgressManagerTests() => SaveManager.Saved += saves.Add;

    public void Dispose()
    {
        host.Dispose();
        sandbox.Dispose();
    }

    private static LevelDatabase Catalogue(int count)
    {
        var db = new LevelDatabase();
        for (int i = 0; i < count; i++)
        {
            db.levels!.Add(new LevelDefinition { displayName = $"Level {i + 1}", puzzlePrefab = SceneObject.CreateTemplate($"Puzzle{i}") });
        }
        return db;
    }

    private static LevelProgressManager Create(LevelDatabase? db)
    {
        var o = new SceneObject("Progress");
        // The object stays inactive while the component is added, so levelDatabase is set before
        // activation wakes the manager and it reads the saved numbers against the catalogue.
        o.SetActive(false);
        var p = o.AddComponent<LevelProgressManager>();
        p.levelDatabase = db;
        o.SetActive(true);
        return p;
    }

    /// <summary>
    /// Three levels give indices 0 to 2, so 7 and 9 come down to 2 and negatives rise to 0. The
    /// step has only a lower limit here: -2 becomes 0, but 5 stays 5 although it exceeds the
    /// catalogue.
    /// </summary>
    [Theory]
    [InlineData(7, 9, -2, 2, 2, 0)]
    [InlineData(-4, -1, 5, 0, 0, 5)]
    [InlineData(1, 2, 3, 1, 2, 3)]
    public void Saved_numbers_are_read_and_pulled_into_the_catalogue(int current, int highest, int step, int wantCurrent, int wantHighest, int wantStep)
    {
        var data = SaveManager.Data;
        data.currentLevelIndex = current;
        data.highestUnlockedLevelIndex = highest;
        data.progressStep = step;
        var p = Create(Catalogue(3));

        Assert.Equal((wantCurrent, wantHighest, wantStep), (p.CurrentLevelIndex, p.HighestUnlockedLevelIndex, p.ProgressStep));
        // Pulling the numbers into range on load must not itself write a save.
        Assert.Empty(saves);
        Assert.Same(p.levelDatabase!.levels![wantCurrent], p.GetCurrentLevel());
    }

    [Fact]
    public void Advancing_saves_each_step_and_wraps_to_the_first_level_after_the_last()
    {
        var p = Create(Catalogue(3));
        p.AdvanceToNextLevel();
        p.AdvanceToNextLevel();
        Assert.Equal((2, 2, 2), (p.CurrentLevelIndex, p.HighestUnlockedLevelIndex, p.ProgressStep));

        p.AdvanceToNextLevel();

        // The third advance wraps the current index from 2 to 0, while the highest stays at 2 and
        // the step goes on counting to 3.
        Assert.Equal((0, 2, 3), (p.CurrentLevelIndex, p.HighestUnlockedLevelIndex, p.ProgressStep));
        Assert.Equal(new[] { "level_progress", "level_progress", "level_progress" }, saves);
        var onDisk = SaveManager.TryRead(SaveManager.PathMain)!;
        Assert.Equal((0, 2, 3), (onDisk.currentLevelIndex, onDisk.highestUnlockedLevelIndex, onDisk.progressStep));
        Assert.True(p.IsLevelUnlocked(2) && p.IsLevelUnlocked(-1) && !p.IsLevelUnlocked(3));
    }

    [Fact]
    public void Setting_a_level_does_not_raise_the_highest_and_reset_returns_everything_to_zero()
    {
        var p = Create(Catalogue(5));
        p.SetCurrentLevel(3);
        Assert.Equal((3, 0), (p.CurrentLevelIndex, p.HighestUnlockedLevelIndex));
        p.SetCurrentLevel(-2);
        Assert.Equal(0, p.CurrentLevelIndex);
        p.AdvanceToNextLevel();
        p.ResetAllProgress();
        Assert.Equal((0, 0, 0), (SaveManager.Data.currentLevelIndex, SaveManager.Data.highestUnlockedLevelIndex, SaveManager.Data.progressStep));
        // One save for each call: two sets, one advance and one reset.
        Assert.Equal(4, saves.Count);
    }

    [Fact]
    public void With_an_empty_catalogue_advancing_changes_nothing_and_saves_nothing_while_restart_still_saves()
    {
        // An index of 2 has no level to point at in an empty catalogue, so it is read as 0.
        SaveManager.Data.currentLevelIndex = 2;
        var p = Create(Catalogue(0));
        Assert.Equal(0, p.CurrentLevelIndex);
        Assert.Null(p.GetCurrentLevel());

        p.AdvanceToNextLevel();
        Assert.Empty(saves);
        Assert.Equal(0, p.ProgressStep);

        p.RestartCurrentLevel();
        Assert.Equal(new[] { "level_progress" }, saves);
    }

    [Fact]
    public void Without_a_database_there_is_no_current_level()
    {
        var p = Create(null);
        Assert.Null(p.GetCurrentLevel());
        p.AdvanceToNextLevel();
        Assert.Empty(saves);
    }
}

using Zentrel.Engine;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Runtime.Levels;

/// <summary>
/// Which catalogue entry is the current level, the highest reached and how many advances have happened.
/// The numbers live in the save record; every change is saved before a scene reload can lose it.
/// </summary>
public sealed class LevelProgressManager : Behaviour
{
    private static LevelProgressManager? instance;

    public LevelDatabase? levelDatabase;
    public int currentLevelIndex;
    public int highestUnlockedLevelIndex;
    public int progressStep;

    /// <summary>
    /// A reached level being played again instead of the current one, or −1. Process-wide, so it lasts
    /// through the scene loads of that play; never saved, so a new run starts at the current level.
    /// </summary>
    private static int replayIndex = -1;

    public static LevelProgressManager? Instance => SingleInstance.Get(instance);

    /// <summary>True while a reached level other than the current one is being played again.</summary>
    public bool IsReplaying => replayIndex >= 0 && replayIndex != currentLevelIndex && replayIndex <= highestUnlockedLevelIndex
        && levelDatabase?.GetLevel(replayIndex) is not null;

    /// <summary>The catalogue index of the level played now: the replayed one, else the current one.</summary>
    public int PlayedLevelIndex => IsReplaying ? replayIndex : currentLevelIndex;

    /// <summary>
    /// Chooses the level the next play is: a reached level other than the current one is played as a replay
    /// (no reward, no progress); the current level, or an index not reached, ends any replay.
    /// </summary>
    public void ChooseLevel(int index)
    {
        replayIndex = index != currentLevelIndex && IsLevelUnlocked(index) && index >= 0 && levelDatabase?.GetLevel(index) is not null ? index : -1;
    }

    /// <summary>Back to playing the current level.</summary>
    public static void EndReplay() => replayIndex = -1;

    public int CurrentLevelIndex => currentLevelIndex;

    public int HighestUnlockedLevelIndex => highestUnlockedLevelIndex;

    public int ProgressStep => progressStep;

    public LevelDefinition? GetCurrentLevel()
    {
        if (levelDatabase is null)
        {
            return null;
        }
        ClampIndexes();
        return levelDatabase.GetLevel(PlayedLevelIndex);
    }

    public void SetCurrentLevel(int index)
    {
        currentLevelIndex = Math.Max(index, 0);
        ClampIndexes();
        SaveProgress();
    }

    public void RestartCurrentLevel() => SaveProgress();

    public void ReturnToCurrentLevel() => SaveProgress();

    public void AdvanceToNextLevel()
    {
        if (AdvanceWithoutSaving())
        {
            SaveManager.Save("level_progress");
        }
    }

    /// <summary>
    /// The advance of <see cref="AdvanceToNextLevel"/> written into the save record but not saved, for a caller
    /// that saves it together with other changes. False (nothing changed) with an empty catalogue.
    /// </summary>
    internal bool AdvanceWithoutSaving()
    {
        int count = levelDatabase?.Count ?? 0;
        if (count == 0)
        {
            return false;
        }
        progressStep++;
        // After the last level the catalogue starts again at the first.
        currentLevelIndex = currentLevelIndex + 1 < count ? currentLevelIndex + 1 : 0;
        if (currentLevelIndex > highestUnlockedLevelIndex)
        {
            highestUnlockedLevelIndex = currentLevelIndex;
        }
        ClampIndexes();
        WriteProgress(SaveManager.Data);
        return true;
    }

    /// <summary>Takes the numbers from the save record again (after a write that failed and was rolled back).</summary>
    internal void ReloadFromSave()
    {
        LoadProgress();
        ClampIndexes();
    }

    public void ResetAllProgress()
    {
        currentLevelIndex = 0;
        highestUnlockedLevelIndex = 0;
        progressStep = 0;
        SaveProgress();
    }

    /// <summary>True for every index up to the highest reached (negative indexes included).</summary>
    public bool IsLevelUnlocked(int levelIndex) => levelIndex <= highestUnlockedLevelIndex;

    internal void ClampIndexes()
    {
        int count = levelDatabase?.Count ?? 0;
        if (count > 0)
        {
            currentLevelIndex = Math.Clamp(currentLevelIndex, 0, count - 1);
            highestUnlockedLevelIndex = Math.Clamp(highestUnlockedLevelIndex, 0, count - 1);
        }
        else
        {
            currentLevelIndex = 0;
            highestUnlockedLevelIndex = 0;
        }
        if (progressStep < 0)
        {
            progressStep = 0;
        }
    }

    private void SaveProgress()
    {
        WriteProgress(SaveManager.Data);
        SaveManager.Save("level_progress");
    }

    private void WriteProgress(SaveData data)
    {
        data.currentLevelIndex = currentLevelIndex;
        data.highestUnlockedLevelIndex = highestUnlockedLevelIndex;
        data.progressStep = progressStep;
    }

    private void LoadProgress()
    {
        var data = SaveManager.Data;
        currentLevelIndex = data.currentLevelIndex;
        highestUnlockedLevelIndex = data.highestUnlockedLevelIndex;
        progressStep = data.progressStep;
    }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Enabled = false;
            return;
        }
        LoadProgress();
        ClampIndexes();
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref instance, this);
    }

    internal static void ResetForTests()
    {
        instance = null;
        replayIndex = -1;
    }
}

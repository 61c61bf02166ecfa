using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Runtime.Core;

/// <summary>
/// Makes a win durable the moment it happens: the level's coins, the advance to the next level and the removal
/// of the won level's drilled holes go to disk in one save. The win is keyed by the progress step the level was
/// started at; once written the saved step has moved on, so neither a second call nor a new run pays it again.
/// </summary>
internal static class WinRecorder
{
    /// <summary>
    /// Records the current level's win; null when there is nothing to record (no progress manager, the step has
    /// already moved on) or the save could not be written, in which case nothing changed.
    /// </summary>
    public static LevelWin? Record(World world, int startedAtStep)
    {
        var progress = LevelProgressManager.Instance;
        if (progress is null || (startedAtStep >= 0 && progress.ProgressStep != startedAtStep))
        {
            return null;
        }
        int before = Inventory.Get(ItemIds.Coin);
        var receivers = new List<PinFallbackReceiver>(2);
        world.FindAll(receivers, includeInactive: true);
        int drilled = 0;
        foreach (var r in receivers)
        {
            drilled += Math.Max(0, r.activeExtraHoles);
        }
        int stars = LevelStars.ForWin(drilled);
        if (progress.IsReplaying)
        {
            // A replay of a level already passed pays nothing and moves no progress; only better stars are kept.
            if (LevelStars.Record(SaveManager.Data, progress.PlayedLevelIndex, stars))
            {
                SaveManager.Save("level_stars");
            }
            return new LevelWin(progress.PlayedLevelIndex, 0, before, before, stars);
        }
        int wonIndex = progress.CurrentLevelIndex;
        // The balance stops at the largest int; the reward shrinks to what still fits.
        int reward = (int)Math.Clamp((long)(progress.GetCurrentLevel()?.rewardCoins ?? 0), 0L, (long)int.MaxValue - Math.Max(before, 0));

        var holeKeys = new List<string>(2);
        foreach (var r in receivers)
        {
            if (r.saveExtraHolesPerLevel)
            {
                holeKeys.Add(r.GetSaveKey());
            }
        }

        void AlsoInSameSave(SaveData d)
        {
            d.extraHoles.RemoveAll(h => h is { levelId: { } id } && holeKeys.Contains(id));
            // Before the advance: until then the won level is the highest reached and has no stars of its own.
            LevelStars.Record(d, wonIndex, stars);
            progress.AdvanceWithoutSaving();
        }

        bool saved;
        if (reward > 0)
        {
            saved = Inventory.Grant([new Reward(ItemIds.Coin, reward)], "level_win", AlsoInSameSave);
        }
        else
        {
            var snapshot = new SaveSnapshot(SaveManager.Data);
            AlsoInSameSave(SaveManager.Data);
            saved = SaveManager.Save("level_progress");
            if (!saved)
            {
                snapshot.Restore();
            }
        }
        if (!saved)
        {
            progress.ReloadFromSave();
            Log.Error("[LevelFlowManager] The win could not be saved; it is paid when the player moves on.");
            return null;
        }
        return new LevelWin(wonIndex, reward, before, before + reward, stars);
    }
}

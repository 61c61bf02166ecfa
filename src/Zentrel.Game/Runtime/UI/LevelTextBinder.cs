using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Runtime.UI;

/// <summary>Shows the current level's name; refreshed when it starts and each time it is enabled.</summary>
public sealed class LevelTextBinder : Behaviour
{
    public TextLabel? targetText;
    public string prefix = "";
    public bool debugLog;

    /// <summary>
    /// Over the board: once the level is won (and the progress has already moved on) the label keeps naming the
    /// level that was won until the next one loads.
    /// </summary>
    public bool showsWonLevel;

    public void Refresh()
    {
        if (!targetText.Alive())
        {
            Log.Warning("[LevelTextBinder] targetText is null.");
            return;
        }
        var progress = LevelProgressManager.Instance;
        if (progress is null)
        {
            Log.Warning("[LevelTextBinder] LevelProgressManager.Instance is null.");
            return;
        }
        var level = showsWonLevel && LevelFlowManager.Instance?.RecordedWin is { } win && progress.levelDatabase is { } levels
            ? levels.GetLevel(win.LevelIndex) ?? progress.GetCurrentLevel()
            : progress.GetCurrentLevel();
        if (level is null)
        {
            targetText.Text = prefix + "Level ?";
            return;
        }
        targetText.Text = prefix + level.displayName;
        if (debugLog)
        {
            Log.Info("[LevelTextBinder] Updated text to: " + targetText.Text);
        }
    }

    private bool hasStarted;

    protected override void Start()
    {
        hasStarted = true;
        Refresh();
    }

    protected override void OnEnable()
    {
        // The first enable comes before Start, which refreshes once every manager of the scene is in place.
        if (hasStarted)
        {
            Refresh();
        }
    }
}

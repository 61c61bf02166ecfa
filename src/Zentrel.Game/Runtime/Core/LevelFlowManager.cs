using System.Numerics;
using Zentrel.Engine;
using Zentrel.Game.Runtime.Audio;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Runtime.Gameplay.Undo;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Runtime.Core;

/// <summary>
/// Runs the life of a level: home screen or straight into play after a scene load, loading the level's
/// puzzle, resetting board and view for it, input on only while playing, and the states from home to win or
/// lose. Restart, next level and a fresh home reload the whole scene; <see cref="entryMode"/> carries over.
/// </summary>
public sealed class LevelFlowManager : Behaviour
{
    private static LevelFlowManager? instance;
    private static readonly List<PinFallbackReceiver> Receivers = new(2);

    /// <summary>What the next scene load does; process-wide, starts as home.</summary>
    public static LevelEntryMode entryMode = LevelEntryMode.Home;

    public UIBoxSpawnManager? uiBoxSpawnManager;
    public SceneObject? gameplayRoot;
    public Transform? puzzleRoot;
    public Behaviour?[]? gameplayInputScriptsToToggle;
    public bool debugLog = true;
    public SceneObject? currentPuzzleInstance;

    public static LevelFlowManager? Instance => SingleInstance.Get(instance);

    /// <summary>This level's win once it is on disk (coins paid, progress moved on); null before.</summary>
    public LevelWin? RecordedWin { get; private set; }

    // The progress step the level was started at: its win is paid only while the saved step still says so.
    private int levelStartStep = -1;

    public void StartLevel()
    {
        RecordedWin = null;
        levelStartStep = LevelProgressManager.Instance?.ProgressStep ?? -1;
        var music = BackgroundMusicManager.Instance;
        if (music is not null)
        {
            music.PlayClip(music.backgroundMusic, true);
        }
        var fail = GameFailController.Instance;
        if (fail is not null)
        {
            fail.gameFinished = false;
        }
        LoadCurrentLevelPuzzle();
        BeginHistory();
        RefreshPuzzleViewSystems();
        ApplyCurrentLevelSettings();
        // Drilled holes of this level come back after a restart.
        SceneObject.World!.FindAll(Receivers, includeInactive: true);
        foreach (var r in Receivers)
        {
            r.LoadSavedTemporaryHoles();
        }
        Receivers.Clear();
        PinLevelCounter.Instance?.ResetCounter();
        ChangeState(GameState.PreparingLevel);
        SetGameplayEnabled(false);
        PrepareLevel();
    }

    /// <summary>
    /// Opens the pre-level popup for a reached level of the catalogue: the current one as usual, an earlier one
    /// as a replay. A level not reached yet opens nothing.
    /// </summary>
    public void OpenLevel(int index)
    {
        var progress = LevelProgressManager.Instance;
        if (progress is null || index < 0 || !progress.IsLevelUnlocked(index))
        {
            return;
        }
        progress.ChooseLevel(index);
        OpenPreLevelPopup();
    }

    public void OpenHome()
    {
        LevelProgressManager.EndReplay();
        entryMode = LevelEntryMode.Home;
        OpenHomeInternal();
    }

    public void OpenHomeInternal()
    {
        Time.TimeScale = 1f;
        SetGameplayEnabled(false);
        ChangeState(GameState.Home);
    }

    public void OpenPreLevelPopup()
    {
        SetGameplayEnabled(false);
        ChangeState(GameState.LevelIntro);
    }

    public void ClosePreLevelPopup()
    {
        LevelProgressManager.EndReplay();
        SetGameplayEnabled(false);
        ChangeState(GameState.Home);
    }

    public void WinLevel()
    {
        // Recorded before the popup shows: the app may end on it, and the win must survive that.
        RecordedWin ??= WinRecorder.Record(SceneObject.World!, levelStartStep);
        SetGameplayEnabled(false);
        ChangeState(GameState.Win);
    }

    /// <summary>Stops the level where it is: input off, game time stopped, state <see cref="GameState.Paused"/>.</summary>
    public void PauseLevel()
    {
        if (GameStateManager.Instance?.IsState(GameState.Playing) != true)
        {
            return;
        }
        SetGameplayEnabled(false);
        Time.TimeScale = 0f;
        ChangeState(GameState.Paused);
    }

    /// <summary>Goes on with a paused level.</summary>
    public void ResumeLevel()
    {
        if (GameStateManager.Instance?.IsState(GameState.Paused) != true)
        {
            return;
        }
        Time.TimeScale = 1f;
        ChangeState(GameState.Playing);
        SetGameplayEnabled(true);
    }

    public void LoseLevel()
    {
        SetGameplayEnabled(false);
        BoxSlotUnlockManager.Instance?.ConsumeAfterLose();
        ChangeState(GameState.Lose);
    }

    /// <summary>Back in play after an undo took a lost level back to a position still in play.</summary>
    public void ResumeAfterUndo()
    {
        Time.TimeScale = 1f;
        var music = BackgroundMusicManager.Instance;
        if (music is not null)
        {
            music.PlayClip(music.backgroundMusic, true);
        }
        ChangeState(GameState.Playing);
        SetGameplayEnabled(true);
    }

    public void RestartLevel()
    {
        LevelProgressManager.Instance?.RestartCurrentLevel();
        entryMode = LevelEntryMode.DirectToGameplay;
        ReloadScene();
    }

    public void NextLevel()
    {
        if (LevelProgressManager.Instance?.IsReplaying == true)
        {
            // After a replay the game goes back to the level the player had reached.
            LevelProgressManager.EndReplay();
            entryMode = LevelEntryMode.DirectToGameplay;
            ReloadScene();
            return;
        }
        if (RecordedWin is not null)
        {
            // The win already moved the progress on and dropped the level's holes, in its own save.
            entryMode = LevelEntryMode.DirectToGameplay;
            ReloadScene();
            return;
        }
        // The extra holes of the level just won are not carried over.
        SceneObject.World!.FindAll(Receivers, includeInactive: true);
        foreach (var r in Receivers)
        {
            r.ClearSavedTemporaryHoles();
        }
        Receivers.Clear();
        LevelProgressManager.Instance?.AdvanceToNextLevel();
        entryMode = LevelEntryMode.DirectToGameplay;
        ReloadScene();
    }

    public void ReturnToHomeFresh()
    {
        LevelProgressManager.EndReplay();
        entryMode = LevelEntryMode.Home;
        ReloadScene();
    }

    public void SetGameplayEnabled(bool enabled)
    {
        // The gameplay root stays active either way; only the input components follow the flag.
        if (gameplayRoot.Alive())
        {
            gameplayRoot.SetActive(true);
        }
        if (gameplayInputScriptsToToggle is null)
        {
            return;
        }
        foreach (var c in gameplayInputScriptsToToggle)
        {
            if (c.Alive())
            {
                c.Enabled = enabled;
            }
        }
    }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Enabled = false;
            return;
        }
    }

    protected override void Start()
    {
        SetGameplayEnabled(false);
        if (entryMode == LevelEntryMode.DirectToGameplay)
        {
            StartLevel();
        }
        else
        {
            OpenHomeInternal();
        }
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref instance, this);
    }

    private void LoadCurrentLevelPuzzle()
    {
        if (!puzzleRoot.Alive())
        {
            Log.Error("[LevelFlowManager] PuzzleRoot is not assigned.");
            return;
        }
        ClearPuzzleRoot();
        var progress = LevelProgressManager.Instance;
        if (progress is null)
        {
            Log.Error("[LevelFlowManager] LevelProgressManager missing.");
            return;
        }
        var level = progress.GetCurrentLevel();
        if (level is null || level.puzzlePrefab is null)
        {
            Log.Error("[LevelFlowManager] Level or puzzle prefab missing.");
            return;
        }
        var puzzle = SceneObject.Instantiate(level.puzzlePrefab, puzzleRoot);
        puzzle.Name = level.puzzlePrefab.Name;
        puzzle.Transform.LocalPosition = Vector3.Zero;
        puzzle.Transform.LocalRotation = Quaternion.Identity;
        puzzle.Transform.LocalScale = Vector3.One;
        currentPuzzleInstance = puzzle;
        if (debugLog)
        {
            Log.Info("[LevelFlowManager] Loaded puzzle: " + puzzle.Name);
        }
    }

    // The checkpoints for undo and the live board for hints, when the level has its rules.
    private void BeginHistory()
    {
        var history = PlayHistory.Instance;
        var level = LevelProgressManager.Instance?.GetCurrentLevel();
        if (history is null)
        {
            return;
        }
        if (level?.Rules is { } rules && level.puzzlePrefab is { } template && puzzleRoot.Alive())
        {
            history.Begin(rules, template, puzzleRoot);
        }
        else
        {
            history.End();
        }
    }

    private void ClearPuzzleRoot()
    {
        var root = puzzleRoot!;
        for (int i = root.ChildCount - 1; i >= 0; i--)
        {
            // At once: the pins of the old model must not be counted with the new level's this frame.
            SceneObject.DestroyImmediate(root.GetChild(i).SceneObject);
        }
        currentPuzzleInstance = null;
    }

    private void RefreshPuzzleViewSystems()
    {
        if (!puzzleRoot.Alive())
        {
            return;
        }
        var puzzleTransform = currentPuzzleInstance.Alive() ? currentPuzzleInstance.Transform : null;
        var presentation = puzzleRoot.SceneObject.GetComponent<PuzzlePresentationController>();
        if (presentation is not null)
        {
            presentation.puzzleRoot = puzzleRoot;
            presentation.visualRoot = puzzleTransform;
            presentation.RefreshPresentationDelayed();
            if (debugLog)
            {
                Log.Info("[LevelFlowManager] PuzzlePresentationController refreshed.");
            }
        }
        var drag = puzzleRoot.SceneObject.GetComponent<DragRotateTarget>();
        if (drag is not null)
        {
            drag.visualRoot = puzzleTransform ?? puzzleRoot;
            drag.CaptureInitialState();
            if (debugLog)
            {
                Log.Info("[LevelFlowManager] DragRotateTarget refreshed.");
            }
        }
    }

    private void ApplyCurrentLevelSettings()
    {
        var progress = LevelProgressManager.Instance;
        if (!uiBoxSpawnManager.Alive() || progress is null)
        {
            return;
        }
        var level = progress.GetCurrentLevel();
        if (level is not null)
        {
            uiBoxSpawnManager.difficultyLevel = level.difficultyLevel;
        }
    }

    private void PrepareLevel()
    {
        if (gameplayRoot.Alive())
        {
            gameplayRoot.SetActive(true);
        }
        if (uiBoxSpawnManager.Alive())
        {
            uiBoxSpawnManager.StartLevel();
        }
        EnterPlaying();
    }

    private void EnterPlaying()
    {
        SetGameplayEnabled(true);
        ChangeState(GameState.Playing);
    }

    private static void ChangeState(GameState state) => GameStateManager.Instance?.ChangeState(state);

    private void ReloadScene()
    {
        // A pause stopped the game clock; whatever comes next runs on it again.
        Time.TimeScale = 1f;
        var world = SceneObject.World!;
        world.LoadScene(world.ActiveSceneIndex);
    }

    internal static void ResetForTests()
    {
        instance = null;
        entryMode = LevelEntryMode.Home;
        Receivers.Clear();
    }
}

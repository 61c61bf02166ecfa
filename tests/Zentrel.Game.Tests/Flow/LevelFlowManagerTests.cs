/*
 * Checks how LevelFlowManager moves between home, play, win and lose, including the scene reloads
 * in between. Each test loads the fixture's small scene, and most then call flow methods and read
 * the state, the puzzle root's children or whether dragging is enabled. The static entryMode
 * decides where a load lands, so a direct entry is set before Load. Restart, next level and return
 * home take effect through a reload on the next Host.Step, which rebuilds the scene objects;
 * anything held from before must be fetched again.
 */
using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Tests.Flow;

public sealed class LevelFlowManagerTests : IDisposable
{
    private readonly FlowFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void A_home_entry_opens_home_with_input_off_and_no_puzzle_loaded()
    {
        f.Load();
        Assert.Equal(GameState.Home, f.StateManager.CurrentState);
        Assert.False(f.PuzzleRoot.SceneObject.GetComponent<DragRotateTarget>()!.Enabled);
        // The scene's own placeholder is still there, which shows that no level replaced it.
        Assert.Equal("Placeholder", f.PuzzleRoot.GetChild(0).SceneObject.Name);
    }

    [Fact]
    public void A_direct_entry_goes_through_preparing_to_playing_within_the_first_frame()
    {
        LevelFlowManager.entryMode = LevelEntryMode.DirectToGameplay;
        f.Load();

        Assert.Equal(new[] { "PreparingLevel", "Playing" }, f.States);
        Assert.True(f.PuzzleRoot.SceneObject.GetComponent<DragRotateTarget>()!.Enabled);
        // Everything placed under the root went; the model is there under its template's own name.
        Assert.Equal(1, f.PuzzleRoot.ChildCount);
        Assert.Equal("Model0", f.PuzzleRoot.GetChild(0).SceneObject.Name);
        // The drag must turn the new model, so its visualRoot has to point at the child just
        // loaded.
        Assert.Same(f.PuzzleRoot.GetChild(0), f.PuzzleRoot.SceneObject.GetComponent<DragRotateTarget>()!.visualRoot);
        Assert.True(f.Log.Contains("[LevelFlowManager] Loaded puzzle: Model0"));
    }

    [Fact]
    public void Open_home_keeps_the_loaded_model_turns_input_off_and_the_next_load_shows_home()
    {
        f.Load();
        f.Flow.StartLevel();
        f.Flow.OpenHome();
        Assert.Equal(GameState.Home, f.StateManager.CurrentState);
        Assert.Equal("Model0", f.PuzzleRoot.GetChild(0).SceneObject.Name);
        Assert.False(f.PuzzleRoot.SceneObject.GetComponent<DragRotateTarget>()!.Enabled);

        // OpenHome comes after RestartLevel but before the reload runs, so it must override the
        // direct entry that the restart asked for; otherwise the next frame would land in Playing.
        f.Flow.RestartLevel();
        f.Flow.OpenHome();
        f.Host.Step();
        Assert.Equal(GameState.Home, f.StateManager.CurrentState);
    }

    [Fact]
    public void Restart_gives_the_drilled_holes_back_and_next_level_clears_them_before_advancing()
    {
        LevelFlowManager.entryMode = LevelEntryMode.DirectToGameplay;
        f.Load();
        Assert.True(f.Holes.AddTemporaryHole());

        f.Flow.RestartLevel();
        f.Host.Step();
        Assert.Equal(GameState.Playing, f.StateManager.CurrentState);
        // The rebuilt scene starts with its drilled holes closed, so the one open here was
        // restored from saved data.
        Assert.Equal(1, f.Holes.activeExtraHoles);
        Assert.True(f.Holes.extraHoles![0]!.SceneObject.ActiveSelf);
        Assert.Equal(0, LevelProgressManager.Instance!.CurrentLevelIndex);

        f.Flow.NextLevel();
        // Checked before the step: the saved holes must go at once, or the reload would open them
        // on the next level.
        Assert.Empty(SaveManager.Data.extraHoles);
        f.Host.Step();
        Assert.Equal(1, LevelProgressManager.Instance!.CurrentLevelIndex);
        Assert.Equal("Model1", f.PuzzleRoot.GetChild(0).SceneObject.Name);
        Assert.Equal(0, f.Holes.activeExtraHoles);
    }

    [Fact]
    public void Return_home_fresh_reloads_onto_home_and_the_entry_mode_sticks_until_then()
    {
        f.Load();
        f.Flow.StartLevel();
        f.Flow.NextLevel();
        f.Host.Step();
        f.Flow.RestartLevel();
        f.Host.Step();
        Assert.Equal(GameState.Playing, f.StateManager.CurrentState);

        f.Flow.ReturnToHomeFresh();
        f.Host.Step();
        Assert.Equal(GameState.Home, f.StateManager.CurrentState);
        Assert.Equal("Placeholder", f.PuzzleRoot.GetChild(0).SceneObject.Name);
        // Going home resets the scene but not the progress: level index 1 from NextLevel remains.
        Assert.Equal(1, LevelProgressManager.Instance!.CurrentLevelIndex);
    }

    [Fact]
    public void A_level_without_a_model_still_reaches_playing_and_says_why()
    {
        f.Catalogue.levels![0].puzzlePrefab = null;
        LevelFlowManager.entryMode = LevelEntryMode.DirectToGameplay;
        f.Load();

        Assert.Equal(GameState.Playing, f.StateManager.CurrentState);
        Assert.True(f.Log.Contains("[LevelFlowManager] Level or puzzle prefab missing.", LogLevel.Error));
        // The placeholder is cleared even when no model takes its place, and the drag falls back
        // to the puzzle root itself.
        Assert.Equal(0, f.PuzzleRoot.ChildCount);
        Assert.Same(f.PuzzleRoot, f.PuzzleRoot.SceneObject.GetComponent<DragRotateTarget>()!.visualRoot);
    }

    [Fact]
    public void Win_and_lose_turn_input_off()
    {
        LevelFlowManager.entryMode = LevelEntryMode.DirectToGameplay;
        f.Load();
        var drag = f.PuzzleRoot.SceneObject.GetComponent<DragRotateTarget>()!;
        f.Flow.WinLevel();
        Assert.False(drag.Enabled);
        Assert.Equal(GameState.Win, f.StateManager.CurrentState);
        f.Flow.RestartLevel();
        f.Host.Step();
        // The reload made a new drag component, so the old reference would tell nothing about the
        // current scene.
        drag = f.PuzzleRoot.SceneObject.GetComponent<DragRotateTarget>()!;
        Assert.True(drag.Enabled);
        f.Flow.LoseLevel();
        Assert.False(drag.Enabled);
        Assert.Equal(GameState.Lose, f.StateManager.CurrentState);
    }
}

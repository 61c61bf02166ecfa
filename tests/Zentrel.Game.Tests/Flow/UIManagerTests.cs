/*
 * Tests which screens UIManager switches on for each game state, using bare scene objects in place
 * of the real screens. State changes go through GameStateManager, and Shown then lists the active
 * screens in a fixed order for comparison. The pre-level, win and lose popups carry a
 * SimplePopupAnimator, so the tests also check when they animate and when they close at once.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Tests.Flow;

public sealed class UIManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameStateManager states;
    private readonly UIManager ui;
    private readonly SceneObject home, preLevel, hud, pause, win, lose;

    public UIManagerTests()
    {
        states = new SceneObject("States").AddComponent<GameStateManager>();
        var root = new SceneObject("Screens");
        // Kept inactive while the fields are filled in, so UIManager does not start with missing
        // screens; the constructor's last line switches it on.
        root.SetActive(false);
        home = new SceneObject("Home", root.Transform);
        preLevel = Popup("PreLevel", root);
        hud = new SceneObject("HUD", root.Transform);
        pause = new SceneObject("Pause", root.Transform);
        win = Popup("Win", root);
        lose = Popup("Lose", root);
        ui = root.AddComponent<UIManager>();
        ui.homeScreen = home;
        ui.preLevelOverlay = preLevel;
        ui.gameplayHUD = hud;
        ui.pausePopup = pause;
        ui.winPopup = win;
        ui.losePopup = lose;
        ui.preLevelPopupAnimator = preLevel.GetComponent<SimplePopupAnimator>();
        ui.winPopupAnimator = win.GetComponent<SimplePopupAnimator>();
        ui.losePopupAnimator = lose.GetComponent<SimplePopupAnimator>();
        root.SetActive(true);
    }

    public void Dispose()
    {
        host.Dispose();
    }

    private static SceneObject Popup(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<SimplePopupAnimator>();
        return o;
    }

    /// <summary>
    /// Uses each object's own switch and a fixed order, so Playing gives "HUD" and LevelIntro gives
    /// "Home,PreLevel".
    /// </summary>
    private string Shown() => string.Join(",", new[] { home, preLevel, hud, pause, win, lose }.Where(o => o.ActiveSelf).Select(o => o.Name));

    [Theory]
    [InlineData(GameState.Home, "Home")]
    [InlineData(GameState.LevelIntro, "Home,PreLevel")]
    [InlineData(GameState.PreparingLevel, "")]
    [InlineData(GameState.Playing, "HUD")]
    [InlineData(GameState.Paused, "HUD,Pause")]
    [InlineData(GameState.Win, "HUD,Win")]
    [InlineData(GameState.Lose, "HUD,Lose")]
    public void Each_state_shows_its_screens(GameState state, string expected)
    {
        host.Step();
        // Setting the state already held would not reach the screens, so another one is entered
        // first: Playing before Home, and Home before the rest.
        states.ChangeState(state == GameState.Home ? GameState.Playing : GameState.Home);
        states.ChangeState(state);
        Assert.Equal(expected, Shown());
    }

    [Fact]
    public void A_state_set_before_the_first_frame_is_shown_once_the_screens_start()
    {
        // Changed before any frame has run, so UIManager has to read the current state when it
        // starts and cannot rely on being told of a change.
        states.ChangeState(GameState.Playing);
        host.Step();
        Assert.Equal("HUD", Shown());
    }

    [Fact]
    public void Win_over_the_open_pre_level_popup_closes_it_at_once_and_opens_the_win_popup_animated()
    {
        host.Step();
        states.ChangeState(GameState.LevelIntro);
        host.Steps(3);
        states.ChangeState(GameState.Win);

        // No frame has run since the change, so the old popup must close without its shrinking
        // animation, while the win popup has already begun to grow.
        Assert.Equal("HUD,Win", Shown());
        Assert.True(win.Transform.LocalScale.X < 1f);
        host.RunFor(0.3f);
        Assert.Equal(Vector3.One, win.Transform.LocalScale);

        // The same state again never reaches the screens: the popup is not animated anew.
        states.ChangeState(GameState.Win);
        // A restarted opening would take its first step at once and leave the scale below 1.
        Assert.Equal(Vector3.One, win.Transform.LocalScale);
    }
}

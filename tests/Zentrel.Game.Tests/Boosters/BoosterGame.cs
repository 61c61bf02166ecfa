using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Content.Play;
using Zentrel.Game.Runtime.Boosters;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Runtime.UI;
using Zentrel.Game.Tests.Flow;

namespace Zentrel.Game.Tests.Boosters;

/// <summary>
/// The real main scene with the board and the booster content, played through its controls: named UI elements
/// clicked where they are drawn, pins clicked at their place on screen through the camera ray.
/// </summary>
internal sealed class BoosterGame : IDisposable
{
    public BoosterGame(LevelDatabase catalogue)
    {
        Game = new MainSceneHarness(catalogue);
    }

    public MainSceneHarness Game { get; }

    public HeadlessHost Host => Game.Host;

    public GameState State => Game.State;

    public PinFallbackReceiver Holes => Host.World.FindFirst<PinFallbackReceiver>(includeInactive: true)!;

    public UIBoxSpawnManager Spawner => Host.World.FindFirst<UIBoxSpawnManager>(includeInactive: true)!;

    public DrillHoleUnlockAnimator Animator => Host.World.FindFirst<DrillHoleUnlockAnimator>(includeInactive: true)!;

    public BoxSlotUnlockManager Unlocks => BoxSlotUnlockManager.Instance!;

    public int LevelIndex => LevelProgressManager.Instance!.CurrentLevelIndex;

    public void Click(string name) => Game.Click(name);

    public bool IsShown(string name) => Game.IsShown(name);

    public string Text(string name) => Game.Text(name);

    /// <summary>From the home screen into play through the play buttons.</summary>
    public void Play()
    {
        Click("PlayButton");
        Host.RunFor(0.3f);
        Click("PreLevelPlayButton");
        Host.RunFor(0.5f);
        Assert.Equal(GameState.Playing, State);
    }

    public PinColor? BoxColour(int slot) =>
        Spawner.slots[slot]?.currentBox is { } box && box.Alive() ? box.receiverBox?.boxColor : null;

    public IEnumerable<PinColor> StandingColours() =>
        Enumerable.Range(0, Spawner.slots.Count).Select(BoxColour).Where(c => c is not null).Select(c => c!.Value);

    /// <summary>Pulls pins of colours without a box until the level is lost.</summary>
    public void LoseByFillingTheHoles()
    {
        for (int guard = 0; guard < 40 && State == GameState.Playing; guard++)
        {
            var standing = StandingColours().ToHashSet();
            var (pin, at) = BoardProbe.FreePins().FirstOrDefault(p => !standing.Contains(p.Pin.pinColor));
            Assert.NotNull(pin);
            Host.Input.Click(at);
            Host.Steps(2);
            Host.RunFor(0.9f);
        }
        Assert.Equal(GameState.Lose, State);
    }

    /// <summary>Plays the level to its win with the player bot's choice of pin, clicked through the real input.</summary>
    public void Win()
    {
        for (int guard = 0; guard < 200 && State == GameState.Playing; guard++)
        {
            if (BoardProbe.IsQuiet() && AutoPlayer.Choose() is { } at)
            {
                Host.Input.Click(at);
                Host.Steps(2);
            }
            Host.RunFor(0.25f);
        }
        Assert.Equal(GameState.Win, State);
    }

    /// <summary>From the win popup to the next level, once the reward has been counted.</summary>
    public void Next()
    {
        Assert.True(Game.RunUntil(() => IsShown("NextButton") && Game.Find("NextButton").GetComponent<Button>()!.Interactable, 10f));
        Click("NextButton");
        Assert.True(Game.RunUntil(() => State == GameState.Playing, 10f));
        Host.RunFor(0.5f);
    }

    public void Dispose() => Game.Dispose();
}

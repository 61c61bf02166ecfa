using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;
using Zentrel.Game.Content;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Content.Play;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Audio;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Economy;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Runtime.UI;
using Zentrel.Game.Tests.Meta;
using Zentrel.Game.UI.Toast;
using AudioOut = Zentrel.Engine.Audio.Audio;

namespace Zentrel.Game.Tests.Flow;

/// <summary>
/// The real main scene on a headless host at 540x1170 (or the size given), over a private data folder, driven by clicking named
/// controls at their place on screen through the real event system.
/// </summary>
internal sealed class MainSceneHarness : IDisposable
{
    private readonly SaveSandbox sandbox;

    public MainSceneHarness(LevelDatabase? catalogue = null, SaveSandbox? reuse = null, int width = 540, int height = 1170)
    {
        sandbox = reuse ?? new SaveSandbox();
        Screen.Width = width;
        Screen.Height = height;
        Host = new HeadlessHost();
        // The board and the menus are played here without an SDK; the online services have their own tests.
        GameInstaller.Install(Host.World, onlineServices: false);
        // Without a catalogue of its own the test plays the shipped levels.
        if (catalogue is not null)
        {
            MainScene.Catalogue = catalogue;
        }
        Host.World.LoadScene(MainScene.BuildIndex);
        Host.Steps(2);
    }

    public HeadlessHost Host { get; }

    public SaveSandbox Sandbox => sandbox;

    public LogCapture Log => sandbox.Log;

    public GameState State => GameStateManager.Instance!.CurrentState;

    public SceneObject Find(string name) => Host.World.FindObject(name) ?? throw new InvalidOperationException($"No active object '{name}'.");

    public bool IsShown(string name) => Host.World.FindObject(name) is { } o && o.ActiveInHierarchy;

    /// <summary>Clicks the named control where it is drawn, and lets the press and release happen.</summary>
    public void Click(string name)
    {
        var rect = Find(name).RectTransform ?? throw new InvalidOperationException($"'{name}' is not a UI element.");
        Host.Input.Click(rect.WorldRect.Center);
        Host.Steps(3);
    }

    /// <summary>Opens the settings popup with the named button and waits for its opening to finish.</summary>
    public void OpenSettings(string button)
    {
        Click(button);
        Run(0.35f);
    }

    public void Run(float seconds) => Host.RunFor(seconds);

    public bool RunUntil(Func<bool> condition, float seconds = 10f) => Host.RunUntil(condition, seconds);

    public string Text(string name) => Find(name).GetComponent<TextLabel>()!.Text;

    /// <summary>Plays the current level to its end with the player bot, clicking through the real input.</summary>
    public void PlayToTheEnd(float seconds = 120f)
    {
        AutoPlayer.Input = Host.Input;
        AutoPlayer.Playing = true;
        Host.RunUntil(() => State != GameState.Playing, seconds);
        AutoPlayer.Playing = false;
    }

    /// <summary>Pulls free pins that no box takes until the holes are full and the level is lost.</summary>
    public void LoseByFillingTheHoles()
    {
        for (int guard = 0; guard < 40 && State == GameState.Playing; guard++)
        {
            var (pin, at) = BoardProbe.FreePins().FirstOrDefault(p => !BoardProbe.FitsABox(p.Pin));
            Assert.NotNull(pin);
            Host.Input.Click(at);
            Host.Steps(2);
            Host.RunFor(0.9f);
        }
    }

    /// <summary>A catalogue of small models (a few boxes each, no pins) for flows that do not play the board.</summary>
    public static LevelDatabase Catalogue(int count, int reward = 50)
    {
        var db = new LevelDatabase();
        var mesh = Primitives.Box(Vector3.One);
        for (int i = 0; i < count; i++)
        {
            var model = SceneObject.CreateTemplate($"Model{i}");
            var part = new SceneObject("Part", model.Transform);
            part.AddComponent<MeshRenderer>().Mesh = mesh;
            db.levels!.Add(new LevelDefinition { displayName = $"Level {i + 1}", puzzlePrefab = model, difficultyLevel = 1 + i % 4, rewardCoins = reward });
        }
        return db;
    }

    /// <summary>Ends this run of the app, keeping the data folder for the next one.</summary>
    public void Quit()
    {
        Host.World.SendApplicationQuit();
        Host.Dispose();
        GameProcessState.Reset();
    }

    public void Dispose()
    {
        Host.Dispose();
        sandbox.Dispose();
    }
}

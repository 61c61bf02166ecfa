using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Audio;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Runtime.UI;
using Zentrel.Game.Tests.Meta;

namespace Zentrel.Game.Tests.Flow;

/// <summary>
/// A small scene registered as build index 0: state manager, level progress over a three-level catalogue of
/// empty models, the level flow with a puzzle root carrying the view components, and a holding-hole rail with
/// two extra holes. Every reload rebuilds it, as the real scene does.
/// </summary>
internal sealed class FlowFixture : IDisposable
{
    private readonly SaveSandbox sandbox = new();

    public FlowFixture(int levels = 3)
    {
        Host = new HeadlessHost();
        Catalogue = new LevelDatabase();
        for (int i = 0; i < levels; i++)
        {
            var model = SceneObject.CreateTemplate($"Model{i}");
            new SceneObject("Part", model.Transform);
            Catalogue.levels!.Add(new LevelDefinition { displayName = $"Level {i + 1}", puzzlePrefab = model, difficultyLevel = i + 1 });
        }
        Host.World.RegisterScene(0, "Main", _ => Build());
    }

    public HeadlessHost Host { get; }

    public LevelDatabase Catalogue { get; }

    public LogCapture Log => sandbox.Log;

    public List<string> States { get; } = new();

    public LevelFlowManager Flow => LevelFlowManager.Instance!;

    public GameStateManager StateManager => GameStateManager.Instance!;

    public PinFallbackReceiver Holes => Host.World.FindFirst<PinFallbackReceiver>(includeInactive: true)!;

    public Transform PuzzleRoot => Flow.puzzleRoot!;

    /// <summary>Loads the scene and runs its first frame.</summary>
    public void Load()
    {
        Host.World.LoadScene(0);
        Host.Step();
    }

    private void Build()
    {
        var root = new SceneObject("Scene");
        root.SetActive(false);
        var states = new SceneObject("GameStateManager", root.Transform).AddComponent<GameStateManager>();
        states.OnStateChanged += (_, s) => States.Add(s.ToString());
        var progress = new SceneObject("LevelProgressManager", root.Transform).AddComponent<LevelProgressManager>();
        progress.levelDatabase = Catalogue;
        var gameplay = new SceneObject("Gameplay", root.Transform);
        var puzzleRoot = new SceneObject("PuzzleRoot", gameplay.Transform);
        var drag = puzzleRoot.AddComponent<DragRotateTarget>();
        puzzleRoot.AddComponent<PuzzlePresentationController>();
        new SceneObject("Placeholder", puzzleRoot.Transform);
        var rail = new SceneObject("Holes", gameplay.Transform);
        var receiver = rail.AddComponent<PinFallbackReceiver>();
        receiver.holes = new Transform?[] { new SceneObject("Hole", rail.Transform).Transform };
        receiver.extraHoles = new Transform?[] { new SceneObject("Extra1", rail.Transform).Transform, new SceneObject("Extra2", rail.Transform).Transform };
        var flow = new SceneObject("LevelFlowManager", root.Transform).AddComponent<LevelFlowManager>();
        flow.gameplayRoot = gameplay;
        flow.puzzleRoot = puzzleRoot.Transform;
        flow.gameplayInputScriptsToToggle = new Behaviour?[] { drag };
        root.SetActive(true);
    }

    public void Dispose()
    {
        Host.Dispose();
        sandbox.Dispose();
    }
}

using Zentrel.Engine;
using Zentrel.Game.Content.Board;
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
/// empty models, the level flow with a puzzle root carrying the view components, and the game's board with one
/// holding hole, two to drill and no box slots. Every reload rebuilds it, as the real scene does.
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
        var camera = BoardBuilder.BuildCamera(root.Transform);
        BoardBuilder.Build(gameplay.Transform, camera, puzzleRoot.Transform, new BoardLayout(BoxSlots: 0, Holes: 1, ExtraHoles: 2));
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

using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Receivers;

namespace Zentrel.Game.Content.Board;

/// <summary>The pieces of a built board that the scene wires to the level flow and the view.</summary>
public sealed class Board
{
    internal Board(SceneObject root, Camera camera, Transform puzzleRoot, UIBoxSpawnManager spawner, PinReceiverManager receivers,
        PinFallbackReceiver holes, GameFailController controller)
    {
        Root = root;
        Camera = camera;
        PuzzleRoot = puzzleRoot;
        Spawner = spawner;
        Receivers = receivers;
        Holes = holes;
        Controller = controller;
    }

    /// <summary>Parent of the rails, the box row and the managers.</summary>
    public SceneObject Root { get; }

    /// <summary>The camera the board was laid out for.</summary>
    public Camera Camera { get; }

    /// <summary>Where the level's model is placed.</summary>
    public Transform PuzzleRoot { get; }

    /// <summary>The box spawner with its five slots and one template per colour.</summary>
    public UIBoxSpawnManager Spawner { get; }

    /// <summary>The receiver-box manager.</summary>
    public PinReceiverManager Receivers { get; }

    /// <summary>The holding holes.</summary>
    public PinFallbackReceiver Holes { get; }

    /// <summary>The win/fail controller.</summary>
    public GameFailController Controller { get; }
}

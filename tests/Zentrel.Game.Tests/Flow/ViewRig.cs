/*
 * Builds the small scene shared by the puzzle view tests. The root stays inactive after
 * construction so that a test can add and set up its components, then call Activate to wake them
 * together. Frames are run through Host, whose disposal ends the rig.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay;

namespace Zentrel.Game.Tests.Flow;

/// <summary>A camera looking at a puzzle root with a model of unit cubes, and a state manager, on a headless host.</summary>
internal sealed class ViewRig : IDisposable
{
    public ViewRig(params Vector3[] partPositions)
    {
        Host = new HeadlessHost();
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
        States = new SceneObject("States").AddComponent<GameStateManager>();
        States.debugLog = false;
        var rootObject = new SceneObject("PuzzleRoot");
        rootObject.SetActive(false);
        Root = rootObject.Transform;
        Model = new SceneObject("Model", Root).Transform;
        // One unit cube mesh serves all parts, so a model's bounds follow from the part positions
        // alone: centres at 1 and 3 give a box 3 units wide.
        var mesh = Primitives.Box(Vector3.One);
        foreach (var p in partPositions)
        {
            // Named before it is added to the list, so numbering starts at Part0 and matches the
            // index in Parts.
            var part = new SceneObject($"Part{Parts.Count}", Model);
            part.Transform.LocalPosition = p;
            part.AddComponent<MeshRenderer>().Mesh = mesh;
            Parts.Add(part.Transform);
        }
    }

    public HeadlessHost Host { get; }

    public GameStateManager States { get; }

    public Transform Root { get; }

    public Transform Model { get; }

    public List<Transform> Parts { get; } = new();

    public void Activate() => Root.SceneObject.SetActive(true);

    public void Dispose()
    {
        Host.Dispose();
    }
}

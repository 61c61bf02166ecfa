using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Bench.Board;

/// <summary>Input that begins a fresh touch at one point in every frame, so each frame is a tap frame.</summary>
internal sealed class BenchTouch(Vector2 position) : IInputSource
{
    public Vector2 Position { get; set; } = position;

    public void Poll(InputState state) => state.AddTouch(new Touch(0, TouchPhase.Began, Position, Vector2.Zero));
}

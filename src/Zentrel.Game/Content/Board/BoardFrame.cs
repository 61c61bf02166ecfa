using System.Numerics;

namespace Zentrel.Game.Content.Board;

/// <summary>Where the board's pieces stand for one screen size: the model's centre and scale, the rail of holes and its scale, the row of boxes and its scale.</summary>
public readonly record struct BoardFrame(Vector3 ModelCentre, float ModelScale, Vector3 HoleRow, Vector3 BoxRow, float BoxScale, float HoleScale = 1f)
{
    /// <summary>The frame a share <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static BoardFrame Lerp(BoardFrame a, BoardFrame b, float t) => new(
        Vector3.Lerp(a.ModelCentre, b.ModelCentre, t),
        a.ModelScale + (b.ModelScale - a.ModelScale) * t,
        Vector3.Lerp(a.HoleRow, b.HoleRow, t),
        Vector3.Lerp(a.BoxRow, b.BoxRow, t),
        a.BoxScale + (b.BoxScale - a.BoxScale) * t,
        a.HoleScale + (b.HoleScale - a.HoleScale) * t);
}

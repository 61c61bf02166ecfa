using System.Numerics;
using Zentrel.Game.Runtime.Data;

namespace Zentrel.Game.Content.Levels;

/// <summary>
/// One pin as authored: where it enters its part (part-local), the direction it is pulled out (part-local, unit
/// length), the parts that must be gone before it can come out, and the parts that hide it while present.
/// </summary>
public sealed record PinDefinition(
    int Index,
    string Part,
    PinColor Color,
    Vector3 Position,
    Vector3 Direction,
    IReadOnlyList<string> Blockers,
    IReadOnlyList<string> HiddenBy);

using System.Numerics;
using Zentrel.Game.Content.Levels;

namespace Zentrel.LevelTool.Players;

/// <summary>
/// What a player sees of a level's model from each of the views a drag gives: the model turned about the
/// vertical in steps of 22.5 degrees (a player's own turn is two of them), level, tilted up and tilted down,
/// under the board's camera. A pin is in
/// sight from a view when its head faces the camera and no part still on the model lies between the two.
/// Worked out once per level from the model's shapes; asking is a few bit tests.
/// </summary>
public sealed class ViewSight
{
    /// <summary>Turns about the vertical in one spin.</summary>
    public const int Yaws = 16;

    /// <summary>Of those, the turns one drag of a player's makes (45 degrees).</summary>
    public const int TurnStep = 2;

    /// <summary>Tilts: level, up, down.</summary>
    public static readonly float[] Pitches = [0f, 30f, -30f];

    // The board's camera and where it looks.
    private static readonly Vector3 Eye = new(0f, 4.6f, -12.8f);

    private const float RayRadius = 0.015f;

    private readonly bool[][] facing;
    private readonly int[][][] occluders;
    private readonly float[][] frontness;

    public ViewSight(BoardRules rules)
    {
        Rules = rules;
        var level = rules.Level;
        var geometry = new ModelGeometry(level);
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int p = 0; p < level.Parts.Count; p++)
        {
            index[level.Parts[p].Name] = p;
        }
        var byName = level.Pins.ToDictionary(p => $"Pin{p.Index + 1}", StringComparer.Ordinal);
        var bounds = level.Parts.Select(p => (Centre: Vector3.Transform(Vector3.Zero, geometry.PartToModel(p.Name)), Radius: p.Size.Length() * 0.5f)).ToArray();
        int views = Count;
        facing = new bool[views][];
        occluders = new int[views][][];
        frontness = new float[views][];
        for (int v = 0; v < views; v++)
        {
            var eye = EyeInModel(v);
            facing[v] = new bool[rules.PinCount];
            occluders[v] = new int[rules.PinCount][];
            frontness[v] = new float[rules.PinCount];
            for (int i = 0; i < rules.PinCount; i++)
            {
                var pin = byName[rules.Names[i]];
                var (pos, dir) = geometry.PinInModel(pin);
                var head = pos + dir * 0.12f;
                var toEye = eye - head;
                float length = toEye.Length();
                var ray = toEye / length;
                float facingBy = Vector3.Dot(dir, ray);
                frontness[v][i] = facingBy;
                facing[v][i] = facingBy > 0.1f;
                var hit = new List<int>();
                if (facing[v][i])
                {
                    for (int p = 0; p < level.Parts.Count; p++)
                    {
                        if (level.Parts[p].Name != pin.Part && NearSegment(bounds[p].Centre, bounds[p].Radius, head, ray, length)
                            && RayHits(geometry, level.Parts[p].Name, head, ray, length))
                        {
                            hit.Add(p);
                        }
                    }
                }
                occluders[v][i] = hit.ToArray();
            }
        }
    }

    /// <summary>Views there are: <see cref="Yaws"/> turns at each tilt, level ones first.</summary>
    public static int Count => Yaws * Pitches.Length;

    /// <summary>The rules these sights belong to.</summary>
    public BoardRules Rules { get; }

    /// <summary>The view a drag of <paramref name="turns"/> steps about the vertical, at another tilt, leads to.</summary>
    public static int Turned(int view, int turns, int tilt) => ((view % Yaws + turns) % Yaws + Yaws) % Yaws + Yaws * tilt;

    /// <summary>Tilt (0 level, 1 up, 2 down) of a view.</summary>
    public static int TiltOf(int view) => view / Yaws;

    /// <summary>True when pin i is on the model and in sight from the view on this board.</summary>
    public bool Sees(BoardState state, int view, int i)
    {
        if (!state.HasPin(i) || !facing[view][i])
        {
            return false;
        }
        foreach (int p in occluders[view][i])
        {
            if (state.HasPart(p))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True when some view shows pin i on this board.</summary>
    public bool SeenFromSomewhere(BoardState state, int i)
    {
        for (int v = 0; v < Count; v++)
        {
            if (Sees(state, v, i))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>How squarely pin i faces the camera from the view (1 straight at it, below 0 turned away).</summary>
    public float Frontness(int view, int i) => frontness[view][i];

    private static Vector3 EyeInModel(int view)
    {
        float yaw = 360f / Yaws * (view % Yaws) * MathF.PI / 180f;
        float pitch = Pitches[view / Yaws] * MathF.PI / 180f;
        // The model turned by the view is the camera turned the other way about the model.
        var undo = Quaternion.Inverse(Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        return Vector3.Transform(Eye, undo);
    }

    private static bool NearSegment(Vector3 centre, float radius, Vector3 from, Vector3 dir, float length)
    {
        float t = Math.Clamp(Vector3.Dot(centre - from, dir), 0f, length);
        return Vector3.Distance(from + dir * t, centre) <= radius + RayRadius;
    }

    private static bool RayHits(ModelGeometry geometry, string part, Vector3 from, Vector3 dir, float length)
    {
        float t = 0f;
        for (int k = 0; k < 256 && t <= length; k++)
        {
            float d = geometry.DistanceTo(part, from + dir * t) - RayRadius;
            if (d <= 1e-4f)
            {
                return true;
            }
            t += MathF.Max(d, 0.003f);
        }
        return false;
    }
}

using System.Globalization;
using System.Numerics;
using System.Text;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Runtime.Data;
using Zentrel.LevelTool.Fidelity;

namespace Zentrel.LevelTool.Generator;

/// <summary>
/// Makes one level from a kind, a seed and a few targets: the kind's recipe lays out the parts, pins are
/// placed on the surfaces of the parts that carry them, pointing out, spaced so no pin stands in another's
/// way, and their blockers and hiding parts are read off the same pull-path test the validator makes. A pin
/// whose way out is blocked by its own part's details, or whose blockers would close a circle of parts
/// waiting on each other, is not placed. Colours come in whole boxes.
/// </summary>
public static class LevelGenerator
{
    /// <summary>A blocker this close along the pull path hides the pin as well as blocking it.</summary>
    public const float HideDistance = 0.3f;

    private const float PinSpacing = 0.28f;

    [ThreadStatic]
    private static string? refusal;

    /// <summary>Why the last <see cref="Build(int, int, int, int, int, string, string, string)"/> on this thread made no level, for the tool's reports.</summary>
    public static string? LastRefusal => refusal;
    private const float PathClearance = 0.2f;
    private const float FaceInset = 0.13f;

    /// <summary>
    /// Builds a level, or null when the model cannot carry the pins asked for. <paramref name="pins"/> is rounded
    /// down to whole boxes; <paramref name="colours"/> is capped so every colour has at least one box.
    /// </summary>
    public static LevelFile? Build(int kind, int seed, int pins, int colours, int difficulty, string fileName, string displayName, string modelName) =>
        Build(ModelKinds.All[kind].Build, seed, pins, colours, difficulty, fileName, displayName, modelName);

    /// <summary>
    /// Builds a level from a recipe of one's own. Without <paramref name="modelChecks"/> (a made-up board for the
    /// search, not a model anyone plays) pins may reach through their part and crowd one part, and the pins are cut to
    /// whole boxes from the end.
    /// </summary>
    public static LevelFile? Build(Action<ModelDraft> recipe, int seed, int pins, int colours, int difficulty, string fileName, string displayName, string modelName,
        bool modelChecks = true)
    {
        var random = new Random(seed);
        var draft = new ModelDraft(random);
        recipe(draft);
        float scale = FitScale(draft.Parts);
        var parts = draft.Parts.Select(p => RoundPart(p with { Size = p.Size * scale, Position = p.Position * scale })).ToList();
        int target = pins - pins % 3;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var shell = new LevelFile(fileName, displayName, difficulty, 0, modelName, parts, []);
            var geometry = new ModelGeometry(shell);
            var owner = parts.ToDictionary(p => p.Name, p => Owner(p, parts), StringComparer.Ordinal);
            var pinnedParts = parts.Where(p => p.Parent is null).Select(p => p.Name).ToList();
            var candidates = new List<PinDefinition>();
            foreach (var part in parts.Where(p => p.Parent is null))
            {
                foreach (var (pos, normal) in Spots(part))
                {
                    var pin = new PinDefinition(0, part.Name, PinColor.Red, Round(pos), Round(Vector3.Normalize(normal)), [], []);
                    if (Usable(geometry, pin, owner, modelChecks))
                    {
                        candidates.Add(pin);
                    }
                }
            }
            Shuffle(candidates, random);
            int cap = modelChecks ? Math.Max(1, (int)Math.Floor(ModelFidelity.MaxPartShare * target)) : int.MaxValue;
            var chosen = Choose(candidates, pinnedParts, target, cap, geometry, owner, out var bare);
            if (bare.Count > 0)
            {
                // A part that cannot take a pin of its own stays on the model, mounted on a part it touches, and
                // goes with that part.
                var (mounted, stranded) = Mount(parts, bare, geometry);
                if (stranded.Count > 0)
                {
                    refusal = $"a part that takes no pin touches nothing it could hang on ({string.Join(", ", stranded)})";
                    return null;
                }
                parts = mounted;
                continue;
            }
            int total = modelChecks ? TrimToShare(chosen) : chosen.Count - chosen.Count % 3;
            chosen.RemoveRange(total, chosen.Count - total);
            if (total < 9 || total < target * 0.75)
            {
                refusal = $"only {total} of {target} pins found room";
                return null;
            }
            var palette = PickColours(random, Math.Min(colours, total / 3));
            var colourOf = AssignColours(random, total, palette);
            var final = new List<PinDefinition>();
            for (int i = 0; i < total; i++)
            {
                var c = chosen[i];
                var pin = c with { Index = i, Color = colourOf[i] };
                var blockers = geometry.PartsOverPullPath(pin);
                var hidden = geometry.PartsOverPullPath(pin, HideDistance);
                final.Add(pin with { Blockers = blockers, HiddenBy = hidden });
            }
            refusal = null;
            return new LevelFile(fileName, displayName, difficulty, RewardFor(difficulty, total), modelName, parts, final);
        }
        refusal = "parts kept coming out bare after mounting";
        return null;
    }

    // Takes pins off the part holding the most until no part holds more than its share and the pins fill whole
    // boxes. The first pin of each part is never taken (a part keeps at least one, so it can be thrown off).
    private static int TrimToShare(List<PinDefinition> chosen)
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var c in chosen)
        {
            counts[c.Part] = counts.GetValueOrDefault(c.Part) + 1;
        }
        while (chosen.Count > 0)
        {
            int total = chosen.Count;
            var (part, most) = counts.MaxBy(kv => kv.Value) is var top ? (top.Key, top.Value) : default;
            bool over = most > Math.Floor(ModelFidelity.MaxPartShare * total + 1e-9);
            if (!over && total % 3 == 0)
            {
                return total;
            }
            if (most <= 1)
            {
                return 0;
            }
            chosen.RemoveAt(chosen.FindLastIndex(c => c.Part == part));
            counts[part] = most - 1;
        }
        return 0;
    }

    // The parts with each bare one hung under the part it touches most closely among those that stay (a pinned
    // part, a detail of one, or a bare part hung already), its pose carried into that part's space; with the bare
    // parts that touch nothing they could hang on.
    private static (List<PartDefinition> Parts, List<string> Stranded) Mount(List<PartDefinition> parts, List<string> bare, ModelGeometry geometry)
    {
        var contacts = new PartContacts(geometry);
        var result = new List<PartDefinition>(parts);
        var waiting = new HashSet<string>(bare, StringComparer.Ordinal);
        var owner = parts.ToDictionary(p => p.Name, p => Owner(p, parts), StringComparer.Ordinal);
        bool progress = true;
        while (waiting.Count > 0 && progress)
        {
            progress = false;
            foreach (var name in bare.Where(waiting.Contains).ToList())
            {
                string? host = null;
                float best = PartContacts.Tolerance;
                foreach (var p in parts)
                {
                    if (p.Name == name || waiting.Contains(p.Name) || waiting.Contains(owner[p.Name]) || owner[p.Name] == name)
                    {
                        continue;
                    }
                    float gap = contacts.Gap(name, p.Name);
                    if (gap <= best)
                    {
                        best = gap;
                        host = p.Name;
                    }
                }
                if (host is null)
                {
                    continue;
                }
                var local = geometry.PartToModel(name) * Invert(geometry.PartToModel(host));
                Matrix4x4.Decompose(local, out _, out var rotation, out var position);
                int at = result.FindIndex(p => p.Name == name);
                result[at] = RoundPart(result[at] with { Position = position, Rotation = Tidy(Zentrel.Engine.MathUtil.ToEuler(rotation)), Parent = host });
                waiting.Remove(name);
                progress = true;
            }
        }
        return (result, bare.Where(waiting.Contains).ToList());
    }

    private static Matrix4x4 Invert(Matrix4x4 m)
    {
        Matrix4x4.Invert(m, out var inv);
        return inv;
    }

    // Angles near a whole degree (or 360) are written as that degree.
    private static Vector3 Tidy(Vector3 euler)
    {
        static float One(float a)
        {
            float r = MathF.Round(a);
            r = MathF.Abs(a - r) < 0.01f ? r : a;
            return r >= 360f || r <= -360f ? r % 360f : r;
        }
        return new Vector3(One(euler.X), One(euler.Y), One(euler.Z));
    }

    // Every model is brought to about the size the board frames (a little under its extent), so small kinds
    // carry as many pins as large ones; only the parts at the top level are measured, ignoring their turns.
    private static float FitScale(IReadOnlyList<PartDefinition> parts)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in parts.Where(p => p.Parent is null))
        {
            min = Vector3.Min(min, p.Position - p.Size * 0.5f);
            max = Vector3.Max(max, p.Position + p.Size * 0.5f);
        }
        var size = max - min;
        float fit = MathF.Min(3.5f / size.X, MathF.Min(3.7f / size.Y, 3.4f / size.Z));
        return Math.Clamp(fit, 0.85f, 1.3f);
    }

    /// <summary>Coins paid for a win: more for more pins and a harder spawner.</summary>
    public static int RewardFor(int difficulty, int pins) => 40 + 5 * (pins / 12) + 10 * (difficulty - 1);

    /// <summary>The level in the file format, numbers with at most three decimals.</summary>
    public static string ToJson(LevelFile level)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"name\": {Text(level.DisplayName)},\n");
        sb.Append($"  \"difficulty\": {level.Difficulty},\n");
        sb.Append($"  \"rewardCoins\": {level.RewardCoins},\n");
        sb.Append($"  \"model\": {Text(level.ModelName)},\n");
        sb.Append("  \"parts\": [\n");
        for (int i = 0; i < level.Parts.Count; i++)
        {
            var p = level.Parts[i];
            sb.Append($"    {{ \"name\": {Text(p.Name)}, \"shape\": \"{ShapeName(p.Shape)}\", \"size\": {Vec(p.Size)}, \"position\": {Vec(p.Position)}");
            if (p.Rotation != Vector3.Zero)
            {
                sb.Append($", \"rotation\": {Vec(p.Rotation)}");
            }
            if (p.Parent is not null)
            {
                sb.Append($", \"parent\": {Text(p.Parent)}");
            }
            sb.Append($", \"color\": {Text(p.ColorName)} }}{(i + 1 < level.Parts.Count ? "," : "")}\n");
        }
        sb.Append("  ],\n  \"pins\": [\n");
        for (int i = 0; i < level.Pins.Count; i++)
        {
            var p = level.Pins[i];
            sb.Append($"    {{ \"part\": {Text(p.Part)}, \"color\": \"{p.Color}\", \"position\": {Vec(p.Position)}, \"pull\": {Vec(p.Direction)}");
            if (p.Blockers.Count > 0)
            {
                sb.Append($", \"blockers\": [{string.Join(", ", p.Blockers.Select(Text))}]");
            }
            if (p.HiddenBy.Count > 0)
            {
                sb.Append($", \"hiddenBy\": [{string.Join(", ", p.HiddenBy.Select(Text))}]");
            }
            sb.Append($" }}{(i + 1 < level.Pins.Count ? "," : "")}\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }

    private static string ShapeName(PartShape shape) => shape switch
    {
        PartShape.RoundedPlate => "roundedPlate",
        PartShape.Cylinder => "cylinder",
        PartShape.Wedge => "wedge",
        PartShape.Sphere => "sphere",
        _ => "box",
    };

    private static string Text(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    private static string Num(float v) => (MathF.Abs(v) < 0.0005f ? 0f : v).ToString("0.###", CultureInfo.InvariantCulture);

    private static string Vec(Vector3 v) => $"[{Num(v.X)}, {Num(v.Y)}, {Num(v.Z)}]";

    private static float Round(float v) => MathF.Round(v * 1000f) / 1000f;

    private static Vector3 Round(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    private static PartDefinition RoundPart(PartDefinition p) => p with { Size = Round(p.Size), Position = Round(p.Position), Rotation = Round(p.Rotation) };

    private static string Owner(PartDefinition part, List<PartDefinition> parts)
    {
        var cur = part;
        while (cur.Parent is string parent && parts.Find(p => p.Name == parent) is { } up)
        {
            cur = up;
        }
        return cur.Name;
    }

    // Spots on a part's surface in its own space with the outward normal there, a grid over each face kept in
    // from the edges.
    private static IEnumerable<(Vector3 Pos, Vector3 Normal)> Spots(PartDefinition part)
    {
        var h = part.Size * 0.5f;
        switch (part.Shape)
        {
            case PartShape.Sphere:
            {
                float r = h.X;
                int n = Math.Max(4, (int)(4 * MathF.PI * r * r / (PinSpacing * PinSpacing)));
                for (int i = 0; i < n; i++)
                {
                    // Points spread evenly over the ball.
                    float y = 1 - 2 * (i + 0.5f) / n;
                    float ring = MathF.Sqrt(1 - y * y);
                    float a = i * 2.39996f;
                    var normal = new Vector3(MathF.Cos(a) * ring, y, MathF.Sin(a) * ring);
                    yield return (normal * r, normal);
                }
                break;
            }
            case PartShape.Cylinder:
            {
                float r = h.X;
                foreach (var p in Disc(r - FaceInset))
                {
                    yield return (new Vector3(p.X, h.Y, p.Y), Vector3.UnitY);
                }
                int around = Math.Max(3, (int)(2 * MathF.PI * r / PinSpacing));
                for (float y = -h.Y + FaceInset; y <= h.Y - FaceInset + 1e-4f; y += PinSpacing)
                {
                    for (int k = 0; k < around; k++)
                    {
                        float a = 2 * MathF.PI * k / around;
                        var normal = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                        yield return (normal * r + new Vector3(0, y, 0), normal);
                    }
                }
                break;
            }
            case PartShape.Wedge:
            {
                var slopeNormal = Vector3.Normalize(new Vector3(0, h.Z, -h.Y));
                float slopeLength = 2 * MathF.Sqrt(h.Y * h.Y + h.Z * h.Z);
                foreach (var g in Grid(h.X - FaceInset, slopeLength / 2 - FaceInset))
                {
                    float v = 0.5f + g.Y / slopeLength;
                    yield return (new Vector3(g.X, -h.Y + 2 * h.Y * v, -h.Z + 2 * h.Z * v), slopeNormal);
                }
                foreach (var g in Grid(h.X - FaceInset, h.Y - FaceInset))
                {
                    yield return (new Vector3(g.X, g.Y, h.Z), Vector3.UnitZ);
                }
                break;
            }
            default:
            {
                // Box and plate: every face; a plate's rounded corners are kept clear by a wider inset across them.
                float corner = part.Shape == PartShape.RoundedPlate ? PartShapes.CornerRadius(part.Size) : 0f;
                var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
                for (int a = 0; a < 3; a++)
                {
                    var u = axes[(a + 1) % 3];
                    var w = axes[(a + 2) % 3];
                    float iu = FaceInset + (u.Y == 0 ? corner : 0f);
                    float iw = FaceInset + (w.Y == 0 ? corner : 0f);
                    for (int sign = -1; sign <= 1; sign += 2)
                    {
                        var n = axes[a] * sign;
                        foreach (var g in Grid(Vector3.Dot(h, u) - iu, Vector3.Dot(h, w) - iw))
                        {
                            yield return (n * Vector3.Dot(h, axes[a]) + u * g.X + w * g.Y, n);
                        }
                    }
                }
                break;
            }
        }
    }

    private static IEnumerable<Vector2> Grid(float halfU, float halfW)
    {
        if (halfU < 0 || halfW < 0)
        {
            yield break;
        }
        int nu = (int)(2 * halfU / PinSpacing) + 1, nw = (int)(2 * halfW / PinSpacing) + 1;
        for (int i = 0; i < nu; i++)
        {
            for (int j = 0; j < nw; j++)
            {
                float u = nu == 1 ? 0 : -halfU + 2 * halfU * i / (nu - 1);
                float w = nw == 1 ? 0 : -halfW + 2 * halfW * j / (nw - 1);
                yield return new Vector2(u, w);
            }
        }
    }

    private static IEnumerable<Vector2> Disc(float r)
    {
        if (r < 0)
        {
            yield break;
        }
        foreach (var g in Grid(r, r))
        {
            if (g.Length() <= r)
            {
                yield return g;
            }
        }
    }

    // A pin the validator would accept, that does not point down under the model and whose way out is not
    // blocked by details of its own part.
    private static bool Usable(ModelGeometry geometry, PinDefinition pin, Dictionary<string, string> owner, bool modelChecks)
    {
        var (pos, dir) = geometry.PinInModel(pin);
        if (dir.Y < -0.3f)
        {
            return false;
        }
        float d = geometry.DistanceTo(pin.Part, pos);
        if (MathF.Abs(d) > ModelGeometry.SurfaceTolerance * 0.5f || geometry.DistanceTo(pin.Part, pos + dir * 0.06f) < d + 0.03f)
        {
            return false;
        }
        if (modelChecks && !ModelFidelity.TipCovered(geometry, pin))
        {
            return false;
        }
        foreach (var b in geometry.PartsOverPullPath(pin))
        {
            if (owner[b] == pin.Part)
            {
                return false;
            }
        }
        // A pin sunk deep inside another part would sit in it, not on the model.
        foreach (var other in geometry.Level.Parts)
        {
            if (other.Name != pin.Part && geometry.DistanceTo(other.Name, pos) < -0.08f)
            {
                return false;
            }
        }
        return true;
    }

    private static List<PinDefinition> Choose(List<PinDefinition> candidates, List<string> pinnedParts, int target, int cap,
        ModelGeometry geometry, Dictionary<string, string> owner, out List<string> bare)
    {
        var chosen = new List<PinDefinition>();
        var onPart = new Dictionary<string, int>(StringComparer.Ordinal);
        var placed = new List<(Vector3 Pos, Vector3 Dir)>();
        // Which part must be gone before which: an edge from a blocker's owner to the pin's part.
        var after = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        bool Fits(PinDefinition pin)
        {
            var (pos, dir) = geometry.PinInModel(pin);
            foreach (var (q, qd) in placed)
            {
                if (Vector3.Distance(pos, q) < PinSpacing || NearRay(q, pos, dir) || NearRay(pos, q, qd))
                {
                    return false;
                }
            }
            var owners = geometry.PartsOverPullPath(pin).Select(b => owner[b]).Distinct().ToList();
            foreach (var o in owners)
            {
                if (Reaches(after, pin.Part, o))
                {
                    return false;
                }
            }
            foreach (var o in owners)
            {
                if (!after.TryGetValue(o, out var set))
                {
                    after[o] = set = new HashSet<string>(StringComparer.Ordinal);
                }
                set.Add(pin.Part);
            }
            placed.Add((pos, dir));
            return true;
        }
        bare = new List<string>();
        // One pin on every part first, so each can be thrown off.
        foreach (var part in pinnedParts)
        {
            var pin = candidates.FirstOrDefault(c => c.Part == part && Fits(c));
            if (pin is null)
            {
                bare.Add(part);
                continue;
            }
            chosen.Add(pin);
            onPart[part] = 1;
        }
        if (bare.Count > 0)
        {
            return chosen;
        }
        foreach (var c in candidates)
        {
            if (chosen.Count >= target)
            {
                break;
            }
            if (onPart.GetValueOrDefault(c.Part) < cap && !chosen.Contains(c) && Fits(c))
            {
                chosen.Add(c);
                onPart[c.Part] = onPart.GetValueOrDefault(c.Part) + 1;
            }
        }
        return chosen;
    }

    private static bool NearRay(Vector3 point, Vector3 origin, Vector3 dir)
    {
        var v = point - origin;
        float t = Vector3.Dot(v, dir);
        return t > 0 && (v - dir * t).Length() < PathClearance;
    }

    private static bool Reaches(Dictionary<string, HashSet<string>> after, string from, string to)
    {
        if (from == to)
        {
            return true;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal) { from };
        var stack = new Stack<string>();
        stack.Push(from);
        while (stack.Count > 0)
        {
            var cur = stack.Pop();
            if (!after.TryGetValue(cur, out var next))
            {
                continue;
            }
            foreach (var n in next)
            {
                if (n == to)
                {
                    return true;
                }
                if (seen.Add(n))
                {
                    stack.Push(n);
                }
            }
        }
        return false;
    }

    private static List<PinColor> PickColours(Random random, int count)
    {
        var all = Enum.GetValues<PinColor>().ToList();
        Shuffle(all, random);
        return all.Take(Math.Max(1, count)).ToList();
    }

    // Every colour gets one box, the rest of the boxes go to colours at random; then the pins are dealt out.
    private static PinColor[] AssignColours(Random random, int total, List<PinColor> palette)
    {
        int boxes = total / 3;
        var perBox = new List<PinColor>(palette);
        while (perBox.Count < boxes)
        {
            perBox.Add(palette[random.Next(palette.Count)]);
        }
        var pins = perBox.SelectMany(c => new[] { c, c, c }).ToArray();
        Shuffle(pins, random);
        return pins;
    }

    private static void Shuffle<T>(IList<T> list, Random random)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}

using System.Numerics;
using Zentrel.Game.Content.Levels;

namespace Zentrel.LevelTool.Fidelity;

/// <summary>
/// Whether a model still reads as its object: nothing hangs in the air (every part is joined, through parts it
/// touches, to the parts the model stands on), and for a model of a generated kind, the kind's defining parts
/// are there, no pin's shaft shows through the back of its part and no one part carries most of the pins.
/// </summary>
public static class ModelFidelity
{
    /// <summary>The largest share of a level's pins one part may hold.</summary>
    public const double MaxPartShare = 0.35;

    // How much of the shaft's tip must stay under the part's surface.
    private const float TipCover = 0.005f;

    // Parts reaching this close to the model's lowest point are what it stands on.
    private const float BaseBand = 0.06f;

    /// <summary>
    /// Faults as "file: what", empty when the model holds together. <paramref name="required"/> are the part-name
    /// stems of the model's kind, null for a model of no generated kind (made by hand, or a test board), which is
    /// held only to standing together: its author placed its pins and parts.
    /// </summary>
    public static List<string> Check(LevelFile level, IReadOnlyList<string>? required = null)
    {
        var geometry = new ModelGeometry(level);
        var faults = new List<string>();
        string file = level.FileName;
        foreach (var stem in required ?? [])
        {
            if (!level.Parts.Any(p => IsOfStem(p.Name, stem)))
            {
                faults.Add($"{file}: the model has no '{stem}', which its kind is not without");
            }
        }
        foreach (var pin in required is null ? [] : level.Pins)
        {
            if (!TipCovered(geometry, pin))
            {
                faults.Add($"{file}: pin {pin.Index + 1} (on '{pin.Part}'): its tip shows through the part");
            }
        }
        if (required is not null && level.Pins.Count > 0)
        {
            foreach (var group in level.Pins.GroupBy(p => p.Part))
            {
                double share = (double)group.Count() / level.Pins.Count;
                if (share > MaxPartShare + 1e-9)
                {
                    faults.Add($"{file}: part '{group.Key}' holds {group.Count()} of the {level.Pins.Count} pins ({share:P0}; at most {MaxPartShare:P0})");
                }
            }
        }
        foreach (var part in Floating(geometry))
        {
            faults.Add($"{file}: part '{part}' floats: it touches nothing that leads down to what the model stands on");
        }
        return faults;
    }

    /// <summary>True when a part's name is the stem, or the stem with the number the draft adds to repeats.</summary>
    public static bool IsOfStem(string name, string stem) =>
        name.StartsWith(stem, StringComparison.Ordinal) && name.AsSpan(stem.Length).IndexOfAnyExceptInRange('0', '9') < 0;

    /// <summary>
    /// True when the pin's shaft, as deep as the board's pin reaches, stays inside its part, or inside a part its
    /// part is mounted on (which cannot go before it).
    /// </summary>
    public static bool TipCovered(ModelGeometry geometry, PinDefinition pin)
    {
        var (pos, dir) = geometry.PinInModel(pin);
        var tip = pos - dir * PinShape.Depth;
        var side = Vector3.Normalize(MathF.Abs(dir.Y) < 0.9f ? Vector3.Cross(dir, Vector3.UnitY) : Vector3.Cross(dir, Vector3.UnitX));
        var other = Vector3.Cross(dir, side);
        float r = PinShape.ShaftRadius;
        foreach (var p in new[] { tip, tip + side * r, tip - side * r, tip + other * r, tip - other * r })
        {
            bool covered = false;
            for (var part = geometry.Level.FindPart(pin.Part); part is not null && !covered; part = part.Parent is string up ? geometry.Level.FindPart(up) : null)
            {
                covered = geometry.DistanceTo(part.Name, p) <= -TipCover;
            }
            if (!covered)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Parts not joined through touching parts to the parts at the model's bottom, in file order.</summary>
    public static List<string> Floating(ModelGeometry geometry) => Floating(new PartContacts(geometry), geometry.Level.Parts);

    /// <inheritdoc cref="Floating(ModelGeometry)"/>
    public static List<string> Floating(PartContacts contacts, IReadOnlyList<PartDefinition> parts)
    {
        if (parts.Count == 0)
        {
            return [];
        }
        float bottom = parts.Min(p => contacts.Bottom(p.Name));
        var held = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>();
        foreach (var p in parts)
        {
            if (contacts.Bottom(p.Name) <= bottom + BaseBand && held.Add(p.Name))
            {
                queue.Enqueue(p.Name);
            }
        }
        while (queue.Count > 0)
        {
            string at = queue.Dequeue();
            foreach (var p in parts)
            {
                if (!held.Contains(p.Name) && contacts.Touch(at, p.Name))
                {
                    held.Add(p.Name);
                    queue.Enqueue(p.Name);
                }
            }
        }
        return parts.Where(p => !held.Contains(p.Name)).Select(p => p.Name).ToList();
    }
}

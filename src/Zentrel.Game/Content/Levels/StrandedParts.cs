namespace Zentrel.Game.Content.Levels;

/// <summary>
/// Finds parts that can be left floating: a part falls when the pin pulled is its own and no other pin is left on
/// it or on the parts mounted on it. A part whose own pins can all come out while a part mounted on it still
/// holds a pin therefore never falls: when that last pin goes only the mounted part falls, and the emptied part
/// stays in the air for the rest of the level.
/// </summary>
/// <remarks>
/// For each part with pins of its own and each part below it with pins of its own, the pins are pulled in any
/// order the blockers allow while one pin of the lower part stays. A blocker counts as gone once it or a part it
/// is mounted on has no pin left (assuming that part fell; a part that cannot fall is reported in its turn). When
/// that empties the upper part of its own pins, the upper part can be stranded. Box and hole room is not
/// considered: it decides whether a level can be won, not which parts can fall.
/// </remarks>
public static class StrandedParts
{
    /// <summary>One line per part that can be stranded, naming the part below it that keeps it from falling.</summary>
    public static List<string> Check(LevelFile level)
    {
        var faults = new List<string>();
        foreach (var (upper, lower) in Find(level))
        {
            faults.Add($"{level.FileName}: part '{upper}' can lose all its pins while '{lower}', mounted on it, still holds one; "
                + $"it then never falls (mount '{lower}' elsewhere, or let a pin of '{upper}' come out only after '{lower}' has gone)");
        }
        return faults;
    }

    /// <summary>Each part that can be stranded, with the first part mounted below it that can hold it up.</summary>
    public static List<(string Upper, string Lower)> Find(LevelFile level)
    {
        var found = new List<(string, string)>();
        var parent = new Dictionary<string, string?>(StringComparer.Ordinal);
        foreach (var p in level.Parts)
        {
            parent[p.Name] = p.Parent;
        }
        var ownPins = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pin in level.Pins)
        {
            ownPins.Add(pin.Part);
        }
        foreach (var upper in level.Parts)
        {
            if (!ownPins.Contains(upper.Name))
            {
                continue;
            }
            foreach (var lower in level.Parts)
            {
                if (lower.Name != upper.Name && ownPins.Contains(lower.Name) && IsBelow(lower.Name, upper.Name, parent)
                    && CanEmptyWhileHeld(level, parent, upper.Name, lower.Name))
                {
                    found.Add((upper.Name, lower.Name));
                    break;
                }
            }
        }
        return found;
    }

    /// <summary>True when <paramref name="part"/> is mounted, directly or further down, on <paramref name="ancestor"/>.</summary>
    private static bool IsBelow(string part, string ancestor, Dictionary<string, string?> parent)
    {
        var at = parent.GetValueOrDefault(part);
        for (int guard = 0; at is not null && guard <= parent.Count; guard++)
        {
            if (at == ancestor)
            {
                return true;
            }
            at = parent.GetValueOrDefault(at);
        }
        return false;
    }

    private static bool CanEmptyWhileHeld(LevelFile level, Dictionary<string, string?> parent, string upper, string held)
    {
        var pins = level.Pins;
        var remaining = new bool[pins.Count];
        int keep = -1;
        for (int i = 0; i < pins.Count; i++)
        {
            remaining[i] = true;
            if (keep < 0 && pins[i].Part == held)
            {
                keep = i;
            }
        }
        bool progress = true;
        while (progress)
        {
            progress = false;
            for (int i = 0; i < pins.Count; i++)
            {
                if (remaining[i] && i != keep && AllGone(pins[i].Blockers, pins, remaining, parent))
                {
                    remaining[i] = false;
                    progress = true;
                }
            }
        }
        for (int i = 0; i < pins.Count; i++)
        {
            if (remaining[i] && pins[i].Part == upper)
            {
                return false;
            }
        }
        return true;
    }

    private static bool AllGone(IReadOnlyList<string> blockers, IReadOnlyList<PinDefinition> pins, bool[] remaining, Dictionary<string, string?> parent)
    {
        foreach (var b in blockers)
        {
            if (!IsGone(b, pins, remaining, parent))
            {
                return false;
            }
        }
        return true;
    }

    // Gone: the part or one it is mounted on had pins and has none left on it or below it.
    private static bool IsGone(string part, IReadOnlyList<PinDefinition> pins, bool[] remaining, Dictionary<string, string?> parent)
    {
        string? at = part;
        for (int guard = 0; at is not null && guard <= parent.Count; guard++)
        {
            bool had = false;
            bool left = false;
            for (int i = 0; i < pins.Count && !left; i++)
            {
                if (pins[i].Part == at || IsBelow(pins[i].Part, at, parent))
                {
                    had = true;
                    left = remaining[i];
                }
            }
            if (had && !left)
            {
                return true;
            }
            at = parent.GetValueOrDefault(at);
        }
        return false;
    }
}
